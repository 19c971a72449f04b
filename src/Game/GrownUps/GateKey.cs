namespace LittleBaker.Game.GrownUps;

/// <summary>
/// One key of the grown-ups' check. It answers the primary pointer on its own collider and tells
/// the check when the finger goes down on it, each frame it stays down over it, and when it is
/// lifted or slides off. Its label and its bar are set by <see cref="GrownUps"/>.
/// </summary>
public sealed class GateKey : Behaviour
{
    /// <summary>Which key of the card, 0 to 8.</summary>
    public int key;
    public GrownUps? grownUps;
    /// <summary>The word on the key.</summary>
    public TextPart? label;
    /// <summary>The bar that fills while the key is held; its x scale is the fill.</summary>
    public SceneObject? bar;

    private bool down;

    protected override void OnStart()
    {
        if (Owner.Sound == null) Owner.Sound = new SoundSource();
    }

    protected override void OnPress()
    {
        down = true;
        Owner.Sound?.PlayOneShot("button-down");
        grownUps?.KeyDown(key);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!down) return;
        if (!Engine.Input.PrimaryHeld || !Over())
        {
            Lift();
            return;
        }
        grownUps?.KeyHeld(key, deltaTime);
    }

    protected override void OnRelease() => Lift();

    private void Lift()
    {
        if (!down) return;
        down = false;
        grownUps?.KeyUp(key);
    }

    /// <summary>The card reshuffled or closed under the finger: this press is over.</summary>
    public void Forget() => down = false;

    /// <summary>This key's number was answered.</summary>
    public void Answered() => Owner.Sound?.PlayOneShot("button-pressed");

    private bool Over() =>
        Owner.Collider is { } own
        && PhysicsWorld.Raycast(Engine.MainCamera.ScreenPointToRay(Engine.Input.PointerPosition), own, out _);
}
