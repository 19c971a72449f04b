using LittleBaker.Game.Frame;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Game.Tests.Content;

/// <summary>The chosen cake shows all the way: each whole-game playthrough is watched frame by
/// frame on screens 3 to 10, over the shipped content. The pictures that make up the cake (its
/// card, batter, sponge and the cake itself) are the chosen cake's wherever they show, and a
/// picture of the other cake never shows at all.</summary>
[Collection("GameRecord")]
public class CakeLookTests
{
    /// <summary>The chocolate cake's own pictures. Pictures of the strawberry cake carry "berry" in
    /// their names.</summary>
    private static readonly HashSet<string> ChocolateCakeOnly =
    [
        "cake-choco", "recipe-card", "stove-bg", "batter-batter", "batter-batter-2",
        "batter-mix-1", "batter-mix-2", "batter-mix-3", "batter-mix-4", "batter-mix-5", "batter-mix-6",
        "pour-bowl-batter", "pour-tin-batter", "stream-batter", "oven-cake-rise",
        "deco-cake", "deco-cream-1", "deco-bowl-1", "serve-cupcake-choco",
    ];

    private static bool OfStrawberryCake(string art) => art.Contains("berry", StringComparison.Ordinal);

    /// <summary>Where each cake must be seen: screen, object (by its name, or its path of names below
    /// its root), the pictures it may show for cake 1 and for cake 2.</summary>
    public static TheoryData<int, int, string, string[]> HeroPictures()
    {
        var d = new TheoryData<int, int, string, string[]>();
        void Add(int screen, string obj, string[] choco, string[] berry)
        {
            d.Add(1, screen, obj, choco);
            d.Add(2, screen, obj, berry);
        }
        Add(3, "Popup", ["recipe-card"], ["recipe-card-berry"]);
        Add(4, "Background", ["stove-bg"], ["stove-bg-berry"]);
        Add(5, "Layers/Swirl", [.. Enumerable.Range(1, 6).Select(i => $"batter-mix-{i}")], [.. Enumerable.Range(1, 6).Select(i => $"batter-mix-berry-{i}")]);
        Add(5, "Layers/Health", ["batter-batter", "batter-batter-2"], ["batter-berry", "batter-berry-2"]);
        Add(6, "TinBatter", ["pour-tin-batter"], ["pour-tin-batter-berry"]);
        Add(6, "Stream", ["stream-batter"], ["stream-batter-berry"]);
        Add(7, "cakeInOven", ["oven-cake-rise"], ["oven-cake-rise-berry"]);
        Add(7, "BakedCake", ["oven-cake-rise"], ["oven-cake-rise-berry"]);
        Add(8, "cake", ["deco-cake"], ["deco-cake-berry"]);
        Add(8, "BoxCream/Cream1/Icon", ["deco-bowl-1"], ["deco-bowl-1-berry"]);
        Add(9, "cake", ["deco-cake"], ["deco-cake-berry"]);
        Add(10, "cake", ["deco-cake"], ["deco-cake-berry"]);
        return d;
    }

    private sealed class Watch
    {
        public readonly HashSet<(int Screen, string Object, string Art)> Seen = new();
    }

    private static readonly Dictionary<int, Watch> Watched = new();

    /// <summary>Plays full-cakeN.play once per test run and notes every picture shown on screens 3–10.</summary>
    private static Watch Play(int cake)
    {
        lock (Watched)
        {
            if (Watched.TryGetValue(cake, out var w)) return w;
            w = new Watch();
            var root = TestContent.Root;
            var script = PlayScript.Load(Path.Combine(root, "playthroughs", $"full-cake{cake}.play"));
            GameManager.ResetForTests();
            BgSoundController.ResetForTests();
            var engine = GameSetup.CreateEngine(root);
            var runner = new PlayRunner(engine, script);
            engine.Start(script.StartScreen ?? GameSetup.FirstScreen);
            while (engine.Time < 1800 && runner.PrepareFrame(Engine.FixedStep))
            {
                engine.Step(Engine.FixedStep);
                int screen = engine.CurrentScreen;
                if (screen < 3) continue;
                foreach (var o in engine.Objects)
                {
                    if (!o.ActiveInHierarchy) continue;
                    if (o.Sprite is { Art.Length: > 0 } sp && sp.Color.A > 0) w.Seen.Add((screen, PathOf(o), sp.Art));
                    if (o.Particles is { AliveCount: > 0 } pe)
                        foreach (var a in pe.Arts) w.Seen.Add((screen, PathOf(o), a));
                }
            }
            Assert.True(runner.Succeeded, $"full-cake{cake}.play: {runner.Failure}");
            Watched[cake] = w;
            return w;
        }
    }

    private static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;

    private static bool Names(string path, string obj) => path == obj || path.EndsWith("/" + obj, StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(HeroPictures))]
    public void The_chosen_cake_is_what_each_screen_shows(int cake, int screen, string obj, string[] pictures)
    {
        var shown = Play(cake).Seen.Where(s => s.Screen == screen && Names(s.Object, obj)).Select(s => s.Art).ToHashSet();
        Assert.True(shown.Count > 0, $"cake {cake}: {obj} never showed on screen {screen}");
        Assert.True(shown.IsSubsetOf(pictures), $"cake {cake}, screen {screen}, {obj} showed {string.Join(", ", shown)}; expected only {string.Join(", ", pictures)}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void No_picture_of_the_other_cake_ever_shows(int cake)
    {
        var wrong = Play(cake).Seen
            .Where(s => cake == 1 ? OfStrawberryCake(s.Art) : ChocolateCakeOnly.Contains(s.Art))
                        .Select(s => $"screen {s.Screen} {s.Object}: {s.Art}")
            .Distinct().ToList();
        Assert.True(wrong.Count == 0, $"cake {cake} showed the other cake's pictures:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void A_new_choice_changes_the_look_of_the_next_screens_built()
    {
        GameManager.ResetForTests();
        var engine = GameSetup.CreateEngine(TestContent.Root);
        GameManager.Instance.cake = 2;
        engine.Start(6);
        engine.StepFrames(2);
        Assert.Equal("pour-tin-batter-berry", engine.Find("TinBatter")!.Sprite!.Art);

        GameManager.Instance.cake = 1;
        engine.LoadScreen(6);
        engine.StepFrames(2);
        Assert.Equal("pour-tin-batter", engine.Find("TinBatter")!.Sprite!.Art);
        GameManager.ResetForTests();
    }
}
