namespace LittleBaker.Game.Guide;

/// <summary>
/// A round button of the helpers that go beyond the recipe (help, camera). It answers the primary
/// pointer on its own collider (the engine's press and release), grows a little and swaps to its
/// down picture while held, and does its work when the finger is lifted over it. It is kept apart
/// from the recipe's buttons so that nothing that counts or drives those ever meets it.
/// </summary>
public abstract class GuideButton : Behaviour
{
    public string upImage = "";
    public string downImage = "";
    public string pressedImage = "";
    public string downSound = "button-down";
    public string pressedSound = "button-pressed";
    public float heldScale = 1.1f;

    private Vector3 restScale = Vector3.One;
    private bool held;

    /// <summary>The finger was lifted over the button.</summary>
    protected abstract void Clicked();

    protected override void OnStart()
    {
        if (Owner.Sound == null && (downSound.Length > 0 || pressedSound.Length > 0)) Owner.Sound = new SoundSource();
    }

    protected override void OnPress()
    {
        if (held) return;
        held = true;
        restScale = Owner.LocalScale;
        Owner.LocalScale = restScale * heldScale;
        Show(downImage);
        Sound(downSound);
    }

    protected override void OnRelease()
    {
        if (!held) return;
        held = false;
        Owner.LocalScale = restScale;
        if (!Over(Engine.Input.PointerPosition))
        {
            Show(upImage);
            return;
        }
        Show(pressedImage.Length > 0 ? pressedImage : upImage);
        Sound(pressedSound);
        if (pressedImage.Length > 0) Schedule(nameof(Rest), 0.3f);
        Clicked();
    }

    public void Rest()
    {
        if (!held) Show(upImage);
    }

    private bool Over(Vector2 screen) =>
        Owner.Collider is { } own && PhysicsWorld.Raycast(Engine.MainCamera.ScreenPointToRay(screen), own, out _);

    private void Show(string image)
    {
        if (image.Length > 0 && Owner.Sprite is { } s) s.SetImage(s.ImageId(image));
    }

    private void Sound(string clip)
    {
        if (clip.Length > 0) Owner.Sound?.PlayOneShot(clip);
    }
}
