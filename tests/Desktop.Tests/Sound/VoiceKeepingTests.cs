using System.Runtime.CompilerServices;
using LittleBaker.Desktop.Sound;
using LittleBaker.Game.Voice;

namespace LittleBaker.Desktop.Tests.Sound;

/// <summary>Only the lines that may be said soon are kept decoded; a line is never late for it.</summary>
public sealed class VoiceKeepingTests
{
    private static readonly VoiceLines Lines = VoiceLines.Load(TestContent.Root);

    private static string LogsFolder([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Timings", "logs");

    [Fact]
    public void Every_line_the_shipped_playthroughs_say_was_kept_from_the_screen_before_on()
    {
        // Decoded a screen ahead, a line is there long before it is asked for; kept while its
        // screen shows, it is still there when asked again.
        var misses = new List<string>();
        int said = 0;
        foreach (var log in Directory.GetFiles(LogsFolder(), "*.log"))
        {
            int showing = -1, before = -1;
            foreach (var entry in File.ReadLines(log))
            {
                var parts = entry.Split(' ');
                if (parts.Length < 3) continue;
                if (parts[1] == "screen")
                {
                    before = showing;
                    showing = int.Parse(parts[2]);
                }
                else if (parts[1] == "voice" && showing >= 0)
                {
                    said++;
                    string line = parts[2];
                    if (!DesktopVoice.Wanted(Lines, showing).Contains(line)) misses.Add($"{Path.GetFileName(log)}: {line} on screen {showing}");
                    if (before >= 0 && !DesktopVoice.Wanted(Lines, before).Contains(line)) misses.Add($"{Path.GetFileName(log)}: {line} not ready from screen {before}");
                }
            }
        }

        Assert.True(said > 50, $"only {said} lines said in the logs");
        Assert.True(misses.Count == 0, string.Join("\n", misses.Take(10)));
    }

    [Theory]
    [InlineData(4, "stove-fan", "batter-flour", "decorate-cream")]
    [InlineData(9, "serve-ok", "finale-chocolate", "oven-open")]
    [InlineData(10, "finale-again", "intro-hello", "serve-ok")]
    public void A_screen_keeps_its_lines_the_next_ones_the_cheers_and_home_and_not_the_rest(int screen, string own, string next, string gone)
    {
        var wanted = DesktopVoice.Wanted(Lines, screen);
        // The screen's own first: they are the ones decoded first after a jump.
        Assert.InRange(wanted.IndexOf(own), 0, wanted.IndexOf(Lines.Cheers[0]) - 1);
        Assert.Contains(next, wanted);
        Assert.Contains("title-bake", wanted);
        Assert.Superset(Lines.Cheers.Concat(Lines.BigCheers).ToHashSet(), wanted.ToHashSet());
        Assert.DoesNotContain(gone, wanted);
    }
}
