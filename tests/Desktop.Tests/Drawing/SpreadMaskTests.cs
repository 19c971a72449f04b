using System.Numerics;
using LittleBaker.Desktop.Drawing;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>A cream spread by the knife: it shows where the knife went while it faded in, runs
/// outward as the fade goes on, is whole once the fade is over, is never a see-through ghost when
/// the child stops halfway, and thins away in one piece when another cream replaces it.</summary>
public class SpreadMaskTests
{
    private static readonly Vector2 Brush = new(0.1f, 0.1f);

    /// <summary>The fade of the decorating rule: +0.01 a frame while the knife is over the cake.</summary>
    private static int Spread(SpreadMask m, int frame, float from, int frames, Func<int, Vector2?> knife)
    {
        for (int k = 1; k <= frames; k++) m.Update(frame + k, from + 0.01f * k, knife(k), Brush);
        return frame + frames;
    }

    private static float At(SpreadMask m, float u, float v) =>
        m.Coverage((int)MathF.Round(u * SpreadMask.Columns), (int)MathF.Round(v * SpreadMask.Rows));

    [Fact]
    public void Early_in_the_fade_the_layer_shows_along_the_knifes_path_and_nowhere_else()
    {
        var m = new SpreadMask();
        m.Update(0, 0, null, Brush);
        // A quick stroke left to right across the middle, 20 frames.
        Spread(m, 0, 0, 20, k => new Vector2(0.1f + 0.04f * k, 0.5f));

        Assert.Equal(1f, At(m, 0.5f, 0.5f));
        Assert.Equal(1f, At(m, 0.85f, 0.5f));   // between frame points too: the stroke has no gaps
        Assert.Equal(0f, At(m, 0.5f, 0.1f));
        Assert.Equal(0f, At(m, 0.5f, 0.9f));
        Assert.Equal(1f, m.Opacity(0.2f));      // spread parts are solid cream, not a ghost
        Assert.False(m.Whole);
    }

    [Fact]
    public void A_knife_held_in_one_place_until_the_fade_ends_still_leaves_a_whole_layer()
    {
        var m = new SpreadMask();
        m.Update(0, 0, null, Brush);
        Spread(m, 0, 0, 101, _ => new Vector2(0.2f, 0.2f));

        for (int j = 0; j <= SpreadMask.Rows; j++)
        for (int i = 0; i <= SpreadMask.Columns; i++)
            Assert.Equal(1f, m.Coverage(i, j));
        Assert.True(m.Whole);
    }

    [Fact]
    public void A_spread_stopped_halfway_is_solid_cream_near_the_knife_and_bare_cake_far_from_it()
    {
        var m = new SpreadMask();
        m.Update(0, 0, null, Brush);
        int f = Spread(m, 0, 0, 67, _ => new Vector2(0.3f, 0.3f));
        m.Update(f + 1, 0.67f, null, Brush);   // the knife is lifted

        Assert.Equal(1f, At(m, 0.3f, 0.3f));
        Assert.Equal(1f, At(m, 0.6f, 0.3f));   // it has run outward beyond the brush
        Assert.Equal(0f, At(m, 0.95f, 0.95f));
        int see = 0, all = 0;
        for (int j = 0; j <= SpreadMask.Rows; j++)
        for (int i = 0; i <= SpreadMask.Columns; i++)
        {
            all++;
            float c = m.Coverage(i, j);
            if (c > 0.05f && c < 0.95f) see++;
        }
        Assert.True(see < all / 10, $"{see} of {all} grid points are see-through");
        Assert.Equal(1f, m.Opacity(0.67f));
    }

    [Fact]
    public void Only_a_rising_alpha_spreads_and_a_second_drawing_of_the_same_frame_changes_nothing()
    {
        var m = new SpreadMask();
        m.Update(0, 0, null, Brush);
        m.Update(1, 0.01f, new Vector2(0.3f, 0.3f), Brush);
        m.Update(1, 0.02f, new Vector2(0.7f, 0.7f), Brush);   // a photo of frame 1
        m.Update(2, 0.01f, new Vector2(0.7f, 0.3f), Brush);     // knife off the cake: no fade, no spread
        m.Update(3, 0.01f, new Vector2(0.3f, 0.7f), Brush);

        Assert.Equal(1f, At(m, 0.3f, 0.3f));
        Assert.Equal(0f, At(m, 0.7f, 0.7f));
        Assert.Equal(0f, At(m, 0.7f, 0.3f));
        Assert.Equal(0f, At(m, 0.3f, 0.7f));
    }

    [Fact]
    public void A_layer_fading_out_keeps_its_shape_thins_with_the_alpha_and_a_new_choice_spreads_afresh()
    {
        var m = new SpreadMask();
        m.Update(0, 0, null, Brush);
        int f = Spread(m, 0, 0, 40, k => new Vector2(0.5f, 0.5f));   // stopped at 0.4
        m.Update(++f, 0.3f, null, Brush);                             // another cream chosen
        Assert.Equal(0.75f, m.Opacity(0.3f), 3);
        Assert.Equal(1f, At(m, 0.5f, 0.5f));
        Assert.Equal(0f, At(m, 0.1f, 0.1f));

        m.Update(++f, 0.31f, new Vector2(0.1f, 0.1f), Brush);         // this one chosen again
        Assert.Equal(0f, At(m, 0.5f, 0.5f));
        Assert.Equal(1f, At(m, 0.1f, 0.1f));
        Assert.Equal(1f, m.Opacity(0.31f));
    }

    [Fact]
    public void A_layer_already_showing_when_first_drawn_shows_whole()
    {
        var m = new SpreadMask();
        m.Update(0, 1f, null, Brush);
        Assert.Equal(1f, At(m, 0.05f, 0.95f));
        Assert.Equal(1f, m.Opacity(1f));
    }
}
