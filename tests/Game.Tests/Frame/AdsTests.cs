/*
 * Checks when the advert scripts start the package, ask for an interstitial or show a banner. Most
 * tests build tiny screens by hand through Fixture, which joins a LocalAdvertising to an engine
 * and registers screens 1 and 2; the last one loads the shipped advert includes instead. Requests
 * are read back as strings from Ads.Calls, and the engine's log gives a second trace of the
 * interstitials. Time moves only when a test steps the engine, so the 1.5 s delay can be
 * approached from both sides.
 */
using LittleBaker.Game.Frame;
using LittleBaker.Game.Tests.Decoration;
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Frame;

public class AdsTests
{
    private sealed class Fixture
    {
        public readonly LocalAdvertising Ads = new();
        public readonly Engine Engine;

        /// <summary>
        /// Ads is set by a field initialiser and so exists before this body runs, which lets the
        /// engine be built around the same instance the tests read.
        /// </summary>
        public Fixture(Action<Engine> build)
        {
            Engine = new Engine(ads: Ads);
            Engine.Screens.Register(1, build);
            Engine.Screens.Register(2, e => e.CreateObject("Next"));
        }

        public int Interstitials => Ads.Calls.Count(c => c == "interstitial");
        /// <summary>
        /// Counted from the engine's log and not from Ads.Calls, so a request without its log line,
        /// or a line without its request, shows as a difference between the two numbers.
        /// </summary>
        public int LogLines => Engine.Log.Lines.Count(l => l == "InterstitialCalled");
    }

    /// <summary>
    /// Builds a screen with one object carrying T. The object's name matters: the banner test finds
    /// it as "Ads".
    /// </summary>
    private static Action<Engine> With<T>() where T : Behaviour, new() => e => e.CreateObject("Ads").AddBehaviour<T>();

    /// <summary>
    /// Each row holds the script, the seconds spent on the screen and the requests expected. At 60
    /// frames a second the 1.5 s mark is frame 90, so 1.4 s (84 frames) and 1.55 s (93 frames) lie
    /// on either side of it. The 10 s row shows that a long stay still asks once.
    /// </summary>
    public static TheoryData<string, double, int> Leaving => new()
    {
        { nameof(LoadingBar), 1.4, 0 },
        { nameof(LoadingBar), 0.02, 0 },
        { nameof(LoadingBar), 1.55, 1 },
        { nameof(LoadingBar), 10, 1 },
        { nameof(ShowInterAd), 1.4, 0 },
        { nameof(ShowInterAd), 1.55, 1 },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void A_screen_left_within_1_5_s_never_asks_for_an_interstitial(string script, double leaveAfter, int asked)
    {
        var f = new Fixture(script == nameof(LoadingBar) ? With<LoadingBar>() : With<ShowInterAd>());
        f.Engine.Start(1);
        f.Engine.StepSeconds(leaveAfter);
        f.Engine.LoadScreen(2);
        // These seconds on screen 2 carry the clock well past 1.5 s, so a request that outlived
        // its screen would be counted.
        f.Engine.StepSeconds(5);

        Assert.Equal(asked, f.Interstitials);
        Assert.Equal(asked, f.LogLines);
    }

    [Fact]
    public void The_log_line_follows_the_request()
    {
        var f = new Fixture(With<LoadingBar>());
        var order = new List<string>();
        // Set before Start so that nothing is missed. Adverts and log lines go into one list,
        // which shows their relative order; the separate counters could not.
        f.Engine.Observer = new Recorder(order);
        f.Engine.Start(1);
        f.Engine.StepSeconds(2);
        Assert.Equal(["advert interstitial", "log InterstitialCalled"], order);
    }

    [Fact]
    public void ShowAD_asks_on_every_press_and_only_on_a_press()
    {
        var f = new Fixture(e =>
        {
            var o = e.CreateObject("AdButton");
            // A box 1.4 wide reaches 0.7 to each side of the object, so the click at (0.3, -0.2)
            // lands on it and the one at (3, 3) misses.
            o.Collider = new BoxCollider { Size = new Vector3(1.4f, 1.4f, 0.2f) };
            o.AddBehaviour<ShowAD>();
        });
        var e = f.Engine;
        e.Start(1);
        // Three idle seconds, twice the delay of the timed scripts, show that this one does not
        // ask by itself.
        e.StepSeconds(3);
        Assert.Equal(0, f.Interstitials);

        for (int press = 1; press <= 3; press++)
        {
            e.Click(e.Px(0.3f, -0.2f));
            Assert.Equal(press, f.Interstitials);
            Assert.Equal(press, f.LogLines);
        }
        // A press that misses the object asks nothing.
        e.Click(e.Px(3f, 3f));
        Assert.Equal(3, f.Interstitials);
    }

    // How many ancestors the bar has: only a grandparent is hidden, and nothing else changes.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EndAnim_hides_the_grandparent_when_there_is_one(int ancestors)
    {
        // Filled from the outermost ancestor inward, because each new object is created under the
        // previous one.
        var chain = new List<SceneObject>();
        var f = new Fixture(e =>
        {
            SceneObject? parent = null;
            for (int i = 0; i < ancestors; i++)
            {
                parent = e.CreateObject("Level" + i, parent);
                chain.Add(parent);
            }
            e.CreateObject("Bar", parent).AddBehaviour<LoadingBar>();
        });
        var e = f.Engine;
        e.Start(1);
        e.Step();
        // Before the interstitial has been asked for.
        e.FindAll("Bar")[0].SendCall("EndAnim");
        e.Step();

        Assert.Equal(0, f.Interstitials);
        // The parent sits at index ancestors - 1 and the grandparent at ancestors - 2. With 3
        // ancestors only Level1 is hidden, with 2 only Level0; with 0 or 1 the index is negative
        // and matches nothing, so whatever is in the chain must stay active.
        for (int i = 0; i < chain.Count; i++)
            Assert.Equal(i != ancestors - 2, chain[i].ActiveSelf);
        // ActiveSelf is the bar's own flag, so it stays true even when a hidden grandparent takes
        // the bar out of view.
        Assert.True(e.FindAll("Bar")[0].ActiveSelf);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void AdsManager_initialises_with_each_screen_that_carries_it_and_shows_a_top_smart_banner()
    {
        var f = new Fixture(With<AdsManager>());
        // Puts an AdsManager on screen 2 in place of the fixture's plain object, so that the load
        // below can add a second "init".
        f.Engine.Screens.Register(2, With<AdsManager>());
        var e = f.Engine;
        e.Start(1);
        e.StepSeconds(1);
        Assert.Equal(["init"], f.Ads.Calls);

        e.Find("Ads")!.SendCall("ShowBanner");
        // One ShowBanner call leaves two entries, with the hide ahead of the show.
        Assert.Equal(["init", "banner-hide", "banner-show Top SmartBanner"], f.Ads.Calls);

        e.LoadScreen(2);
        e.StepSeconds(1);
        Assert.Equal("init", f.Ads.Calls[^1]);
        Assert.Equal(2, f.Ads.Calls.Count(c => c == "init"));
    }

    /// <summary>The shipped advert objects: the title's starts the package, the intro's loading bar
    /// asks at 1.5 s and its animation ends by hiding the whole bar.</summary>
    [Fact]
    public void The_shipped_advert_includes_load_and_do_their_part()
    {
        // The two screen files written here hold nothing but an include. The temporary folder has
        // no shared directory, so the includes are found through the shipped screens path passed
        // to Load.
        var dir = Directory.CreateTempSubdirectory("g8-ads");
        try
        {
            var root = ShippedContent.Root();
            var screens = Path.Combine(root, "screens");
            var title = Path.Combine(dir.FullName, "00-title.json");
            var intro = Path.Combine(dir.FullName, "01-intro.json");
            File.WriteAllText(title, """{ "screen": 0, "include": ["shared/ads-title.json"], "objects": [] }""");
            File.WriteAllText(intro, """{ "screen": 1, "include": ["shared/ads-intro.json"], "objects": [] }""");
            var loader = new ScreenLoader(GameSetup.Catalog(a => File.Exists(Path.Combine(root, "art", a + ".svg"))));

            var f = new Fixture(loader.Load(intro, screens).Build);
            f.Engine.Screens.Register(0, loader.Load(title, screens).Build);
            var e = f.Engine;
            e.Start(0);
            e.StepSeconds(1);
            Assert.Equal(["init"], f.Ads.Calls);

            e.LoadScreen(1);
            e.Step();
            var bar = e.FindAll("LoadingBar").Single();
            // The bar's grandparent, the same object that EndAnim hides.
            var group = bar.Parent!.Parent!;
            Assert.True(group.ActiveInHierarchy);
            e.StepSeconds(1.6);
            Assert.Equal(1, f.Interstitials);
            Assert.True(group.ActiveSelf);
            // About 4.9 s after the load in all. The group was still active at 1.6 s, after the
            // request, so it is the end of the animation and not the advert that hides it.
            e.StepSeconds(3.3);
            Assert.False(group.ActiveSelf);
            Assert.Empty(e.Errors);
        }
        finally
        {
            // In a finally block, so the folder is removed even when an assertion fails.
            dir.Delete(recursive: true);
        }
    }

    private sealed class Recorder(List<string> order) : IEngineObserver
    {
        public void Advert(string call) => order.Add("advert " + call);
        public void Logged(string line) => order.Add("log " + line);
    }
}
