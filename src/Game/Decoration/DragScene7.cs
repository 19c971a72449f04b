namespace LittleBaker.Game.Decoration;

/// <summary>Dragging on the decorating screen: the scrolling strips move up and down within their
/// bounds and stay put; anything else follows the finger and snaps home when let go. The knife
/// spreads the chosen cream over the cake, a base piece lays the chosen base, each by fading its
/// layer in and the others out a step per frame while it is over the cake.</summary>
public sealed class DragScene7 : Behaviour
{
    // The open rectangle over the cake where spreading works; a point on an edge is outside.
    private const float ZoneLeft = -1.42f, ZoneRight = 1.35f, ZoneBottom = -0.8f, ZoneTop = 1f;
    private const float StripX = -3.8f;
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

    // Lines logged every frame of a spread: each is made once for its number, not once a frame.
    private readonly NumberedLine creamStep = new("working...3....");
    private readonly NumberedLine baseStart = new("working....1....");
    private readonly NumberedLine baseStep = new("working....3.....");

    protected override void OnStart() => POS = Owner.LocalPosition;

    protected override void OnPress()
    {
        offset = Owner.Position - PointerWorld();
        if (Owner.Tag == "baselayer" && BaseNumber(Owner.Name) is int number)
        {
            s7.OrStop("s7").cakeBaseNum = number;
            Log("va;ue " + number);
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
        if (!IsStrip(Owner.Name)) Owner.LocalPosition = POS;
        if (Owner.Name == "knifeCream") Spreading(false);
        ActionUpEvent?.Invoke();
    }

    private Vector3 PointerWorld() =>
        Engine.MainCamera.ScreenToWorld(new Vector3(Engine.Input.PointerPosition, screenPoint.Z));

    // Strips are not clamped: a target past a bound leaves the strip where it last was.
    private void Follow(Vector3 target)
    {
        switch (Owner.Name)
        {
            case "lolipopSelection":
                Log("position " + target.Y);
                if (target.Y >= 0f && target.Y <= 6.4f)
                {
                    Log("inside ");
                    Owner.Position = new Vector3(StripX, target.Y, 0);
                }
                break;
            case "buntySelection":
                if (target.Y >= 0f && target.Y <= 3f) Owner.Position = new Vector3(StripX, target.Y, 0);
                break;
            case "hornsSelection":
                if (target.Y >= 0f && target.Y <= 5.8f) Owner.Position = new Vector3(StripX, target.Y, 0);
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

    internal static bool InCakeZone(Vector3 p) => p.X > ZoneLeft && p.X < ZoneRight && p.Y > ZoneBottom && p.Y < ZoneTop;

    internal static bool IsStrip(string name) => name is "lolipopSelection" or "buntySelection" or "hornsSelection";

    /// <summary>The base number a piece carries as the ninth character of its name ("basePart3" is 3).</summary>
    internal static int? BaseNumber(string name) =>
        name.Length > BaseDigitIndex && char.IsAsciiDigit(name[BaseDigitIndex]) ? name[BaseDigitIndex] - '0' : null;

    private static Vector3 Flat(Vector3 p) => new(p.X, p.Y, 0);

    private sealed class NumberedLine(string prefix)
    {
        private int number;
        private string? line;

        public string For(int n)
        {
            if (line == null || n != number)
            {
                number = n;
                line = prefix + n;
            }
            return line;
        }
    }
}
