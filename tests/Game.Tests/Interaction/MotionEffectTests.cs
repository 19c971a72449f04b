/*
 * Checks the looping motion effects by frame count, at 60 frames a second. EffectFixture puts one
 * effect on an object and runs its start step, so frame 0 in the tables is the moment the tween
 * stands at its start value. The tests then step on and compare scale, position or angle with the
 * value worked out for that time, often at turning points, where a wrong duration or a missing
 * return would show.
 */
using LittleBaker.Game.Frame;
using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Tests.Interaction;

public class MotionEffectTests
{
    /// <summary>
    /// Room for float error in tweens stepped frame by frame; it is well below the 0.01 between
    /// neighbouring rows of the narrowest effect.
    /// </summary>
    private const float Tol = 2e-3f;

    // frames after the start step (1/60 s each), width, height
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(6, 0.99f)]
    [InlineData(12, 0.98f)] // 0.2 s: narrowest
    [InlineData(18, 0.99f)]
    [InlineData(24, 1f)]    // 0.4 s: back
    [InlineData(36, 0.98f)]
    public void ArrowEffect_narrows_to_098_and_back_in_02_s_each_way(int frames, float width)
    {
        // Unequal height and depth show that the effect writes the width alone.
        var f = EffectFixture.With<ArrowEffect>(scale: new Vector3(1, 2, 3));
        f.Frames(frames);

        Assert.Equal(width, f.Thing.LocalScale.X, Tol);
        Assert.Equal(2f, f.Thing.LocalScale.Y);
        Assert.Equal(3f, f.Thing.LocalScale.Z);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(30, 1.1f)]  // 0.5 s
    [InlineData(60, 1f)]    // 1 s
    [InlineData(90, 1.1f)]
    public void ScaleBtnEffect_pulses_width_and_height_to_11_in_05_s_each_way(int frames, float size)
    {
        var f = EffectFixture.With<ScaleBtnEffect>(scale: new Vector3(1, 1, 3));
        f.Frames(frames);

        Assert.Equal(size, f.Thing.LocalScale.X, Tol);
        Assert.Equal(size, f.Thing.LocalScale.Y, Tol);
        Assert.Equal(3f, f.Thing.LocalScale.Z);
    }

    /// <summary>
    /// The last frame sampled is 29, one short of the turn at 0.5 s, so a width above 1.11 must
    /// come from easing past the 1.1 target.
    /// </summary>
    [Fact]
    public void ScaleBtnEffect_overshoots_on_the_way_out()
    {
        var f = EffectFixture.With<ScaleBtnEffect>();
        float widest = 0;
        for (int i = 0; i < 29; i++)
        {
            f.Frames(1);
            widest = MathF.Max(widest, f.Thing.LocalScale.X);
        }
        Assert.True(widest > 1.11f, $"widest {widest}");
    }

    // effect, frames, expected world position from a start at (1, 2, 0)
    public static TheoryData<string, int, Vector3> Bobs => new()
    {
        { nameof(DownArrowEffect), 0, new(1, 2, 0) },
        { nameof(DownArrowEffect), 15, new(1, 2 - 0.2f * MathF.Sin(MathF.PI / 4), 0) }, // eased: past half way at half time
        { nameof(DownArrowEffect), 30, new(1, 1.8f, 0) },
        { nameof(DownArrowEffect), 60, new(1, 2, 0) },
        { nameof(LeftArrowEffect), 15, new(1 + 0.2f * MathF.Sin(MathF.PI / 4), 2, 0) },
        { nameof(LeftArrowEffect), 30, new(1.2f, 2, 0) },
        { nameof(LeftArrowEffect), 60, new(1, 2, 0) },
        { nameof(LeftArrowEffect), 90, new(1.2f, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(Bobs))]
    public void The_arrows_bob_02_units_in_05_s_each_way(string effect, int frames, Vector3 expected)
    {
        var f = effect == nameof(DownArrowEffect)
            ? EffectFixture.With<DownArrowEffect>(new Vector3(1, 2, 0))
            : EffectFixture.With<LeftArrowEffect>(new Vector3(1, 2, 0));
        f.Frames(frames);

        Assert.True(Vector3.Distance(expected, f.Thing.Position) < Tol, $"expected {expected}, got {f.Thing.Position}");
    }

    [Fact]
    public void A_bob_on_an_object_shown_later_measures_from_where_it_stands_then_and_runs_in_the_picture_plane()
    {
        var f = new EffectFixture(o =>
        {
            o.SetActive(false);
            o.AddBehaviour<DownArrowEffect>();
        });
        // While the object is hidden the start step does not run, so these 20 frames must not move
        // it.
        f.Frames(20);
        Assert.Equal(Vector3.Zero, f.Thing.Position);

        f.Thing.Position = new Vector3(3, 1, 5);
        f.Thing.SetActive(true);
        // The first of the 31 frames runs the start step and the other 30 make the 0.5 s swing: 1
        // - 0.2 = 0.8 in height. The depth of 5 given above ends as 0.
        f.Frames(31);

        Assert.True(Vector3.Distance(new Vector3(3, 0.8f, 0), f.Thing.Position) < Tol, $"got {f.Thing.Position}");
    }

    [Fact]
    public void Moving_a_bobbing_arrow_by_hand_does_not_last()
    {
        var f = EffectFixture.With<DownArrowEffect>(new Vector3(1, 2, 0));
        f.Frames(10);
        // The tween writes the position from its own start point, so the next frame overwrites
        // this one.
        f.Thing.Position = new Vector3(-4, -4, 0);
        f.Frames(1);

        Assert.Equal(1f, f.Thing.Position.X, Tol);
        Assert.InRange(f.Thing.Position.Y, 1.8f, 2f);
    }

    // 10 degrees each way at 45 degrees a second: a swing lasts 0.222 s
    [Theory]
    [InlineData(0, 5f)]
    [InlineData(12, -4f)]    // 0.2 s
    [InlineData(13, -4.75f)] // 0.2167 s, the last frame before the turn
    [InlineData(14, -4.5f)]  // 0.2333 s, on the way back
    [InlineData(20, 0f)]     // 0.3333 s
    [InlineData(26, 4.5f)]   // 0.4333 s
    [InlineData(27, 4.75f)]  // 0.45 s, swinging out again
    public void ButtonEffect_tilts_to_5_degrees_then_swings_to_minus_5_and_back(int frames, float angle)
    {
        // Travel gives the angle: 14 frames at 45 degrees a second is 10.5 degrees, 10 of them
        // from 5 down to -5 and 0.5 back up, which leaves -4.5.
        var f = EffectFixture.With<ButtonEffect>();
        f.Frames(frames);

        Assert.Equal(angle, f.Thing.EulerAngles.Z, Tol);
    }

    /// <summary>
    /// Three turns in 24 s is 45 degrees a second, so frame 1439 stands at -1079.25. The angle is
    /// compared unwrapped, which is why it may pass -360.
    /// </summary>
    [Theory]
    [InlineData(60, -45f)]
    [InlineData(720, -540f)]    // 12 s
    [InlineData(1439, -1079.25f)]
    [InlineData(1440, 0f)]      // 24 s: three turns done, the next pass starts over
    [InlineData(1500, -45f)]
    public void LoopRotate_makes_three_turns_in_24_s_and_starts_over(int frames, float angle)
    {
        var f = EffectFixture.With<LoopRotate>();
        f.Frames(frames);

        Assert.Equal(angle, f.Thing.EulerAngles.Z, 0.01f);
    }

    /// <summary>
    /// The angle is 5 - 100 * frames / 60; 600 frames give 5 - 1000 = -995.
    /// </summary>
    [Theory]
    [InlineData(0, 5f)]
    [InlineData(60, -95f)]
    [InlineData(600, -995f)]
    public void Rotation_jumps_5_degrees_then_turns_at_100_degrees_a_second(int frames, float angle)
    {
        var f = EffectFixture.With<Rotation>();
        f.Frames(frames);

        Assert.Equal(angle, f.Thing.EulerAngles.Z, 0.05f);
    }

    [Fact]
    public void Rotation_switched_off_in_the_content_starts_when_switched_on_and_only_once()
    {
        var f = new EffectFixture(o => o.AddBehaviour<Rotation>().Enabled = false);
        f.Frames(30);
        Assert.Equal(0f, f.Thing.EulerAngles.Z);

        f.Thing.Switch<Rotation>(true);
        f.Frames(1);
        Assert.Equal(5f, f.Thing.EulerAngles.Z, 0.05f);

        f.Thing.Switch<Rotation>(false); // the turn it began goes on
        f.Frames(30);
        f.Thing.Switch<Rotation>(true);
        // Thirty frames off and thirty on add up to 1 s of turning, 5 - 100 = -95. A second start
        // would have jumped 5 degrees again and added a tween.
        f.Frames(30);

        Assert.Equal(-95f, f.Thing.EulerAngles.Z, 0.05f);
        Assert.Equal(1, f.Engine.Tweens.Count);
    }
}
