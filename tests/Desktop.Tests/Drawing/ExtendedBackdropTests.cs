using LittleBaker.Desktop.Drawing;
using LittleBaker.Platform.Parts;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>An extending background covers the whole window while keeping its place in the view:
/// the texture coordinates at the window's edges run past 0 and 1 by exactly the spare room.</summary>
public class ExtendedBackdropTests
{
    [Theory]
    // 21:9 window, 16:9 view of 1440 px centred: 560 px spare each side.
    [InlineData(560f, 2000f, 2560f, SpriteExtend.Mirror, 0f, 2560f, -560f / 1440, 2000f / 1440)]
    // The picture's own span when the axis does not extend.
    [InlineData(560f, 2000f, 2560f, SpriteExtend.None, 560f, 2000f, 0f, 1f)]
    // A window as wide as the view: nothing beyond 0..1.
    [InlineData(0f, 1280f, 1280f, SpriteExtend.Edge, 0f, 1280f, 0f, 1f)]
    public void The_span_reaches_the_window_edges_with_the_picture_where_it_was(
        float p0, float p1, float window, SpriteExtend extend, float from, float to, float t0, float t1)
    {
        var s = ExtendedBackdrop.Span(p0, p1, window, extend);
        Assert.Equal(from, s.From, 3);
        Assert.Equal(to, s.To, 3);
        Assert.Equal(t0, s.T0, 4);
        Assert.Equal(t1, s.T1, 4);
        // The picture's own edges land on texture coordinates 0 and 1.
        float At(float x) => s.T0 + (x - s.From) / (s.To - s.From) * (s.T1 - s.T0);
        Assert.Equal(0f, At(p0), 4);
        Assert.Equal(1f, At(p1), 4);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1279, 721)]
    public void The_window_size_from_the_letterbox_covers_the_window(int w, int h)
    {
        var box = Letterbox.Fit(w, h, new Vector2(1280, 720));
        var size = ExtendedBackdrop.WindowSize(box);
        Assert.InRange(size.X, w, w + 2);
        Assert.InRange(size.Y, h, h + 2);
    }
}
