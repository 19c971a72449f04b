using System.Globalization;
using System.Text;
using LittleBaker.Game.Frame;
using LittleBaker.Game.Guide;
using LittleBaker.Game.Tests.Robustness;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Guiding;

/// <summary>The guiding hand: when it comes, what it shows, that it goes on a touch, and that it
/// never changes the scene.</summary>
[Collection("GameRecord")]
public class IdleHandTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void The_hand_comes_after_six_idle_seconds_on_the_next_steps_object_and_goes_on_a_touch(int screen)
    {
        var h = Helped(screen);
        h.StepSeconds(IdleHand.IdleSeconds - 0.1);
        Assert.Null(h.Help.Hand.Pose);

        // It shows as soon as the screen offers a step (a button still sliding in is waited for).
        double limit = h.Engine.Time + 10;
        while (h.Help.Hand.Pose == null && h.Engine.Time < limit) h.Step();
        Assert.NotNull(h.Help.Hand.Pose);
        Assert.True(h.Help.Hand.IdleTime >= IdleHand.IdleSeconds);
        var step = h.Help.Hand.Showing!.Value;
        Assert.NotEqual(StepKind.Wait, step.Kind);

        // At the press, the fingertip is on the object where a finger would take it.
        double pressBy = h.Engine.Time + 1;
        while (h.Help.Hand.Pose is { Press: < 1 } && h.Engine.Time < pressBy) h.Step();
        var pose = h.Help.Hand.Pose!.Value;
        var grab = NextStep.GrabPoint(h.Engine.Find(step.ObjectName)!);
        Assert.True(Vector2.Distance(Xy(pose.Tip), Xy(grab)) < 0.05f, $"tip {pose.Tip} grab {grab}");
        Assert.True(pose.Press > 0.99f && pose.Alpha > 0.5f);

        // A touch anywhere, here on nothing, takes it away at once and starts the count again.
        h.Engine.Input.PressAt(h.Engine.MainCamera.WorldToScreen(new Vector3(0, -3.9f, 0)));
        h.Step();
        Assert.Null(h.Help.Hand.Pose);
        h.Engine.Input.Release();
        h.Step();
        Assert.Null(h.Help.Hand.Pose);
        h.StepSeconds(IdleHand.IdleSeconds - 0.2);
        Assert.Null(h.Help.Hand.Pose);
        Assert.Empty(h.Engine.Errors);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    public void The_hand_changes_nothing_of_the_scene(int screen)
    {
        // Two copies of the same screen; only one has the hand. After the hand has shown for a
        // while and a touch has sent it away, every object of both is the same.
        // The game keeps a little of its state process-wide, so one copy runs after the other.
        var (withHand, shown) = Play(screen, withHelp: true);
        var (withoutHand, _) = Play(screen, withHelp: false);
        Assert.True(shown > 60 * 5, $"the hand showed on {shown} frames");
        Assert.Equal(withoutHand, withHand);
    }

    private static (string Fingerprint, int FramesShown) Play(int screen, bool withHelp)
    {
        var h = new HelpedGame(screen, withHelp: withHelp);
        int shown = 0;
        for (int i = 0; i < 60 * 16; i++)
        {
            h.Step();
            if (h.Help.Hand.Pose != null) shown++;
        }
        h.Engine.Input.PressAt(h.Engine.MainCamera.WorldToScreen(new Vector3(0, -3.9f, 0)));
        h.Step();
        Assert.Null(h.Help.Hand.Pose);
        h.Engine.Input.Release();
        h.StepSeconds(1);
        Assert.Empty(h.Engine.Errors);
        return (Fingerprint(h.Engine), shown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void No_hand_outside_the_working_screens(int screen)
    {
        var h = Helped(screen);
        for (int i = 0; i < 60 * 12; i++)
        {
            h.Step();
            Assert.Null(h.Help.Hand.Pose);
        }
    }

    [Fact]
    public void A_new_screen_starts_the_idle_count_again()
    {
        var h = Helped(5);
        h.StepSeconds(IdleHand.IdleSeconds + 1);
        Assert.True(h.Help.Hand.IdleTime > IdleHand.IdleSeconds);
        h.Engine.LoadScreen(6);
        h.Step();
        h.Step();
        Assert.True(h.Help.Hand.IdleTime < 0.1f);
        Assert.Null(h.Help.Hand.Pose);
    }

    public static TheoryData<StepKind, float> Steps => new()
    {
        { StepKind.Tap, 0 },
        { StepKind.Drag, 0.2f },
        { StepKind.Drag, 2.4f },
        { StepKind.Hold, 1f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_motion_fades_in_presses_ends_on_the_target_fades_out_and_repeats(StepKind kind, float hold)
    {
        var from = new Vector3(-2, 1, 0);
        var step = new GuideStep(kind, "thing", new Vector3(3, -1, 0), hold);
        var target = kind == StepKind.Drag ? step.Target : from;
        float period = IdleHand.Period(step, from);
        Assert.InRange(period, 2.5f, 9f);

        var samples = Enumerable.Range(0, 400).Select(i => IdleHand.PoseAt(step, from, period * i / 400f)).ToList();
        Assert.Equal(0, samples[0].Alpha);
        Assert.All(samples, p => Assert.InRange(p.Alpha, 0, IdleHand.MaxAlpha));
        Assert.All(samples, p => Assert.InRange(p.Press, 0, 1));
        // Pressed on the object first, then pressed on the target (the same place for a tap).
        int firstDown = samples.FindIndex(p => p.Press >= 1);
        Assert.True(firstDown > 0);
        Assert.True(Vector3.Distance(samples[firstDown].Tip, from) < 0.01f);
        int lastDown = samples.FindLastIndex(p => p.Press >= 1);
        Assert.True(Vector3.Distance(samples[lastDown].Tip, target) < 0.3f);
        // A pressed hand never leaves the straight way between the two, beyond the small stir.
        Assert.All(samples.Where(p => p.Press >= 1), p => Assert.True(DistanceToSegment(p.Tip, from, target) < 0.3f));
        // The last part of each showing is a rest without a hand, and then it starts again.
        Assert.Equal(0, samples[^1].Alpha);
        var once = IdleHand.PoseAt(step, from, 1.1f);
        var again = IdleHand.PoseAt(step, from, 1.1f + period);
        Assert.True(Vector3.Distance(once.Tip, again.Tip) < 1e-3f && MathF.Abs(once.Alpha - again.Alpha) < 1e-3f);
    }

    private static HelpedGame Helped(int screen)
    {
        return new HelpedGame(screen);
    }

    private static Vector2 Xy(Vector3 p) => new(p.X, p.Y);

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len == 0 ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len, 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>Everything a behaviour or the hand could have changed, object by object.</summary>
    private static string Fingerprint(Engine e)
    {
        var sb = new StringBuilder();
        foreach (var o in e.Objects)
        {
            if (o.IsDestroyed) continue;
            sb.Append(CultureInfo.InvariantCulture, $"{o.Name}|{o.ActiveSelf}|{o.LocalPosition}|{o.LocalEulerAngles}|{o.LocalScale}");
            if (o.Sprite is { } s) sb.Append(CultureInfo.InvariantCulture, $"|{s.Art}|{s.Color}|{s.SortingOrder}");
            if (o.Text is { } t) sb.Append('|').Append(t.Value);
            foreach (var b in o.Behaviours) sb.Append('|').Append(b.GetType().Name).Append(b.Enabled ? '+' : '-');
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
