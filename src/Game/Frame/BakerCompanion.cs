using LittleBaker.Game.Guide;
using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Frame;

/// <summary>
/// The baker who keeps the child company on the working screens: stands in a corner where nothing
/// to touch is, breathes, cheers each small step (a hop with a fist in the air), cheers a finished
/// screen twice as hard, and on the finale waves. Drawn beneath the scene and without a collider,
/// it never covers or catches what the child is meant to touch.
/// The mouth is its own picture: <see cref="Speaking"/> (or <see cref="Say"/>) makes it talk.
/// </summary>
public sealed class BakerCompanion : Behaviour
{
    /// <summary>Where the baker may stand, in order of liking; the first clear of every button and
    /// target the screen starts with is taken.</summary>
    public List<Vector2> spots = new();
    /// <summary>Half the baker's size in the world, for the clear-spot test.</summary>
    public Vector2 halfSize = new(0.9f, 1.2f);
    /// <summary>How far a hop and a raised arm reach past that box, on every side: a spot is clear
    /// only when the baker in every pose stays off every button.</summary>
    public Vector2 reach = new(0.45f, 0.2f);
    public SceneObject? body;
    public SceneObject? arm;
    public SceneObject? mouth;
    /// <summary>Waves the whole time (the finale) instead of cheering.</summary>
    public bool waving;

    public const float StepCheerSeconds = 0.8f;
    public const float ScreenCheerSeconds = 1.6f;
    // The mouth's pictures, in the order of its sprite's images.
    private const int Smile = 0, Open = 1, Oh = 2;
    private const float ArmDown = -160f;
    // Held up and out toward the middle of the view: ta-da.
    private const float PresentAngle = -55f;

    private FinaleReveal? reveal;
    private ScreenScript? script;
    private bool revealSeen;
    private ParticleEmitter? stepEffect;
    private ParticleEmitter? screenEffect;
    private bool stepWasPlaying;
    private bool screenWasPlaying;
    private double cheerFrom = double.NegativeInfinity;
    private float cheerLength;
    private double speakUntil = double.NegativeInfinity;
    private Vector3 bodyHome;
    private int shownMouth = -1;

    /// <summary>Talking: the mouth opens and closes while this holds. A voice sets it.</summary>
    public bool Speaking { get; set; }

    /// <summary>Cheers so far, for whoever wants to know the baker noticed.</summary>
    public int Cheers { get; private set; }

    /// <summary>The spot taken, once the screen has started.</summary>
    public Vector2 Spot { get; private set; }

    /// <summary>Talks for <paramref name="seconds"/>, as if <see cref="Speaking"/> were set that long.</summary>
    public void Say(float seconds) => speakUntil = Math.Max(speakUntil, Engine.Time + seconds);

    public bool Cheering => Engine.Time - cheerFrom < cheerLength;

    protected override void OnStart()
    {
        Spot = ClearSpot();
        Owner.Position = new Vector3(Spot, Owner.Position.Z);
        stepEffect = Engine.Find("taskpar")?.Particles;
        screenEffect = Engine.Find("lvlcmp")?.Particles;
        if (body != null) bodyHome = body.LocalPosition;
        var all = Engine.AllBehaviours;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is FinaleReveal r && !r.IsRemoved) reveal = r;
            if (all[i] is ScreenScript sc && !sc.IsRemoved) script = sc;
        }
    }

    /// <summary>The first spot whose box (with its <see cref="reach"/>) meets no button and no
    /// target of the screen, wherever they start (hidden ones too); the first spot when none is clear.</summary>
    public Vector2 ClearSpot()
    {
        for (int i = 0; i < spots.Count; i++)
            if (IsClear(spots[i])) return spots[i];
        return spots.Count > 0 ? spots[0] : new Vector2(Owner.Position.X, Owner.Position.Y);
    }

    private bool IsClear(Vector2 spot)
    {
        var objects = Engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || IsMine(o) || !(Touchable(o) || IsButton(o))) continue;
            if (OnVeil(o)) continue;
            if (!Box(o, out var min, out var max)) continue;
            var half = halfSize + reach;
            if (min.X < spot.X + half.X && spot.X - half.X < max.X &&
                min.Y < spot.Y + half.Y && spot.Y - half.Y < max.Y)
                return false;
        }
        return true;
    }

    // The help button, the camera and the grown-ups' buttons are buttons too.
    private static bool IsButton(SceneObject o) => o.GetBehaviour<VorelButton>() != null || o.GetBehaviour<GuideButton>() != null;

    // Where it can be touched and where it is drawn: a button that has not started yet has no
    // collider, and a picture may stand out past its collider.
    private static bool Box(SceneObject o, out Vector2 min, out Vector2 max)
    {
        bool any = false;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (o.Collider != null)
        {
            var b = o.Collider.WorldBounds();
            min = new Vector2(b.Min.X, b.Min.Y);
            max = new Vector2(b.Max.X, b.Max.Y);
            any = true;
        }
        if (o.Sprite is { } s)
        {
            var scale = o.LossyScale;
            var half = new Vector2(MathF.Abs(s.Size.X * scale.X), MathF.Abs(s.Size.Y * scale.Y)) / 2;
            var at = new Vector2(o.Position.X, o.Position.Y) + new Vector2((0.5f - s.Pivot.X) * 2 * half.X, (0.5f - s.Pivot.Y) * 2 * half.Y);
            min = Vector2.Min(min, at - half);
            max = Vector2.Max(max, at + half);
            any = true;
        }
        return any;
    }

    /// <summary>What a child presses or drops things on: buttons and trigger zones.</summary>
    public static bool Touchable(SceneObject o) =>
        o.Collider != null && (o.Collider.IsTrigger || o.GetBehaviour<VorelButton>() != null);

    // A card on a veil over the whole view (the grown-ups' cards) covers the baker too when it shows.
    private static bool OnVeil(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.Collider == null) continue;
            var b = p.Collider.WorldBounds();
            if (b.Min.X <= -ViewHalf.X && b.Max.X >= ViewHalf.X && b.Min.Y <= -ViewHalf.Y && b.Max.Y >= ViewHalf.Y) return true;
        }
        return false;
    }

    private static readonly Vector2 ViewHalf = new(4f * 16 / 9, 4f);

    private bool IsMine(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == Owner) return true;
        return false;
    }

    protected override void OnUpdate(float deltaTime)
    {
        bool step = stepEffect is { IsPlaying: true };
        bool screen = screenEffect is { IsPlaying: true };
        if (screen && !screenWasPlaying) Cheer(ScreenCheerSeconds);
        else if (step && !stepWasPlaying) Cheer(StepCheerSeconds);
        stepWasPlaying = step;
        screenWasPlaying = screen;
        // On the finale the reveal is the big cheer, and then the baker waves.
        if (reveal is { Revealed: true } && !revealSeen)
        {
            revealSeen = true;
            Cheer(ScreenCheerSeconds);
        }
        bool waves = waving || (revealSeen && !Cheering);
        // Once the screen is done and cheered, the baker holds an arm out to show off what was made.
        bool presents = !waves && script is { IsRemoved: false, HandOverBeganAt: not null } && !Cheering;

        double now = Engine.Time;
        float t = (float)now;
        float since = (float)(now - cheerFrom);
        bool cheering = since < cheerLength;

        // Breathing, and a hop or two while cheering.
        float hop = 0;
        if (cheering)
        {
            float hops = cheerLength > StepCheerSeconds ? 2 : 1;
            float phase = since / cheerLength * hops;
            hop = 0.28f * MathF.Abs(MathF.Sin(MathF.PI * phase));
        }
        if (body != null)
        {
            float breath = 1 + 0.015f * MathF.Sin(t * 2.6f);
            body.LocalPosition = bodyHome + new Vector3(0, hop, 0);
            body.LocalScale = new Vector3(1 / MathF.Sqrt(breath), breath, 1);
        }
        if (arm != null)
        {
            float angle;
            if (waves) angle = -39 + 19 * MathF.Sin(t * MathF.Tau / 0.8f);
            else if (cheering) angle = -14 + 12 * MathF.Sin(since * 22f) * (1 - since / cheerLength);
            else if (presents) angle = PresentAngle + 5 * MathF.Sin(t * 2.2f);
            else angle = ArmDown + 4 * MathF.Sin(t * 1.3f);
            arm.LocalEulerAngles = new Vector3(0, 0, angle);
        }

        int wanted = Speaking || now < speakUntil
            ? ((int)(now * 9) % 3 == 0 ? Oh : (int)(now * 9) % 3 == 1 ? Open : Smile)
            : cheering || waves || presents ? Open : Smile;
        if (wanted != shownMouth && mouth?.Sprite is { } m)
        {
            m.SetImage(wanted);
            shownMouth = wanted;
        }
    }

    private void Cheer(float seconds)
    {
        // A bigger moment is not cut short by a smaller one that comes in the same breath.
        if (Cheering && seconds < cheerLength) return;
        cheerFrom = Engine.Time;
        cheerLength = seconds;
        Cheers++;
    }
}
