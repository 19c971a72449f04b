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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_served_cake_sent_far_left_by_the_hand_over_is_drawn_on_its_stand_until_the_finale_which_draws_it_where_it_is(bool fromDecorating)
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var e = GameSetup.CreateEngine(TestContent.Root);
        if (fromDecorating)
        {
            // The cake carried from decorating, with its mark.
            e.Start(8);
            e.StepFrames(2);
            e.AllBehaviours.OfType<ScreenScript>().Single().Owner.SendCall("Nxtbtn");
            e.StepSeconds(2.1);
        }
        else
        {
            // Serving started on its own, with the plain cake put in for it.
            LittleBaker.Game.Decoration.DefaultCake.PlaceFor(e, 9);
            e.Start(9);
        }
        Assert.Equal(9, e.CurrentScreen);
        // The stand has settled.
        e.StepSeconds(4.5);
        var cake = e.Find("cake")!;
        var onStand = cake.Position;
        var foot = new Vector3(0, -cake.Sprite!.Size.Y / 2, 0);
        var footOnStand = Vector3.Transform(foot, cake.WorldMatrix);
        var dance = new Celebration(null!);

        e.AllBehaviours.OfType<ScreenScript>().Single().Owner.SendCall("okBtn");
        bool sentAway = false;
        while (e.CurrentScreen == 9)
        {
            e.StepFrames(1);
            if (e.CurrentScreen != 9) break;
            dance.Update(e);
            if (cake.Position.X > -9) continue;
            sentAway = true;
            // The rules have it far to the left; the drawing keeps it on the stand, its foot put.
            Assert.Equal(-10f, cake.Position.X, 3);
            var drawn = Vector3.Transform(foot, dance.Adjust(cake, cake.WorldMatrix));
            Assert.True(Vector3.Distance(drawn, footOnStand) < 1e-3f, $"at {e.Time:0.00} s the cake is drawn at {drawn}, not on the stand at {footOnStand}");
        }
        Assert.True(sentAway);
        Assert.NotEqual(onStand, cake.Position);

        // The finale has no hand-over: its cake is drawn where the finale puts it.
        Assert.Equal(10, e.CurrentScreen);
        e.StepFrames(2);
        dance.Update(e);
        var carried = e.Find("cake")!;
        Assert.Equal(carried.WorldMatrix, dance.Adjust(carried, carried.WorldMatrix));
    }
}
