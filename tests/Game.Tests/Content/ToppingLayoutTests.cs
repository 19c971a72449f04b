using LittleBaker.Game.Frame;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Game.Tests.Content;

/// <summary>The whole game with one topping of every kind and the panda (full-cake1.play), over
/// the shipped content: on the serving screen before and after the stand settles, and once the
/// cake has arrived on the finale, every picture of the decorated cake is inside the view, the
/// cake is large in it, and no two kinds of topping sit on the same spot.</summary>
[Collection("GameRecord")]
public class ToppingLayoutTests
{
    private sealed record Piece(string Name, Vector2 Centre, Vector2 Min, Vector2 Max);

    private static readonly Dictionary<(int, double), (List<Piece> Pieces, float HalfWidth, float HalfHeight, Vector2 Camera)> Seen = new();

    // The cake has shrunk onto the stand at 1 s and the stand settles at 4 s on the serving
    // screen; the cake has arrived 2 s into the finale.
    private static readonly (int Screen, double Seconds)[] Moments = [(9, 1.5), (9, 4.5), (10, 2.5)];

    private static (List<Piece> Pieces, float HalfWidth, float HalfHeight, Vector2 Camera) At(int screen, double seconds)
    {
        lock (Seen)
        {
            if (Seen.Count == 0) Play();
            return Seen[(screen, seconds)];
        }
    }

    private static void Play()
    {
        var root = TestContent.Root;
        var script = PlayScript.Load(Path.Combine(root, "playthroughs", "full-cake1.play"));
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var engine = GameSetup.CreateEngine(root);
        var runner = new PlayRunner(engine, script);
        engine.Start(script.StartScreen ?? GameSetup.FirstScreen);
        int screen = -1;
        double since = 0;
        while (engine.Time < 1800 && runner.PrepareFrame(Engine.FixedStep))
        {
            engine.Step(Engine.FixedStep);
            if (engine.CurrentScreen != screen) { screen = engine.CurrentScreen; since = engine.Time; }
            foreach (var moment in Moments)
            {
                if (moment.Screen != screen || engine.Time - since < moment.Seconds || Seen.ContainsKey(moment)) continue;
                var pieces = new List<Piece>();
                Collect(engine.Find("cake")!, pieces);
                var cam = engine.MainCamera;
                Seen[moment] = (pieces, cam.HalfWidth, cam.HalfHeight, new Vector2(cam.Position.X, cam.Position.Y));
            }
        }
        Assert.True(runner.Succeeded, runner.Failure);
    }

    private static void Collect(SceneObject o, List<Piece> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Sprite is { Art.Length: > 0 } s && s.Color.A > 0)
        {
            var m = o.WorldMatrix;
            float x0 = -s.Pivot.X * s.Size.X, y0 = -s.Pivot.Y * s.Size.Y;
            var corners = new[] { new Vector3(x0, y0, 0), new Vector3(x0 + s.Size.X, y0, 0), new Vector3(x0, y0 + s.Size.Y, 0), new Vector3(x0 + s.Size.X, y0 + s.Size.Y, 0) }
                .Select(c => Vector3.Transform(c, m)).Select(v => new Vector2(v.X, v.Y)).ToArray();
            var min = corners.Aggregate(Vector2.Min);
            var max = corners.Aggregate(Vector2.Max);
            into.Add(new Piece(o.Name, (min + max) / 2, min, max));
        }
        foreach (var c in o.Children) Collect(c, into);
    }

    [Theory]
    [InlineData(9, 1.5)]
    [InlineData(9, 4.5)]
    [InlineData(10, 2.5)]
    public void Every_picture_of_the_decorated_cake_is_in_view(int screen, double seconds)
    {
        var (pieces, hw, hh, cam) = At(screen, seconds);
        Assert.Contains(pieces, p => p.Name.StartsWith("topBalone", StringComparison.Ordinal));
        foreach (var p in pieces)
        {
            Assert.True(p.Max.Y <= cam.Y + hh, $"screen {screen} at {seconds} s: {p.Name} reaches {p.Max.Y:0.00}, above the view's top {cam.Y + hh:0.00}");
            Assert.True(p.Min.X >= cam.X - hw && p.Max.X <= cam.X + hw, $"screen {screen}: {p.Name} leaves the view sideways");
        }
    }

    [Theory]
    [InlineData(9, 4.5)]
    [InlineData(10, 2.5)]
    public void The_cake_is_the_hero_of_the_picture(int screen, double seconds)
    {
        var (pieces, _, hh, _) = At(screen, seconds);
        var cake = pieces.Single(p => p.Name == "cake");
        // At least a third of the view's height, toppings not counted.
        Assert.True(cake.Max.Y - cake.Min.Y >= 2 * hh / 3, $"screen {screen}: the cake is {cake.Max.Y - cake.Min.Y:0.00} tall");
    }

    [Fact]
    public void No_two_kinds_of_topping_sit_on_the_same_spot()
    {
        var (pieces, _, _, _) = At(9, 4.5);
        string Kind(string name) => new string(name.TakeWhile(ch => !char.IsDigit(ch)).ToArray());
        var toppings = pieces.Where(p => p.Name.StartsWith("top", StringComparison.Ordinal) || p.Name == "panda").ToList();
        Assert.Equal(8, toppings.Select(p => Kind(p.Name)).Distinct().Count());
        var cake = pieces.Single(p => p.Name == "cake");
        float apart = 0.12f * (cake.Max.X - cake.Min.X);
        foreach (var a in toppings)
        foreach (var b in toppings)
        {
            if (string.CompareOrdinal(a.Name, b.Name) >= 0 || Kind(a.Name) == Kind(b.Name)) continue;
            float d = Vector2.Distance(a.Centre, b.Centre);
            Assert.True(d >= apart, $"{a.Name} and {b.Name} are {d:0.00} apart, less than {apart:0.00}");
        }
    }
}
