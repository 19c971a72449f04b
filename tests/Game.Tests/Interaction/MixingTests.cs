/*
 * Drags a mixer about a small batter screen and checks when it mixes and how the step ends. Batter
 * builds and starts that screen; the tests then drive the pointer with press, drag and release and
 * read the animator, arrow, sounds and recorded calls afterwards. Mixing shows as the Layers
 * animator being switched on, so the screen must begin with it off.
 */
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Interaction;

public class MixingTests
{
    private static readonly Vector3 MixerStart = new(5, -3, 0);

    private static DragFixture Batter(Vector3 mixerAt)
    {
        var f = new DragFixture(5);
        f.Add(e =>
        {
            e.CreateObject("Health");
            e.CreateObject("Layers").Animator = new Animator { Enabled = false };
            DragFixture.Draggable(e, "Mixer", mixerAt);
        });
        f.Start();
        return f;
    }

    /// <summary>
    /// The rows come in pairs 0.01 apart, one on either side of an edge: x from -1.6 to 2.2 and y
    /// from 0.66 to 1.98, where a mixer standing exactly on an edge does not mix.
    /// </summary>
    [Theory]
    [InlineData(-1.6f, 1f, false)]       // the whole mouth of the moved bowl
    [InlineData(-1.59f, 1f, true)]
    [InlineData(2.2f, 1f, false)]
    [InlineData(2.19f, 1f, true)]
    [InlineData(0f, 0.66f, false)]
    [InlineData(0f, 0.67f, true)]
    [InlineData(0f, 1.98f, false)]
    [InlineData(0f, 1.97f, true)]
    public void The_mixing_zone_is_open_on_all_four_sides(float x, float y, bool mixes)
    {
        var f = Batter(new Vector3(x, y, 0));

        f.PressCentre();
        f.Hold(1);

        Assert.Equal(new Vector3(x, y, 0), f.Get("Mixer").Position);
        Assert.Equal(mixes, f.Get("Layers").Animator!.Enabled);
        Assert.Equal(mixes ? new Vector3(1.1f, 1, 1) : Vector3.One, f.Get("Health").LocalScale);
    }

    [Fact]
    public void Mixing_in_the_bowl_rewards_once_however_long_it_goes_on()
    {
        var f = Batter(MixerStart);

        f.PressAt(MixerStart);
        f.DragTo(new Vector3(0, 1.2f, 0), 60);

        Assert.Equal(1, f.Sounds.Plays("taskCmp"));
        Assert.True(f.Get("taskpar").Particles!.IsPlaying);
        Assert.True(f.Get("Layers").Animator!.Enabled);
    }

    /// <summary>
    /// In the second row the mixer has been in the bowl, so release ends the step: one mixermove
    /// call, the drag behaviour gone and the arrow at (20, 20, 20).
    /// </summary>
    [Theory]
    [InlineData(false, 3.01f, 0.99f, 0f, true, new string[0])]
    [InlineData(true, 20f, 20f, 20f, false, new[] { "mixermove" })]
    public void Letting_go_of_the_mixer_ends_the_step_only_after_it_has_mixed(
        bool visitBowl, float arrowX, float arrowY, float arrowZ, bool keepsDrag, string[] calls)
    {
        var f = Batter(MixerStart);
        var mixer = f.Get("Mixer");

        f.PressAt(MixerStart);
        if (visitBowl) f.DragTo(new Vector3(0, 1.2f, 0), 3);
        f.DragTo(new Vector3(3, -2, 0), 3);
        f.Release();

        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Assert.Equal(MixerStart, mixer.LocalPosition);
        Assert.Equal(new Vector3(arrowX, arrowY, arrowZ), f.Arrow.LocalPosition);
        Assert.Equal(keepsDrag, mixer.GetBehaviour<Drag>() != null);
        Assert.Equal(calls, f.Calls);
        Assert.Empty(f.Engine.Errors);
    }
}
