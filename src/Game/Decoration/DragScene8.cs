namespace LittleBaker.Game.Decoration;

/// <summary>The serving screen's press-and-release toy: the object follows the finger while held and
/// springs back on release to where it stood when it started (its local place, so an object riding
/// on a tier that has moved since goes back onto that tier).</summary>
public sealed class DragScene8 : Behaviour
{
    public Vector3 screenPoint;
    public Vector3 offset;
    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;
    public Vector3 POS;

    protected override void OnStart() => POS = Owner.LocalPosition;

    protected override void OnPress()
    {
        offset = Owner.Position - PointerWorld();
        ActionDownEvent?.Invoke();
    }

    protected override void OnDrag()
    {
        Owner.Position = PointerWorld() + offset;
        ActionMoveEvent?.Invoke();
    }

    protected override void OnRelease()
    {
        Engine.CursorVisible = true;
        Owner.LocalPosition = POS;
        ActionUpEvent?.Invoke();
    }

    private Vector3 PointerWorld() =>
        Engine.MainCamera.ScreenToWorld(new Vector3(Engine.Input.PointerPosition, screenPoint.Z));
}
