/*
 * Loads screen 8 from the shipped content and checks its wiring and starting state, with no play
 * simulated beyond the first frame. Each test calls `Started` for a fresh engine and reads the
 * `Scene7` script on `Action`, whose lists are the reference that drags, buttons and positions are
 * compared with. List sizes are mostly taken from the script, so content may grow as long as its
 * buttons and pieces grow with it.
 */
using LittleBaker.Game.Decoration;
using LittleBaker.Game.Frame;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Decoration;

/// <summary>The shipped decorating screen: it loads, holds every name its scripts look up, and its
/// buttons pass only numbers that select something.</summary>
[Collection("GameRecord")]
public class DecorateContentTests
{
    private static Engine Started()
    {
        // `GameManager` keeps static state that outlives an engine, so it is reset before the
        // screen is built. The single step afterwards lets the scripts run a first frame before
        // anything is checked.
        GameManager.ResetForTests();
        var e = GameSetup.CreateEngine(TestContent.Root);
        e.Start(8);
        e.Step();
        return e;
    }

    private static Scene7 Script(Engine e) => e.Find("Action")!.GetBehaviour<Scene7>()!;

    [Fact]
    public void The_screen_has_every_object_its_scripts_look_up()
    {
        var e = Started();
        var s7 = Script(e);
        // `SingleOrDefault` gives null for a missing name and throws for a repeated one, so either
        // fails the test.
        foreach (var name in new[] { "cake", "arrow", "taskpar", "taskCmp", "lvlcmp", "levelCmp", "knifeCream",
                                     "lolipopSelection", "buntySelection", "hornsSelection" })
            Assert.NotNull(e.FindAll(name).SingleOrDefault());
        Assert.Same(e.Find("cake"), s7.cake);
        Assert.Null(s7.cake!.Parent);
        Assert.False(s7.next!.ActiveSelf);
        Assert.Equal("NextButton", s7.next.Name);
        Assert.False(s7.Handindication!.ActiveSelf);
        Assert.False(s7.panda!.ActiveSelf);
        Assert.NotNull(s7.pMirror);
        Assert.Equal(9, s7.selectiomMenue.Count);
        foreach (var list in new[] { s7.cake_cream, s7.cake_base })
        {
            Assert.True(list.Count >= 3);
            // Layers start fully transparent, whereas the toppings below start inactive; the two
            // kinds are hidden in different ways.
            Assert.All(list, l => Assert.Equal(0f, l.Sprite!.Color.A));
        }
        foreach (var list in new[] { s7.flower_top, s7.lolipop_top, s7.horn_top, s7.bunty_top, s7.balone_top, s7.horse_top, s7.iceCream_top })
        {
            Assert.True(list.Count >= 3);
            Assert.All(list, t => Assert.False(t.ActiveSelf));
            // No picture may be used twice within one list, so each choice of a topping looks
            // different.
            Assert.Equal(list.Count, list.Select(t => t.Sprite!.Art).Distinct().Count());
        }
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Every_drag_reads_the_script_and_every_base_piece_names_a_base_layer()
    {
        var e = Started();
        var s7 = Script(e);
        var drags = e.Objects.Select(o => o.GetBehaviour<DragScene7>()).OfType<DragScene7>().ToList();
        Assert.NotEmpty(drags);
        Assert.All(drags, d => Assert.Same(s7, d.s7));
        Assert.All(drags, d => Assert.NotNull(d.Owner.Collider));
        var pieces = drags.Where(d => d.Owner.Tag == "baselayer").ToList();
        Assert.Equal(s7.cake_base.Count, pieces.Count);
        Assert.All(pieces, p => Assert.NotNull(p.handIndecation));
        // The numbers read from the names must be exactly 1 to the layer count. With three layers,
        // 1, 2, 3 passes; a name without a number becomes 0, and 0, 1, 2 fails.
        Assert.Equal(Enumerable.Range(1, s7.cake_base.Count), pieces.Select(p => DragScene7.BaseNumber(p.Owner.Name) ?? 0).Order());
    }

    [Fact]
    public void Every_button_passes_a_number_within_the_list_it_chooses_from()
    {
        var e = Started();
        var s7 = Script(e);
        // Pairs each handler name with the size of the list its buttons choose from.
        var lists = new Dictionary<string, int>
        {
            ["movingSelectionBox"] = s7.selectiomMenue.Count, ["btnCakeCream"] = s7.cake_cream.Count, ["btnCakeBase"] = s7.cake_base.Count,
            ["flowerSelecct"] = s7.flower_top.Count, ["lolipopSelecct"] = s7.lolipop_top.Count, ["hornSelecct"] = s7.horn_top.Count,
            ["buntySelecct"] = s7.bunty_top.Count, ["baloneSelecct"] = s7.balone_top.Count, ["horseSelecct"] = s7.horse_top.Count,
            ["iceCreamSelecct"] = s7.iceCream_top.Count,
        };
        var buttons = e.Objects.Select(o => o.GetBehaviour<VorelButton>()).OfType<VorelButton>().ToList();
        foreach (var (method, count) in lists)
        {
            var numbers = buttons.Where(b => b.TouchUp == method).Select(b => b.ObjectNumber).Order().ToList();
            // Button numbers start at 1. A list of three needs exactly 1, 2, 3, so a gap, a repeat
            // or a 4 fails.
            Assert.Equal(Enumerable.Range(1, count), numbers);
        }
        // The panda is one object and not a list, so its only button passes 0.
        Assert.Single(buttons, b => b.TouchUp == "panda_select" && b.ObjectNumber == 0);
        Assert.Single(buttons, b => b.TouchUp == "Nxtbtn" && b.Owner.Name == "NextButton");
        Assert.All(buttons, b => Assert.Same(e.FindAll("Action").Single(), b.targetObject));
    }

    [Fact]
    public void Toppings_and_layers_stand_on_the_cake_and_the_open_panel_rests_where_the_tabs_bring_it()
    {
        var e = Started();
        var s7 = Script(e);
        var cake = s7.cake!.Position;
        foreach (var layer in s7.cake_cream.Concat(s7.cake_base)) Assert.Equal(cake, layer.Position);
        // Only the sideways distance is checked, in world units: a cake at x 2 allows 0.25 to
        // 3.75.
        foreach (var t in s7.flower_top.Concat(s7.lolipop_top).Concat(s7.horn_top).Concat(s7.bunty_top)
                     .Concat(s7.balone_top).Concat(s7.horse_top).Concat(s7.iceCream_top).Append(s7.panda!))
            Assert.InRange(t.Position.X - cake.X, -1.75f, 1.75f);
        // The first panel starts open at x -3.8 and the others wait at -8. The comparison is
        // exact, so moving a panel in the content means changing these numbers too.
        Assert.Equal(-3.8f, s7.selectiomMenue[0].LocalPosition.X);
        Assert.All(s7.selectiomMenue.Skip(1), b => Assert.Equal(-8f, b.LocalPosition.X));
    }
}
