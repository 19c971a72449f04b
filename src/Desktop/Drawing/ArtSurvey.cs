using LittleBaker.Game;
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Drawing;

/// <summary>One picture as a screen places it: its size in pixels of a window of the design size.</summary>
internal readonly record struct PlacedArt(string Art, float Width, float Height, bool Mipmapped);

/// <summary>
/// Every screen's pictures and the largest sizes they are drawn at in the screen's first seconds,
/// found by building each screen once, in both cakes' looks, in an engine of its own that nobody
/// plays. The window's art is made ahead
/// from it, and the build bakes the art at these sizes.
/// </summary>
internal static class ArtSurvey
{
    private const int SettleFrames = 240;
    private const int SampleEvery = 2;

    /// <summary>Each screen's pictures as it is built; the sizes are those of its first frame.</summary>
    public static Dictionary<int, List<PlacedArt>> Take(string contentRoot, IReadOnlyList<ScreenFile> screens) =>
        Take(contentRoot, screens, settle: false, out _);

    /// <summary>With <paramref name="settle"/>, each screen plays its first seconds and the largest
    /// sizes are kept (the bake's survey: it costs a few seconds of engine time and the memory of
    /// every screen's garbage, which the window does not spend). Also gives each screen's pixels
    /// per world unit in a window of the design size.</summary>
    public static Dictionary<int, List<PlacedArt>> Take(string contentRoot, IReadOnlyList<ScreenFile> screens, bool settle, out Dictionary<int, float> pixelsPerUnit)
    {
        pixelsPerUnit = new Dictionary<int, float>();
        var found = new Dictionary<int, List<PlacedArt>>();
        foreach (int cake in new[] { 1, 2 })
        {
            var engine = GameSetup.CreateEngine(contentRoot, screens, new HeadlessAudio(), new RecordingLinkOpener(), cake: cake);
            for (int screen = GameSetup.FirstScreen; screen <= GameSetup.LastScreen; screen++)
            {
                if (!found.TryGetValue(screen, out var list)) found[screen] = list = new();
                engine.LoadScreen(screen);
                engine.Step();
                float ppu = Camera.DesignSize.Y / (2 * engine.MainCamera.HalfHeight);
                pixelsPerUnit[screen] = ppu;
                // The largest each picture gets while the screen settles in: pictures that pop in
                // and grow are drawn larger than they are placed.
                var largest = new Dictionary<(string, bool), (float W, float H)>();
                void Add(string art, float w, float h, bool mip)
                {
                    if (art.Length == 0 || !(w > 0) || !(h > 0)) return;
                    var had = largest.TryGetValue((art, mip), out var x) ? x : default;
                    largest[(art, mip)] = (MathF.Max(had.W, w * ppu), MathF.Max(had.H, h * ppu));
                }
                for (int frame = 0; frame < (settle ? SettleFrames : 1) && engine.RequestedScreen == null; frame += SampleEvery)
                {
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
                            foreach (var art in p.Arts) Add(art, big, big, true);
                        }
                    }
                    engine.StepFrames(SampleEvery);
                }
                foreach (var ((art, mip), (w, h)) in largest)
                {
                    int i = list.FindIndex(p => p.Art == art && p.Mipmapped == mip);
                    if (i < 0) list.Add(new PlacedArt(art, w, h, mip));
                    else list[i] = new PlacedArt(art, MathF.Max(w, list[i].Width), MathF.Max(h, list[i].Height), mip);
                }
            }
        }
        return found;
    }
}
