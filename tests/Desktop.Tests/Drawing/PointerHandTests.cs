using LittleBaker.Desktop.Drawing;

namespace LittleBaker.Desktop.Tests.Drawing;

public class PointerHandTests
{
    public static TheoryData<float, float, float, float, bool> Edges() => new()
    {
        // window size; mouse; whether the system arrow comes back there
        { 1280, 720, 640, 360, false },
        { 1280, 720, 9, 360, false },
        { 1280, 720, 7, 360, true },
        { 1280, 720, 640, 715, true },
        { 1280, 720, 1279, 20, true },
        // A wide window has bars beside the picture: over them the arrow is back.
        { 1600, 720, 100, 360, true },
        { 1600, 720, 170, 360, false },
        { 1600, 720, 1500, 360, true },
        // A tall one has them above and below.
        { 1280, 960, 640, 100, true },
        { 1280, 960, 640, 480, false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void The_system_arrow_comes_back_at_the_window_edge_and_over_the_bars(float w, float h, float x, float y, bool edge)
    {
        var box = Letterbox.Fit(w, h, new Vector2(1280, 720));
        Assert.Equal(edge, PointerHand.AtEdge(new Vector2(x, y), new Vector2(w, h), box));
    }
}
