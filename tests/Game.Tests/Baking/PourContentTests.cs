/*
 * Loads the shipped pouring screen through ScreenFiles.Start, once to check its names and
 * references and once to play it to the end with simulated pointer input. Both tests read the
 * error list last, so a script error recorded along the way fails the test.
 */
using LittleBaker.Game.Baking;
using LittleBaker.Game.Interaction;
using static LittleBaker.Game.Tests.Baking.PointerKit;

namespace LittleBaker.Game.Tests.Baking;

/// <summary>The shipped pouring screen: it loads, has what its scripts look up, and plays with the pointer.</summary>
public class PourContentTests
{
    [Fact]
    public void The_pouring_screen_has_every_name_and_reference_its_scripts_use()
    {
        var e = ScreenFiles.Start(6, "06-pour.json");
        foreach (var name in new[] { "Red baowl", "Arrow", "PourTarget", "NextButton", "taskpar", "taskCmp", "lvlcmp", "levelCmp" })
            Assert.NotNull(e.Find(name));
        // The hint on this screen is named Arrow with a capital, and a lookup for arrow has to
        // come back empty, so names are matched by case.
        Assert.Null(e.Find("arrow"));
        var pour = e.Find("PourTarget")!.GetBehaviour<CollisionScript2>()!;
        Assert.Same(e.Find("Red baowl"), pour.baowl);
        Assert.NotNull(pour.par);
        Assert.Equal(2, pour.layer.Count);
        Assert.Same(e.Find("NextButton"), pour.s5!.nextbutton);
        Assert.NotNull(e.Find("Red baowl")!.GetBehaviour<Drag>());
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void The_bowl_dropped_short_comes_back_and_dropped_on_the_tin_pours_then_the_next_button_leads_on()
    {
        var e = ScreenFiles.Start(6, "06-pour.json");
        var bowl = e.Find("Red baowl")!;
        var home = bowl.Position;
        var grip = home + new Vector3(0, -0.3f, 0);

        e.DragTo(grip, new Vector3(-4.5f, -2.5f, 0));
        e.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Near(home, bowl.Position);
        e.DragTo(grip, new Vector3(-0.7f, 1.3f, 0));
        Assert.True(e.Log.Contains("Trigger Red baowl"));
        e.StepSeconds(5.3);
        Near(home, bowl.Position);
        // The level of the batter is its Y scale: emptied to 0 in the bowl and filled to 1 in the
        // tin.
        Assert.Equal(0f, e.Find("BowlBatter")!.LocalScale.Y, 3);
        Assert.Equal(1f, e.Find("TinBatter")!.LocalScale.Y, 3);

        e.Tap(new Vector3(4.09f, -2.5f, 0));
        e.StepSeconds(2.2);
        Assert.NotNull(e.Find("Next screen"));
        Assert.Empty(e.Errors);
    }
}
