using System.Numerics;
using LittleBaker.Desktop.Drawing;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>The underlay copies in held draws instead of drawing them, and draws the rest over the
/// copy. That is the frame only if no held draw is missing or changed, nothing drawn over the copy
/// comes before a held draw where they meet, and nothing else the pixels depend on has changed.</summary>
public class KeptQuadsTests
{
    // A 10 px square quad at (x, y) with texture `texture`.
    private static QuadLook Look(uint texture, float x = 0, float y = 0) => new(texture, 0xFFFFFFFF,
        new Vector2(x, y), new Vector2(x, y + 10), new Vector2(x + 10, y + 10), new Vector2(x + 10, y), new Vector4(0, 0, 1, 1), 0, 0);

    private static KeptQuads.Layer Quad(uint texture, float x = 0, float y = 0)
    {
        var l = Look(texture, x, y);
        return new KeptQuads.Layer(l, true, PixelBounds.Of(l.Tl, l.Bl, l.Br, l.Tr));
    }

    // Text, particles or a spread sprite: never held, reaching the given square.
    private static KeptQuads.Layer Other(float x, float y) =>
        new(QuadLook.Nothing, false, new PixelBounds(x, y, x + 10, y + 10));

    private static readonly KeptQuads.Setting At1280 = new(0xFF000000, Vector2.Zero, new Vector2(1280, 720), 1280, 720, 7);

    private static List<bool> Flags(params bool[] f) => f.ToList();

    [Fact]
    public void Steady_quads_are_chosen_unless_a_draw_not_kept_comes_before_them_where_they_meet()
    {
        var kept = new KeptQuads();
        var chosen = new List<bool>();
        // Bottom to top: a steady backdrop-like quad; a moving quad at (100, 0); a steady quad over
        // it; a steady quad far from it; text at (200, 0); a steady quad over the text; a steady quad
        // touching nothing; a quad that draws nothing.
        var layers = new List<KeptQuads.Layer>
        {
            Quad(1), Quad(2, 100), Quad(3, 105), Quad(4, 300), Other(200, 0), Quad(5, 205, 5), Quad(6, 400), new(QuadLook.Nothing, true, PixelBounds.None),
        };
        float area = kept.Choose(layers, Flags(true, false, true, true, false, true, true, true), chosen);
        Assert.Equal(new[] { true, false, false, true, false, false, true, false }, chosen);
        Assert.Equal(3 * 12 * 12, area, 1);
        // A quad over something not kept is drawn again, and so is anything over it in turn.
        layers.Add(Quad(7, 108, 8));
        kept.Choose(layers, Flags(true, false, true, true, false, true, true, true, true), chosen);
        Assert.False(chosen[8]);
    }

    [Fact]
    public void A_held_picture_stands_in_only_while_every_held_quad_is_drawn_alike_and_nothing_comes_under_one()
    {
        var kept = new KeptQuads();
        var marks = new List<bool>();
        var frame = new List<KeptQuads.Layer> { Quad(1), Quad(2, 100), Quad(3, 300) };
        Assert.Equal(0, kept.Match(frame, At1280, marks));
        kept.Hold(frame, Flags(true, false, true), At1280);
        Assert.Equal(2, kept.Count);

        Assert.Equal(2, kept.Match(frame, At1280, marks));
        Assert.Equal(new[] { true, false, true }, marks);
        // What is not held may change, and more may come, as long as it meets no held quad from below.
        Assert.Equal(2, kept.Match(new() { Quad(1), Quad(2, 150), Other(500, 500), Quad(3, 300), Quad(9, 302) }, At1280, marks));
        Assert.Equal(new[] { true, false, false, true, false }, marks);

        var spoilt = new (string What, List<KeptQuads.Layer> Frame)[]
        {
            ("a held quad moved", new() { Quad(1), Quad(2, 100), Quad(3, 301) }),
            ("a held quad gone", new() { Quad(1), Quad(2, 100) }),
            ("held quads in another order", new() { Quad(3, 300), Quad(2, 100), Quad(1) }),
            ("a quad not held moved under a held one", new() { Quad(1), Quad(2, 295), Quad(3, 300) }),
            ("text came under a held quad", new() { Quad(1), Other(305, 5), Quad(3, 300) }),
            ("another texture", new() { Quad(1), Quad(2, 100), Quad(4, 300) }),
            ("another colour", new() { Quad(1), Quad(2, 100), Quad(3, 300) with { Look = Look(3, 300) with { Colour = 0xFEFFFFFF } } }),
            ("mirrored", new() { Quad(1), Quad(2, 100), Quad(3, 300) with { Look = Look(3, 300) with { Uv = new Vector4(1, 0, 0, 1) } } }),
            ("another wrap", new() { Quad(1) with { Look = Look(1) with { WrapS = 0x8370 } }, Quad(2, 100), Quad(3, 300) }),
        };
        foreach (var (what, f) in spoilt)
        {
            Assert.True(kept.Match(f, At1280, marks) == 0, what);
            Assert.DoesNotContain(true, marks);
        }

        var otherSettings = new (string What, KeptQuads.Setting Setting)[]
        {
            ("clear colour", At1280 with { Clear = 0xFF000001 }),
            ("view moved", At1280 with { Offset = new Vector2(0, 1) }),
            ("view resized", At1280 with { View = new Vector2(1279, 720) }),
            ("window resized", At1280 with { Width = 1281 }),
            ("a texture loaded or unloaded", At1280 with { ArtChanges = 8 }),
        };
        foreach (var (what, setting) in otherSettings)
            Assert.True(kept.Match(frame, setting, marks) == 0, what);

        kept.Forget();
        Assert.Equal(0, kept.Match(frame, At1280, marks));
    }

    [Fact]
    public void A_new_picture_is_made_when_nothing_stands_in_or_it_keeps_much_more()
    {
        var kept = new KeptQuads();
        float window = 1280 * 720;
        Assert.False(kept.WorthMaking(0, 0, At1280));
        Assert.True(kept.WorthMaking(0, 144, At1280));
        kept.Hold(new() { Quad(1) }, Flags(true), At1280);
        Assert.False(kept.WorthMaking(1, 144 + KeptQuads.WorthKeepingAgain * window * 0.9f, At1280));
        Assert.True(kept.WorthMaking(1, 144 + KeptQuads.WorthKeepingAgain * window * 1.1f, At1280));
        Assert.True(kept.WorthMaking(0, 144, At1280));
    }

    [Fact]
    public void A_draw_is_steady_after_three_frames_alike_each_object_on_its_own()
    {
        var steady = new SteadyLooks();
        var engine = new Engine();
        var a = engine.CreateObject("a");
        var b = engine.CreateObject("b");
        var seen = new List<(bool A, bool B)>();
        for (int frame = 0; frame < 7; frame++)
        {
            steady.NextFrame();
            // b moves on the fourth frame and back on the fifth.
            seen.Add((steady.See(a, false, Look(1)), steady.See(b, false, Look(2, frame == 3 ? 1 : 0))));
        }
        Assert.Equal(new[] { (false, false), (false, false), (true, true), (true, false), (true, false), (true, false), (true, true) }, seen);
        // An object's extending picture and its sprite are told apart; a frame without the object forgets it.
        steady.NextFrame();
        Assert.False(steady.See(a, true, Look(1)));
        steady.NextFrame();
        steady.NextFrame();
        Assert.False(steady.See(b, false, Look(2)));
    }
}
