using System.Numerics;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// How much of a spread layer shows, on a grid of points over its picture (0..1 across, 0..1 down).
/// While the game fades the layer in, every frame marks the ground the spreader covers, so the
/// layer appears where the knife has been; as the fade goes on the cream also runs outward from
/// where it was spread, and before the fade ends it has reached every edge, so a finished layer
/// always shows whole. Every point is either cream or not (with a soft rim): a spread stopped
/// halfway never shows as a see-through ghost. A layer fading out keeps its shape and only thins.
/// </summary>
internal sealed class SpreadMask
{
    public const int Columns = 40, Rows = 34;

    // Each grid point's distance to the nearest spot the spreader touched, in brush radii.
    private readonly float[] distance = new float[(Columns + 1) * (Rows + 1)];
    private float lastAlpha = float.NaN;
    private bool falling;
    private Vector2? lastPoint;
    private int lastFrame = -1;

    public SpreadMask() => Array.Fill(distance, float.PositiveInfinity);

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
                Array.Fill(distance, float.NegativeInfinity);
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
            Array.Fill(distance, float.PositiveInfinity);
            Peak = 0;
        }
        Peak = MathF.Max(Peak, alpha);
        if (point is not { } p) return;
        var from = lastPoint ?? p;
        float steps = MathF.Ceiling(Vector2.Distance(from / brush, p / brush) * 3);
        for (int s = 0; s <= steps; s++) Stamp(steps == 0 ? p : Vector2.Lerp(from, p, s / steps), brush);
        lastPoint = p;
    }

    private void Stamp(Vector2 c, Vector2 brush)
    {
        for (int j = 0; j <= Rows; j++)
        for (int i = 0; i <= Columns; i++)
        {
            float dx = (i / (float)Columns - c.X) / brush.X, dy = (j / (float)Rows - c.Y) / brush.Y;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            ref float n = ref distance[j * (Columns + 1) + i];
            if (d < n) n = d;
        }
    }

    /// <summary>How far from the spread the cream reaches now, in brush radii: the brush itself,
    /// widening as the fade goes on, then running outward to every edge as it nears its end.</summary>
    public float Reach
    {
        get
        {
            float t = Math.Clamp((Peak - 0.4f) / 0.6f, 0, 1);
            return 0.7f + 0.6f * Math.Clamp(Peak, 0, 1) + 16f * t * t * (3 - 2 * t);
        }
    }

    /// <summary>How much shows at grid point (i across, j down), 0..1: a soft rim, solid inside.</summary>
    public float Coverage(int i, int j)
    {
        float d = distance[j * (Columns + 1) + i];
        if (float.IsPositiveInfinity(d)) return 0;
        return Math.Clamp((Reach - d) / 0.3f, 0, 1);
    }

    /// <summary>True when every grid point shows fully: the layer can be drawn as one picture.</summary>
    public bool Whole
    {
        get
        {
            float reach = Reach - 0.3f;
            foreach (var d in distance)
                if (d > reach) return false;
            return true;
        }
    }

    /// <summary>The opacity the spread parts are drawn with: whole while spreading, thinning in step
    /// with the game's alpha while the layer fades out.</summary>
    public float Opacity(float alpha) => Peak <= 0 ? 0 : Math.Clamp(alpha / Peak, 0, 1);
}
