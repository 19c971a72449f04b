using LittleBaker.Game.Frame;
using LittleBaker.Game.Interaction;
using LittleBaker.Game.Tests.Decoration;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Frame;

public class Scene9Tests
{
    private static readonly Vector3 CakeFrom = new(-10f, 2.721661f, 0.25f);
    private static readonly Vector3 CakeHome = new(-3.148312f, -2.086369f, 0.25f);
    private static readonly Vector3 ButtonsIn = new(3.79f, 0.7f, 0f);

    // Seconds after creation: how far the cake has come (linear), whether a1 has been heard, and
    // whether the buttons stand in their place.
    [Theory]
    [InlineData(0.5, 0.25f, false, false)]
    [InlineData(1.0, 0.5f, false, false)]
    [InlineData(2.0, 1f, false, false)]
    [InlineData(4.95, 1f, false, false)]
    [InlineData(5.05, 1f, true, false)]
    [InlineData(5.9, 1f, true, false)]
    [InlineData(6.05, 1f, true, true)]
    [InlineData(9.0, 1f, true, true)]
    public void The_cake_arrives_at_2_s_the_sound_starts_at_5_s_and_the_buttons_land_at_6_s(
        double seconds, float cakeDone, bool heard, bool buttonsIn)
    {
        var f = new CarriedCakeFixture().OnFinale();
        var e = f.Engine;
        // A tween's first frame only begins it; everything else counts from the start step, a frame on.
        e.StepSeconds(seconds + Engine.FixedStep);

        var cake = f.Cake;
        Assert.Null(cake.Parent);
        var expected = Vector3.Lerp(CakeFrom, CakeHome, cakeDone);
        Assert.Equal(expected.X, cake.Position.X, 2);
        Assert.Equal(expected.Y, cake.Position.Y, 2);
        Assert.Equal(CakeFrom.Z, cake.Position.Z, 5);
        Assert.Equal(heard ? 1 : 0, f.Audio.Count("buttons-arrive"));

        var group = f.Get("ButtonGroup").Position;
        Assert.Equal(buttonsIn, Vector3.Distance(group, ButtonsIn) < 1e-3f);
        if (!heard) Assert.Equal(CarriedCakeFixture.GroupStart, group);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void The_buttons_drop_in_with_a_bounce_from_the_moment_the_sound_starts()
    {
        var f = new CarriedCakeFixture().OnFinale();
        var e = f.Engine;
        Assert.True(e.FramesUntil(() => f.Audio.Count("buttons-arrive") == 1) > 0);
        var group = f.Get("ButtonGroup");
        var ys = new List<float>();
        for (int i = 0; i < 62; i++)
        {
            e.Step();
            ys.Add(group.Position.Y);
        }
        // An ease-in bounce moves away from the target before the last fall, so the height both
        // rises and falls on the way in.
        int rises = 0;
        for (int i = 1; i < ys.Count; i++) if (ys[i] > ys[i - 1] + 1e-5f) rises++;
        Assert.True(rises > 0);
        Assert.Equal(ButtonsIn.Y, ys[^1], 3);
    }

    [Fact]
    public void Rate_opens_nothing_by_itself_and_leaves_everything_as_it_was()
    {
        var f = new CarriedCakeFixture().OnFinale();
        var e = f.Engine;
        e.StepSeconds(6.5);
        var before = e.Objects.Select(o => (o.Name, o.Position, o.ActiveSelf, o.Parent)).ToList();
        int loads = e.ScreenLoads;

        f.Press("RateButton");
        e.StepSeconds(1);

        Assert.Empty(((RecordingLinkOpener)e.Links).Opened);
        Assert.Equal(10, e.CurrentScreen);
        Assert.Equal(loads, e.ScreenLoads);
        Assert.Equal(before, e.Objects.Select(o => (o.Name, o.Position, o.ActiveSelf, o.Parent)).ToList());
        Assert.Single(e.FindAll("cake"));
    }

    [Theory]
    [InlineData("HomeButton", 0)]
    [InlineData("PlayAgainButton", 1)]
    public void Home_and_play_again_load_their_screen_and_leave_no_cake(string button, int screen)
    {
        var f = new CarriedCakeFixture().OnFinale();
        var e = f.Engine;
        e.StepSeconds(6.5);
        f.Press(button);

        Assert.Equal(screen, e.CurrentScreen);
        Assert.Empty(e.FindAll("cake"));
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void A_second_pass_through_serving_and_finale_carries_exactly_the_new_cake()
    {
        var f = new CarriedCakeFixture().OnServe();
        var e = f.Engine;
        for (int pass = 1; pass <= 2; pass++)
        {
            e.StepSeconds(4.5);
            f.Press("OkButton");
            Assert.True(e.FramesUntil(() => e.CurrentScreen == 10, 60 * 7) > 0);
            var cakes = e.FindAll("cake");
            Assert.Single(cakes);
            Assert.NotNull(cakes[0].FindChild("Cream" + pass));
            e.StepSeconds(6.5);
            f.Press("PlayAgainButton");
            Assert.Equal(1, e.CurrentScreen);
            // Screens 1 to 7 lead back to the decorating screen, which makes a new cake.
            e.LoadScreen(8);
            e.Step();
            f.CarryOn(9);
        }
        Assert.Empty(e.Errors);
    }

    /// <summary>The shipped finale file: it loads, its fields are set, the group holds the three
    /// buttons bound to their handlers, it has no cake of its own, and it plays with a carried cake.</summary>
    [Fact]
    public void The_finale_file_loads_and_plays_with_a_carried_cake()
    {
        var f = new CarriedCakeFixture();
        var file = ShippedContent.Load("10-finale.json");
        Assert.DoesNotContain("cake", file.ObjectNames);
        f.Engine.Screens.Register(10, file.Build);
        f.OnFinale();
        var e = f.Engine;

        var s9 = e.Find("Action")?.GetBehaviour<Scene9>() ?? e.Objects.SelectMany(o => o.Behaviours).OfType<Scene9>().Single();
        Assert.Equal("ButtonGroup", s9.buttons!.Name);
        Assert.Equal("buttons-arrive", s9.a1!.Clip);
        var bound = new Dictionary<string, string> { ["HomeButton"] = "homebtn", ["PlayAgainButton"] = "reloadBtn", ["RateButton"] = "Rate" };
        foreach (var (name, handler) in bound)
        {
            var b = s9.buttons.FindChild(name)?.GetBehaviour<VorelButton>();
            Assert.NotNull(b);
            Assert.Equal(handler, b.TouchUp);
            Assert.Same(s9.Owner, b.targetObject);
        }

        e.StepSeconds(6.5);
        Assert.Equal(CakeHome.X, f.Cake.Position.X, 3);
        Assert.Equal(ButtonsIn.X, s9.buttons.Position.X, 3);
        var ads = (LocalAdvertising)e.AdsPackage;
        // One interstitial asked for as the finale shows, one more by the play-again press.
        Assert.Equal(["interstitial"], ads.Calls);
        // Rate brings the grown-ups' check over the finale, which holds the buttons behind it until its cross.
        f.Press("RateButton");
        e.StepSeconds(0.5);
        Assert.NotNull(e.Find("GateCard"));
        f.Press("PlayAgainButton");
        Assert.Equal(10, e.CurrentScreen);
        f.Press("GrownUpsCross");
        e.StepSeconds(0.5);
        Assert.Null(e.Find("GateCard"));
        f.Press("PlayAgainButton");
        Assert.Equal(["interstitial", "interstitial"], ads.Calls);
        Assert.Empty(((RecordingLinkOpener)e.Links).Opened);
        Assert.Equal(1, e.CurrentScreen);
        Assert.Empty(e.FindAll("cake"));
        Assert.Empty(e.Errors);
    }
}
