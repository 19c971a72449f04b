/*
 * Plays the batter-pouring screen in a simulated engine and checks what it leaves behind:
 * positions, tilt, log lines, sounds and screen loads. Each test builds its own PourFixture, so no
 * state passes from one to the next. A gesture goes in through DragTo, Tap or Drop, the clock is
 * then stepped on, and the scene or the fixture's Record is read after that. Moments of the pour
 * are counted from the time that Drop returns, not from the start of the screen.
 */
using LittleBaker.Platform.Tweening;
using static LittleBaker.Game.Tests.Baking.PointerKit;

namespace LittleBaker.Game.Tests.Baking;

public class Scene5Tests
{
    /// <summary>
    /// The target puts whatever enters it here, so the stranger stays at this place and the bowl is
    /// still there just before it moves aside.
    /// </summary>
    private static readonly Vector3 DropPlace = new(1.2f, 1.505558f, 0);

    [Theory]
    [InlineData(0, 0)]          // picked up and put straight back
    [InlineData(5.5f, 2.5f)]    // far to the right
    [InlineData(-4f, -2.8f)]    // under the tin, short of the target
    public void Letting_go_outside_the_target_returns_the_bowl_and_points_the_arrow_back_at_it(float x, float y)
    {
        var f = new PourFixture();
        // Three rounds on one fixture show that a return leaves the bowl ready for the next try:
        // the drag count must be 1 after each, neither lost nor doubled.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            f.Engine.DragTo(PourFixture.BowlStart, PourFixture.BowlStart + new Vector3(x, y, 0));
            f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
            Near(PourFixture.BowlStart, f.Bowl.LocalPosition);
            Near(new Vector3(2.99f, 1, 0), f.Get("Arrow").LocalPosition);
            Assert.Equal(1, f.Bowl.Drags());
        }
        Assert.False(f.Engine.Tweens.HasAny(f.Bowl));
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void Picking_up_the_bowl_points_the_arrow_at_the_target()
    {
        var f = new PourFixture();
        // With release: false the pointer stays down, so the arrow is read while the bowl is held;
        // letting go would turn it back to the bowl.
        f.Engine.DragTo(PourFixture.BowlStart, PourFixture.BowlStart + new Vector3(0.5f, 0, 0), release: false);
        Near(new Vector3(-0.68f, 1.7f, 0), f.Get("Arrow").LocalPosition);
    }

    [Fact]
    public void Another_object_entering_the_target_is_only_placed_and_loses_its_drag()
    {
        var f = new PourFixture();
        // Empties the log of set-up lines, because the list below is compared whole and in order.
        f.Engine.Log.Clear();
        f.Engine.DragTo(PourFixture.StrangerStart, PourFixture.TargetAt);
        // Six seconds outlast the pour's five-second timeline, so a pour started by the wrong
        // object would show in the checks below.
        f.Engine.StepSeconds(6);

        var stranger = f.Get("Stranger");
        Near(DropPlace, stranger.LocalPosition);
        Assert.Equal(0, stranger.Drags());
        // The trigger writes its own name first and the visitor's second.
        Assert.Equal(["Trigger PourTarget", "Trigger Stranger"], f.Engine.Log.Lines);
        Near(PourFixture.BowlStart, f.Bowl.LocalPosition);
        Assert.Equal(0f, f.Bowl.EulerAngles.Z);
        Assert.Equal(1, f.Bowl.Drags());
        Near(PourFixture.ArrowStart, f.Get("Arrow").LocalPosition);
        Near(PourFixture.NextStart, f.Get("NextButton").Position);
        Assert.Empty(f.Record.Sounds);
        Assert.False(f.Get("Stream").Particles!.IsPlaying);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_drop_takes_the_bowl_logs_both_names_hides_the_arrow_and_rewards_at_once()
    {
        var f = new PourFixture();
        f.Engine.Log.Clear();
        f.Drop();

        Assert.Equal(["Trigger PourTarget", "Trigger Red baowl"], f.Engine.Log.Lines);
        Near(new Vector3(20, 20, 0), f.Get("Arrow").LocalPosition);
        Assert.True(f.Get("taskpar").Particles!.IsPlaying);
        Assert.Equal(1, f.Record.Heard("taskCmp"));
        // Lifting the finger after the drop leaves the bowl where the pour put it.
        Assert.Equal(0, f.Bowl.Drags());
        Assert.NotEqual(PourFixture.BowlStart, f.Bowl.LocalPosition);
    }

    // Seconds after the drop, then the tilt of the bowl, the most batter left in it, the least in
    // the tin, and whether the stream (with its sound) has begun.
    [Theory]
    [InlineData(0.5, 35f, 1f, 0f, false)]
    [InlineData(0.95, 66.5f, 1f, 0f, false)]
    [InlineData(1.1, 70f, 0.9f, 0f, true)]
    [InlineData(1.9, 70f, 0.01f, 0.9f, true)]
    [InlineData(2.1, 63f, 0.001f, 0.95f, true)]
    [InlineData(2.55, 31.5f, 0.001f, 0.999f, true)]
    [InlineData(3.1, 0f, 0.001f, 0.999f, true)]
    public void The_pour_runs_on_its_timeline(double after, float tilt, float bowlBatterAtMost, float tinBatterAtLeast, bool streaming)
    {
        var f = new PourFixture();
        var drop = f.Drop();
        f.StepUntil(drop + after);

        // The tilt rises 70 degrees a second to 70 and falls at the same rate from second 2: 0.95
        // s gives 66.5, and 2.55 s gives 70 - 0.55 * 70 = 31.5. The margin of 2 degrees allows
        // about 0.03 s of frame timing.
        Assert.InRange(f.Bowl.EulerAngles.Z, tilt - 2f, tilt + 2f);
        Assert.True(f.Get("BowlBatter").LocalScale.Y <= bowlBatterAtMost, $"bowl batter {f.Get("BowlBatter").LocalScale.Y}");
        Assert.True(f.Get("TinBatter").LocalScale.Y >= tinBatterAtLeast, $"tin batter {f.Get("TinBatter").LocalScale.Y}");
        Assert.Equal(streaming, f.Get("Stream").Particles!.IsPlaying);
        // A count of exactly 1 in the later rows also shows that the sound is not started again
        // while the stream runs.
        Assert.Equal(streaming ? 1 : 0, f.Record.Heard("PourSound"));
        // The place of the tin's batter is checked only from 1.1 s on, once the stream runs.
        if (after >= 1.1) Near(new Vector3(-0.7941688f, -0.7612872f, 7.256233f), f.Get("TinBatter").Position);
    }

    [Fact]
    public void The_bowl_moves_aside_and_the_next_button_arrives_five_seconds_after_the_drop()
    {
        var f = new PourFixture();
        var drop = f.Drop();
        var next = f.Get("NextButton");

        // The times stand in pairs around each change: 2.95 and 4.1 around the bowl's move, 4.9
        // and 5.1 around the button's arrival.
        f.StepUntil(drop + 2.95);
        Near(DropPlace, f.Bowl.Position);
        f.StepUntil(drop + 4.1);
        Near(new Vector3(2.95f, -0.5407243f, 0), f.Bowl.Position);
        f.StepUntil(drop + 4.9);
        Assert.True(next.Position.X > 4.3f, $"the button is already at {next.Position}");
        f.StepUntil(drop + 5.1);
        // The button keeps its starting Z; only X and Y belong to its arrival.
        Near(new Vector3(4.09f, -2.5f, PourFixture.NextStart.Z), next.Position);
        Assert.False(f.Engine.Tweens.HasAny(next));
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_next_button_hands_over_to_the_oven_two_seconds_after_the_press()
    {
        var f = new PourFixture();
        var drop = f.Drop();
        // Waits until the button has come to rest at the place that is tapped next.
        f.StepUntil(drop + 5.5);
        f.Engine.Tap(new Vector3(4.09f, -2.5f, 0));
        // Single throws unless levelCmp sounded exactly once, and its time stands for the moment
        // of the press.
        double pressed = f.Record.Sounds.Single(s => s.Owner == "levelCmp").At;
        Assert.True(f.Get("lvlcmp").Particles!.IsPlaying);

        f.Engine.StepSeconds(2.5);
        var load = Assert.Single(f.Record.Loads, l => l.Screen == 7);
        // The delay is measured from the press; the narrow range leaves room for the length of a
        // step.
        Assert.InRange(load.At - pressed, 1.98, 2.05);
    }
}
