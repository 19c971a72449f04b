using LittleBaker.Game;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Rasterizes the art of every screen ahead of time, a few pictures at a time while the game runs,
/// so that a screen shows its pictures from its first frame instead of only its background colour.
/// The list of pictures and their world sizes comes from building each screen once, off the main
/// thread, in an engine of its own that nobody plays.
/// </summary>
internal sealed class ArtWarmer
{
    private const int MaxOutstanding = 3;

    private readonly string contentRoot;
    private Task<List<(string Art, float Width, float Height, bool Mipmapped)>>? survey;
    private int next;

    // The survey builds every screen once; it waits for the first Feed so that it does not compete
    // with the start-up for the processor.
    public ArtWarmer(string contentRoot) => this.contentRoot = contentRoot;

    public bool Done { get; private set; }

    private static List<(string, float, float, bool)> Survey(string contentRoot)
    {
        var found = new List<(string, float, float, bool)>();
        var seen = new HashSet<(string, int, int)>();
        void Add(string art, float w, float h, bool mip)
        {
            if (art.Length == 0 || w <= 0 || h <= 0) return;
            if (seen.Add((art, (int)(w * 20), (int)(h * 20)))) found.Add((art, w, h, mip));
        }
        try
        {
            var engine = GameSetup.CreateEngine(contentRoot, new HeadlessAudio(), new RecordingLinkOpener());
            for (int screen = GameSetup.FirstScreen; screen <= GameSetup.LastScreen; screen++)
            {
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
        catch (Exception)
        {
            // Warming is a courtesy: the game draws the same without it, only later.
        }
        return found;
    }

    /// <summary>Asks the cache for a few more pictures; call once a frame on the main thread.</summary>
    public void Feed(ArtCache art, float pixelsPerUnit)
    {
        survey ??= Task.Run(() => Survey(contentRoot));
        if (Done || !survey.IsCompleted) return;
        var list = survey.Result;
        while (next < list.Count && art.Outstanding < MaxOutstanding)
        {
            var (name, w, h, mip) = list[next++];
            art.Warm(name, w * pixelsPerUnit, h * pixelsPerUnit, mip);
        }
        if (next >= list.Count) Done = true;
    }
}
