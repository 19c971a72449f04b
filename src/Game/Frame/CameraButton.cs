using LittleBaker.Game.Guide;

namespace LittleBaker.Game.Frame;

/// <summary>
/// The finale's camera: once the cake has arrived the button pops up, and a press (on the finger's
/// lift) asks the host for a picture of the view without the buttons. A saved
/// picture gets a white flash and the shutter; a failure shows the sad camera for a moment and a log
/// line, and the game goes on. Nothing of the game changes either way.
/// </summary>
public sealed class CameraButton : GuideButton
{
    private const float FlashSeconds = 0.6f;
    private const float SadSeconds = 2.5f;

    /// <summary>Left out of the picture, each with everything below it.</summary>
    public List<SceneObject> leaveOut = new();
    /// <summary>A white veil over the whole view, faded out after a picture is saved.</summary>
    public Sprite? flash;
    /// <summary>Shown for a moment when a picture could not be saved.</summary>
    public SceneObject? sadCamera;
    public SoundSource? shutter;
    /// <summary>Seconds before the button pops up: the cake is on its stand by then.</summary>
    public float appearAfter = 2.2f;

    private Vector3 size = Vector3.One;
    private PhotoJob? job;
    private float flashLeft;

    protected override void OnCreate()
    {
        size = Owner.LocalScale;
        Owner.LocalScale = Vector3.Zero;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (flash != null) flash.Color = flash.Color.WithAlpha(0);
        Schedule(nameof(Appear), appearAfter);
    }

    public void Appear() =>
        Engine.Tweens.ScaleTo(Owner, new TweenArgs { Value = size, Time = 0.5f, Ease = EaseType.EaseOutBack });

    protected override void Clicked() => TakePhoto();

    public void TakePhoto()
    {
        if (job != null) return;
        if (IPhotoSaver.For(Engine) is not { } saver)
        {
            Failed("there is no camera in this run");
            return;
        }
        job = saver.Take(leaveOut);
    }

    public void HideSad() => sadCamera?.SetActive(false);

    protected override void OnUpdate(float deltaTime)
    {
        if (job is { IsDone: true } done)
        {
            job = null;
            if (done.FileName is { } name)
            {
                Log("photo saved: " + name);
                flashLeft = FlashSeconds;
                shutter?.Play();
            }
            else
            {
                Failed(done.Problem ?? "unknown");
            }
        }
        if (flash != null && flashLeft > 0)
        {
            flashLeft = MathF.Max(0, flashLeft - deltaTime);
            float k = flashLeft / FlashSeconds;
            flash.Color = flash.Color.WithAlpha(k * k);
        }
    }

    private void Failed(string problem)
    {
        Log("photo not saved: " + problem);
        if (sadCamera == null) return;
        sadCamera.SetActive(true);
        Schedule(nameof(HideSad), SadSeconds);
    }
}
