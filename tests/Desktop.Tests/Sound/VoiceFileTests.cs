using LittleBaker.Desktop.Sound;
using LittleBaker.Desktop.Tests.Audio;
using LittleBaker.Game.Voice;

namespace LittleBaker.Desktop.Tests.Sound;

/// <summary>The baker's recordings as the game decodes them: every line there, mono, short, clear of
/// clicks, and not so quiet that the ducked music would cover it.</summary>
public sealed class VoiceFileTests
{
    private static readonly VoiceLines Lines = VoiceLines.Load(TestContent.Root);

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in Lines.Lines.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_line_decodes_to_clean_speech_as_long_as_its_listed_length(string name)
    {
        var speech = DesktopVoice.Decode(Path.Combine(TestContent.Root, "voice", name + ".ogg"));
        Assert.NotNull(speech);
        Assert.Equal(1, speech!.Channels);
        Assert.NotNull(speech.Pcm16); // kept as decoded, in 16 bits
        double seconds = speech.Length / (double)speech.Rate;
        Assert.InRange(seconds, Lines.LengthOf(name) - 0.02, Lines.LengthOf(name) + 0.02);

        var samples = speech.Floats();
        var clicks = ClickRule.Find(samples, speech.Rate, loops: false);
        Assert.True(clicks.Count == 0, $"{name} clicks at {string.Join(", ", clicks.Take(10))}");
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 1f);
    }
}
