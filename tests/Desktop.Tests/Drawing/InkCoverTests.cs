using System.Numerics;
using LittleBaker.Desktop.Drawing;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>A mostly see-through picture drawn through its cover's triangles must give the frame
/// it would have had from the whole quad: every place whose bilinear sample has any alpha (the
/// texture repeating across its edges included) inside exactly one triangle, and the triangles
/// turned as the quad's own.</summary>
public class InkCoverTests
{
    private const int Size = 192;

    /// <summary>Rays from the centre over a soft disc, as the finale's light is drawn.</summary>
    private static byte[] Rays(int rays, double halfAngle, double rayReach, double disc)
    {
        var a = new byte[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                double dx = x + 0.5 - Size / 2.0, dy = y + 0.5 - Size / 2.0, r = Math.Sqrt(dx * dx + dy * dy);
                double turn = Math.Atan2(dy, dx) / (2 * Math.PI / rays);
                bool onRay = Math.Abs(turn - Math.Round(turn)) * 2 * Math.PI / rays < halfAngle && r < rayReach;
                if (r < disc || onRay) a[y * Size + x] = (byte)Math.Max(1, 255 - (int)(r * 4));
            }
        return a;
    }

    private static byte[] Blob(int cx, int cy, int radius)
    {
        var a = new byte[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius) a[y * Size + x] = 200;
        return a;
    }

    public static TheoryData<string, byte[]> Pictures() => new()
    {
        { "sixteen rays over a disc", Rays(16, 0.06, 110, 44) },
        { "eight wide rays, no disc", Rays(8, 0.2, 90, 0) },
        // Ink on the left edge reaches the right one through the texture's repeat.
        { "a blob across the left edge", Blob(2, 96, 28) },
        { "a small blob off the centre", Blob(140, 60, 18) },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_sample_with_alpha_is_inside_exactly_one_triangle_turned_as_the_quad(string picture, byte[] alpha)
    {
        var cover = InkCover.Of(alpha, Size, Size);
        Assert.NotNull(cover);
        var corners = cover.Corners;
        Assert.Equal(0, corners.Length % 3);
        for (int i = 0; i < corners.Length; i += 3)
        {
            Assert.True(Turn(corners[i], corners[i + 1], corners[i + 2]) < 0, $"{picture}: triangle {i / 3} turns the other way");
            foreach (var c in corners.AsSpan(i, 3))
            {
                Assert.InRange(c.X, 0f, 1f);
                Assert.InRange(c.Y, 0f, 1f);
            }
        }

        // Four samples a texel, off the texel grid so none sits on an edge of a triangle.
        int missed = 0, twice = 0;
        for (int sy = 0; sy < Size * 4; sy++)
            for (int sx = 0; sx < Size * 4; sx++)
            {
                var uv = new Vector2((sx + 0.37f) / (Size * 4), (sy + 0.61f) / (Size * 4));
                bool inked = Bilinear(alpha, uv) > 0;
                int inside = 0;
                for (int i = 0; i < corners.Length; i += 3)
                    if (Inside(uv, corners[i], corners[i + 1], corners[i + 2])) inside++;
                if (inside > 1) twice++;
                if (inside == 0 && inked) missed++;
            }
        Assert.True(missed == 0 && twice == 0, $"{picture}: {missed} samples with alpha left out, {twice} drawn twice");
        Assert.InRange(cover.Share, 0.01f, InkCover.MostShare);
    }

    [Fact]
    public void A_picture_mostly_inked_or_not_at_all_or_too_small_has_no_cover()
    {
        var full = Enumerable.Repeat((byte)255, Size * Size).ToArray();
        Assert.Null(InkCover.Of(full, Size, Size));
        Assert.Null(InkCover.Of(new byte[Size * Size], Size, Size));
        Assert.Null(InkCover.Of(new byte[4 * 4], 4, 4));
    }

    [Fact]
    public void The_cover_of_a_light_of_thin_rays_leaves_out_much_of_its_quad()
    {
        var cover = InkCover.Of(Rays(16, 0.06, 110, 44), Size, Size);
        Assert.NotNull(cover);
        Assert.True(cover.Share < 0.6f, $"share {cover.Share}");
    }

    // The texture's value at a point, as bilinear filtering with repeat reads it.
    private static double Bilinear(byte[] alpha, Vector2 uv)
    {
        double x = uv.X * Size - 0.5, y = uv.Y * Size - 0.5;
        int x0 = (int)Math.Floor(x), y0 = (int)Math.Floor(y);
        double fx = x - x0, fy = y - y0;
        double At(int tx, int ty) => alpha[((ty % Size) + Size) % Size * Size + ((tx % Size) + Size) % Size];
        return (1 - fy) * ((1 - fx) * At(x0, y0) + fx * At(x0 + 1, y0)) + fy * ((1 - fx) * At(x0, y0 + 1) + fx * At(x0 + 1, y0 + 1));
    }

    private static float Turn(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Turn(a, b, p), d2 = Turn(b, c, p), d3 = Turn(c, a, p);
        return (d1 < 0 && d2 < 0 && d3 < 0) || (d1 > 0 && d2 > 0 && d3 > 0);
    }
}
