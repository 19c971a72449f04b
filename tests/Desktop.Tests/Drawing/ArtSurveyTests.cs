using LittleBaker.Desktop.Drawing;
using LittleBaker.Game;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>The bake's survey is what the window makes ahead and keeps for each screen: a picture
/// it misses, or sees smaller than play draws it, is rasterized from its SVG on a steady frame.</summary>
[Collection("Console")] // the shipped scripts choose the game's one cake
public class ArtSurveyTests
{
    private static readonly Lazy<Dictionary<int, List<PlacedArt>>> Survey = new(() =>
        ArtSurvey.Take(TestContent.Root, GameSetup.LoadScreens(TestContent.Root), settle: true, out _));

    public static TheoryData<string> OtherPlaythroughs()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(TestContent.Root, "playthroughs"), "*.play").Order(StringComparer.Ordinal))
            if (!ArtSurvey.PlayedScripts.Contains(Path.GetFileName(file))) data.Add(Path.GetFileName(file));
        return data;
    }

    // Played another way than the survey plays them (out of turn, quick, the tours, the second
    // cake's), every picture a screen draws is ready on its first frame: listed for it (made ahead
    // and kept), or carried on from the screens before (the toppings the child chose ride on
    // the cake, drawn all the way); and never drawn past its bake's reach (its largest anywhere).
    [Theory]
    [MemberData(nameof(OtherPlaythroughs))]
    public void Every_picture_another_playthrough_draws_is_ready_for_its_screen_and_within_its_bake(string script)
    {
        var screens = GameSetup.LoadScreens(TestContent.Root);
        var played = ArtSurvey.Play(TestContent.Root, screens, Path.Combine(TestContent.Root, "playthroughs", script));
        var largest = new Dictionary<(string, bool), (float W, float H)>();
        foreach (var list in Survey.Value.Values)
            foreach (var p in list)
            {
                var had = largest.TryGetValue((p.Art, p.Mipmapped), out var x) ? x : default;
                largest[(p.Art, p.Mipmapped)] = (MathF.Max(had.W, p.Width), MathF.Max(had.H, p.Height));
            }
        bool Listed(int screen, string art, bool mip) =>
            Survey.Value.TryGetValue(screen, out var list) && list.Exists(p => p.Art == art && p.Mipmapped == mip);
        bool Ready(int screen, string art, bool mip) => Listed(screen, art, mip)
            || (played.TryGetValue(screen - 1, out var before) && before.ContainsKey((art, mip)) && Ready(screen - 1, art, mip));
        var missing = new List<string>();
        foreach (var (screen, pictures) in played)
            foreach (var ((art, mip), (w, h)) in pictures)
            {
                if (!Ready(screen, art, mip))
                    missing.Add($"screen {screen}: {art} not listed");
                else if (!mip && (w > largest[(art, mip)].W * BakedArt.Stretch + 1 || h > largest[(art, mip)].H * BakedArt.Stretch + 1))
                    missing.Add($"screen {screen}: {art} drawn {w:F0}x{h:F0}, at most {largest[(art, mip)].W:F0}x{largest[(art, mip)].H:F0} in the survey");
            }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    // What only shows in play: the second cake's swirl frames, pictures that appear late, a bar at
    // its fullest, a pressed button.
    [Theory]
    [InlineData(5, "batter-mix-3", 290f)]
    [InlineData(5, "batter-mix-berry-3", 290f)]
    [InlineData(5, "batter-bar-fill", 230f)]
    [InlineData(5, "batter-choco-layer", 300f)]
    [InlineData(0, "btn-play-down", 240f)]
    public void The_survey_lists_what_only_play_shows_at_its_full_width(int screen, string art, float width)
    {
        var p = Survey.Value[screen].Single(p => p.Art == art && !p.Mipmapped);
        Assert.True(p.Width >= width, $"{art}: {p.Width}");
    }
}
