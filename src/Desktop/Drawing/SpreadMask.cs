using System.Numerics;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// How much of a spread layer shows, on a grid of points over its picture (0..1 across, 0..1 down).
/// While the game fades the layer in, every frame marks the ground the spreader covers, so the
/// layer appears where the knife has been; the brush widens as the fade goes on and the last gaps
/// close before it ends, so a finished layer always shows whole. A layer fading out keeps its
/// shape and only thins.
/// </summary>
internal sealed class SpreadMask
{
    public const int Columns = 40, Rows = 34;

    private readonly float[] nodes = new float[(Columns + 1) * (Rows + 1)];
    private float lastAlpha = float.NaN;
    private bool falling;
    private Vector2? lastPoint;
    private int lastFrame = -1;

    /// <summary>The highest alpha of the current spread.</summary>
    public float Peak { get; private set; }

    /// <summary>One drawn frame. <paramref name="alpha"/> is the layer's alpha as the game set it;
    /// <paramref name="point"/> is where the spreader is, in picture units (0..1 across, 0..1 down),
    /// or null when it is not there; <paramref name="brush"/> is the brush radius in the same units
    /// across and down. A second call in the same frame (a photo) changes nothing.</summary>
    public void Update(int frame, float alpha, Vector2? point, Vector2 brush)
    {
        if (frame == lastFrame) return;
        lastFrame = frame;
        if (float.IsNaN(lastAlpha))
        {
            lastAlpha = alpha;
            // A layer that is already showing when first drawn was not spread here: it shows whole.
            if (alpha > 0)
            {
                Array.Fill(nodes, 1f);
                Peak = alpha;
            }
        }
        float change = alpha - lastAlpha;
        lastAlpha = alpha;

        if (change < -1e-5f)
        {
            falling = true;
            lastPoint = null;
            return;
        }
        if (change <= 1e-5f)
        {
            lastPoint = null;
            return;
        }
        if (falling)
        {
            // Chosen again after it was taken off: a new spread.
            falling = false;
            Array.Clear(nodes);
            Peak = 0;
        }
        Peak = MathF.Max(Peak, alpha);
        if (point is not { } p) return;
        var r = brush * (0.7f + 0.6f * Math.Clamp(Peak, 0, 1));
        var from = lastPoint ?? p;
        float steps = MathF.Ceiling(Vector2.Distance(from / r, p / r) * 3);
        for (int s = 0; s <= steps; s++) Stamp(steps == 0 ? p : Vector2.Lerp(from, p, s / steps), r);
        lastPoint = p;
    }

    private void Stamp(Vector2 c, Vector2 r)
    {
        int i0 = Math.Max(0, (int)MathF.Floor((c.X - r.X) * Columns)), i1 = Math.Min(Columns, (int)MathF.Ceiling((c.X + r.X) * Columns));
        int j0 = Math.Max(0, (int)MathF.Floor((c.Y - r.Y) * Rows)), j1 = Math.Min(Rows, (int)MathF.Ceiling((c.Y + r.Y) * Rows));
        for (int j = j0; j <= j1; j++)
        for (int i = i0; i <= i1; i++)
        {
            float dx = (i / (float)Columns - c.X) / r.X, dy = (j / (float)Rows - c.Y) / r.Y;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // A soft rim: full inside 70 % of the radius, fading to nothing at its edge.
            float v = Math.Clamp((1 - d) / 0.3f, 0, 1);
            ref float n = ref nodes[j * (Columns + 1) + i];
            if (v > n) n = v;
        }
    }

    /// <summary>How much shows at grid point (i across, j down), 0..1.</summary>
    public float Coverage(int i, int j) => MathF.Max(nodes[j * (Columns + 1) + i], Fill);

    /// <summary>What shows everywhere: nothing early in a spread, all of it as the fade ends.</summary>
    public float Fill
    {
        get
        {
            float t = Math.Clamp((Peak - 0.55f) / 0.45f, 0, 1);
            return t * t * (3 - 2 * t);
        }
    }

    /// <summary>The opacity the spread parts are drawn with: whole while spreading, thinning in step
    /// with the game's alpha while the layer fades out.</summary>
    public float Opacity(float alpha) => Peak <= 0 ? 0 : Math.Clamp(alpha / Peak, 0, 1);
}
