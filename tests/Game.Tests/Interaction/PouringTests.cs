/*
 * Plays the flour pouring step: a pot is dragged over the bowl, its stream runs, the flour sinks
 * in the pot and rises in the bowl, and the first egg becomes draggable. Batter builds the screen
 * and hands the pot's Drag its flour layers, stream and bar; the tests then press at PotStart,
 * drag, hold for a number of frames and read the objects. Flour moves on delayed tweens, so the
 * frame counts matter: 60 frames make a second.
 */
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Interaction;

public class PouringTests
{
    private static readonly Vector3 PotStart = new(5, -3, 0);
    private static readonly Vector3 OverBowl = new(0, 1.2f, 0);

    /// <summary>
    /// Passing 1 for floorLayers shortens the pot's list to Flour0, which makes the lookup of
    /// element 1 fail.
    /// </summary>
    private static DragFixture Batter(int floorLayers = 2)
    {
        var f = new DragFixture(5);
        f.Add(e =>
        {
            var flour0 = e.CreateObject("Flour0");
            var flour1 = e.CreateObject("Flour1");
            // The bowl's layer starts flat and the bar without width, so growth in either comes
            // from pouring.
            flour1.LocalScale = new Vector3(1, 0, 1);
            var bar = e.CreateObject("Bar");
            bar.LocalScale = new Vector3(0, 1, 1);
            // A burst that lives long: a restarted stream would add another burst.
            var stream = e.CreateObject("Stream");
            stream.Particles = new ParticleEmitter { Looping = true, Burst = 3, LifetimeMin = 100, LifetimeMax = 100 };

            var egg = e.CreateObject("Egg1");
            egg.LocalPosition = new Vector3(-6, 3, 0);
            egg.Collider = new BoxCollider2D();
            // Off at the start, so that finding it on later shows the pour switched it on.
            egg.AddBehaviour<VorelButton>().Enabled = false;

            var pot = DragFixture.Draggable(e, "fpot", PotStart);
            pot.Tag = "floor";
            var drag = pot.GetBehaviour<Drag>()!;
            drag.floor = new List<SceneObject> { flour0, flour1 }.GetRange(0, floorLayers);
            drag.flor = stream.Particles;
            drag.bar = bar;
        });
        f.Start();
        return f;
    }

    /// <summary>
    /// Behaviours marked as removed do not count, even if the list still holds them.
    /// </summary>
    private static int DragsOn(SceneObject o) => o.Behaviours.Count(b => b is Drag && !b.IsRemoved);

    /// <summary>
    /// Across, the rows lie 0.01 either side of -1.4 and 0.8; in height they test 0.66, too low,
    /// and 1.97, still inside.
    /// </summary>
    [Theory]
    [InlineData(-1.41f, 1.2f, false)]    // under the sifter's shelf
    [InlineData(-1.39f, 1.2f, true)]     // the bowl's left side, past the shelf
    [InlineData(0.81f, 1.2f, false)]
    [InlineData(0.79f, 1.2f, true)]
    [InlineData(0f, 0.66f, false)]
    [InlineData(0f, 1.97f, true)]
    public void The_pot_pours_over_the_mouth_of_the_bowl_the_shelf_leaves_open(float x, float y, bool pours)
    {
        var f = Batter();
        f.PressAt(PotStart);
        f.DragTo(new Vector3(x, y, 0));
        Assert.Equal(pours, f.Get("Stream").Particles!.IsPlaying);
    }

    // Asked every frame, the delayed flour requests piled up: about a hundred waiting at a time,
    // each begun only to be dropped. One ask at a time moves the flour on the same frames.
    [Fact]
    public void Held_over_the_bowl_the_flour_is_asked_once_at_a_time_and_moves_when_it_did()
    {
        var f = Batter();
        f.PressAt(PotStart);
        f.DragTo(OverBowl);
        var inPot = f.Get("Flour0");
        var inBowl = f.Get("Flour1");
        // -1 means not seen yet; the guards in the loop keep the first frame of an event and
        // ignore later ones.
        int most = 0, potStarts = -1, bowlStarts = -1, potDone = -1, bowlDone = -1;
        for (int frame = 1; frame <= 240; frame++)
        {
            f.Hold(1);
            // Waiting tweens count too, so requests piling up would show here even before they
            // move anything.
            most = Math.Max(most, f.Engine.Tweens.Count);
            if (potStarts < 0 && inPot.LocalScale.Y < 1) potStarts = frame;
            if (bowlStarts < 0 && inBowl.LocalScale.Y > 0) bowlStarts = frame;
            if (potDone < 0 && inPot.LocalScale.Y == 0) potDone = frame;
            if (bowlDone < 0 && inBowl.LocalScale.Y == 1) bowlDone = frame;
        }
        // The two layers and the bar's growth, no more.
        Assert.InRange(most, 1, 3);
        // Asked on the frame the pot came over the bowl (frame 0 here): begun 1.6 s and 1.8 s later, a second long.
        Assert.Equal((96, 108, 156, 168), (potStarts, bowlStarts, potDone, bowlDone));
    }

    [Fact]
    public void Held_over_the_bowl_the_pot_pours_and_the_first_egg_gets_one_drag_behaviour_however_long()
    {
        var f = Batter();
        var egg = f.Get("Egg1");

        f.PressAt(PotStart);
        Assert.Equal(new Vector3(0.13f, 2.19f, 0), f.Arrow.LocalPosition);
        f.DragTo(OverBowl);
        Assert.True(f.Get("Stream").Particles!.IsPlaying);
        Assert.True(egg.GetBehaviour<VorelButton>()!.Enabled);
        Assert.Equal(1, DragsOn(egg));

        f.Hold(240);
        Assert.Equal(1, DragsOn(egg));
        // The 240 frames last 4 s, far less than the particles' 100 s, so a restart would have
        // left at least 6 alive.
        Assert.Equal(3, f.Get("Stream").Particles!.AliveCount);
        Assert.Equal(0.2f, f.Get("Bar").LocalScale.X, 4);
        Assert.Equal(new Vector3(1, 0, 1), f.Get("Flour0").LocalScale);
        Assert.Equal(Vector3.One, f.Get("Flour1").LocalScale);
        Assert.Equal(0, f.Sounds.Plays("taskCmp"));

        f.Release();
        Assert.False(f.Get("Stream").Particles!.IsPlaying);
        Assert.Equal(new Vector3(0.13f, 2.19f, 0), f.Arrow.LocalPosition); // a full pot leaves the arrow
        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Assert.Equal(PotStart, f.Get("fpot").LocalPosition);
        Assert.Empty(f.Engine.Errors);
    }

    /// <summary>
    /// The holds add up to 93, 105 and 111 frames, which fall before 1.6 s, between 1.6 s and 1.8
    /// s, and after 1.8 s, the starts of the pot's and the bowl's layer.
    /// </summary>
    [Fact]
    public void The_flour_settles_after_its_delays_however_many_requests_were_made()
    {
        var f = Batter();
        f.PressAt(PotStart);
        f.DragTo(OverBowl);

        f.Hold(93); // 1.55 s after the first pour
        Assert.Equal(1f, f.Get("Flour0").LocalScale.Y);
        f.Hold(12); // 1.75 s
        Assert.InRange(f.Get("Flour0").LocalScale.Y, 0f, 0.99f);
        Assert.Equal(0f, f.Get("Flour1").LocalScale.Y);
        f.Hold(6); // 1.85 s
        Assert.InRange(f.Get("Flour1").LocalScale.Y, 0.01f, 1f);

        f.Release(); // the requests already made finish on their own
        // Together with the 111 frames above this makes 3.35 s, past the 2.8 s at which the later
        // layer is done.
        f.Hold(90);
        Assert.Equal(0f, f.Get("Flour0").LocalScale.Y);
        Assert.Equal(1f, f.Get("Flour1").LocalScale.Y);
    }

    [Fact]
    public void Letting_go_before_the_flour_is_full_points_the_arrow_back_at_the_pot()
    {
        var f = Batter();
        f.PressAt(PotStart);
        // Half a second is short of the 1.6 s delay, so the bowl's layer is still flat at release.
        f.DragTo(OverBowl, 30);
        f.Release();

        Assert.Equal(new Vector3(-2.75f, 2.57f, 0), f.Arrow.LocalPosition);
        Assert.False(f.Get("Stream").Particles!.IsPlaying);
    }

    [Fact]
    public void Away_from_the_bowl_a_full_pot_points_at_the_eggs_and_rewards_once()
    {
        var f = Batter();
        f.PressAt(PotStart);
        f.DragTo(new Vector3(4, -2, 0), 10);
        Assert.Equal(new Vector3(0.13f, 2.19f, 0), f.Arrow.LocalPosition); // not full yet: nothing
        Assert.Equal(0, f.Sounds.Plays("taskCmp"));

        // Filled by hand: the pot has kept clear of the bowl, so nothing else would raise this
        // layer, and its scale is what tells the pot that the flour is full.
        f.Get("Flour1").LocalScale = Vector3.One;
        f.Hold(60);
        Assert.Equal(new Vector3(2.67f, 2.28f, 0), f.Arrow.LocalPosition);
        Assert.True(f.Get("taskpar").Particles!.IsPlaying);
        Assert.Equal(1, f.Sounds.Plays("taskCmp"));

        f.Release();
        f.PressAt(PotStart);
        f.DragTo(new Vector3(4, -2, 0), 30);
        Assert.Equal(1, f.Sounds.Plays("taskCmp"));
        Assert.Equal(new Vector3(2.67f, 2.28f, 0), f.Arrow.LocalPosition);
    }

    /// <summary>
    /// The stream has started before the missing layer is looked up, while the egg and the bar come
    /// after it, so the error leaves those two untouched.
    /// </summary>
    [Fact]
    public void A_pot_with_one_flour_layer_starts_its_stream_and_goes_no_further()
    {
        var f = Batter(floorLayers: 1);
        f.PressAt(PotStart);
        f.DragTo(OverBowl, 5);

        Assert.True(f.Get("Stream").Particles!.IsPlaying);
        Assert.Equal(0, DragsOn(f.Get("Egg1")));
        Assert.Equal(0f, f.Get("Bar").LocalScale.X);
        Assert.Contains(f.Engine.Errors, line => line.Contains("floor element 1"));
    }
}
