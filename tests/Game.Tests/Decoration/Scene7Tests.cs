/*
 * Drives the Scene7 script the way the screen's buttons do, by sending it method names and
 * numbers, and checks the panels, toppings, hand and hand-over that follow. Each fixture call also
 * steps the engine one frame, so later waits start from a frame after the press. Numbers are
 * 1-based, and those outside a list are tried on purpose, since the script accepts them without an
 * error. The last tests follow the cake into screen 9, which the fixture registers with nothing
 * but a tower.
 */
using LittleBaker.Platform.Tweening;

namespace LittleBaker.Game.Tests.Decoration;

/// <summary>
/// The fixture writes the cake variant into the GameManager singleton, so a fixture built in
/// parallel could change it before the screen starts.
/// </summary>
[Collection("GameRecord")]
public class Scene7Tests
{
    /// <summary>
    /// The variant is stored before Start builds the screen, so the script already finds it on its
    /// first step.
    /// </summary>
    private static DecorateFixture Started(int variant = 1)
    {
        var f = new DecorateFixture(variant);
        f.Start();
        return f;
    }

    [Theory]
    [InlineData(1, 4.12f)]
    [InlineData(2, 9f)]
    [InlineData(5, 9f)]
    public void The_mirror_slides_in_for_the_first_cake_only(int variant, float expectedX)
    {
        var f = Started(variant);
        // Long enough for the slide to be over. For the other variants the mirror must still stand
        // at its starting x of 9.
        f.Engine.StepSeconds(1.05);
        Assert.Equal(expectedX, f.Get("pMirror").Position.X, 3);
        Assert.Equal(DecorateFixture.MirrorHome.Y, f.Get("pMirror").Position.Y, 5);
    }

    /// <summary>
    /// Eight presses are one short and nine are enough, whichever tabs they hit.
    /// </summary>
    public static TheoryData<int[], bool> TabPresses => new()
    {
        { [1, 1, 1, 1, 1, 1, 1, 1, 1], true },
        { [2, 2, 2, 2, 2, 2, 2, 2, 2], true },
        { [1, 2, 3, 1, 2, 3, 1, 2], false },
        { [1, 2, 3, 3, 2, 1, 1, 2, 3], true },
        // Numbers outside the panel list still count.
        { [0, 7, 1, 1, 1, 1, 1, 1, 1], true },
    };

    [Theory]
    [MemberData(nameof(TabPresses))]
    public void The_next_button_shows_at_the_ninth_tab_press(int[] tabs, bool shown)
    {
        var f = Started();
        foreach (var t in tabs) f.Call("movingSelectionBox", t);
        Assert.Equal(shown, f.Get("NextButton").ActiveSelf);
        // The ninth press sets the count back to 0 as it shows the button; the row of eight leaves
        // it at 8.
        Assert.Equal(shown ? 0 : tabs.Length, f.S7.count);
    }

    [Fact]
    public void After_the_next_button_shows_the_count_starts_again_and_the_button_stays()
    {
        var f = Started();
        for (int i = 0; i < 9; i++) f.Call("movingSelectionBox", 1);
        Assert.True(f.Get("NextButton").ActiveSelf);
        // Five and then four presses make a second round of nine: the count reads 5 on the way and
        // wraps to 0 again, with the button left on.
        for (int i = 0; i < 5; i++) f.Call("movingSelectionBox", 2);
        Assert.Equal(5, f.S7.count);
        for (int i = 0; i < 4; i++) f.Call("movingSelectionBox", 3);
        Assert.Equal(0, f.S7.count);
        Assert.True(f.Get("NextButton").ActiveSelf);
    }

    [Fact]
    public void A_tab_sends_every_panel_out_and_brings_its_own_back_within_1_4_s()
    {
        var f = Started();
        f.Call("movingSelectionBox", 1);
        // Box1 has to travel from -3.8 to -8 in this time, while the other two already stand at
        // -8. The return of Box1 may begin only after that, so the two waits check both halves of
        // the move.
        f.Engine.StepSeconds(0.35);
        foreach (var box in new[] { "Box1", "Box2", "Box3" }) Assert.Equal(-8f, f.Get(box).LocalPosition.X, 3);
        f.Engine.StepSeconds(1.1);
        Assert.Equal(-3.8f, f.Get("Box1").LocalPosition.X, 3);
        Assert.Equal(-8f, f.Get("Box2").LocalPosition.X, 3);
        Assert.Equal(0f, f.Get("Box1").LocalPosition.Y);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_tab_number_outside_the_panels_sends_them_all_out_and_none_back(int num)
    {
        var f = Started();
        f.Call("movingSelectionBox", num);
        // Two seconds outlast the 1.4 s a full change takes, so a panel on its way back would be
        // seen.
        f.Engine.StepSeconds(2);
        Assert.Equal(1, f.S7.count);
        foreach (var box in new[] { "Box1", "Box2", "Box3" }) Assert.Equal(-8f, f.Get(box).LocalPosition.X, 3);
        Assert.Empty(f.Engine.Errors);
    }

    /// <summary>
    /// The methods are reached by these strings at run time, so the spelling must match Scene7
    /// exactly; renaming a method there fails here and not in the compiler.
    /// </summary>
    public static TheoryData<string, string> ToppingOperations => new()
    {
        { "flowerSelecct", "flower" }, { "lolipopSelecct", "lolipop" }, { "hornSelecct", "horn" },
        { "buntySelecct", "bunty" }, { "baloneSelecct", "balone" }, { "horseSelecct", "horse" },
        { "iceCreamSelecct", "iceCream" },
    };

    [Theory]
    [MemberData(nameof(ToppingOperations))]
    public void A_topping_chosen_twice_is_shown_once_on_the_cake_with_the_effect_twice(string operation, string kind)
    {
        var f = Started();
        // The second choice hides the list and shows the same topping again, so nothing is
        // doubled, yet the effect still plays for each press.
        f.Call(operation, 2);
        f.Call(operation, 2);
        var chosen = f.Get(kind + "Top2");
        Assert.True(chosen.ActiveSelf);
        Assert.Same(f.Get("cake"), chosen.Parent);
        Assert.False(f.Get(kind + "Top1").ActiveSelf);
        Assert.False(f.Get(kind + "Top3").ActiveSelf);
        Assert.Equal(2, f.Observer.Plays("taskCmp"));
        Assert.True(f.Get("taskpar").Particles!.IsPlaying);
    }

    [Fact]
    public void Flower_2_after_flower_1_leaves_both_on_the_cake_and_only_the_second_shown()
    {
        var f = Started();
        // Taken before the topping is attached. It stands at (-0.5, 0.8) and the cake at (0,
        // -0.5), so keeping its place on the screen means a local position of (-0.5, 1.3) under
        // the cake.
        var firstPlace = f.Get("flowerTop1").Position;
        f.Call("flowerSelecct", 1);
        f.Call("flowerSelecct", 2);
        var cake = f.Get("cake");
        Assert.False(f.Get("flowerTop1").ActiveSelf);
        Assert.True(f.Get("flowerTop2").ActiveSelf);
        // Hiding a topping does not detach it: flower 1 stays a child of the cake, while flower 3,
        // never chosen, has no parent.
        Assert.Same(cake, f.Get("flowerTop1").Parent);
        Assert.Same(cake, f.Get("flowerTop2").Parent);
        Assert.Null(f.Get("flowerTop3").Parent);
        // Kept where it stood on the screen.
        Assert.True(Vector3.Distance(firstPlace, f.Get("flowerTop1").Position) < 1e-5f);
    }

    [Theory]
    [MemberData(nameof(ToppingOperations))]
    public void A_topping_number_outside_its_list_hides_the_list_and_shows_nothing(string operation, string kind)
    {
        // Each number gets a fresh fixture so that the effect count starts from 0. Topping 1 goes
        // on first to give the bad number something to hide, and its play is the only one counted.
        foreach (var num in new[] { 0, 4 })
        {
            var f = Started();
            f.Call(operation, 1);
            f.Call(operation, num);
            for (int i = 1; i <= 3; i++) Assert.False(f.Get($"{kind}Top{i}").ActiveSelf);
            Assert.Equal(1, f.Observer.Plays("taskCmp"));
            Assert.Empty(f.Engine.Errors);
        }
    }

    [Fact]
    public void The_lollipop_choice_writes_its_two_lines_around_the_hiding()
    {
        var f = Started();
        f.Call("lolipopSelecct", 3);
        var lines = f.Engine.Log.Lines.ToList();
        // The whole log is compared, so starting the screen must not write a line either.
        Assert.Equal(["working", "workk"], lines);
        Assert.True(f.Get("lolipopTop3").ActiveSelf);
    }

    [Fact]
    public void The_panda_goes_on_the_cake_and_each_press_plays_the_effect()
    {
        var f = Started();
        f.Call("panda_select");
        f.Call("panda_select");
        Assert.True(f.Get("panda").ActiveSelf);
        Assert.Same(f.Get("cake"), f.Get("panda").Parent);
        Assert.Equal(2, f.Observer.Plays("taskCmp"));
    }

    [Fact]
    public void A_cream_button_records_the_latest_number_and_sends_the_hand_toward_the_cake()
    {
        var f = Started();
        // Two choices a frame apart: the later number wins, and the hand must still swing from the
        // knife although the first press has already set it moving.
        f.Call("btnCakeCream", 2);
        f.Call("btnCakeCream", 3);
        Assert.Equal(3, f.S7.cakeCreamNum);
        Assert.True(f.Logged("selected num2"));
        Assert.True(f.Logged("selected num3"));
        var hand = f.Get("Handcream");
        Assert.True(hand.ActiveSelf);
        // Back and forth between where it stood (the knife) and 0.5 above the cake, 0.7 s a way.
        var top = DecorateFixture.CakeAt + new Vector3(0, 0.5f, 0);
        // The closest approach over the 42 frames of one way is kept, because the hand may turn
        // back before the last of them.
        float nearest = float.MaxValue;
        for (int i = 0; i < 42; i++)
        {
            f.Engine.Step();
            nearest = MathF.Min(nearest, Vector3.Distance(hand.LocalPosition, top));
        }
        Assert.True(nearest < 0.01f, $"closest {nearest}");
        f.Engine.StepSeconds(0.7);
        Assert.True(Vector3.Distance(hand.LocalPosition, DecorateFixture.KnifeHome) < 0.2f, $"hand at {hand.LocalPosition}");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(99)]
    public void A_base_button_stores_its_number_unchecked(int num)
    {
        var f = Started();
        f.Call("btnCakeBase", num);
        Assert.Equal(num, f.S7.cakeBaseNum);
        Assert.True(f.Logged("Selected num" + num));
        // The button only records the number; a layer appears when a base piece is dragged over
        // the cake.
        Assert.Equal(0f, f.Alpha("base1"));
    }

    [Fact]
    public void The_next_button_hands_over_to_screen_9_after_2_s_carrying_the_decorated_cake()
    {
        var f = Started();
        f.Call("hornSelecct", 1);
        f.Call("panda_select");
        f.Call("Nxtbtn");
        Assert.Equal(1, f.Observer.Plays("levelCmp"));
        Assert.True(f.Get("lvlcmp").Particles!.IsPlaying);

        // The two waits bracket the 2 s delay: still screen 8 after 1.9 s, screen 9 after 2.1 s.
        f.Engine.StepSeconds(1.9);
        Assert.Equal(8, f.Engine.CurrentScreen);
        f.Engine.StepSeconds(0.2);
        Assert.Equal(9, f.Engine.CurrentScreen);

        // Screen 9 makes no cake here, so the one found was carried over. What hangs under it came
        // along, while hornTop2, never attached, ended with screen 8.
        var cake = Assert.Single(f.Engine.FindAll("cake"));
        Assert.Null(cake.Parent);
        Assert.Contains(f.Get("hornTop1"), cake.Children);
        Assert.Contains(f.Get("panda"), cake.Children);
        Assert.Empty(f.Engine.FindAll("Action"));
        Assert.Empty(f.Engine.FindAll("hornTop2"));
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void A_second_press_of_next_loads_screen_9_once()
    {
        var f = Started();
        f.Call("Nxtbtn");
        f.Engine.StepSeconds(1);
        f.Call("Nxtbtn");
        // If the second press started a delay of its own, it would end 3 s after the first press;
        // this wait runs past that.
        f.Engine.StepSeconds(4);
        Assert.Equal(1, f.Observer.ScreenLoads(9));
        Assert.Single(f.Engine.FindAll("cake"));
    }
}
