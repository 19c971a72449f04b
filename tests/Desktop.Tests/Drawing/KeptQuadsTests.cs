using System.Numerics;
using LittleBaker.Desktop.Drawing;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>The underlay copies in held quads instead of drawing them: it must never stand in for
/// a quad that looks different now, nor for anything drawn under another setting, and it keeps
/// only what has stayed the same.</summary>
public class KeptQuadsTests
{
    private static QuadLook Look(uint texture, float x = 0) => new(texture, 0xFFFFFFFF,
        new Vector2(x, 0), new Vector2(x, 10), new Vector2(x + 10, 10), new Vector2(x + 10, 0), new Vector4(0, 0, 1, 1), 0, 0);

    private static readonly KeptQuads.Setting At1280 = new(0xFF000000, Vector2.Zero, new Vector2(1280, 720), 1280, 720, 7);

    private static List<QuadLook> Frame(params QuadLook[] looks) => looks.ToList();

    [Fact]
    public void Quads_are_kept_once_three_frames_draw_them_alike_and_only_those()
    {
        var kept = new KeptQuads();
        // The third quad moves every frame; the first two stay.
        Assert.Equal(0, kept.Steady(Frame(Look(1), Look(2), Look(3, 0))));
        Assert.Equal(0, kept.Steady(Frame(Look(1), Look(2), Look(3, 1))));
        Assert.Equal(2, kept.Steady(Frame(Look(1), Look(2), Look(3, 2))));
        // Once the third stops, it joins after three frames alike.
        Assert.Equal(2, kept.Steady(Frame(Look(1), Look(2), Look(3, 3))));
        Assert.Equal(2, kept.Steady(Frame(Look(1), Look(2), Look(3, 3))));
        Assert.Equal(3, kept.Steady(Frame(Look(1), Look(2), Look(3, 3))));
        // A change at the bottom leaves nothing steady.
        Assert.Equal(0, kept.Steady(Frame(Look(9), Look(2), Look(3, 3))));
        Assert.Equal(0, kept.Steady(Frame(Look(9), Look(2), Look(3, 3))));
        Assert.Equal(3, kept.Steady(Frame(Look(9), Look(2), Look(3, 3))));
    }

    [Fact]
    public void Held_quads_stand_in_only_while_every_one_of_them_is_drawn_alike()
    {
        var kept = new KeptQuads();
        Assert.Equal(0, kept.Matching(Frame(Look(1), Look(2)), At1280));
        kept.Hold(Frame(Look(1), Look(2), Look(3)), 2, At1280);
        Assert.Equal(2, kept.Count);
        // What comes after the held ones may be anything.
        Assert.Equal(2, kept.Matching(Frame(Look(1), Look(2), Look(5), Look(6)), At1280));
        Assert.Equal(2, kept.Matching(Frame(Look(1), Look(2)), At1280));
        // A held quad moved, another in its place, or fewer quads than held: nothing stands in.
        Assert.Equal(0, kept.Matching(Frame(Look(1), Look(2, 0.5f), Look(3)), At1280));
        Assert.Equal(0, kept.Matching(Frame(Look(2), Look(1)), At1280));
        Assert.Equal(0, kept.Matching(Frame(Look(1)), At1280));
        kept.Forget();
        Assert.Equal(0, kept.Matching(Frame(Look(1), Look(2)), At1280));
    }

    [Fact]
    public void Any_difference_in_a_quad_or_in_the_setting_it_was_drawn_under_stops_it_standing_in()
    {
        var otherLooks = new (string What, QuadLook Look)[]
        {
            ("texture", Look(1) with { Texture = 4 }),
            ("colour", Look(1) with { Colour = 0xFEFFFFFF }),
            ("corner", Look(1) with { Br = new Vector2(10, 10.01f) }),
            ("mirrored", Look(1) with { Uv = new Vector4(1, 0, 0, 1) }),
            ("wrap", Look(1) with { WrapS = 0x8370 }),
            ("nothing drawn", QuadLook.Nothing),
        };
        var otherSettings = new (string What, KeptQuads.Setting Setting)[]
        {
            ("clear colour", At1280 with { Clear = 0xFF000001 }),
            ("view moved", At1280 with { Offset = new Vector2(0, 1) }),
            ("view resized", At1280 with { View = new Vector2(1279, 720) }),
            ("window resized", At1280 with { Width = 1281 }),
            ("a texture loaded or unloaded", At1280 with { ArtChanges = 8 }),
        };
        var kept = new KeptQuads();
        kept.Hold(Frame(Look(1), Look(2)), 2, At1280);
        Assert.Equal(2, kept.Matching(Frame(Look(1), Look(2)), At1280));
        foreach (var (what, look) in otherLooks)
            Assert.True(kept.Matching(Frame(look, Look(2)), At1280) == 0, what);
        foreach (var (what, setting) in otherSettings)
            Assert.True(kept.Matching(Frame(Look(1), Look(2)), setting) == 0, what);
    }
}
