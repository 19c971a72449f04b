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

    /// <summary>Plays frames of heard button events ("d" press, "u" release, at the x of each
    /// frame's entry) and returns each frame as the game saw it: D went down, U went up, H held, . none.</summary>
    private static string Frames(params (string Events, float X)[] frames)
    {
        var input = new InputSnapshot();
        var pending = new Queue<(bool Down, Vector2 At)>();
        bool held = false, off = false;
        var seen = new List<string>();
        foreach (var (events, x) in frames)
        {
            foreach (var c in events) pending.Enqueue((c == 'd', new Vector2(x, 300)));
            DeviceInput.Mouse(input, Wide, new Vector2(x, 300), pending, ref held, ref off);
            seen.Add(input.PrimaryWentDown ? "D" : input.PrimaryWentUp ? "U" : input.PrimaryHeld ? "H" : ".");
        }
        return string.Concat(seen);
    }

    [Theory]
    [InlineData(1000, "DHU.")]   // middle of the view
    [InlineData(361, "DHU.")]    // just inside the corner
    [InlineData(1800, "....")]   // right bar, where a waiting next button lies
    [InlineData(100, "....")]    // left bar
    public void A_mouse_press_counts_only_when_it_begins_in_the_view(float x, string expected)
    {
        Assert.Equal(expected, Frames(("d", x), ("", x), ("u", x), ("", x)));
    }

    [Fact]
    public void A_press_begun_in_the_view_keeps_dragging_over_a_bar_and_the_next_press_in_the_view_counts()
    {
        Assert.Equal("..DHU", Frames(("d", 1800), ("u", 1800), ("d", 1000), ("", 1900), ("u", 1900)));
    }

    [Theory]
    [InlineData("du", "DU..")]           // a tap between two frames: press, then release next frame
    [InlineData("dudu", "DUDU")]         // two of them: none is lost, none merged
    [InlineData("d|ud", "DUD.")]         // a release and a new press heard together, while held
    [InlineData("uud|u", "DU..")]        // a release with nothing held, and a doubled one, change nothing
    public void Presses_and_releases_heard_between_frames_each_reach_the_game_in_order(string events, string expected)
    {
        // "|" ends a frame's events; frames with nothing new follow until the expected count.
        var parts = events.Split('|');
        var frames = Enumerable.Range(0, expected.Length).Select(i => (i < parts.Length ? parts[i] : "", 1000f)).ToArray();
        var seen = Frames(frames);
        Assert.Equal(expected, seen.Replace("H", "."));
    }

    [Fact]
    public void The_frame_of_a_heard_press_has_the_pointer_where_the_press_was()
    {
        var input = new InputSnapshot();
        var pending = new Queue<(bool Down, Vector2 At)>([(true, new Vector2(1000, 300)), (false, new Vector2(1100, 300))]);
        bool held = false, off = false;
        var now = new Vector2(1500, 500);
        DeviceInput.Mouse(input, Wide, now, pending, ref held, ref off);
        Assert.True(input.PrimaryWentDown);
        Assert.Equal(Wide.WindowToDesign(new Vector2(1000, 300)), input.PointerPosition);
        DeviceInput.Mouse(input, Wide, now, pending, ref held, ref off);
        Assert.True(input.PrimaryWentUp);
        Assert.Equal(Wide.WindowToDesign(new Vector2(1100, 300)), input.PointerPosition);
        DeviceInput.Mouse(input, Wide, now, pending, ref held, ref off);
        Assert.Equal(Wide.WindowToDesign(now), input.PointerPosition);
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
