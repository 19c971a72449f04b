/*
 * Tests the finale's camera button from its first appearance to the outcome of a photo. A press
 * asks the attached IPhotoSaver for a job; FakeSaver collects these jobs, and the test ends them
 * with Saved or Failed. The button takes up the outcome on a following frame, with a flash and
 * shutter sound or with the sad camera. Most tests use a small scene built by Fixture, and the
 * last one checks the shipped finale's own wiring.
 */
using LittleBaker.Game.Frame;
using LittleBaker.Game.Guide;
using LittleBaker.Game.Tests.Frame;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Guiding;

/// <summary>The finale's camera button with a stand-in saver: on a small fixture, and on the shipped finale.</summary>
[Collection("GameRecord")]
public class CameraButtonTests
{
    /// <summary>Keeps the jobs it is given; the test finishes them as a worker would.</summary>
    private sealed class FakeSaver : IPhotoSaver
    {
        public List<PhotoJob> Jobs { get; } = new();

        /// <summary>
        /// The job is returned unfinished, so the button stays waiting until the test settles it.
        /// </summary>
        public PhotoJob Take(IReadOnlyList<SceneObject> leaveOut)
        {
            var job = new PhotoJob(leaveOut);
            Jobs.Add(job);
            return job;
        }
    }

    /// <summary>
    /// A finale reduced to the objects the button works with. The fields marked null! are filled by
    /// the screen's builder, which has run by the time the constructor returns.
    /// </summary>
    private sealed class Fixture
    {
        public readonly Engine Engine;
        public readonly RecordingAudio Audio = new();
        public readonly FakeSaver Saver = new();
        public CameraButton Camera = null!;
        public SceneObject Flash = null!, Sad = null!, Card = null!;

        public Fixture(bool withSaver = true)
        {
            Engine = new Engine(Audio);
            // Without a saver a press has nobody to ask, which is the second failure case.
            if (withSaver) IPhotoSaver.Attach(Engine, Saver);
            Engine.Screens.Register(10, e =>
            {
                Card = e.CreateObject("ButtonGroup");
                var fx = e.CreateObject("PhotoFx");
                Flash = e.CreateObject("PhotoFlash", fx);
                // Starts fully transparent; the tests read this alpha to tell whether the flash is
                // showing.
                Flash.Sprite = new Sprite { Art = "photo-flash", Size = new Vector2(14.22f, 8), Color = new Color4(1, 1, 1, 0) };
                Sad = e.CreateObject("PhotoSad", fx);
                // Starts switched off, so that finding it active later means a failure was shown.
                Sad.SetActive(false);
                var shutter = e.CreateObject("PhotoShutter");
                shutter.Sound = new SoundSource { Clip = "shutter" };
                var button = e.CreateObject("CameraButton");
                // ClickCamera presses at these same coordinates, so the two must be changed
                // together.
                button.LocalPosition = new Vector3(-6, 3, 0);
                button.Sprite = new Sprite { Art = "btn-camera", Size = new Vector2(1.3f, 1.3f) };
                button.Sprite.Images.AddRange(["btn-camera", "btn-camera-down", "btn-camera-pressed"]);
                button.Collider = new BoxCollider { Size = new Vector3(1.3f, 1.3f, 0.2f) };
                Camera = button.AddBehaviour<CameraButton>();
                (Camera.upImage, Camera.downImage, Camera.pressedImage) = ("btn-camera", "btn-camera-down", "btn-camera-pressed");
                // The tests compare the names in this order. Flash and Sad are children of PhotoFx
                // and need no entries of their own.
                Camera.leaveOut = [button, fx, Card];
                Camera.flash = Flash.Sprite;
                Camera.sadCamera = Sad;
                Camera.shutter = shutter.Sound;
            });
            Engine.Start(10);
        }

        public void ClickCamera() => Engine.Click(Engine.Px(-6, 3));
    }

    [Fact]
    public void The_button_pops_up_once_the_cake_has_arrived_and_is_pressable_then()
    {
        var f = new Fixture();
        f.Engine.StepFrames(2);
        Assert.Equal(Vector3.Zero, f.Camera.Owner.LocalScale);
        // At scale zero the button must not take a press, even at the exact spot where it will
        // appear.
        f.ClickCamera();
        Assert.Empty(f.Saver.Jobs);
        // Waits out the delay plus 0.6 s for the pop-up to finish, after which the scale is
        // compared with a small tolerance.
        f.Engine.StepSeconds(f.Camera.appearAfter + 0.6);
        Assert.True(Vector3.Distance(Vector3.One, f.Camera.Owner.LocalScale) < 0.01f);
        f.Engine.Input.PressAt(f.Engine.Px(-6, 3));
        // Press and lift are stepped one frame at a time so that the held look can be seen: the
        // down image and a size more than 5% larger.
        f.Engine.Step();
        Assert.Equal("btn-camera-down", f.Camera.Owner.Sprite!.Art);
        Assert.True(f.Camera.Owner.LocalScale.X > 1.05f);
        f.Engine.Input.Release();
        f.Engine.Step();
        Assert.Equal("btn-camera-pressed", f.Camera.Owner.Sprite.Art);
        Assert.Equal(Vector3.One, f.Camera.Owner.LocalScale);
        Assert.Equal(1, f.Audio.Count("button-pressed"));
        // The job is asked for on the lift, together with the list of objects to keep out of the
        // picture.
        var job = Assert.Single(f.Saver.Jobs);
        Assert.Equal(["CameraButton", "PhotoFx", "ButtonGroup"], job.LeaveOut.Select(o => o.Name));
    }

    [Fact]
    public void A_saved_picture_flashes_and_clicks_the_shutter_and_the_next_press_asks_again()
    {
        var f = new Fixture();
        f.Engine.StepSeconds(3);
        f.ClickCamera();
        f.ClickCamera();
        // A second press while the first picture is on its way asks for nothing.
        var job = Assert.Single(f.Saver.Jobs);
        // The flash waits for the picture to be saved; the press alone must not trigger it.
        Assert.Equal(0, f.Flash.Sprite!.Color.A);
        job.Saved("littlebaker-cake-007.png");
        // The outcome shows once the engine has stepped, not inside the call to Saved.
        f.Engine.Step();
        Assert.True(f.Flash.Sprite.Color.A > 0.8f);
        Assert.Equal(1, f.Audio.Count("shutter"));
        Assert.True(f.Engine.Log.Contains("photo saved: littlebaker-cake-007.png"));
        Assert.False(f.Sad.ActiveSelf);
        // By 0.7 s the flash has faded out completely, and a new press is accepted again.
        f.Engine.StepSeconds(0.7);
        Assert.Equal(0, f.Flash.Sprite.Color.A);
        f.ClickCamera();
        Assert.Equal(2, f.Saver.Jobs.Count);
        Assert.Empty(f.Engine.Errors);
    }

    [Theory]
    [InlineData(true, "photo not saved: Access to the path is denied.")]
    [InlineData(false, "photo not saved: there is no camera in this run")]
    public void A_failure_shows_the_sad_camera_for_a_moment_and_a_log_line_and_the_game_goes_on(bool withSaver, string line)
    {
        var f = new Fixture(withSaver);
        f.Engine.StepSeconds(3);
        f.ClickCamera();
        // Only the run with a saver has a job to fail. Without one, the press itself has to lead
        // to the same sad camera and a log line.
        if (withSaver) Assert.Single(f.Saver.Jobs).Failed("Access to the path is denied.");
        f.Engine.Step();
        Assert.True(f.Sad.ActiveSelf);
        Assert.Equal(1, f.Engine.Log.Count(line));
        Assert.Equal(0, f.Audio.Count("shutter"));
        Assert.Equal(0, f.Flash.Sprite!.Color.A);
        // The sad camera is gone again within 2.6 s, without any press.
        f.Engine.StepSeconds(2.6);
        Assert.False(f.Sad.ActiveSelf);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_shipped_finale_photo_leaves_out_the_button_card_the_camera_and_its_effects()
    {
        var h = new HelpedGame(10);
        var saver = new FakeSaver();
        // Attached after the finale has started, so the button must look for the saver later than
        // its own start.
        IPhotoSaver.Attach(h.Engine, saver);
        var camera = h.Engine.Find("CameraButton")!.GetBehaviour<CameraButton>()!;
        // These names come from the shipped scene, so renaming or reordering its objects there
        // breaks this check.
        Assert.Equal(["CameraButton", "PhotoFx", "ButtonGroup"], camera.leaveOut.Select(o => o.Name));
        h.StepSeconds(camera.appearAfter + 0.8);
        var at = h.Engine.MainCamera.WorldToScreen(NextStep.GrabPoint(camera.Owner));
        h.Engine.Input.PressAt(at);
        h.Step();
        h.Engine.Input.Release();
        h.Step();
        var job = Assert.Single(saver.Jobs);
        job.Saved("littlebaker-cake-001.png");
        h.StepSeconds(0.1);
        Assert.True(h.Engine.Log.Contains("photo saved: littlebaker-cake-001.png"));
        Assert.Equal(10, h.Engine.CurrentScreen);
        Assert.Empty(h.Engine.Errors);
    }
}
