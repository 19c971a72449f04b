/*
 * Plays the decorating screen through a real engine with a simulated pointer and checks what the
 * scene holds afterwards. Small helpers turn world positions into screen points, press, drag and
 * release there, and step the engine so that the scene can react. Where a panel must have come to
 * rest, the tests run 1.6 seconds first. Tabs, tiles and pieces are named from 1 while the Scene7
 * arrays count from 0, so Lolipop9 answers to lolipop_top[8].
 */
using LittleBaker.Game.Decoration;
using LittleBaker.Game.Frame;
using LittleBaker.Game.Tests.Frame;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.QuickHands;

/// <summary>The shipped decorating screen played fast and messily: tabs tapped in a hurry, taps
/// on the tab bar over a sliding panel, strips scrolled by their tiles, toppings dragged onto the
/// cake, the knife and base pieces over the whole drawn cake, and the hints.</summary>
[Collection("GameRecord")]
public class DecorateTests
{
    private readonly Engine e;
    private readonly Scene7 s7;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own engine. The static
    /// GameManager outlives an instance and has to be reset by hand before the screen starts.
    /// </summary>
    public DecorateTests()
    {
        GameManager.ResetForTests();
        e = GameSetup.CreateEngine(TestContent.Root);
        e.Start(8);
        e.StepFrames(2);
        s7 = e.Find("Action")!.GetBehaviour<Scene7>()!;
    }

    private SceneObject Box(string name) => e.FindAll(name).Single();
    private Vector3 At(string name) => e.Find(name)!.Position;
    /// <summary>
    /// A lazy chain over the seven arrays: each count walks it again and so sees the scene as it is
    /// at that moment.
    /// </summary>
    private IEnumerable<SceneObject> Toppings =>
        s7.flower_top.Concat(s7.lolipop_top).Concat(s7.horn_top).Concat(s7.bunty_top).Concat(s7.balone_top)
            .Concat(s7.horse_top).Concat(s7.iceCream_top);
    private int ShownToppings => Toppings.Count(t => t.ActiveInHierarchy);

    /// <summary>
    /// Steps one frame so that the press is taken in before the pointer moves or lets go. The
    /// pointer stays down until Up.
    /// </summary>
    private void Down(Vector3 world)
    {
        e.Input.PressAt(e.MainCamera.WorldToScreen(world));
        e.Step();
    }

    /// <summary>
    /// Moves in equal screen steps from wherever the pointer is now. With 10 frames the first lands
    /// a tenth of the way and the last exactly on the target; the button state is left alone.
    /// </summary>
    private void Slide(Vector3 world, int frames = 10)
    {
        var from = e.Input.PointerPosition;
        var to = e.MainCamera.WorldToScreen(world);
        for (int i = 1; i <= frames; i++)
        {
            e.Input.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            e.Step();
        }
    }

    /// <summary>
    /// The release is seen in the frames stepped here, so an after of 0 would leave it pending
    /// until the next step.
    /// </summary>
    private void Up(int after = 30)
    {
        e.Input.Release();
        e.StepFrames(after);
    }

    /// <summary>
    /// The finger is down for one frame, and the whole tap takes after + 1 frames.
    /// </summary>
    private void Tap(Vector3 world, int after = 2)
    {
        Down(world);
        Up(after);
    }

    private void TapTab(int n, int after) => Tap(At("Tab" + n), after);

    /// <summary>
    /// An open panel rests at x = -3.8, so anything right of -6 counts as in view. A panel still
    /// sliding can count too, which is why callers let the slides finish first.
    /// </summary>
    private string[] OpenPanels() =>
        s7.selectiomMenue.Where(b => b.LocalPosition.X > -6f).Select(b => b.Name).ToArray();

    // A tab shows its pressed picture for 0.3 s and takes no new press meanwhile: the same tab
    // again comes after that, other tabs at once.
    public static TheoryData<int[], int, int> TabRuns => new()
    {
        { [3, 4, 5, 6], 6, 6 },      // four tabs within half a second
        { [4, 3], 6, 3 },
        { [2, 2, 2], 20, 2 },        // the same tab in a hurry
        { [3, 4, 3], 20, 3 },
        { [9, 1, 8, 7, 6], 4, 6 },
    };

    /// <summary>
    /// Asks for exactly one panel in view, the last one tapped, and for it to stand at its resting
    /// place rather than somewhere along an interrupted slide.
    /// </summary>
    [Theory]
    [MemberData(nameof(TabRuns))]
    public void After_tabs_tapped_in_a_hurry_only_the_last_panel_asked_for_is_in_view(int[] tabs, int gapFrames, int last)
    {
        // Each tap lasts gapFrames + 1 frames. At 60 frames a second, four tabs with a gap of 6
        // take 28 frames, about 0.47 s; a gap of 20 puts 0.35 s between presses, just past the 0.3
        // s in which the same tab takes no new press.
        foreach (var t in tabs) TapTab(t, after: gapFrames);
        e.StepSeconds(1.6);
        Assert.Equal([s7.selectiomMenue[last - 1].Name], OpenPanels());
        Assert.Equal(-3.8f, s7.selectiomMenue[last - 1].LocalPosition.X, 3);
    }

    /// <summary>
    /// Calls the handler directly, because a single pointer cannot let go of two tabs in one frame.
    /// Seven calls must not bring the button yet; the eighth and ninth arrive before the next step,
    /// and the count must read 0 after it.
    /// </summary>
    [Fact]
    public void Two_tabs_let_go_in_the_same_frame_as_the_eighth_and_ninth_still_bring_the_next_button()
    {
        var action = e.Find("Action")!;
        for (int i = 0; i < 7; i++) action.SendCall("movingSelectionBox", 2);
        e.Step();
        Assert.Null(e.Find("NextButton"));
        action.SendCall("movingSelectionBox", 3);
        action.SendCall("movingSelectionBox", 4);
        e.Step();
        Assert.NotNull(e.Find("NextButton"));
        Assert.Equal(0, s7.count);
    }

    /// <summary>
    /// Expects one topping in all, not merely the right one, so a panel left under the finger by
    /// the hurried tabs would show up as a second.
    /// </summary>
    [Fact]
    public void A_tap_after_hurried_tabs_adds_only_the_topping_under_the_finger()
    {
        foreach (var t in (int[])[3, 4, 5, 6]) TapTab(t, after: 6);
        e.StepSeconds(1.6);
        Tap(At("Bunty1"), after: 30);
        Assert.Equal(1, ShownToppings);
        Assert.True(s7.bunty_top[0].ActiveInHierarchy);
    }

    [Fact]
    public void A_tab_tapped_while_a_panel_slides_under_the_bar_reaches_the_tab_alone()
    {
        // Each of the eight taps below takes three frames, so together they cover 24 frames of the
        // slide. A tap that reached a passing tile would leave a topping or a cream choice behind.
        TapTab(3, after: 2);
        // Two panels pass under the tab bar in the next tenths of a second; tap a tab on each frame.
        for (int i = 0; i < 8; i++) TapTab(5, after: 2);
        e.StepSeconds(1.6);
        Assert.Equal(0, ShownToppings);
        Assert.Equal(0, s7.cakeCreamNum);
        Assert.Equal(["BoxHorn"], OpenPanels());
    }

    /// <summary>
    /// Choosing a cream brings out the cream hand, so a hand that stays inactive shows, along with
    /// the cream number, that the tile did not get the press.
    /// </summary>
    [Fact]
    public void The_tab_bar_swallows_a_press_over_a_panel_tile_lying_under_it()
    {
        TapTab(3, after: 2);
        var tile = e.Find("Cream3")!;
        // The tile is read live, so the wait ends while the panel is still moving and the tap goes
        // to where the tile is in that frame.
        e.FramesUntil(() => tile.Position.X < -5.2f);
        // Between two rows of tabs, on the cream tile going out under the bar.
        Tap(new Vector3(tile.Position.X, -0.45f, 0), after: 30);
        Assert.Equal(0, s7.cakeCreamNum);
        Assert.False(e.FindAll("Handcream").Single().ActiveInHierarchy);
    }

    /// <summary>
    /// The strip follows the finger one for one: 2 units up put it at y = 2. Letting go after such
    /// a travel must not count as a tap on the tile.
    /// </summary>
    [Fact]
    public void A_press_on_a_strip_tile_that_travels_up_scrolls_the_strip_and_picks_nothing()
    {
        TapTab(4, after: 2);
        e.StepSeconds(1.6);
        var strip = e.Find("lolipopSelection")!;
        var tile = At("Lolipop3");
        Down(tile);
        Slide(tile + new Vector3(0, 2f, 0));
        Up();
        Assert.Equal(2f, strip.LocalPosition.Y, 2);
        Assert.Equal(0, ShownToppings);

        // The last tiles are now within reach; a still tap picks one.
        Tap(At("Lolipop9"), after: 30);
        Assert.True(s7.lolipop_top[8].ActiveInHierarchy);
        Assert.Equal(1, ShownToppings);
    }

    /// <summary>
    /// The foot is a sibling of the strip, not a child, so its drag has to be passed on to the
    /// strip.
    /// </summary>
    [Fact]
    public void A_press_on_the_panel_foot_drags_the_strip_behind_it()
    {
        TapTab(6, after: 2);
        e.StepSeconds(1.6);
        var strip = e.Find("buntySelection")!;
        var foot = strip.Parent!.Children.Single(c => c.Name == "Foot");
        Down(foot.Position);
        Slide(foot.Position + new Vector3(0, 1.5f, 0));
        Up();
        Assert.Equal(1.5f, strip.LocalPosition.Y, 2);
        Assert.Equal(0, ShownToppings);
    }

    [Fact]
    public void A_strip_dragged_while_its_panel_slides_stays_in_its_panel()
    {
        TapTab(4, after: 2);
        e.StepSeconds(1.6);
        var strip = e.Find("lolipopSelection")!;
        var panel = strip.Parent!;
        // Eight frames after the release the old panel is still on its way out, so the tile's
        // position has to be read after this tap, not before.
        TapTab(5, after: 8);
        var tile = At("Lolipop2");
        Down(tile);
        Slide(tile + new Vector3(0, 1f, 0), frames: 5);
        Assert.True(e.Tweens.IsRunning(panel), "the panel is on its way out");
        Slide(tile + new Vector3(0, 2f, 0), frames: 20);
        Up(after: 90);
        // A local x of 0 means the drag moved the strip up and down alone; sideways it went with
        // its panel, out to x = -8.
        Assert.Equal(0f, strip.LocalPosition.X, 3);
        Assert.Equal(-8f, strip.Position.X, 2);
        Assert.InRange(strip.LocalPosition.Y, 1.5f, 2.01f);
    }

    /// <summary>
    /// Both drags start from the same tile, so this also shows that a missed drop leaves the tile
    /// ready for another try.
    /// </summary>
    [Fact]
    public void A_topping_dragged_from_its_tile_onto_the_cake_lands_and_one_let_go_elsewhere_does_not()
    {
        TapTab(3, after: 2);
        e.StepSeconds(1.6);
        Down(At("Flower2"));
        Slide(new Vector3(-2f, 2.5f, 0));
        Up();
        Assert.Equal(0, ShownToppings);

        Down(At("Flower2"));
        Slide(new Vector3(0.4f, -0.2f, 0));
        Up();
        Assert.True(s7.flower_top[1].ActiveInHierarchy);
        Assert.Equal(1, ShownToppings);
        Assert.Equal(s7.cake, s7.flower_top[1].Parent);
    }

    /// <summary>
    /// The counterpart of the scroll test: this path also rises, but it leads across to the cake,
    /// so it must carry the topping and leave the strip at y = 0.
    /// </summary>
    [Fact]
    public void A_lollipop_dragged_sideways_from_its_strip_lands_on_the_cake_without_scrolling()
    {
        TapTab(4, after: 2);
        e.StepSeconds(1.6);
        Down(At("Lolipop1"));
        Slide(new Vector3(0.2f, 1.5f, 0));
        Up();
        Assert.True(s7.lolipop_top[0].ActiveInHierarchy);
        Assert.Equal(0f, e.Find("lolipopSelection")!.LocalPosition.Y, 3);
    }

    public static TheoryData<string, float, float> CakeDrawnPlaces => new()
    {
        { "cream on the right side", 1.45f, -0.6f },
        { "cream on the left side", -1.45f, -0.9f },
        { "base at the lower edge", 0.2f, -1.5f },
        { "base at the plate's rim", -0.8f, -1.75f },
    };

    [Theory]
    [MemberData(nameof(CakeDrawnPlaces))]
    public void Cream_and_base_take_wherever_the_cake_is_drawn(string where, float x, float y)
    {
        var at = new Vector3(x, y, 0);
        // The first word of the case name picks the tool: cream cases choose a cream and drag the
        // knife, the others open tab 2 and drag a base piece.
        if (where.StartsWith("cream"))
        {
            Tap(At("Cream2"), after: 30);
            var knife = e.Find("knifeCream")!;
            Down(knife.Position);
            Slide(at);
            // The tool works while it is held, so the finger stays down for 120 frames. The alpha
            // must climb past 1, beyond fully opaque, for the layer to pass.
            e.StepFrames(120);
            Up();
            Assert.True(s7.cake_cream[1].Sprite!.Color.A > 1f, where);
        }
        else
        {
            TapTab(2, after: 2);
            e.StepSeconds(1.6);
            var piece = e.Find("basePart3")!;
            Down(piece.Position);
            Slide(at);
            e.StepFrames(120);
            Up();
            Assert.True(s7.cake_base[2].Sprite!.Color.A > 1f, where);
        }
    }

    [Fact]
    public void The_arrow_and_the_cream_hand_show_only_while_what_they_point_at_is_in_view()
    {
        var arrow = e.Find("arrow")!;
        var hand = e.FindAll("Handcream").Single();
        Assert.True(DecorationHints.Visible(arrow));
        Tap(At("Cream1"), after: 30);
        Assert.True(DecorationHints.Visible(hand));

        // Ten frames in, the cream panel has only begun to leave, yet both hints must be hidden
        // already, and must still be hidden once it has gone.
        TapTab(3, after: 10);
        Assert.False(DecorationHints.Visible(arrow));
        Assert.False(DecorationHints.Visible(hand));
        e.StepSeconds(1.6);
        Assert.False(DecorationHints.Visible(arrow));
        Assert.False(DecorationHints.Visible(hand));

        TapTab(1, after: 2);
        e.StepSeconds(1.6);
        Assert.True(DecorationHints.Visible(arrow));
        Assert.True(DecorationHints.Visible(hand));
    }

    /// <summary>
    /// Compares sorting orders, where the higher number draws on top. The knife has to rise above
    /// the bar while held and drop below it again on release.
    /// </summary>
    [Fact]
    public void The_knife_and_base_pieces_draw_under_the_tab_bar_until_held()
    {
        int bar = e.Find("TabBoard")!.Sprite!.SortingOrder;
        var knife = e.Find("knifeCream")!;
        var piece = e.FindAll("basePart1").Single();
        Assert.True(knife.Sprite!.SortingOrder < bar);
        Assert.True(piece.Sprite!.SortingOrder < bar);
        Down(knife.Position);
        Slide(new Vector3(-5.5f, 0, 0));
        Assert.True(knife.Sprite.SortingOrder > bar);
        Up();
        Assert.True(knife.Sprite.SortingOrder < bar);
    }

    [Fact]
    public void Strip_tiles_end_behind_their_panel_foot()
    {
        foreach (var name in (string[])["lolipopSelection", "hornsSelection", "buntySelection"])
        {
            var strip = e.FindAll(name).Single();
            var panel = strip.Parent!;
            var foot = panel.Children.Single(c => c.Name == "Foot");
            // A tile without a sprite counts as order 0. Icons are children of the tiles and are
            // measured separately, since the foot must cover whichever is higher.
            int tiles = strip.Children.Max(t => t.Sprite?.SortingOrder ?? 0);
            int icons = strip.Children.SelectMany(t => t.Children).Max(i => i.Sprite?.SortingOrder ?? 0);
            Assert.True(foot.Sprite!.SortingOrder > Math.Max(tiles, icons), name);
            // It reaches down past the screen's lower edge and catches presses there.
            Assert.True(foot.Position.Y - foot.Sprite.Size.Y / 2 < -4f, name);
            Assert.NotNull(foot.Collider);
        }
    }
}
