using System.Numerics;
using LittleBaker.Game.Frame;
using LittleBaker.Game.Guide;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Game.Tests.Frame;

/// <summary>The baked cake that the oven screen's rules send off to the right: the child keeps
/// seeing it on the rack, still, from the moment it is put down until the screen changes.</summary>
[Collection("GameRecord")]
public class StandsInTests
{
    [Fact]
    public void The_baked_cake_shows_on_the_rack_from_its_landing_to_the_end_while_the_rules_still_send_it_away()
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var e = GameSetup.CreateEngine(TestContent.Root);
        var script = PlayScript.Load(Path.Combine(TestContent.Root, "playthroughs", "oven.play"));
        var runner = new PlayRunner(e, script);
        e.Start(script.StartScreen ?? 7);
        double? landed = null;
        Vector3? at = null;
        float furthest = float.MinValue;
        while (runner.PrepareFrame(Engine.FixedStep) && e.CurrentScreen == 7)
        {
            e.Step(Engine.FixedStep);
            if (e.CurrentScreen != 7) break;
            var shown = e.FindAll("BakedTin").SingleOrDefault(o => o.ActiveInHierarchy);
            var rules = e.FindAll("baowl1").FirstOrDefault(o => o.Parent == null && o.Children.Count == 0);
            if (landed == null)
            {
                // It may take the frame after the landing to show.
                if (rules is { ActiveInHierarchy: true }) landed = e.Time;
                else Assert.Null(shown);
                continue;
            }
            Assert.True(shown != null, $"at {e.Time:0.00} s ({e.Time - landed:0.00} s after the landing) the cake on the rack is not shown");
            at ??= shown.Position;
            Assert.Equal(at!.Value, shown.Position);
            Assert.True(NextStep.InView(shown.Position), $"the cake on the rack stands at {shown.Position}, out of view");
            if (rules != null) furthest = MathF.Max(furthest, rules.Position.X);
        }
        Assert.True(runner.Succeeded || e.CurrentScreen == 8, runner.Failure);
        Assert.NotNull(landed);
        // The rules' own cake still rides out to x 8, drawing nothing.
        Assert.Equal(8f, furthest, 3);
        Assert.Empty(e.Errors);
    }
}
