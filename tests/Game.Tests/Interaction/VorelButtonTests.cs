/*
 * Exercises a picture button from press to release: its calls to a target object, events, sounds,
 * images, growth, blocking colliders, touches and start-up. Build must run first in a test; it
 * makes screen 0 with a recorder object and a button at (2, 1), then steps once so the button's
 * start step is done. A test then feeds pointer input, steps frames and reads the recorder's
 * Calls, the audio's Played list or the button itself. A press takes time, since the button
 * normally grows before it calls down, so several frames usually pass between input and check.
 */
using LittleBaker.Game.Interaction;
using LittleBaker.Game.Tests.Frame;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Interaction;

public class VorelButtonTests
{
    private readonly RecordingAudio audio = new();
    private readonly Engine e;
    /// <summary>
    /// Set while Build starts the screen; null before that.
    /// </summary>
    private CallRecorder script = null!;
    private VorelButton button = null!;

    public VorelButtonTests()
    {
        e = new Engine(audio);
    }

    /// <summary>
    /// The more callback runs inside the screen's setup after the button is made, so extra objects
    /// are in place before the first step.
    /// </summary>
    private void Build(int number = 0, Action<Engine>? more = null)
    {
        e.Screens.Register(0, eng =>
        {
            var action = eng.CreateObject("Action");
            script = action.AddBehaviour<CallRecorder>();
            button = eng.AddButton("Button", new Vector3(2, 1, 0), action, touchUp: "Up", touchDown: "Down", number: number);
            more?.Invoke(eng);
        });
        e.Start(0);
        e.StepFrames(1);
    }

    /// <summary>
    /// Pixel positions worked out from world points; (2, 1) is where Build puts the button, and
    /// (-4, -2) is clear of its 1.6 wide box.
    /// </summary>
    private Vector2 OnButton => e.Px(2, 1);
    private Vector2 OffButton => e.Px(-4, -2);

    /// <summary>
    /// The pressed image outlives the release call: five frames later it still shows, and the plain
    /// image and a cleared buttonDown are back within a further 0.35 s.
    /// </summary>
    [Fact]
    public void A_press_released_over_the_button_calls_down_then_up_with_sounds_and_images()
    {
        Build();
        var sprite = button.Owner.Sprite!;

        e.Input.PressAt(OnButton);
        e.StepFrames(5);
        Assert.Equal(["Down"], script.Calls);
        Assert.Equal("btn-next-down", sprite.Art);
        Assert.True(button.buttonDown);

        e.Input.Release();
        e.StepFrames(5);
        Assert.Equal(["Down", "Up"], script.Calls);
        Assert.Equal("btn-next-pressed", sprite.Art);
        Assert.Equal(["button-down", "button-pressed"], audio.Played);

        e.StepSeconds(0.35);
        Assert.Equal("btn-next", sprite.Art);
        Assert.False(button.buttonDown);
        Assert.Equal(Vector3.One, button.Owner.LocalScale);
    }

    [Fact]
    public void Sliding_off_and_lifting_elsewhere_makes_the_press_call_only()
    {
        Build();
        e.Input.PressAt(OnButton);
        e.StepFrames(5);
        e.Input.MoveTo(OffButton);
        e.StepFrames(5);
        Assert.Equal("btn-next", button.Owner.Sprite!.Art);
        e.Input.Release();
        e.StepSeconds(1);

        Assert.Equal(["Down"], script.Calls);
        Assert.Equal(["button-down", "button-up"], audio.Played);
        Assert.Equal("btn-next", button.Owner.Sprite!.Art);
        Assert.False(button.buttonDown);
    }

    /// <summary>
    /// Events and calls are counted apart: the down and up events also fire for sliding back on and
    /// sliding off, while the target gets one Down and one Up for the whole press.
    /// </summary>
    [Fact]
    public void Sliding_off_and_back_on_plays_the_down_sound_again_but_calls_down_once()
    {
        Build();
        int downs = 0, ups = 0, pressed = 0, autofire = 0;
        button.ButtonDownEvent += () => downs++;
        button.ButtonUpEvent += () => ups++;
        button.ButtonPressedEvent += b => { Assert.Same(button, b); pressed++; };
        button.ButtonAutoFireEvent += () => autofire++;

        e.Input.PressAt(OnButton);
        e.StepFrames(5);
        e.Input.MoveTo(OffButton);
        e.StepFrames(5);
        // Taken after the slide off has settled; the count must stand still until the pointer
        // returns.
        int autofireWhileOff = autofire;
        e.StepFrames(5);
        Assert.Equal(autofireWhileOff, autofire);
        e.Input.MoveTo(OnButton);
        e.StepFrames(5);
        e.Input.Release();
        e.StepSeconds(1);

        Assert.Equal(["Down", "Up"], script.Calls);
        Assert.Equal(["button-down", "button-up", "button-down", "button-pressed"], audio.Played);
        Assert.Equal((2, 2, 1), (downs, ups, pressed));
        Assert.True(autofire > 0);
    }

    [Theory]
    [InlineData(0, "Up")]
    [InlineData(3, "Up 3")]
    [InlineData(-2, "Up -2")]
    public void The_release_call_carries_the_number_unless_it_is_zero(int number, string expected)
    {
        Build(number);
        e.Click(OnButton);
        Assert.Equal(["Down", expected], script.Calls);
    }

    /// <summary>
    /// The cover stands at z = -1, between camera and button, and its 3 by 3 face hides the button.
    /// </summary>
    [Fact]
    public void A_collider_nearer_the_camera_blocks_the_press_but_not_one_that_arrives_after_it()
    {
        SceneObject cover = null!;
        Build(more: eng =>
        {
            cover = eng.CreateObject("Cover");
            cover.LocalPosition = new Vector3(2, 1, -1);
            cover.Collider = new BoxCollider { Size = new Vector3(3, 3, 0.2f) };
        });
        e.Click(OnButton);
        Assert.Empty(script.Calls);

        cover.SetActive(false);
        e.Input.PressAt(OnButton);
        e.StepFrames(5);
        // Blocking is decided at the press, so a cover that appears while the button is held does
        // not stop the release.
        cover.SetActive(true);
        e.Input.Release();
        e.StepFrames(6);
        Assert.Equal(["Down", "Up"], script.Calls);
    }

    /// <summary>
    /// It takes a solid collider in front to block: the wall is solid but behind, at z = 3, and the
    /// zone is in front but a trigger.
    /// </summary>
    [Fact]
    public void A_collider_behind_the_button_or_a_trigger_in_front_does_not_block()
    {
        Build(more: eng =>
        {
            var wall = eng.CreateObject("Wall");
            wall.LocalPosition = new Vector3(2, 1, 3);
            wall.Collider = new BoxCollider { Size = new Vector3(6, 6, 0.2f) };
            var zone = eng.CreateObject("Zone");
            zone.LocalPosition = new Vector3(2, 1, -2);
            zone.Collider = new BoxCollider { Size = new Vector3(6, 6, 0.2f), IsTrigger = true };
        });
        e.Click(OnButton);
        Assert.Equal(["Down", "Up"], script.Calls);
    }

    [Fact]
    public void The_button_grows_on_real_time_and_calls_down_only_once_grown()
    {
        Build();
        var o = button.Owner;
        o.LocalScale = new Vector3(2, 2, 1);
        const float frame = 1f / 60f;

        // Game time stands still; the button must still answer.
        double gameTime = e.Time;
        e.Input.PressAt(OnButton);
        // The first step takes up the press without growing yet, so the growth is timed from the
        // end of that step.
        double began = e.RealTime + frame;
        var scales = new List<float>();
        // The limit of 20 ends the loop if the call does not come.
        while (script.Calls.Count == 0 && scales.Count < 20)
        {
            e.Step(0f, frame);
            scales.Add(o.LocalScale.X);
        }

        Assert.Equal(0.05, e.RealTime - began, 1e-4);
        Assert.Equal(new Vector3(2.2f, 2.2f, 1.1f), o.LocalScale);
        // Four samples: the frame of the press at 2, then 0.05 s in three equal steps, a third of
        // the 10 percent growth at a time, up to 2.2.
        Assert.Equal([2f, 2f * (1 + 0.1f / 3), 2f * (1 + 0.2f / 3), 2.2f], scales, new Near());
        Assert.Equal(gameTime, e.Time);

        e.Input.Release();
        for (int i = 0; i < 10; i++) e.Step(0f, frame);
        Assert.Equal(new Vector3(2, 2, 1), o.LocalScale);
        Assert.Equal(["Down", "Up"], script.Calls);
    }

    /// <summary>
    /// With a target scale of 1 there is no growth to wait for, so one step brings the call, on
    /// press and on release.
    /// </summary>
    [Fact]
    public void A_button_that_does_not_scale_calls_down_in_the_frame_of_the_press()
    {
        Build();
        button.targetScale = 1f;
        e.Input.PressAt(OnButton);
        e.Step();
        Assert.Equal(["Down"], script.Calls);
        e.Input.Release();
        e.Step();
        Assert.Equal(["Down", "Up"], script.Calls);
        Assert.Equal(Vector3.One, button.Owner.LocalScale);
    }

    /// <summary>
    /// Switching off stops new presses but not the one in hand; the click after switching on again
    /// shows that the button works as before.
    /// </summary>
    [Fact]
    public void Switched_off_while_held_the_press_still_completes_and_no_new_press_starts()
    {
        Build();
        e.Input.PressAt(OnButton);
        e.StepFrames(5);
        button.Enabled = false;
        e.Input.Release();
        e.StepSeconds(1);
        Assert.Equal(["Down", "Up"], script.Calls);

        e.Click(OnButton);
        Assert.Equal(["Down", "Up"], script.Calls);

        button.Enabled = true;
        e.Click(OnButton);
        Assert.Equal(["Down", "Up", "Down", "Up"], script.Calls);
    }

    /// <summary>
    /// The buttonDown flag outlasts the switching off and is cleared at the moment of switching on,
    /// with no step between.
    /// </summary>
    [Fact]
    public void Switching_on_clears_a_press_in_hand()
    {
        Build();
        e.Input.PressAt(OnButton);
        e.StepFrames(5);
        button.Enabled = false;
        Assert.True(button.buttonDown);
        button.Enabled = true;
        Assert.False(button.buttonDown);
    }

    [Fact]
    public void A_second_press_waits_until_the_first_has_finished_with_its_pressed_image()
    {
        Build();
        e.Click(OnButton, holdFrames: 5, afterFrames: 5);
        // Five frames after release buttonDown is still set, so the next click is ignored and not
        // queued: the later one adds just one more Down and Up.
        Assert.True(button.buttonDown);
        e.Click(OnButton, holdFrames: 2, afterFrames: 2);
        Assert.Equal(["Down", "Up"], script.Calls);

        e.StepSeconds(0.4);
        e.Click(OnButton);
        Assert.Equal(["Down", "Up", "Down", "Up"], script.Calls);
    }

    [Fact]
    public void A_touch_presses_and_only_its_own_finger_ends_the_press()
    {
        Build();
        e.Input.MultiTouch = true;
        // Finger 7 begins off the button and finger 4 on it, so the press belongs to 4 and lifting
        // 7 changes nothing.
        e.Input.SetTouch(new Touch(7, OffButton, TouchPhase.Began));
        e.Input.SetTouch(new Touch(4, OnButton, TouchPhase.Began));
        e.StepFrames(5);
        Assert.Equal(["Down"], script.Calls);

        e.Input.SetTouch(new Touch(7, OffButton, TouchPhase.Ended));
        e.StepFrames(5);
        Assert.Equal(["Down"], script.Calls);

        e.Input.SetTouch(new Touch(4, OnButton, TouchPhase.Ended));
        e.StepFrames(5);
        Assert.Equal(["Down", "Up"], script.Calls);
    }

    [Fact]
    public void A_cancelled_touch_over_the_button_still_completes_the_press()
    {
        // Cancelled counts as lifted; the finger was still over the button.
        Build();
        e.Input.MultiTouch = true;
        e.Input.SetTouch(new Touch(1, OnButton, TouchPhase.Began));
        e.StepFrames(5);
        e.Input.SetTouch(new Touch(1, OnButton, TouchPhase.Cancelled));
        e.StepFrames(5);
        Assert.Equal(["Down", "Up"], script.Calls);
    }

    [Fact]
    public void The_start_step_gives_a_thin_box_the_size_of_the_picture_and_a_quiet_sound_source()
    {
        Build();
        var o = button.Owner;
        var box = Assert.IsType<BoxCollider>(o.Collider);
        Assert.Equal(new Vector3(1.6f, 1.6f, 0.2f), box.Size);
        Assert.NotNull(o.Sound);
        Assert.False(o.Sound!.PlayOnCreate);
        Assert.Same(o.Sprite, button.sprite);
        Assert.Equal((1, 0, 2), (button.buttonDownSpriteId, button.buttonUpSpriteId, button.buttonPressedSpriteId));
        Assert.Same(e.MainCamera, button.viewCamera);
    }

    /// <summary>
    /// A button given no sounds gets no sound source, and a collider already there is neither
    /// replaced nor resized. With no picture to search, the sprite name gives the id -1.
    /// </summary>
    [Fact]
    public void A_silent_button_with_its_own_collider_is_left_as_it_was()
    {
        VorelButton quiet = null!;
        var own = new BoxCollider { Size = new Vector3(3, 1, 5) };
        Build(more: eng =>
        {
            var o = eng.CreateObject("Quiet");
            o.Collider = own;
            quiet = o.AddBehaviour<VorelButton>();
            quiet.buttonDownSprite = "missing";
        });
        Assert.Same(own, quiet.Owner.Collider);
        Assert.Equal(new Vector3(3, 1, 5), own.Size);
        Assert.Null(quiet.Owner.Sound);
        Assert.Null(quiet.sprite);
        Assert.Equal(-1, quiet.buttonDownSpriteId);
    }

    /// <summary>
    /// Mid has no camera, so the search must pass it to reach Rig; the button from Build, with none
    /// above it, gets the main camera.
    /// </summary>
    [Fact]
    public void The_camera_is_looked_for_on_the_object_and_then_up_its_parents()
    {
        VorelButton inner = null!;
        Camera panCamera = new() { HalfHeight = 8 };
        Build(more: eng =>
        {
            var rig = eng.CreateObject("Rig");
            rig.Camera = panCamera;
            var mid = eng.CreateObject("Mid", rig);
            inner = eng.AddButton("Inner", new Vector3(0, 0, 0), null, parent: mid);
        });
        Assert.Same(panCamera, inner.viewCamera);
        Assert.Same(e.MainCamera, button.viewCamera);
    }

    /// <summary>
    /// Clearing the target drops the calls, while the sounds go on and no error is logged.
    /// </summary>
    [Fact]
    public void A_button_without_target_or_names_still_shows_its_press()
    {
        Build();
        button.targetObject = null;
        e.Click(OnButton);
        Assert.Empty(script.Calls);
        Assert.Equal(["button-down", "button-pressed"], audio.Played);
        Assert.Empty(e.Errors);
    }

    /// <summary>
    /// The button goes with its screen, so the later release makes no call and raises no error.
    /// </summary>
    [Fact]
    public void Leaving_the_screen_while_held_ends_the_press_without_a_release_call()
    {
        Build();
        e.Screens.Register(1, eng => eng.CreateObject("Empty"));
        e.Input.PressAt(OnButton);
        e.StepFrames(5);
        e.LoadScreen(1);
        e.Step();
        e.Input.Release();
        e.StepSeconds(1);
        Assert.Equal(["Down"], script.Calls);
        Assert.Empty(e.Errors);
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values that compare equal must hash alike, and closeness within 1e-4 forms no fixed
        /// groups, so a constant is the one hash that holds for every pair.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
