using System.Numerics;
using System.Runtime.CompilerServices;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Physics;

/// <summary>Rays against colliders, and trigger-enter notifications. Each frame every collider is
/// told of the triggers it has begun to overlap, colliders in object order and, for one collider,
/// triggers in object order. The triggers are sorted into a grid so that the pair search stays
/// near-linear, and each collider's overlaps are carried to the next frame by its place in the
/// list, so nothing is hashed.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine engine;

    // This frame's usable colliders, in object order (so their owners' ids rise), and what the
    // pair search reads of each, side by side in flat arrays that grow once and are reused.
    // Held in a struct so that storing one needs no check of the array's element type.
    private struct Slot
    {
        public Collider C;
    }

    private Slot[] colliders = new Slot[64];
    private Bounds[] bounds = new Bounds[64];
    private int[] ownerIds = new int[64];
    private byte[] kinds = new byte[64];
    private int[] cellX = new int[64];
    private int[] cellY = new int[64];
    private int[] cellX1 = new int[64];
    private int[] cellY1 = new int[64];
    private int count, lastCount;
    private int[] triggers = new int[16];
    private int triggerCount;

    private const byte Is2DFlag = 1, CircleFlag = 2;

    // The triggers sorted into a dense grid over the area they cover: cell k holds
    // cellItems[cellStart[k] .. cellStart[k + 1]], in object order, each with what the search
    // tests, so that a cell is read front to back.
    private int[] cellStart = new int[65];
    private CellEntry[] cellItems = new CellEntry[64];
    private int gridW, gridH;

    // Each collider's overlapped triggers, as places in that frame's colliders, of the last frame
    // and of this one; last frame's places are carried to this frame's through the owners' ids.
    private PairTable previous = new(), current = new();
    private int[] oldToNew = new int[64], newToOld = new int[64], marks = new int[64];
    private int stamp;
    private int[] overlapping = new int[16];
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
        count = 0;
        triggerCount = 0;
        var objects = engine.ObjectList;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var c = o.Collider;
            if (!Usable(c)) continue;
            // A collider given to several objects belongs to the last of them in object order.
            if (c!.OwnerObject != o) c.OwnerObject = o;
            if (count == colliders.Length) GrowColliders();
            colliders[count].C = c;
            ownerIds[count] = o.Id;
            if (c.IsTrigger)
            {
                if (triggerCount == triggers.Length) Array.Resize(ref triggers, triggers.Length * 2);
                triggers[triggerCount++] = count;
            }
            count++;
        }
        // Colliders of objects that have gone are not kept alive by the list.
        if (count < lastCount) Array.Clear(colliders, count, lastCount - count);
        lastCount = count;

        (previous, current) = (current, previous);
        current.Start(default);
        entries.Clear();
        // Screens full of buttons and no trigger would pay for every collider's bounds for nothing.
        if (triggerCount == 0) return;

        for (int i = 0; i < count; i++)
        {
            var c = colliders[i].C;
            bounds[i] = c.WorldBounds();
            kinds[i] = (byte)((c.Is2D ? Is2DFlag : 0) | (c is CircleCollider2D ? CircleFlag : 0));
        }
        BuildGrid();
        FindPairs();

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

    private void GrowColliders()
    {
        int n = colliders.Length * 2;
        Array.Resize(ref colliders, n);
        Array.Resize(ref bounds, n);
        Array.Resize(ref ownerIds, n);
        Array.Resize(ref kinds, n);
        Array.Resize(ref cellX, n);
        Array.Resize(ref cellY, n);
        Array.Resize(ref cellX1, n);
        Array.Resize(ref cellY1, n);
    }

    // Cells about as large as the triggers: larger cells make every collider test many triggers
    // it is far from, smaller ones put each trigger in many cells. Where the triggers are spread so
    // far apart that the grid would be much larger than their number, cells are doubled until it
    // is not.
    private void BuildGrid()
    {
        float extent = 0;
        for (int k = 0; k < triggerCount; k++)
        {
            var tb = bounds[triggers[k]];
            extent += MathF.Max(tb.Max.X - tb.Min.X, tb.Max.Y - tb.Min.Y);
        }
        float cellSize = Math.Clamp(extent / triggerCount, 0.25f, 16f);
        if (!float.IsFinite(cellSize)) cellSize = 2f;
        float inverse = 1f / cellSize;
        for (int i = 0; i < count; i++)
        {
            ref readonly var bi = ref bounds[i];
            cellX[i] = Cell(bi.Min.X, inverse);
            cellY[i] = Cell(bi.Min.Y, inverse);
            cellX1[i] = Cell(bi.Max.X, inverse);
            cellY1[i] = Cell(bi.Max.Y, inverse);
        }

        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int k = 0; k < triggerCount; k++)
        {
            int t = triggers[k];
            x0 = Math.Min(x0, cellX[t]);
            y0 = Math.Min(y0, cellY[t]);
            x1 = Math.Max(x1, cellX1[t]);
            y1 = Math.Max(y1, cellY1[t]);
        }
        long limit = 16L * triggerCount + 256;
        int shift = 0;
        while (((long)(x1 >> shift) - (x0 >> shift) + 1) * ((long)(y1 >> shift) - (y0 >> shift) + 1) > limit) shift++;
        int gridX0 = x0 >> shift, gridY0 = y0 >> shift;
        gridW = (x1 >> shift) - gridX0 + 1;
        gridH = (y1 >> shift) - gridY0 + 1;
        // From here on, cells are the grid's own and counted from its corner.
        for (int i = 0; i < count; i++)
        {
            cellX[i] = (cellX[i] >> shift) - gridX0;
            cellY[i] = (cellY[i] >> shift) - gridY0;
            cellX1[i] = (cellX1[i] >> shift) - gridX0;
            cellY1[i] = (cellY1[i] >> shift) - gridY0;
        }

        int cells = gridW * gridH;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        Array.Clear(cellStart, 0, cells + 1);
        // Counted, summed to each cell's end, then placed from the last trigger back, which leaves
        // each cell's triggers in object order and each start where placing stopped.
        int total = 0;
        for (int k = 0; k < triggerCount; k++)
        {
            int t = triggers[k];
            for (int cy = cellY[t]; cy <= cellY1[t]; cy++)
            for (int cx = cellX[t]; cx <= cellX1[t]; cx++)
                cellStart[cy * gridW + cx]++;
            total += (cellX1[t] - cellX[t] + 1) * (cellY1[t] - cellY[t] + 1);
        }
        for (int k = 1; k <= cells; k++) cellStart[k] += cellStart[k - 1];
        if (cellItems.Length < total) cellItems = new CellEntry[Math.Max(total, cellItems.Length * 2)];
        for (int k = triggerCount - 1; k >= 0; k--)
        {
            int t = triggers[k];
            var entry = new CellEntry(bounds[t], t, cellX[t], cellY[t], kinds[t]);
            for (int cy = cellY[t]; cy <= cellY1[t]; cy++)
            for (int cx = cellX[t]; cx <= cellX1[t]; cx++)
                cellItems[--cellStart[cy * gridW + cx]] = entry;
        }
    }

    private void FindPairs()
    {
        MatchPrevious();
        current.Start(ownerIds.AsSpan(0, count));
        for (int i = 0; i < count; i++)
        {
            int nFound = 0;
            var b = bounds[i];
            byte kind = kinds[i];
            bool is2D = (kind & Is2DFlag) != 0;
            int ix = cellX[i], iy = cellY[i];
            int cx0 = Math.Max(ix, 0), cy0 = Math.Max(iy, 0);
            int cx1 = Math.Min(cellX1[i], gridW - 1), cy1 = Math.Min(cellY1[i], gridH - 1);
            var hits = overlapping;
            bool oneCell = cx0 == cx1 && cy0 == cy1;
            for (int cy = cy0; cy <= cy1; cy++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                int cell = cy * gridW + cx;
                int first = cellStart[cell], end = cellStart[cell + 1];
                if (first == end) continue;
                // Every candidate is written, one place past the last hit.
                if (nFound + end - first >= hits.Length)
                {
                    Array.Resize(ref overlapping, Math.Max(overlapping.Length * 2, nFound + end - first + 1));
                    hits = overlapping;
                }
                nFound = Scan(cellItems, first, end, b, hits, nFound);
            }
            // The rarer tests on what the bounds let through.
            int kept = 0;
            var self = colliders[i].C;
            for (int f = 0; f < nFound; f++)
            {
                int at = hits[f];
                ref readonly var e = ref cellItems[at];
                int t = e.Index;
                if (t == i) continue;
                // A pair whose bounds overlap shares every cell around the corner where their
                // lower edges meet; it is taken only in that cell, so it is found once.
                if (!oneCell && !InCell(at, Math.Max(ix, e.CellX), Math.Max(iy, e.CellY))) continue;
                byte tk = e.Kind;
                if (((tk & Is2DFlag) != 0) != is2D) continue;
                if (!is2D && !(bounds[t].Min.Z < b.Max.Z && b.Min.Z < bounds[t].Max.Z)) continue;
                if (((tk | kind) & CircleFlag) != 0 && !Exact((tk & CircleFlag) != 0, e.MinX, e.MinY, e.MaxX, e.MaxY, (kind & CircleFlag) != 0, b)) continue;
                // One collider on two objects: it meets itself as the other.
                if (colliders[t].C == self) continue;
                hits[kept++] = t;
            }
            current.Set(i, hits.AsSpan(0, kept));
            if (kept == 0) continue;

            // Last frame's triggers of this collider, marked where they are now.
            int mark = NextStamp();
            int old = newToOld[i];
            if (old >= 0)
                foreach (int was in previous.Of(old))
                    if (oldToNew[was] is var now and >= 0) marks[now] = mark;
            int fresh = 0;
            for (int f = 0; f < kept; f++)
                if (marks[hits[f]] != mark) hits[fresh++] = hits[f];
            if (fresh == 0) continue;
            // Several cells visited: their triggers came cell by cell.
            if (fresh > 1 && !oneCell) SortSmall(hits, fresh);
            for (int f = 0; f < fresh; f++) entries.Add((colliders[hits[f]].C, self));
        }
    }

    // Matches last frame's colliders to this frame's by their owners' ids, which rise along both.
    private void MatchPrevious()
    {
        if (oldToNew.Length < previous.Count) oldToNew = new int[Math.Max(previous.Count, oldToNew.Length * 2)];
        if (newToOld.Length < count) newToOld = new int[colliders.Length];
        if (marks.Length < count) marks = new int[colliders.Length];
        int a = 0, n = 0;
        while (a < previous.Count && n < count)
        {
            int oldId = previous.OwnerIds[a], newId = ownerIds[n];
            if (oldId == newId)
            {
                oldToNew[a++] = n;
                newToOld[n++] = a - 1;
            }
            else if (oldId < newId) oldToNew[a++] = -1;
            else newToOld[n++] = -1;
        }
        while (a < previous.Count) oldToNew[a++] = -1;
        while (n < count) newToOld[n++] = -1;
    }

    private int NextStamp()
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(marks);
            stamp = 0;
        }
        return ++stamp;
    }

    // Circles are exactly their bounds' inscribed circle, so the exact test needs no transforms.
    // The trigger's bounds come as four numbers, as its grid entry holds them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Exact(bool ca, float aMinX, float aMinY, float aMaxX, float aMaxY, bool cb, in Bounds bb)
    {
        var pa = new Vector2((aMinX + aMaxX) / 2, (aMinY + aMaxY) / 2);
        var pb = new Vector2((bb.Min.X + bb.Max.X) / 2, (bb.Min.Y + bb.Max.Y) / 2);
        float ra = (aMaxX - aMinX) / 2, rb = (bb.Max.X - bb.Min.X) / 2;
        if (ca && cb) return Vector2.DistanceSquared(pa, pb) < (ra + rb) * (ra + rb);
        Vector2 nearest;
        if (ca)
        {
            nearest = new Vector2(Math.Clamp(pa.X, bb.Min.X, bb.Max.X), Math.Clamp(pa.Y, bb.Min.Y, bb.Max.Y));
            return Vector2.DistanceSquared(pa, nearest) < ra * ra;
        }
        nearest = new Vector2(Math.Clamp(pb.X, aMinX, aMaxX), Math.Clamp(pb.Y, aMinY, aMaxY));
        return Vector2.DistanceSquared(pb, nearest) < rb * rb;
    }

    // The candidates of one cell whose bounds overlap b in x and y, as places in cellItems. Tested
    // without branches: most fail, and unpredictably.
    private static int Scan(CellEntry[] items, int first, int end, in Bounds b, int[] hits, int n)
    {
        float minX = b.Min.X, minY = b.Min.Y, maxX = b.Max.X, maxY = b.Max.Y;
        for (int k = first; k < end; k++)
        {
            ref readonly var e = ref items[k];
            bool hit = (e.MinX < maxX) & (minX < e.MaxX) & (e.MinY < maxY) & (minY < e.MaxY);
            hits[n] = k;
            n += hit ? 1 : 0;
        }
        return n;
    }

    // Whether the entry at cellItems[at] lies in grid cell (x, y).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool InCell(int at, int x, int y)
    {
        int cell = y * gridW + x;
        return at >= cellStart[cell] && at < cellStart[cell + 1];
    }

    // Insertion sort: the lists are short and made of a few rising runs.
    private static void SortSmall(int[] a, int n)
    {
        for (int j = 1; j < n; j++)
        {
            int v = a[j], k = j - 1;
            while (k >= 0 && a[k] > v)
            {
                a[k + 1] = a[k];
                k--;
            }
            a[k + 1] = v;
        }
    }

    private readonly struct CellEntry(in Bounds b, int index, int cellX, int cellY, byte kind)
    {
        public readonly float MinX = b.Min.X, MinY = b.Min.Y, MaxX = b.Max.X, MaxY = b.Max.Y;
        public readonly int Index = index, CellX = cellX, CellY = cellY;
        public readonly byte Kind = kind;
    }

    internal void Reset()
    {
        previous.Start(default);
        current.Start(default);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cell(float v, float inverse) => (int)MathF.Floor(Math.Clamp(v * inverse, -1e6f, 1e6f));
}
