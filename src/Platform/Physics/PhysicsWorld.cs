using System.Numerics;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Physics;

/// <summary>Rays against colliders, and trigger-enter notifications. Overlap pairs are kept across
/// frames so that each entry is told once; a spatial hash keeps the pair search near-linear.</summary>
public sealed class PhysicsWorld
{
    // Cells about as large as the triggers: larger cells make every collider test many triggers
    // it is far from, smaller ones put each trigger in many cells.
    private float cellSize = 2f;

    private readonly Engine engine;
    private readonly List<Collider> colliders = new();
    private readonly List<Bounds> bounds = new();
    private readonly List<int> triggers = new();
    private readonly Dictionary<long, List<int>> grid = new(MixedKey.Instance);
    private readonly Stack<List<int>> spareCells = new();
    private readonly List<long> usedCells = new();
    private HashSet<long> previous = new(MixedKey.Instance);
    private HashSet<long> current = new(MixedKey.Instance);
    private readonly List<(Collider Trigger, Collider Other)> entries = new();

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    private static bool Usable(Collider? c) => c != null && c.Enabled && c.OwnerObject != null && c.Owner.ActiveInHierarchy && !c.Owner.PendingDestroy;

    /// <summary>Nearest solid collider along the ray (triggers never catch rays).</summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.MaxValue)
    {
        hit = default;
        bool found = false;
        float best = float.MaxValue;
        var objects = engine.Objects;
        var p = new Vector2(ray.Origin.X, ray.Origin.Y);
        for (int i = 0; i < objects.Count; i++)
        {
            var c = objects[i].Collider;
            if (!Usable(c) || c!.IsTrigger) continue;
            if (!c.HitAlongZ(p, out var z)) continue;
            float d = z - ray.Origin.Z;
            if (d < 0 || d > maxDistance || d >= best) continue;
            best = d;
            hit = new RayHit(c, d);
            found = true;
        }
        return found;
    }

    /// <summary>Tests the ray against one collider only, with no distance limit.</summary>
    public static bool Raycast(Ray ray, Collider collider, out float distance)
    {
        distance = 0;
        if (!Usable(collider)) return false;
        if (!collider.HitAlongZ(new Vector2(ray.Origin.X, ray.Origin.Y), out var z)) return false;
        distance = z - ray.Origin.Z;
        return distance >= 0;
    }

    internal void Step()
    {
        colliders.Clear();
        bounds.Clear();
        triggers.Clear();
        foreach (var key in usedCells)
        {
            var list = grid[key];
            list.Clear();
        }
        usedCells.Clear();

        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var c = objects[i].Collider;
            if (!Usable(c)) continue;
            c!.OwnerObject = objects[i];
            colliders.Add(c);
            if (c.IsTrigger) triggers.Add(colliders.Count - 1);
        }

        (previous, current) = (current, previous);
        current.Clear();
        entries.Clear();
        // Screens full of buttons and no trigger would pay for every collider's bounds for nothing.
        if (triggers.Count == 0) return;

        foreach (var c in colliders) bounds.Add(c.WorldBounds());
        float extent = 0;
        foreach (var t in triggers)
        {
            var tb = bounds[t];
            extent += MathF.Max(tb.Max.X - tb.Min.X, tb.Max.Y - tb.Min.Y);
        }
        cellSize = Math.Clamp(extent / triggers.Count, 0.25f, 16f);
        if (!float.IsFinite(cellSize)) cellSize = 2f;
        foreach (var t in triggers) Insert(t);
        for (int i = 0; i < colliders.Count; i++)
        {
            var b = bounds[i];
            var c = colliders[i];
            int x0 = Cell(b.Min.X), x1 = Cell(b.Max.X), y0 = Cell(b.Min.Y), y1 = Cell(b.Max.Y);
            for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
            {
                if (!grid.TryGetValue(Key(cx, cy), out var cell)) continue;
                foreach (var ti in cell)
                {
                    if (ti == i) continue;
                    var t = colliders[ti];
                    if (t.Is2D != c.Is2D || t.Owner == c.Owner) continue;
                    // The bounds test first: it is cheaper than the pair lookup and fails most often.
                    var tb = bounds[ti];
                    bool overlap = c.Is2D ? tb.Overlaps2D(b) : tb.Overlaps3D(b);
                    if (!overlap || !Exact(t, tb, c, b)) continue;
                    long pair = ((long)t.Owner.Id << 32) | (uint)c.Owner.Id;
                    if (!current.Add(pair)) continue;
                    if (!previous.Contains(pair)) entries.Add((t, c));
                }
            }
        }

        foreach (var (trigger, other) in entries)
        {
            var owner = trigger.Owner;
            var list = owner.behaviours;
            for (int k = 0; k < list.Count; k++)
            {
                var beh = list[k];
                if (beh.IsRemoved || owner.IsDestroyed) continue;
                engine.Guard(beh, "OnTriggerEnter", beh, other, static (b, o) => b.OnTriggerEnter(o));
            }
        }
    }

    // Circles are exactly their bounds' inscribed circle, so the exact test needs no transforms.
    private static bool Exact(Collider a, in Bounds ab, Collider b, in Bounds bb)
    {
        bool ca = a is CircleCollider2D, cb = b is CircleCollider2D;
        if (!ca && !cb) return true;
        var pa = new Vector2((ab.Min.X + ab.Max.X) / 2, (ab.Min.Y + ab.Max.Y) / 2);
        var pb = new Vector2((bb.Min.X + bb.Max.X) / 2, (bb.Min.Y + bb.Max.Y) / 2);
        float ra = (ab.Max.X - ab.Min.X) / 2, rb = (bb.Max.X - bb.Min.X) / 2;
        if (ca && cb) return Vector2.DistanceSquared(pa, pb) < (ra + rb) * (ra + rb);
        var (centre, r, box) = ca ? (pa, ra, bb) : (pb, rb, ab);
        var nearest = new Vector2(Math.Clamp(centre.X, box.Min.X, box.Max.X), Math.Clamp(centre.Y, box.Min.Y, box.Max.Y));
        return Vector2.DistanceSquared(centre, nearest) < r * r;
    }

    internal void Reset()
    {
        previous.Clear();
        current.Clear();
    }

    private void Insert(int index)
    {
        var b = bounds[index];
        int x0 = Cell(b.Min.X), x1 = Cell(b.Max.X), y0 = Cell(b.Min.Y), y1 = Cell(b.Max.Y);
        for (int cx = x0; cx <= x1; cx++)
        for (int cy = y0; cy <= y1; cy++)
        {
            long key = Key(cx, cy);
            if (!grid.TryGetValue(key, out var list))
            {
                list = spareCells.Count > 0 ? spareCells.Pop() : new List<int>();
                grid[key] = list;
            }
            if (list.Count == 0) usedCells.Add(key);
            list.Add(index);
        }
    }

    private int Cell(float v) => (int)MathF.Floor(Math.Clamp(v / cellSize, -1e6f, 1e6f));

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
