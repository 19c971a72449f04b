using LittleBaker.Game;
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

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

    private readonly string contentRoot;
    private readonly IReadOnlyList<ScreenFile> screens;
    private Task<Dictionary<int, List<(string Art, float Width, float Height, bool Mipmapped)>>>? survey;
    private readonly List<(string Art, float Width, float Height, bool Mipmapped)> queue = new();
    private int next;
    private int forScreen = int.MinValue;

    // The survey builds every screen once; it waits for the first Feed so that it does not compete
    // with the start-up for the processor.
    public ArtWarmer(string contentRoot, IReadOnlyList<ScreenFile> screens)
    {
        this.contentRoot = contentRoot;
        this.screens = screens;
    }

    /// <summary>The screens that can follow <paramref name="screen"/>: the next one, and the title
    /// and the intro from the last two (home and play again).</summary>
    public static IEnumerable<int> Following(int screen)
    {
        if (screen < GameSetup.LastScreen) yield return screen + 1;
        if (screen >= GameSetup.LastScreen - 1)
        {
            if (screen + 1 != GameSetup.FirstScreen) yield return GameSetup.FirstScreen;
            yield return GameSetup.FirstScreen + 1;
        }
    }

    // Both cakes' looks: the choice is made on the way, and the art of either may come next.
    private static Dictionary<int, List<(string, float, float, bool)>> Survey(string contentRoot, IReadOnlyList<ScreenFile> screens)
    {
        var found = new Dictionary<int, List<(string, float, float, bool)>>();
        var seen = new Dictionary<int, HashSet<(string, int, int)>>();
        try
        {
            foreach (int cake in new[] { 1, 2 })
            {
                var engine = GameSetup.CreateEngine(contentRoot, screens, new HeadlessAudio(), new RecordingLinkOpener(), cake: cake);
                for (int screen = GameSetup.FirstScreen; screen <= GameSetup.LastScreen; screen++)
                {
                    if (!found.TryGetValue(screen, out var list)) found[screen] = list = new();
                    if (!seen.TryGetValue(screen, out var had)) seen[screen] = had = new();
                    void Add(string art, float w, float h, bool mip)
                    {
                        if (art.Length == 0 || w <= 0 || h <= 0) return;
                        if (had.Add((art, (int)(w * 20), (int)(h * 20)))) list.Add((art, w, h, mip));
                    }
                    engine.LoadScreen(screen);
                    engine.Step();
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
                            foreach (var art in p.Arts) Add(art, p.SizeStart, p.SizeStart, true);
                    }
                }
            }
        }
        catch (Exception)
        {
            // Warming is a courtesy: the game draws the same without it, only later.
        }
        return found;
    }

    /// <summary>Asks the cache for a few more pictures; call once a frame on the main thread.</summary>
    public void Feed(ArtCache art, float pixelsPerUnit, int currentScreen)
    {
        survey ??= Task.Run(() => Survey(contentRoot, screens));
        if (!survey.IsCompleted) return;
        var all = survey.Result;
        if (currentScreen != forScreen)
        {
            forScreen = currentScreen;
            queue.Clear();
            next = 0;
            var keep = new HashSet<string>(StringComparer.Ordinal);
            if (all.TryGetValue(currentScreen, out var here))
                foreach (var item in here) keep.Add(item.Art);
            foreach (int s in Following(currentScreen))
            {
                if (!all.TryGetValue(s, out var list)) continue;
                foreach (var item in list)
                {
                    keep.Add(item.Art);
                    queue.Add(item);
                }
            }
            art.Keep = keep;
        }
        while (next < queue.Count && art.Outstanding < MaxOutstanding)
        {
            var (name, w, h, mip) = queue[next++];
            art.Warm(name, w * pixelsPerUnit, h * pixelsPerUnit, mip);
        }
    }
}
