using LittleBaker.Desktop.Drawing;
using LittleBaker.Game;
using LittleBaker.Game.Frame;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>What the hand-over makes dance on the shipped stove: only the marked pan and what it
/// holds, only once the next button was pressed, about the pan's foot, and only in the drawing.</summary>
[Collection("Console")]
public class CelebrationTests
{
    [Fact]
    public void Only_the_thing_made_dances_only_in_the_hand_over_and_its_foot_stays_put()
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var e = GameSetup.CreateEngine(TestContent.Root);
        e.Start(4);
        e.StepFrames(2);
        var pan = e.Find("PanOnStove") ?? e.FindAll("PanOnStove").First();
        pan.SetActive(true);
        // Past the pan's own little pop as it appears.
        e.StepSeconds(0.5);
        var inside = pan.Children.First();
        var fan = e.Find("Fan")!;
        var dance = new Celebration(null!);

        dance.Update(e);
        Assert.False(dance.Active);

        e.AllBehaviours.OfType<ScreenScript>().Single().Owner.SendCall("nxtbtn");
        e.StepSeconds(Celebration.StartAfter / 2);
        dance.Update(e);
        Assert.False(dance.Active);

        e.StepSeconds(Celebration.StartAfter / 2);
        var before = (pan.WorldMatrix, pan.LocalScale);
        var moved = false;
        for (int i = 0; i < 30; i++)
        {
            e.StepFrames(1);
            dance.Update(e);
            Assert.True(dance.Active);
            Assert.Equal(fan.WorldMatrix, dance.Adjust(fan, fan.WorldMatrix));
            var m = dance.Adjust(pan, pan.WorldMatrix);
            moved |= m != pan.WorldMatrix;
            Assert.Equal(m != pan.WorldMatrix, dance.Adjust(inside, inside.WorldMatrix) != inside.WorldMatrix);
            // The pan's foot (its bottom middle) is where it was.
            var foot = new Vector3(0, -pan.Sprite!.Size.Y / 2, 0);
            var a = Vector3.Transform(foot, pan.WorldMatrix);
            var b = Vector3.Transform(foot, m);
            Assert.True(Vector3.Distance(a, b) < 1e-3f, $"foot moved from {a} to {b}");
        }
        Assert.True(moved);
        // The scene itself is untouched.
        Assert.Equal(before, (pan.WorldMatrix, pan.LocalScale));
    }
}
