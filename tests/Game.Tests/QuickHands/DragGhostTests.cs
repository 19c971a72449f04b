/*
 * Follows the carried copy of a topping frame by frame on the decorating screen. The pointer
 * helpers advance the engine through one recording step, which notes the copy's place, size and
 * alpha, or null when there is none. A test remembers how long the record is at the moment of
 * release and then reads the flight from that index up to the first null. Opening a tab clears the
 * record, so what is judged belongs to the carry alone.
 */
using LittleBaker.Game.Decoration;
using LittleBaker.Game.Frame;
using LittleBaker.Game.Tests.Frame;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.QuickHands;

/// <summary>The copy of a topping that a child carries off its tile on the shipped decorating
/// screen: it follows the finger, flies into the topping's place when the topping lands, shrinks
/// back into the tile when it does not, and never shows for a scroll or a plain tap.</summary>
[Collection("GameRecord")]
public class DragGhostTests
{
    private readonly Engine e;
    private readonly Scene7 s7;
    // Every frame's copy, if one was in view, with where it was and how large.
    private readonly List<(Vector3 At, float Scale, float Alpha)?> seen = new();

    public DragGhostTests()
    {
        GameManager.ResetForTests();
        e = GameSetup.CreateEngine(TestContent.Root);
        e.Start(8);
        e.StepFrames(2);
        s7 = e.Find("Action")!.GetBehaviour<Scene7>()!;
    }

    /// <summary>
    /// Looked up by name afresh each time, so null means that no copy is in view at this moment.
    /// </summary>
    private SceneObject? Ghost => e.Find("TopGhost");

    /// <summary>
    /// Stores values rather than the object, because the copy goes on changing after the frame.
    /// Frames stepped directly on the engine are not recorded.
    /// </summary>
    private void Step()
    {
        e.Step();
        seen.Add(Ghost is { } g ? (g.Position, g.LocalScale.X, g.Sprite!.Color.A) : null);
    }

    private void Down(Vector3 world)
    {
        e.Input.PressAt(e.MainCamera.WorldToScreen(world));
        Step();
    }

    private void Slide(Vector3 world, int frames = 10)
    {
        var from = e.Input.PointerPosition;
        var to = e.MainCamera.WorldToScreen(world);
        for (int i = 1; i <= frames; i++)
        {
            e.Input.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    /// <summary>
    /// Steps one frame at a time so that each is recorded. The default of 40 outlasts the longest
    /// flight allowed, 25 frames, so the record also shows the copy gone.
    /// </summary>
    private void Up(int after = 40)
    {
        e.Input.Release();
        for (int i = 0; i < after; i++) Step();
    }

    /// <summary>
    /// The record is cleared last, after the tap and the slide, so that index 0 is the first frame
    /// of the test proper.
    /// </summary>
    private void OpenTab(int n)
    {
        Down(e.Find("Tab" + n)!.Position);
        Up(after: 2);
        e.StepSeconds(1.6);
        seen.Clear();
    }

    /// <summary>
    /// Drops the depth, so that distances are measured in the plane the finger moves in.
    /// </summary>
    private static Vector3 Flat(Vector3 p) => new(p.X, p.Y, 0);

    /// <summary>
    /// Includes the panda, which is a single object and not one of the arrays.
    /// </summary>
    private static IEnumerable<SceneObject> Toppings(Scene7 s) =>
        s.flower_top.Concat(s.lolipop_top).Concat(s.horn_top).Concat(s.bunty_top).Concat(s.balone_top)
            .Concat(s.horse_top).Concat(s.iceCream_top).Append(s.panda!);

    [Fact]
    public void The_copy_follows_the_finger_a_little_larger_with_a_shadow_and_catches_nothing()
    {
        OpenTab(3);
        var icon = e.Find("Flower2")!.FindChild("Icon")!;
        Down(icon.Position);
        // A press alone must not make a copy; it takes a drag off the tile.
        Assert.Null(Ghost);

        foreach (var to in (Vector3[])[new(-2.5f, 1.5f, 0), new(-1f, 2.2f, 0), new(1.5f, 2.6f, 0)])
        {
            Slide(to);
            var g = Ghost!;
            Assert.True(Vector3.Distance(to, Flat(g.Position)) < 0.05f, $"at {to} the copy is at {g.Position}");
            Assert.True(g.LossyScale.X > icon.LossyScale.X * 1.1f);
            Assert.Equal(icon.Sprite!.Art, g.Sprite!.Art);
            var shadow = g.Children.Single();
            Assert.True(shadow.Sprite!.SortingOrder < g.Sprite.SortingOrder);
            Assert.True(shadow.Sprite.Color.R == 0 && shadow.Sprite.Color.A is > 0f and < 0.5f);
            Assert.True(g.Sprite.SortingOrder > e.Find("TabBoard")!.Sprite!.SortingOrder);
            // Without colliders the copy and its shadow cannot catch the pointer meant for what
            // lies below, and without a parent the copy is not moved along by a panel or strip.
            Assert.Null(g.Collider);
            Assert.Null(shadow.Collider);
            Assert.Empty(g.Behaviours);
            Assert.Null(g.Parent);
        }
        Up();
        Assert.DoesNotContain(Toppings(s7), t => t.ActiveInHierarchy);
    }

    /// <summary>
    /// Both endings must place the topping and fly the copy to it. The text picks the path.
    /// </summary>
    [Theory]
    [InlineData("over the cake")]
    [InlineData("back on its own tile, which completes the press as a tap")]
    public void Let_go_where_the_topping_lands_it_flies_into_the_toppings_place_and_is_gone(string where)
    {
        OpenTab(3);
        var tile = e.Find("Flower2")!.Position;
        Down(tile);
        if (where == "over the cake") Slide(new Vector3(0.4f, -0.2f, 0));
        else
        {
            // Goes out first so that a copy exists, then comes back to within 0.1 of the tile's
            // middle on both axes.
            Slide(new Vector3(-1.6f, 2.6f, 0));
            Slide(tile + new Vector3(0.1f, 0.1f, 0));
        }
        var letGoAt = Flat(Ghost!.Position);
        // The number of frames recorded so far is also the index of the first frame after the
        // release.
        int letGo = seen.Count;
        Up(after: 40);

        var topping = s7.flower_top[1];
        Assert.True(topping.ActiveInHierarchy);
        Assert.Equal(s7.cake, topping.Parent);
        var place = Flat(topping.Position);
        var flight = seen.Skip(letGo).TakeWhile(f => f != null).Select(f => f!.Value).ToList();
        Assert.InRange(flight.Count, 5, 25);
        Assert.True(Vector3.Distance(flight[0].At, letGoAt) < 0.3f, where);
        // Each frame must be at least as near to the topping's place as the one before; the small
        // allowance absorbs rounding.
        for (int i = 1; i < flight.Count; i++)
            Assert.True(Vector3.Distance(flight[i].At, place) <= Vector3.Distance(flight[i - 1].At, place) + 1e-4f, $"{where}: frame {i} moved away");
        Assert.True(Vector3.Distance(flight[^1].At, place) < 0.2f, $"{where}: ended at {flight[^1].At}, the topping is at {place}");
        // Guards the checks above: had the copy been let go on the spot, they would pass without
        // any flight.
        Assert.True(Vector3.Distance(letGoAt, place) > 0.3f, "the fixture must fly some way");
        // As large as the topping drawn there, and faded out by then.
        float drawn = topping.Sprite!.Size.X * topping.LossyScale.X;
        // The copy has the icon's picture and no parent, so its local scale times the icon's width
        // is its drawn width. A topping drawn 1.2 wide from an icon 2 wide would need a scale of
        // 0.6.
        float iconWidth = e.Find("Flower2")!.FindChild("Icon")!.Sprite!.Size.X;
        Assert.Equal(drawn / iconWidth, flight[^1].Scale, 1);
        Assert.True(flight[^1].Alpha < 0.3f);
        Assert.Null(Ghost);
        Assert.Single(Toppings(s7), t => t.ActiveInHierarchy);
    }

    public static TheoryData<string, float, float> Elsewhere => new()
    {
        { "above the panels", -2f, 2.5f },
        { "right of the cake", 3.5f, -0.5f },
    };

    /// <summary>
    /// The flight back must end at the tile's icon, smaller than it began, and leave no topping on
    /// the cake.
    /// </summary>
    [Theory]
    [MemberData(nameof(Elsewhere))]
    public void Let_go_elsewhere_it_shrinks_back_into_its_tile(string where, float x, float y)
    {
        OpenTab(3);
        var icon = e.Find("Flower3")!.FindChild("Icon")!;
        Down(icon.Position);
        Slide(new Vector3(x, y, 0));
        int letGo = seen.Count;
        Up(after: 40);

        var back = seen.Skip(letGo).TakeWhile(f => f != null).Select(f => f!.Value).ToList();
        Assert.InRange(back.Count, 5, 25);
        Assert.True(Vector3.Distance(back[^1].At, Flat(icon.Position)) < 0.2f, $"{where}: ended at {back[^1].At}");
        Assert.True(back[^1].Scale < back[0].Scale, where);
        Assert.Null(Ghost);
        Assert.DoesNotContain(Toppings(s7), t => t.ActiveInHierarchy);
    }

    /// <summary>
    /// The last two numbers are the finger's travel from the tile. Both scrolls run mostly up or
    /// down, 2 against 0.3 for instance, which a strip takes as scrolling and not as carrying.
    /// </summary>
    public static TheoryData<string, int, string, float, float> NoCopy => new()
    {
        { "a plain tap", 3, "Flower2", 0f, 0f },
        { "a wobble on the tile", 3, "Flower2", 0.12f, -0.1f },
        { "a strip scrolled by its tile", 4, "Lolipop3", 0.3f, 2f },
        { "a strip scrolled down by its tile", 5, "Horn2", -0.1f, -1.2f },
    };

    [Theory]
    [MemberData(nameof(NoCopy))]
    public void No_copy_shows_for_a_tap_a_wobble_or_a_scroll(string what, int tab, string tile, float dx, float dy)
    {
        OpenTab(tab);
        var at = e.Find(tile)!.Position;
        Down(at);
        if (dx != 0 || dy != 0) Slide(at + new Vector3(dx, dy, 0));
        Up(after: 40);
        // Looks at each recorded frame, so a copy that flashed up for a single one would fail too.
        Assert.All(seen, f => Assert.True(f == null, what));
    }

    /// <summary>
    /// Tab 4's strip scrolls when dragged upwards; a path that leads across to the cake must bring
    /// out the copy instead and leave the strip where it was.
    /// </summary>
    [Fact]
    public void A_lollipop_carried_sideways_off_its_strip_shows_its_copy_and_lands()
    {
        OpenTab(4);
        Down(e.Find("Lolipop1")!.Position);
        Slide(new Vector3(0.2f, 1.5f, 0));
        Assert.NotNull(Ghost);
        Up(after: 40);
        Assert.Null(Ghost);
        Assert.True(s7.lolipop_top[0].ActiveInHierarchy);
        Assert.Equal(0f, e.Find("lolipopSelection")!.LocalPosition.Y, 3);
    }

    [Fact]
    public void Carrying_the_copy_allocates_nothing_once_it_has_been_made()
    {
        OpenTab(3);
        // The first carry makes the copy.
        Down(e.Find("Flower1")!.Position);
        Slide(new Vector3(-2f, 2.5f, 0));
        Up(after: 30);

        Down(e.Find("Flower2")!.Position);
        // Brings the second copy out and lets three frames pass before the count starts, so that
        // the measured frames hold nothing but carrying.
        e.Input.MoveTo(e.MainCamera.WorldToScreen(new Vector3(-2.5f, 1.6f, 0)));
        e.StepFrames(3);
        // Counts this thread's allocations alone. The loop calls the engine directly, as the
        // recording step adds to a list that may grow and would spoil the count. Its 30 moves lead
        // from (-2.5, 1.6) to (0.2, -0.2), over the cake.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 30; i++)
        {
            e.Input.MoveTo(e.MainCamera.WorldToScreen(new Vector3(-2.5f + i * 0.09f, 1.6f - i * 0.06f, 0)));
            e.Step();
        }
        long carried = GC.GetAllocatedBytesForCurrentThread() - before;
        // Proves that a copy was really being carried; without one, a count of zero would say
        // nothing.
        Assert.NotNull(Ghost);
        Assert.Equal(0, carried);
    }
}
