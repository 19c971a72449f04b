namespace LittleBaker.Game.Decoration;

/// <summary>Dragging on the decorating screen: the scrolling strips move up and down within their
/// bounds and stay put; anything else follows the finger and snaps home when let go. The knife
/// spreads the chosen cream over the cake, a base piece lays the chosen base, each by fading its
/// layer in and the others out a step per frame while it is over the cake.</summary>
public sealed class DragScene7 : Behaviour
{
    private const float StripX = -3.8f;
    // A press on a strip's tile that moves this far (world units), mostly up or down, scrolls.
    internal const float ScrollSlop = 0.2f;
    // Held in the finger, a knife or base piece draws above the menu's tab bar (40).
    private const int LiftedOrder = 45;
    private const float FadeStep = 0.01f;
    private const int BaseDigitIndex = 8;

    public SceneObject? handIndecation;
    public Vector3 screenPoint;
    public Vector3 offset;
    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;
    public Scene7? s7;
    public Vector3 POS;

    // Lines logged every frame of a spread: each kept for its number, not looked up once a frame.
    private readonly NumberedLine creamStep = new("working...3....");
    private readonly NumberedLine baseStart = new("working....1....");
    private readonly NumberedLine baseStep = new("working....3.....");

    private int restOrder;
    private SceneObject? tilePressed;
    private Vector3 tilePressAt;
    private bool scrolling;
    private bool footPressed;

    protected override void OnStart()
    {
        POS = Owner.LocalPosition;
        if (Owner.Sprite is { } sprite) restOrder = sprite.SortingOrder;
    }

    // A strip is mostly covered by its tiles: a press on one of them that travels up or down is
    // taken for a scroll, and the tile's own press is called off. The foot of its panel, which
    // hides the tiles scrolled below it, passes its presses to the strip.
    protected override void OnUpdate(float deltaTime)
    {
        if (!IsStrip(Owner.Name)) return;
        var input = Engine.Input;
        if (input.PrimaryWentDown)
        {
            var pressed = Engine.PressedObject;
            footPressed = pressed != null && pressed == Foot();
            tilePressed = !footPressed && IsTileOfThisStrip(pressed) ? pressed : null;
            tilePressAt = PointerWorld();
            scrolling = false;
            if (footPressed)
            {
                OnPress();
                if (input.PrimaryWentUp) FootReleased();
                return;
            }
        }
        if (footPressed)
        {
            if (input.PrimaryHeld && !input.PrimaryWentUp) OnDrag();
            else FootReleased();
            return;
        }
        if (tilePressed == null) return;
        if (!input.PrimaryHeld || input.PrimaryWentUp || tilePressed.IsDestroyed)
        {
            tilePressed = null;
            return;
        }
        var now = PointerWorld();
        if (!scrolling)
        {
            var moved = now - tilePressAt;
            if (new Vector2(moved.X, moved.Y).Length() <= ScrollSlop) return;
            if (!IsScrollMove(moved))
            {
                // Sideways: a topping on its way to the cake, not a scroll.
                tilePressed = null;
                return;
            }
            scrolling = true;
            offset = Owner.Position - tilePressAt;
            tilePressed.GetBehaviour<LittleBaker.Game.Interaction.VorelButton>()?.CancelPress();
        }
        Follow(now + offset);
    }

    private void FootReleased()
    {
        footPressed = false;
        OnRelease();
    }

    private SceneObject? Foot()
    {
        if (Owner.Parent is not { } panel) return null;
        // By index: a foreach over the read-only list makes an enumerator, on every press.
        var children = panel.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == "Foot") return children[i];
        return null;
    }

    private bool IsTileOfThisStrip(SceneObject? o)
    {
        if (o == null || o == Owner) return false;
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == Owner) return true;
        return false;
    }

    protected override void OnPress()
    {
        LittleBaker.Game.Interaction.GlideHome.Cancel(Owner);
        offset = Owner.Position - PointerWorld();
        if (!IsStrip(Owner.Name) && Owner.Sprite is { } lifted) lifted.SortingOrder = Math.Max(restOrder, LiftedOrder);
        if (Owner.Tag == "baselayer" && BaseNumber(Owner.Name) is int number)
        {
            s7.OrStop("s7").cakeBaseNum = number;
            Log(LittleBaker.Game.Frame.LogLines.Line("va;ue ", number));
        }
        if (handIndecation != null) handIndecation.LocalPosition = Flat(Owner.Position);
        ActionDownEvent?.Invoke();
    }

    protected override void OnDrag()
    {
        var target = PointerWorld() + offset;
        Follow(target);
        if (Owner.Name == "knifeCream") Spread();
        if (Owner.Tag == "baselayer") LayBase();
        ActionMoveEvent?.Invoke();
    }

    protected override void OnRelease()
    {
        if (handIndecation != null)
        {
            handIndecation.SetActive(false);
            Engine.Tweens.Stop(handIndecation);
        }
        Engine.CursorVisible = true;
        if (!IsStrip(Owner.Name)) LittleBaker.Game.Interaction.GlideHome.Start(Owner, POS);
        if (Owner.Sprite is { } sprite) sprite.SortingOrder = restOrder;
        if (Owner.Name == "knifeCream") Spreading(false);
        ActionUpEvent?.Invoke();
    }

    private Vector3 PointerWorld() =>
        Engine.MainCamera.ScreenToWorld(new Vector3(Engine.Input.PointerPosition, screenPoint.Z));


    // Strips are not clamped: a target past a bound leaves the strip where it last was. A strip
    // keeps to its panel's column, so one dragged while its panel slides stays inside it.
    private void Follow(Vector3 target)
    {
        float stripX = Owner.Parent is { } panel ? panel.Position.X + POS.X : StripX;
        switch (Owner.Name)
        {
            case "lolipopSelection":
                // New text every frame it moves: kept as the number, made into text only if read.
                Log("position ", target.Y);
                if (target.Y >= 0f && target.Y <= 6.4f)
                {
                    Log("inside ");
                    Owner.Position = new Vector3(stripX, target.Y, 0);
                }
                break;
            case "buntySelection":
                if (target.Y >= 0f && target.Y <= 3f) Owner.Position = new Vector3(stripX, target.Y, 0);
                break;
            case "hornsSelection":
                if (target.Y >= 0f && target.Y <= 5.8f) Owner.Position = new Vector3(stripX, target.Y, 0);
                break;
            default:
                Owner.Position = new Vector3(target.X, target.Y, 0);
                break;
        }
    }

    private void Spread()
    {
        if (Find("arrow") is { } arrow)
        {
            Engine.Tweens.Stop(arrow);
            arrow.SetActive(false);
        }
        if (!InCakeZone(Owner.Position))
        {
            Spreading(false);
            return;
        }

        Log("working...1");
        var scene = s7.OrStop("s7");
        if (Scene7.At(scene.cake_cream, scene.cakeCreamNum) is not { } chosen) return;
        if (chosen.SpriteOf().Color.A > 1f)
        {
            Spreading(false);
            return;
        }
        Spreading(true);
        chosen.SetParent(scene.cake.OrStop("cake"), keepWorld: true);
        Log("working...2");

        var layers = scene.cake_cream;
        for (int i = 0; i < layers.Count; i++)
        {
            Log(creamStep.For(scene.cakeCreamNum));
            var sprite = layers[i].SpriteOf();
            float a = sprite.Color.A;
            if (i + 1 == scene.cakeCreamNum)
            {
                Log("working...4");
                sprite.Color = new Color4(1, 1, 1, a + FadeStep);
                Effects.TaskComplete(this);
            }
            else
            {
                Log("working...5");
                if (a >= 0f) sprite.Color = new Color4(1, 1, 1, a - FadeStep);
            }
        }
    }

    // The knife's own sound runs while it spreads and stops when it leaves the cake, the cream is
    // all on, or the knife is let go.
    private void Spreading(bool on)
    {
        if (Owner.Sound is not { } sound) return;
        if (on && !sound.IsPlaying) sound.Play();
        else if (!on && sound.IsPlaying) sound.Stop();
    }

    private void LayBase()
    {
        var hand = handIndecation.OrStop("handIndecation");
        hand.LocalPosition = Flat(Owner.Position);
        hand.SetActive(true);
        var cakeAt = Require("cake").Position;
        Engine.Tweens.MoveTo(hand, new TweenArgs
        {
            X = cakeAt.X, Y = cakeAt.Y + 0.2f, Time = 0.7f, Ease = EaseType.Linear, Loop = LoopType.PingPong, Space = Space.Local,
        });
        if (!InCakeZone(Owner.Position)) return;

        hand.SetActive(false);
        var scene = s7.OrStop("s7");
        Log(baseStart.For(scene.cakeBaseNum));
        if (Scene7.At(scene.cake_base, scene.cakeBaseNum) is not { } chosen) return;
        if (chosen.SpriteOf().Color.A > 1f) return;
        chosen.SetParent(scene.cake.OrStop("cake"), keepWorld: true);
        Log("working....2");

        var layers = scene.cake_base;
        for (int i = 0; i < layers.Count; i++)
        {
            Log(baseStep.For(scene.cakeBaseNum));
            var sprite = layers[i].SpriteOf();
            float a = sprite.Color.A;
            if (i + 1 == scene.cakeBaseNum)
            {
                Log("working....4");
                sprite.Color = new Color4(1, 1, 1, a + FadeStep);
            }
            else
            {
                Log("working...5");
                if (a >= 0f) sprite.Color = new Color4(1, 1, 1, a - FadeStep);
            }
        }
    }

    /// <summary>Whether a tile press that has just travelled past <see cref="ScrollSlop"/> by
    /// <paramref name="moved"/> is a scroll of its strip (up or down) rather than a topping carried off.</summary>
    internal static bool IsScrollMove(Vector3 moved) => MathF.Abs(moved.Y) >= MathF.Abs(moved.X);

    internal static bool InCakeZone(Vector3 p) => CakeZone.Contains(p);

    internal static bool IsStrip(string name) => name is "lolipopSelection" or "buntySelection" or "hornsSelection";

    /// <summary>The base number a piece carries as the ninth character of its name ("basePart3" is 3).</summary>
    internal static int? BaseNumber(string name) =>
        name.Length > BaseDigitIndex && char.IsAsciiDigit(name[BaseDigitIndex]) ? name[BaseDigitIndex] - '0' : null;

    private static Vector3 Flat(Vector3 p) => new(p.X, p.Y, 0);

    // The line itself comes from the shared store, so a new screen's first spread makes none.
    private sealed class NumberedLine(string prefix)
    {
        private int number;
        private string? line;

        public string For(int n)
        {
            if (line == null || n != number)
            {
                number = n;
                line = LittleBaker.Game.Frame.LogLines.Line(prefix, n);
            }
            return line;
        }
    }
}
