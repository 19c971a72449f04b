using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Physics;

namespace LittleBaker.Game.Decoration;

/// <summary>What the child sees while carrying a topping off its tile: a soft copy of the tile's
/// picture, a little larger and with a shadow under it, follows the finger. Let go over the cake,
/// it flies into the topping's place there and fades as it arrives; let go anywhere else, it
/// shrinks back into its tile. It is a picture only, with no collider, and lives outside the cake
/// and the topping lists, so what is on the cake and what a press reaches stay as they were.</summary>
internal sealed class DragGhost
{
    // Above the tab bar, the panels and the hints: it is in the child's hand.
    private const int Order = 85;
    private const float Lift = 1.2f;
    private const float LiftSeconds = 0.1f;
    private const float FlySeconds = 0.28f;
    private const float BackSeconds = 0.22f;
    private const float Alpha = 0.85f;
    private const float ShadowAlpha = 0.25f;
    private static readonly Vector3 ShadowOffset = new(0.07f, -0.09f, 0.01f);

    private enum Phase { Idle, Armed, Carried, Flying, Back }

    private SceneObject? ghost;
    private SceneObject? shadow;
    private Phase phase;
    private VorelButton? tile;
    private SceneObject? icon;
    private SceneObject? topping;
    private bool inStrip;
    private Vector3 pressAt;
    private Vector3 grab;
    private float t;
    private Vector3 fromAt;
    private float fromScale;

    /// <summary>The copy in the finger, while it is shown (for the tests).</summary>
    internal SceneObject? Shown => phase is Phase.Carried or Phase.Flying or Phase.Back ? ghost : null;

    public void Update(Scene7 s7, TileDrop drop, float dt)
    {
        var input = s7.Engine.Input;
        if (input.PrimaryWentDown)
        {
            Hide();
            if (drop.Held is { } held && IconOf(held.Owner) is { } picture)
            {
                tile = held;
                icon = picture;
                inStrip = held.Owner.Parent is { } p && DragScene7.IsStrip(p.Name);
                pressAt = PointerWorld(s7);
                phase = Phase.Armed;
            }
        }
        switch (phase)
        {
            case Phase.Armed:
            case Phase.Carried:
                Held(s7, drop, dt);
                break;
            case Phase.Flying:
                Fly(dt);
                break;
            case Phase.Back:
                Return(dt);
                break;
        }
    }

    private void Held(Scene7 s7, TileDrop drop, float dt)
    {
        var button = tile!;
        if (button.PressCancelled || button.Owner.IsDestroyed || icon!.IsDestroyed)
        {
            Hide();
            return;
        }
        var input = s7.Engine.Input;
        if (input.PrimaryWentUp || !input.PrimaryHeld)
        {
            if (phase == Phase.Carried) LetGo(s7, drop);
            else Hide();
            return;
        }
        var now = PointerWorld(s7);
        if (phase == Phase.Armed)
        {
            var moved = now - pressAt;
            if (new Vector2(moved.X, moved.Y).Length() <= DragScene7.ScrollSlop) return;
            // The strip takes this press for a scroll in this same frame.
            if (inStrip && DragScene7.IsScrollMove(moved))
            {
                Hide();
                return;
            }
            Show(s7);
            grab = Flat(icon.Position) - pressAt;
            t = 0;
        }
        t += dt;
        float lift = 1 + (Lift - 1) * Ease(MathF.Min(t / LiftSeconds, 1));
        Place(now + grab, IconScale() * lift, Alpha);
    }

    private void LetGo(Scene7 s7, TileDrop drop)
    {
        fromAt = ghost!.Position;
        fromScale = ghost.LocalScale.X;
        t = 0;
        var button = tile!;
        // Brought back onto its tile, the press completes as a tap: the topping lands all the same,
        // a moment later, once the tile has shrunk back.
        bool lands = drop.Dropped == button || (!button.PressCancelled && OverTile(s7, button));
        topping = lands ? s7.ToppingFor(button.TouchUp, button.ObjectNumber) : null;
        phase = topping is { Sprite: not null } ? Phase.Flying : Phase.Back;
    }

    // Toward where the topping stands now: the cake may wobble under it meanwhile.
    private void Fly(float dt)
    {
        if (topping!.IsDestroyed || icon!.IsDestroyed)
        {
            Hide();
            return;
        }
        t += dt;
        float k = MathF.Min(t / FlySeconds, 1);
        // The topping as drawn, in the icon's picture units.
        var size = topping.Sprite!.Size * Flat2(topping.LossyScale);
        var iconSize = icon.Sprite!.Size;
        float scale = MathF.Min(size.X / iconSize.X, size.Y / iconSize.Y);
        float e = Ease(k);
        Place(Vector3.Lerp(fromAt, Flat(topping.Position), e), fromScale + (scale - fromScale) * e, Alpha * (1 - k * k));
        if (k >= 1) Hide();
    }

    private void Return(float dt)
    {
        if (icon!.IsDestroyed)
        {
            Hide();
            return;
        }
        t += dt;
        float k = MathF.Min(t / BackSeconds, 1);
        float e = Ease(k);
        Place(Vector3.Lerp(fromAt, Flat(icon.Position), e), fromScale + (IconScale() - fromScale) * e, Alpha * (1 - k));
        if (k >= 1) Hide();
    }

    private void Show(Scene7 s7)
    {
        if (ghost == null || ghost.IsDestroyed)
        {
            ghost = s7.Engine.CreateObject("TopGhost");
            ghost.Sprite = new Sprite { SortingOrder = Order };
            shadow = s7.Engine.CreateObject("TopGhostShadow", ghost);
            shadow.Sprite = new Sprite { SortingOrder = Order - 1 };
            shadow.LocalPosition = ShadowOffset;
        }
        var art = icon!.Sprite!;
        Picture(ghost.Sprite!, art);
        Picture(shadow!.Sprite!, art);
        ghost.SetActive(true);
        phase = Phase.Carried;
    }

    private static void Picture(Sprite to, Sprite from)
    {
        to.Art = from.Art;
        to.Size = from.Size;
        to.Pivot = from.Pivot;
        to.FlipX = from.FlipX;
    }

    private void Place(Vector3 at, float scale, float alpha)
    {
        var g = ghost!;
        g.Position = new Vector3(at.X, at.Y, 0);
        g.LocalScale = new Vector3(scale, scale, 1);
        g.Sprite!.Color = new Color4(1, 1, 1, alpha);
        shadow!.Sprite!.Color = new Color4(0, 0, 0, ShadowAlpha * alpha / Alpha);
    }

    private void Hide()
    {
        if (ghost is { IsDestroyed: false } g) g.SetActive(false);
        phase = Phase.Idle;
        tile = null;
        icon = null;
        topping = null;
    }

    private static bool OverTile(Scene7 s7, VorelButton button) =>
        button.Owner.Collider is { } own &&
        PhysicsWorld.Raycast(s7.Engine.MainCamera.ScreenPointToRay(s7.Engine.Input.PointerPosition), own, out _);

    private float IconScale() => icon!.LossyScale.X;

    private static SceneObject? IconOf(SceneObject tile)
    {
        var children = tile.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == "Icon" && children[i].Sprite != null) return children[i];
        return null;
    }

    private static Vector3 PointerWorld(Scene7 s7) =>
        Flat(s7.Engine.MainCamera.ScreenToWorld(new Vector3(s7.Engine.Input.PointerPosition, 0)));

    private static Vector3 Flat(Vector3 p) => new(p.X, p.Y, 0);

    private static Vector2 Flat2(Vector3 p) => new(MathF.Abs(p.X), MathF.Abs(p.Y));

    private static float Ease(float k) => 1 - (1 - k) * (1 - k);
}
