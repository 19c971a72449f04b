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
    private float forScale;
    private List<PlacedArt>? here;
    private float hereScale;
    private bool whole;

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

    /// <summary>A screen a press goes back to (home, play again) is made when it is pressed, not
    /// ahead, where the bake holds all its pictures at the window's size: read from the bake they
    /// are in within a few frames, and the wipe keeps the old screen up until they are
    /// (<see cref="Whole"/>). Made ahead, the title's and the intro's art sat beside serving's and the
    /// finale's own for the whole of both, the game's highest memory.</summary>
    public static bool MadeWhenPressed(int from, int to) => to < from;

    /// <summary>Every picture the current screen shows, then or later in play, is uploaded (true
    /// before the list is known). Main thread.</summary>
    public bool Whole(ArtCache art)
    {
        if (whole || here == null) return true;
        foreach (var p in here)
            if (!art.Holds(p.Art, p.Width * hereScale * Headroom, p.Height * hereScale * Headroom, p.Mipmapped)) return false;
        return whole = true;
    }

    private static bool Baked(ArtCache art, List<PlacedArt> list, float windowScale)
    {
        if (art.Baked is not { } baked) return false;
        foreach (var p in list)
            if (!baked.TryFind(p.Art, p.Mipmapped, (int)MathF.Ceiling(p.Width * windowScale * Headroom), (int)MathF.Ceiling(p.Height * windowScale * Headroom), out _))
                return false;
        return true;
    }

    /// <summary>Asks for every picture of a built screen's first frame at its size in a window of
    /// the design size, its particles' too (any thread; the window may still be opening).</summary>
    public static void PrefetchFirstFrame(Engine engine, ArtCache art)
    {
        foreach (var (p, later) in FirstFramePictures(engine))
            art.Prefetch(p.Art, p.Width, p.Height, p.Mipmapped, later);
    }

    /// <summary>The pictures of a built screen's first frame at their sizes in a window of the
    /// design size; those of objects not active yet (a dialog not open) last, marked for later.</summary>
    internal static IEnumerable<(PlacedArt Art, bool Later)> FirstFramePictures(Engine engine)
    {
        var box = Letterbox.Fit((int)Camera.DesignSize.X, (int)Camera.DesignSize.Y, Camera.DesignSize);
        float ppu = Camera.DesignSize.Y / (2 * engine.MainCamera.HalfHeight);
        foreach (bool later in new[] { false, true })
            foreach (var o in engine.Objects)
            {
                if (o.IsDestroyed || o.ActiveInHierarchy == later) continue;
                if (o.Sprite is { Art.Length: > 0 } s)
                {
                    var (_, _, _, _, w, h) = SceneDrawer.Corners(o, s, engine.MainCamera, box);
                    if (w >= 0.5f && h >= 0.5f) yield return (new PlacedArt(s.Art, w, h, Mipmapped: false), later);
                }
                // A title's sparkles begin within its first second, before the warmer starts.
                if (o.Particles is { } p)
                {
                    float big = MathF.Max(p.SizeStart, p.SizeEnd) * ppu;
                    if (big >= 0.5f)
                        foreach (var name in p.Arts) yield return (new PlacedArt(name, big, big, Mipmapped: ParticleMips.Needed(p)), later);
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
        if (currentScreen != forScreen || windowScale != forScale)
        {
            forScreen = currentScreen;
            forScale = windowScale;
            queue.Clear();
            next = 0;
            var keep = new HashSet<string>(StringComparer.Ordinal);
            // This screen's own at once: what it shows later (a pressed button, a picture that
            // appears in play) is made while it settles in, not on the frame it first shows; and a
            // screen made when pressed is waited for.
            here = all.GetValueOrDefault(currentScreen);
            hereScale = windowScale;
            whole = false;
            if (here != null)
                foreach (var item in here)
                {
                    keep.Add(item.Art);
                    art.Warm(item.Art, item.Width * windowScale * Headroom, item.Height * windowScale * Headroom, item.Mipmapped);
                }
            following.Clear();
            foreach (int s in Following(currentScreen))
            {
                if (!all.TryGetValue(s, out var list)) continue;
                if (MadeWhenPressed(currentScreen, s) && Baked(art, list, windowScale)) continue;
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
