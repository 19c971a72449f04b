/*
 * Stirs chocolate in a pan with a dragged spoon and checks the melting, the sounds, the arrow and
 * the end of the step. Stove builds the screen with solid chocolate opaque and melted chocolate
 * transparent; while the spoon is held in the pan, one frame of holding is one stir and shifts
 * both alphas by 0.01. Pressing at the centre and not moving the pointer keeps the spoon where it
 * stands, so the tests can count stirs exactly.
 */
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Interaction;

public class StirringTests
{
    /// <summary>
    /// The burner sound plays from creation and the bubbling does not, so a stir has one to stop
    /// and one to start.
    /// </summary>
    private static DragFixture Stove(Vector3 spoonAt)
    {
        var f = new DragFixture(4);
        f.Add(e =>
        {
            e.CreateObject("Choco1").Sprite = new Sprite { Color = new Color4(1, 1, 1, 1) };
            e.CreateObject("MeltChoco").Sprite = new Sprite { Color = new Color4(1, 1, 1, 0) };
            e.CreateObject("Audio Source (2)").Sound = new SoundSource { Clip = "burner-hiss", Loop = true, PlayOnCreate = true };
            e.CreateObject("Audio Source (3)").Sound = new SoundSource { Clip = "bubbling", Loop = true };
            DragFixture.Draggable(e, "Spoon", spoonAt);
        });
        f.Start();
        return f;
    }

    private static float Alpha(DragFixture f, string name) => f.Get(name).Sprite!.Color.A;

    /// <summary>
    /// Pairs 0.01 apart mark the edges: x from -2.59 to -0.33 and y from -1.53 to 0.4, with the
    /// edges themselves outside.
    /// </summary>
    [Theory]
    [InlineData(-0.33f, 0f, false)]
    [InlineData(-0.34f, 0f, true)]
    [InlineData(-2.59f, 0f, false)]
    [InlineData(-2.58f, 0f, true)]
    [InlineData(-1f, 0.4f, false)]
    [InlineData(-1f, 0.39f, true)]
    [InlineData(-1f, -1.53f, false)]
    [InlineData(-1f, -1.52f, true)]
    public void The_pan_zone_is_open_on_all_four_sides(float x, float y, bool melts)
    {
        var f = Stove(new Vector3(x, y, 0));

        f.PressCentre(); // the pointer stays still, so the spoon stays exactly where it is
        f.Hold(1);

        Assert.Equal(new Vector3(x, y, 0), f.Get("Spoon").Position);
        Assert.Equal(melts ? 0.99f : 1f, Alpha(f, "Choco1"));
        Assert.Equal(melts, f.Engine.Log.Contains("working... "));
    }

    [Fact]
    public void One_stir_melts_a_step_silences_the_burner_starts_the_bubbling_and_hides_the_arrow()
    {
        var f = Stove(new Vector3(-1, 0, 0));

        f.PressCentre();
        Assert.Equal(new Vector3(-1.47f, 2, 0), f.Arrow.LocalPosition);
        f.Hold(1);

        Assert.Equal(0.99f, Alpha(f, "Choco1"));
        Assert.Equal(0.01f, Alpha(f, "MeltChoco"));
        Assert.Equal(new Vector3(20, 20, 20), f.Arrow.LocalPosition);
        Assert.False(f.Get("Audio Source (2)").Sound!.IsPlaying);
        Assert.True(f.Get("Audio Source (3)").Sound!.IsPlaying);
        Assert.Equal(1, f.Sounds.Plays("Audio Source (3)"));

        f.Hold(5);
        Assert.Equal(1, f.Sounds.Plays("Audio Source (3)")); // not restarted while it plays
    }

    [Fact]
    public void Letting_go_early_keeps_the_progress_and_puts_the_arrow_back_by_the_spoon()
    {
        var f = Stove(new Vector3(-1, 0, 0));

        f.PressCentre();
        f.Hold(10);
        f.Release();
        Assert.Equal(new Vector3(-4.41f, -0.81f, 0), f.Arrow.LocalPosition);
        Assert.Equal(new Vector3(0.75f), f.Arrow.LocalScale);
        float kept = Alpha(f, "Choco1");
        // Ten stirs take 10 * 0.01 from 1; the range allows for float error in the repeated
        // subtraction.
        Assert.InRange(kept, 0.899f, 0.901f);

        f.PressCentre();
        f.DragTo(new Vector3(3, 3, 0), 20); // out of the pan: no melting
        Assert.Equal(kept, Alpha(f, "Choco1"));
        f.DragTo(Vector3.Zero, 1);
        Assert.True(Alpha(f, "Choco1") < kept);
    }

    [Fact]
    public void The_hundred_and_second_stir_ends_the_step_once_and_the_spoon_is_not_put_back()
    {
        // The start depth of 1 tells a spoon that was put back from one left alone: at the end it
        // stands at depth 0.
        var f = Stove(new Vector3(-1, 0, 1));
        var spoon = f.Get("Spoon");

        f.PressCentre();
        // After 101 stirs the alpha is about 1 - 1.01 = -0.01, yet the step goes on until the next
        // one.
        f.Hold(101);
        Assert.True(Alpha(f, "Choco1") < 0);
        Assert.Empty(f.Calls);
        Assert.NotNull(spoon.GetBehaviour<Drag>());
        Assert.False(f.Get("taskCmp").Sound!.IsPlaying);

        f.Hold(1);
        Assert.Equal(new[] { "spoonmove" }, f.Calls);
        Assert.Null(spoon.GetBehaviour<Drag>());
        Assert.Equal(1, f.Sounds.Plays("taskCmp"));
        Assert.True(f.Get("taskpar").Particles!.IsPlaying);
        Assert.False(f.Get("Audio Source (3)").Sound!.IsPlaying);

        f.Hold(30);
        f.Release();
        Assert.Equal(new[] { "spoonmove" }, f.Calls);
        Assert.Equal(new Vector3(-1, 0, 0), spoon.LocalPosition);
        Assert.Empty(f.Engine.Errors);
    }

    /// <summary>
    /// The stir logs first, then fails on Choco1; the melted sprite and the move event come later,
    /// so both stay untouched.
    /// </summary>
    [Fact]
    public void A_missing_chocolate_sprite_ends_the_stir_after_its_log_line()
    {
        var f = Stove(new Vector3(-1, 0, 0));
        f.Get("Choco1").SetActive(false);
        var drag = f.Get("Spoon").GetBehaviour<Drag>()!;
        int moves = 0;
        drag.ActionMoveEvent += () => moves++;

        f.PressCentre();
        f.Hold(1);

        Assert.True(f.Engine.Log.Contains("working... "));
        Assert.Equal(0, moves);
        Assert.Equal(0f, Alpha(f, "MeltChoco"));
        Assert.Contains(f.Engine.Errors, line => line.Contains("Choco1"));
    }
}
