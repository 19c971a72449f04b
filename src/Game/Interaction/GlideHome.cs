namespace LittleBaker.Game.Interaction;

/// <summary>Carries a let-go object's picture back to its place in a short, soft glide instead of
/// a jump. Only the picture glides: its colliders stand at the place from the let-go on, so what
/// it meets there and where the finger can take it again are as if it had jumped. The glide ends
/// at the place, or where any other rule puts the object meanwhile, and removes itself.</summary>
public sealed class GlideHome : Behaviour
{
    public const float Seconds = 0.2f;

    private Vector3 from;
    private Vector3 home;
    private Vector3 written;
    private float elapsed;
    private readonly List<(Collider Collider, Vector3 Offset)> held = new();

    /// <summary>Starts the glide of <paramref name="o"/> to the local position <paramref name="to"/>.</summary>
    public static void Start(SceneObject o, Vector3 to)
    {
        Cancel(o);
        if (Vector3.DistanceSquared(o.LocalPosition, to) < 1e-8f)
        {
            o.LocalPosition = to;
            return;
        }
        var glide = new GlideHome();
        o.AddBehaviour(glide);
        glide.Begin(to);
    }

    /// <summary>Ends a glide under way at once, at its place (a new grab).</summary>
    public static void Cancel(SceneObject o) => o.GetBehaviour<GlideHome>()?.End(atHome: true);

    private void Begin(Vector3 to)
    {
        from = Owner.LocalPosition;
        written = from;
        home = to;
        Collect(Owner);
        HoldCollidersHome();
        StartRoutine(Hold());
    }

    // Once more each frame after the button's own routine has grown or shrunk the object.
    private IEnumerator<Wait> Hold()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            HoldCollidersHome();
        }
    }

    private void Collect(SceneObject o)
    {
        if (o.Collider is { } c) held.Add((c, OffsetOf(c)));
        // By index: a foreach over the read-only list makes an enumerator for every object.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    protected override void OnUpdate(float deltaTime)
    {
        // Something else placed it (a target took it, a rule set it back): that wins.
        if (Vector3.DistanceSquared(Owner.LocalPosition, written) > 1e-8f)
        {
            End(atHome: false);
            return;
        }
        elapsed += deltaTime;
        if (elapsed >= Seconds - 1e-5f)
        {
            End(atHome: true);
            return;
        }
        float k = elapsed / Seconds;
        float eased = 1 - (1 - k) * (1 - k);
        written = Vector3.Lerp(from, home, eased);
        Owner.LocalPosition = written;
        HoldCollidersHome();
    }

    // Every collider of the object shifts by the way still to go, in its own object's terms.
    private void HoldCollidersHome()
    {
        var homeWorld = Owner.Parent is { } p ? p.TransformPoint(home) : home;
        var way = homeWorld - Owner.Position;
        foreach (var (c, offset) in held)
        {
            var o = c.Owner;
            var local = o.InverseTransformPoint(o.Position + way) - o.InverseTransformPoint(o.Position);
            SetOffset(c, offset + local);
        }
    }

    private void End(bool atHome)
    {
        if (IsRemoved) return;
        if (atHome) Owner.LocalPosition = home;
        foreach (var (c, offset) in held) SetOffset(c, offset);
        held.Clear();
        Owner.RemoveBehaviour(this);
    }

    private static Vector3 OffsetOf(Collider c) => c switch
    {
        BoxCollider b => b.Center,
        BoxCollider2D b => new Vector3(b.Offset, 0),
        CircleCollider2D r => new Vector3(r.Offset, 0),
        _ => Vector3.Zero,
    };

    private static void SetOffset(Collider c, Vector3 v)
    {
        switch (c)
        {
            case BoxCollider b: b.Center = v; break;
            case BoxCollider2D b: b.Offset = new Vector2(v.X, v.Y); break;
            case CircleCollider2D r: r.Offset = new Vector2(v.X, v.Y); break;
        }
    }
}
