using LittleBaker.Game;
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Drawing;

/// <summary>One picture as a screen places it: its size in pixels of a window of the design size.</summary>
internal readonly record struct PlacedArt(string Art, float Width, float Height, bool Mipmapped);

/// <summary>
/// Every screen's pictures and the largest sizes they are drawn at, found by building each screen
/// in an engine of its own that nobody sees, in both cakes' looks. The window's art is made ahead
/// from it, and the build bakes the art at these sizes. The bake's survey also plays the shipped
/// whole-game playthroughs of both cakes, because much of what a screen draws only appears or
/// grows as it is played (a bar filling, batter rising, a layer poured, a button pressed).
/// </summary>
internal static class ArtSurvey
{
    private const int SettleFrames = 240;
    private const int SampleEvery = 2;

    /// <summary>The playthroughs the bake plays (in content/playthroughs): one whole game per cake.</summary>
    public static readonly string[] PlayedScripts = ["full-cake1.play", "full-cake2.play"];

    /// <summary>Each screen's pictures as it is built; the sizes are those of its first frame.</summary>
    public static Dictionary<int, List<PlacedArt>> Take(string contentRoot, IReadOnlyList<ScreenFile> screens) =>
        Take(contentRoot, screens, settle: false, out _);

    /// <summary>With <paramref name="settle"/>, each screen plays its first seconds and the
    /// shipped whole-game playthroughs are played, and the largest sizes are kept (the bake's
    /// survey: it costs a few seconds of engine time and the memory of every screen's garbage,
    /// which the window does not spend). Also gives each screen's pixels per world unit in a
    /// window of the design size. <paramref name="aspectOf"/> gives a picture's width over its
    /// height, for particles drawn from plain rasters (<see cref="ParticleMips"/>): unknown, they
    /// are taken as square.</summary>
    public static Dictionary<int, List<PlacedArt>> Take(string contentRoot, IReadOnlyList<ScreenFile> screens, bool settle, out Dictionary<int, float> pixelsPerUnit,
        Func<string, float>? aspectOf = null)
    {
        pixelsPerUnit = new Dictionary<int, float>();
        var largest = new Dictionary<int, Dictionary<(string, bool), (float W, float H)>>();
        foreach (int cake in new[] { 1, 2 })
        {
            var engine = GameSetup.CreateEngine(contentRoot, screens, new HeadlessAudio(), new RecordingLinkOpener(), cake: cake);
            for (int screen = GameSetup.FirstScreen; screen <= GameSetup.LastScreen; screen++)
            {
                engine.LoadScreen(screen);
                engine.Step();
                pixelsPerUnit[screen] = PixelsPerUnit(engine);
                for (int frame = 0; frame < (settle ? SettleFrames : 1) && engine.RequestedScreen == null; frame += SampleEvery)
                {
                    Sample(engine, screen, largest, aspectOf);
                    engine.StepFrames(SampleEvery);
                }
            }
        }
        if (settle)
        {
            // One after the other: the chosen cake is the game's, one per process.
            foreach (var name in PlayedScripts)
            {
                var path = Path.Combine(contentRoot, "playthroughs", name);
                if (File.Exists(path)) Merge(largest, Play(contentRoot, screens, path, aspectOf));
            }
        }
        var found = new Dictionary<int, List<PlacedArt>>();
        for (int screen = GameSetup.FirstScreen; screen <= GameSetup.LastScreen; screen++)
        {
            var list = found[screen] = new List<PlacedArt>();
            if (!largest.TryGetValue(screen, out var here)) continue;
            foreach (var ((art, mip), (w, h)) in here) list.Add(new PlacedArt(art, w, h, mip));
            list.Sort((a, b) => a.Mipmapped != b.Mipmapped ? a.Mipmapped.CompareTo(b.Mipmapped) : string.CompareOrdinal(a.Art, b.Art));
        }
        return found;
    }

    /// <summary>Plays a script from its start to its end on fixed frames and keeps, per screen,
    /// the largest size every picture is drawn at on any frame.</summary>
    public static Dictionary<int, Dictionary<(string, bool), (float W, float H)>> Play(string contentRoot, IReadOnlyList<ScreenFile> screens, string scriptPath,
        Func<string, float>? aspectOf = null)
    {
        var largest = new Dictionary<int, Dictionary<(string, bool), (float W, float H)>>();
        var script = PlayScript.Load(scriptPath);
        var engine = GameSetup.CreateEngine(contentRoot, screens, new HeadlessAudio(), new RecordingLinkOpener());
        var runner = new PlayRunner(engine, script);
        int start = script.StartScreen ?? GameSetup.FirstScreen;
        LittleBaker.Game.Decoration.DefaultCake.PlaceFor(engine, start);
        engine.Start(start);
        while (runner.PrepareFrame(Engine.FixedStep))
        {
            engine.Step(Engine.FixedStep);
            Sample(engine, engine.CurrentScreen, largest, aspectOf);
        }
        // What it drew up to there is kept; the window rasterizes whatever else it needs.
        if (runner.Failure is { } failure) Console.Error.WriteLine($"art survey: {Path.GetFileName(scriptPath)} stopped early: {failure}");
        return largest;
    }

    private static float PixelsPerUnit(Engine engine) => Camera.DesignSize.Y / (2 * engine.MainCamera.HalfHeight);

    // Every picture an object of the frame can show (its sprite's picture and the others it swaps
    // to, its particles'), at its size in pixels of a window of the design size.
    private static void Sample(Engine engine, int screen, Dictionary<int, Dictionary<(string, bool), (float W, float H)>> largest, Func<string, float>? aspectOf)
    {
        if (!largest.TryGetValue(screen, out var here)) largest[screen] = here = new();
        float ppu = PixelsPerUnit(engine);
        void Add(string art, float w, float h, bool mip)
        {
            if (art.Length == 0 || !(w > 0) || !(h > 0)) return;
            var had = here.TryGetValue((art, mip), out var x) ? x : default;
            here[(art, mip)] = (MathF.Max(had.W, w * ppu), MathF.Max(had.H, h * ppu));
        }
        foreach (var o in engine.Objects)
        {
            var scale = o.LossyScale;
            float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
            if (o.Sprite is { } s)
            {
                Add(s.Art, s.Size.X * sx, s.Size.Y * sy, false);
                foreach (var image in s.Images) Add(image, s.Size.X * sx, s.Size.Y * sy, false);
            }
            if (o.Particles is { } p)
            {
                float big = MathF.Max(p.SizeStart, p.SizeEnd);
                bool mip = ParticleMips.Needed(p);
                foreach (var art in p.Arts)
                {
                    // A mipmapped raster is made to the picture's shape by the bake; a plain one
                    // is listed as drawn, the longer side the particle's size.
                    float aspect = mip || aspectOf == null ? 1 : aspectOf(art);
                    Add(art, aspect >= 1 ? big : big * aspect, aspect >= 1 ? big / aspect : big, mip);
                }
            }
        }
    }

    private static void Merge(Dictionary<int, Dictionary<(string, bool), (float W, float H)>> into, Dictionary<int, Dictionary<(string, bool), (float W, float H)>> from)
    {
        foreach (var (screen, pictures) in from)
        {
            if (!into.TryGetValue(screen, out var here)) into[screen] = here = new();
            foreach (var (key, (w, h)) in pictures)
            {
                var had = here.TryGetValue(key, out var x) ? x : default;
                here[key] = (MathF.Max(had.W, w), MathF.Max(had.H, h));
            }
        }
    }
}
