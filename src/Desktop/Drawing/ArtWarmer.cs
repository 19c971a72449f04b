using LittleBaker.Game;
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Rasterizes the art of the screens that can come next, a few pictures at a time while the game
/// runs, so that a screen shows its pictures from its first frame instead of only its background
/// colour; and tells the cache which pictures to keep (the current and next screens'), so the
/// rest can go. The list of pictures and their world sizes comes from building each screen once,
/// off the main thread, in an engine of its own that nobody plays.
/// </summary>
internal sealed class ArtWarmer
{
    private const int MaxOutstanding = 3;
    /// <summary>About how long a screen takes to settle in, its pictures and the next screens' made.</summary>
    public const double AheadSeconds = 3;
    private bool naturalsGiven;
    /// <summary>The window draws a celebrating thing up to this much larger than the game places
    /// it (<see cref="Celebration"/>'s wobble), so its raster is made that much larger: in a
    /// window larger than the design, the wobble would otherwise cross into the next size.</summary>
    private const float Headroom = 1.06f;

    private readonly string contentRoot;
    private readonly IReadOnlyList<ScreenFile> screens;
    private Task<Dictionary<int, List<PlacedArt>>>? survey;
    private readonly List<PlacedArt> queue = new();
    private readonly List<PlacedArt> following = new();
    private int next;
    private int forScreen = int.MinValue;

    // The survey builds every screen once; it waits for the first Feed so that it does not compete
    // with the start-up for the processor.
    public ArtWarmer(string contentRoot, IReadOnlyList<ScreenFile> screens)
    {
        this.contentRoot = contentRoot;
        this.screens = screens;
    }

    /// <summary>The screens that can follow <paramref name="screen"/>: the next one; the title from
    /// the last two (their home buttons), and the intro from the last (play again). Serving has no
    /// play again: the intro's art made there was held through it for nothing.</summary>
    public static IEnumerable<int> Following(int screen)
    {
        if (screen < GameSetup.LastScreen) yield return screen + 1;
        if (screen >= GameSetup.LastScreen - 1 && screen + 1 != GameSetup.FirstScreen) yield return GameSetup.FirstScreen;
        if (screen == GameSetup.LastScreen) yield return GameSetup.FirstScreen + 1;
    }

    /// <summary>Asks for every picture of a built screen's first frame at its size in a window of
    /// the design size, its particles' too (any thread; the window may still be opening).</summary>
    public static void PrefetchFirstFrame(Engine engine, ArtCache art)
    {
        var box = Letterbox.Fit((int)Camera.DesignSize.X, (int)Camera.DesignSize.Y, Camera.DesignSize);
        float ppu = Camera.DesignSize.Y / (2 * engine.MainCamera.HalfHeight);
        foreach (var o in engine.Objects)
        {
            if (o.Sprite is { Art.Length: > 0 } s)
            {
                var (_, _, _, _, w, h) = SceneDrawer.Corners(o, s, engine.MainCamera, box);
                if (w >= 0.5f && h >= 0.5f) art.Prefetch(s.Art, w, h, mipmapped: false);
            }
            // A title's sparkles begin within its first second, before the warmer starts.
            if (o.Particles is { } p)
            {
                float big = MathF.Max(p.SizeStart, p.SizeEnd) * ppu;
                if (big >= 0.5f)
                    foreach (var name in p.Arts) art.Prefetch(name, big, big, mipmapped: ParticleMips.Needed(p));
            }
        }
    }

    private static Dictionary<int, List<PlacedArt>> Survey(string contentRoot, IReadOnlyList<ScreenFile> screens)
    {
        try
        {
            return ArtSurvey.Take(contentRoot, screens);
        }
        catch (Exception)
        {
            // Warming is a courtesy: the game draws the same without it, only later.
            return new();
        }
    }

    /// <summary>Asks the cache for a few more pictures; call once a frame on the main thread. The
    /// next screens' pictures are asked for as a screen begins, a few at a time, so they are made
    /// while it settles in and its steady frames upload nothing.</summary>
    public void Feed(ArtCache art, float windowScale, int currentScreen)
    {
        // The bake's list has every picture each screen draws at its largest, those that only
        // appear or grow later in play too; without a bake the screens are built here instead.
        survey ??= art.Baked?.Screens is { } bakedScreens
            ? Task.FromResult(bakedScreens.ToDictionary(p => p.Key, p => p.Value))
            : Task.Run(() => Survey(contentRoot, screens));
        art.WindowScale = windowScale;
        if (!survey.IsCompleted) return;
        var all = survey.Result;
        if (!naturalsGiven)
        {
            naturalsGiven = true;
            foreach (var list in all.Values)
                foreach (var p in list)
                    if (!p.Mipmapped) art.Natural(p.Art, p.Width * Headroom, p.Height * Headroom);
        }
        if (currentScreen != forScreen)
        {
            forScreen = currentScreen;
            queue.Clear();
            next = 0;
            var keep = new HashSet<string>(StringComparer.Ordinal);
            // This screen's own first: what it shows later (a pressed button, a picture that
            // appears in play) is made while it settles in, not on the frame it first shows.
            if (all.TryGetValue(currentScreen, out var here))
                foreach (var item in here)
                {
                    keep.Add(item.Art);
                    queue.Add(item);
                }
            following.Clear();
            foreach (int s in Following(currentScreen))
            {
                if (!all.TryGetValue(s, out var list)) continue;
                foreach (var item in list)
                {
                    keep.Add(item.Art);
                    following.Add(item);
                }
            }
            art.Keep = keep;
        }
        // The next screens' art only once the passed screen's has gone: made beside it, the two
        // were the peak of every screen change.
        if (following.Count > 0 && art.PassedLetGo)
        {
            queue.AddRange(following);
            following.Clear();
        }
        while (next < queue.Count && art.Outstanding < MaxOutstanding)
        {
            var p = queue[next++];
            art.Warm(p.Art, p.Width * windowScale * Headroom, p.Height * windowScale * Headroom, p.Mipmapped);
        }
    }
}
