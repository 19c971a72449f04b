using System.Numerics;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// A few triangles round the part of a picture that has any ink, fanned from its centre. A picture
/// that is mostly see-through (a light's rays) costs a software renderer every pixel of its quad;
/// drawn through these triangles instead, it leaves out only pixels the quad would have left as
/// they were: every place whose bilinear sample has any alpha, the texture's wrap included, is
/// inside them.
/// </summary>
internal sealed class InkCover
{
    // The angular profile's resolution; every fan size tried divides it.
    private const int Bins = 960;
    private static readonly int[] FanSizes = [12, 16, 20, 24, 30, 32, 40, 48, 60, 64, 80, 96];
    // Pixels shaded along an edge inside the picture, per texel of its length: the blocks it cuts
    // are shaded once for each side.
    private const double EdgeCost = 4;
    // Half the diagonal of a texel, a little over.
    private const double HalfDiagonal = 0.70711;

    /// <summary>Not worth drawing through triangles unless they leave out this much of the quad.</summary>
    public const float MostShare = 0.7f;

    private InkCover(Vector2[] corners, float share)
    {
        Corners = corners;
        Share = share;
    }

    /// <summary>Triangles in texture coordinates (0..1 across and down), three corners each,
    /// all turning the same way as the quad's own (Tl, Bl, Br).</summary>
    public Vector2[] Corners { get; }

    /// <summary>The triangles' area as a share of the whole picture.</summary>
    public float Share { get; }

    /// <summary>The cover of a picture of <paramref name="width"/> x <paramref name="height"/>
    /// texels from its alpha, row by row; null when it would leave out too little to pay.</summary>
    public static InkCover? Of(ReadOnlySpan<byte> alpha, int width, int height)
    {
        if (width < 8 || height < 8 || alpha.Length < width * height) return null;
        var reach = Reach(alpha, width, height);
        var profile = Profile(reach, width, height, out bool any);
        if (!any) return null;
        var (fan, phase) = Cheapest(profile);
        var corners = Triangles(profile, fan, phase, width, height, out double area);
        float share = (float)(area / ((double)width * height));
        return share > MostShare ? null : new InkCover(corners, share);
    }

    /// <summary>Texels whose square any bilinear sample with alpha can fall in: every texel next
    /// to an inked one, across the edges too, as the texture repeats.</summary>
    private static bool[] Reach(ReadOnlySpan<byte> alpha, int w, int h)
    {
        var across = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                if (alpha[row + x] == 0) continue;
                across[row + (x + w - 1) % w] = true;
                across[row + x] = true;
                across[row + (x + 1) % w] = true;
            }
        }
        var reach = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            int up = (y + h - 1) % h * w, row = y * w, down = (y + 1) % h * w;
            for (int x = 0; x < w; x++)
                reach[row + x] = across[up + x] || across[row + x] || across[down + x];
        }
        return reach;
    }

    /// <summary>For each of <see cref="Bins"/> directions from the centre, how far out a reached
    /// texel's square comes, in texels.</summary>
    private static double[] Profile(bool[] reach, int w, int h, out bool any)
    {
        var radius = new double[Bins];
        double cx = w / 2.0, cy = h / 2.0, step = 2 * Math.PI / Bins;
        any = false;
        for (int y = 0; y < h; y++)
        {
            double dy = y + 0.5 - cy;
            for (int x = 0; x < w; x++)
            {
                if (!reach[y * w + x]) continue;
                any = true;
                double dx = x + 0.5 - cx, d = Math.Sqrt(dx * dx + dy * dy), r = d + HalfDiagonal;
                if (d <= 2 * HalfDiagonal)
                {
                    for (int b = 0; b < Bins; b++) radius[b] = Math.Max(radius[b], r);
                    continue;
                }
                // The square lies within HalfDiagonal of its centre: these directions hold it.
                double a = Math.Atan2(dy, dx), half = Math.Asin(HalfDiagonal / d) + 1e-9;
                int from = (int)Math.Floor((a - half) / step), to = (int)Math.Floor((a + half) / step);
                for (int b = from; b <= to; b++)
                {
                    int k = ((b % Bins) + Bins) % Bins;
                    if (r > radius[k]) radius[k] = r;
                }
            }
        }
        return radius;
    }

    /// <summary>The fan size and starting direction whose triangles shade least.</summary>
    private static (int Fan, int Phase) Cheapest(double[] profile)
    {
        var best = (Fan: FanSizes[0], Phase: 0);
        double bestCost = double.MaxValue;
        var sector = new double[FanSizes[^1]];
        foreach (int fan in FanSizes)
        {
            int width = Bins / fan;
            double chord = 1 / Math.Cos(Math.PI / fan), wedge = 0.5 * Math.Sin(2 * Math.PI / fan);
            for (int phase = 0; phase < width; phase++)
            {
                double cost = 0;
                for (int k = 0; k < fan; k++)
                {
                    sector[k] = SectorRadius(profile, phase + k * width, width) * chord;
                    cost += wedge * sector[k] * sector[k];
                }
                double inner = double.MaxValue;
                for (int k = 0; k < fan; k++) inner = Math.Min(inner, sector[k]);
                for (int k = 0; k < fan; k++)
                    cost += EdgeCost * 2 * (sector[k] - inner);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = (fan, phase);
                }
            }
        }
        return best;
    }

    private static double SectorRadius(double[] profile, int first, int count)
    {
        double r = 0;
        for (int i = 0; i < count; i++) r = Math.Max(r, profile[(first + i) % Bins]);
        return r;
    }

    /// <summary>The fan's triangles, cut to the picture, in texture coordinates: a polygon as far
    /// out as the nearest sector's ink, in large triangles (a software renderer shades whole blocks
    /// of pixels, so long thin ones to the centre cost more than they leave out), and each sector's
    /// ink beyond it.</summary>
    private static Vector2[] Triangles(double[] profile, int fan, int phase, int w, int h, out double area)
    {
        int width = Bins / fan;
        double chord = 1 / Math.Cos(Math.PI / fan);
        var radius = new double[fan];
        for (int k = 0; k < fan; k++) radius[k] = SectorRadius(profile, phase + k * width, width) * chord;
        double inner = radius.Min();
        var centre = new Vector2d(w / 2.0, h / 2.0);
        Vector2d At(int k, double r)
        {
            double a = (phase + (double)k * width) * 2 * Math.PI / Bins;
            return new Vector2d(centre.X + r * Math.Cos(a), centre.Y + r * Math.Sin(a));
        }
        var corners = new List<Vector2>();
        area = 0;
        var ring = new Vector2d[fan];
        for (int k = 0; k < fan; k++) ring[k] = At(k, inner);
        if (inner > 0)
        {
            int q1 = fan / 4, q2 = fan / 2, q3 = 3 * fan / 4;
            area += Add(corners, ring[0], ring[q1], ring[q2], w, h);
            area += Add(corners, ring[0], ring[q2], ring[q3], w, h);
            area += Arc(corners, ring, 0, q1, w, h) + Arc(corners, ring, q1, q2, w, h) + Arc(corners, ring, q2, q3, w, h) + Arc(corners, ring, q3, fan, w, h);
        }
        for (int k = 0; k < fan; k++)
        {
            int next = (k + 1) % fan;
            double r = radius[k];
            if (r <= inner) continue;
            // On each of the sector's sides the point as far out as the neighbour reaches is
            // shared with it, so every edge inside the cover is the same two corners in both
            // triangles beside it; where nothing reaches further, it is the polygon's corner.
            var a = At(k, Math.Min(r, radius[(k + fan - 1) % fan]));
            var b = At(k, r);
            var c = At(next, r);
            var d = At(next, Math.Min(r, radius[next]));
            area += Add(corners, ring[k], a, d, w, h);
            area += Add(corners, ring[k], d, ring[next], w, h);
            area += Add(corners, a, b, c, w, h);
            area += Add(corners, a, c, d, w, h);
        }
        return corners.ToArray();
    }

    /// <summary>The part of the convex polygon <paramref name="ring"/> between corners
    /// <paramref name="from"/> and <paramref name="to"/>, halved and halved again.</summary>
    private static double Arc(List<Vector2> corners, Vector2d[] ring, int from, int to, int w, int h)
    {
        if (to - from < 2) return 0;
        int middle = (from + to) / 2;
        return Add(corners, ring[from], ring[middle], ring[to % ring.Length], w, h)
            + Arc(corners, ring, from, middle, w, h) + Arc(corners, ring, middle, to, w, h);
    }

    /// <summary>Adds a triangle, cut to the picture, turned as the quad's triangles turn; returns its area.</summary>
    private static double Add(List<Vector2> corners, Vector2d p, Vector2d q, Vector2d r, int w, int h)
    {
        if (Math.Abs(Cross(p, q, r)) < 1e-9) return 0;
        var polygon = new List<Vector2d> { p, q, r };
        polygon = Cut(polygon, across: true, 0, keepAbove: true);
        polygon = Cut(polygon, across: true, w, keepAbove: false);
        polygon = Cut(polygon, across: false, 0, keepAbove: true);
        polygon = Cut(polygon, across: false, h, keepAbove: false);
        double total = 0;
        for (int i = 1; i + 1 < polygon.Count; i++)
        {
            var (x, y, z) = (polygon[0], polygon[i], polygon[i + 1]);
            double turn = Cross(x, y, z);
            if (Math.Abs(turn) < 1e-9) continue;
            // The quad's first triangle, (0,0) (0,1) (1,1), turns negative in texture coordinates.
            if (turn > 0) (y, z) = (z, y);
            corners.Add(x.ToUv(w, h));
            corners.Add(y.ToUv(w, h));
            corners.Add(z.ToUv(w, h));
            total += Math.Abs(turn) / 2;
        }
        return total;
    }

    private static double Cross(Vector2d a, Vector2d b, Vector2d c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>The part of a convex polygon on one side of a line x = at (<paramref name="across"/>) or y = at. The crossing
    /// point of an edge is worked out from its ends in a fixed order, so an edge two triangles
    /// share is cut at the very same point in both.</summary>
    private static List<Vector2d> Cut(List<Vector2d> polygon, bool across, double at, bool keepAbove)
    {
        double axis(Vector2d v) => across ? v.X : v.Y;
        bool Inside(Vector2d v) => keepAbove ? axis(v) >= at : axis(v) <= at;
        var result = new List<Vector2d>(polygon.Count + 2);
        for (int i = 0; i < polygon.Count; i++)
        {
            var from = polygon[i];
            var to = polygon[(i + 1) % polygon.Count];
            bool inFrom = Inside(from), inTo = Inside(to);
            if (inFrom) result.Add(from);
            if (inFrom == inTo) continue;
            var (s, e) = Before(from, to) ? (from, to) : (to, from);
            double t = (at - axis(s)) / (axis(e) - axis(s));
            var x = new Vector2d(s.X + t * (e.X - s.X), s.Y + t * (e.Y - s.Y));
            // Exactly on the line.
            x = across ? x with { X = at } : x with { Y = at };
            result.Add(x);
        }
        return result;
    }

    private static bool Before(Vector2d a, Vector2d b) => a.X < b.X || (a.X == b.X && a.Y < b.Y);

    private readonly record struct Vector2d(double X, double Y)
    {
        public Vector2 ToUv(int w, int h) => new((float)(X / w), (float)(Y / h));
    }
}
