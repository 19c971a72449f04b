using LittleBaker.Desktop.Drawing;
using LittleBaker.Desktop.Input;
using LittleBaker.Platform.Input;

namespace LittleBaker.Desktop.Tests.Input;

/// <summary>A wide window has bars beside the view; a press there must not reach what waits just
/// out of view (a next button before it slides in).</summary>
public class DeviceInputTests
{
    // 2000 x 720: the view is 1280 wide from x 360; bars are x 0..360 and 1640..2000.
    private static readonly Letterbox Wide = Letterbox.Fit(2000, 720, Camera.DesignSize);

    [Theory]
    [InlineData(1000, 360, true)]    // middle of the view
    [InlineData(361, 5, true)]       // just inside the corner
    [InlineData(1800, 360, false)]   // right bar, where a waiting next button lies
    [InlineData(100, 360, false)]    // left bar
    public void A_mouse_press_counts_only_when_it_begins_in_the_view(float x, float y, bool counts)
    {
        var input = new InputSnapshot();
        bool off = false;
        var at = new Vector2(x, y);

        DeviceInput.Mouse(input, Wide, at, held: true, wentDown: true, wentUp: false, ref off);
        Assert.Equal(counts, input.PrimaryWentDown);
        Assert.Equal(counts, input.PrimaryHeld);

        DeviceInput.Mouse(input, Wide, at, held: true, wentDown: false, wentUp: false, ref off);
        Assert.Equal(counts, input.PrimaryHeld);

        DeviceInput.Mouse(input, Wide, at, held: false, wentDown: false, wentUp: true, ref off);
        Assert.Equal(counts, input.PrimaryWentUp);
        Assert.False(input.PrimaryHeld);
    }

    [Fact]
    public void A_press_begun_in_the_view_keeps_dragging_over_a_bar_and_the_next_press_in_the_view_counts()
    {
        var input = new InputSnapshot();
        bool off = false;

        DeviceInput.Mouse(input, Wide, new Vector2(1800, 300), true, true, false, ref off);
        DeviceInput.Mouse(input, Wide, new Vector2(1800, 300), false, false, true, ref off);
        Assert.False(input.PrimaryWentUp);

        DeviceInput.Mouse(input, Wide, new Vector2(1000, 300), true, true, false, ref off);
        Assert.True(input.PrimaryWentDown);
        DeviceInput.Mouse(input, Wide, new Vector2(1900, 300), true, false, false, ref off);
        Assert.True(input.PrimaryHeld);
        Assert.Equal(1540, input.PointerPosition.X, 3);
        DeviceInput.Mouse(input, Wide, new Vector2(1900, 300), false, false, true, ref off);
        Assert.True(input.PrimaryWentUp);
    }

    [Fact]
    public void A_touch_begun_on_a_bar_is_dropped_for_its_whole_life_while_one_in_the_view_goes_on()
    {
        var input = new InputSnapshot();
        var offView = new HashSet<int>();
        var previous = new Dictionary<int, Vector2>();
        var frames = new[]
        {
            new Dictionary<int, Vector2> { [1] = new(1800, 300), [2] = new(1000, 300) },
            new Dictionary<int, Vector2> { [1] = new(1200, 300), [2] = new(1010, 300) },
            new Dictionary<int, Vector2>(),
        };
        var seen = new List<(int Id, TouchPhase Phase)>();
        foreach (var now in frames)
        {
            DeviceInput.Touches(input, Wide, now, previous, offView);
            foreach (var t in input.Touches) seen.Add((t.FingerId, t.Phase));
            previous = new Dictionary<int, Vector2>(now);
        }

        Assert.Equal([(2, TouchPhase.Began), (2, TouchPhase.Moved), (2, TouchPhase.Ended)], seen);
        Assert.Empty(offView);
    }
}
