/*
 * Holds the rendered sound clips to a catalogue of names, lengths and shapes, and to rules on
 * level, fades, loop seams, clicks and 16-bit storage. The clip theories draw their cases from
 * Catalogue, whole or filtered by shape through Only, and look each clip up by name in the shared
 * RenderedSounds fixture, which leaves the music out. Tests of repeated rendering and of refused
 * names call SoundBank.Render directly. Rms and Correlation supply the figures for the level and
 * likeness checks.
 */
using LittleBaker.Desktop.Audio;

namespace LittleBaker.Desktop.Tests.Audio;

/// <summary>
/// xUnit builds one RenderedSounds for the class and passes it to a new instance of the class per
/// test case, so tests must only read the sample arrays: a write would leak into later cases.
/// </summary>
public sealed class SoundBankTests(RenderedSounds rendered) : IClassFixture<RenderedSounds>
{
    /// <summary>
    /// The shape decides which rules a clip must meet: a one-shot has to fade to silence at both
    /// ends, while a loop has to keep its level there and join up with itself.
    /// </summary>
    public enum Shape
    {
        OneShot,
        Loop,
        Music,
    }

    /// <summary>Every sound the game asks for, with the length it should have.</summary>
    public static TheoryData<string, double, double, Shape> Catalogue => new()
    {
        { "button-down", 0.05, 0.15, Shape.OneShot },
        { "button-up", 0.04, 0.15, Shape.OneShot },
        { "button-pressed", 0.1, 0.5, Shape.OneShot },
        { "task-complete", 0.6, 1.0, Shape.OneShot },
        { "level-complete", 1.3, 2.0, Shape.OneShot },
        { "level-complete-2", 1.3, 2.0, Shape.OneShot },
        { "level-complete-3", 1.3, 2.0, Shape.OneShot },
        { "step-sparkle", 0.3, 0.7, Shape.OneShot },
        { "step-sparkle-2", 0.3, 0.7, Shape.OneShot },
        { "step-sparkle-3", 0.3, 0.7, Shape.OneShot },
        { "finale-sting", 2.0, 3.0, Shape.OneShot },
        { "cheer", 1.5, 2.5, Shape.OneShot },
        { "fire-whoosh", 0.5, 0.9, Shape.OneShot },
        { "burner-hiss", 1.8, 2.2, Shape.Loop },
        { "pan-clank", 0.2, 0.8, Shape.OneShot },
        { "choco-plop", 0.15, 0.6, Shape.OneShot },
        { "bubbling", 1.8, 2.2, Shape.Loop },
        { "flour-pour", 1.8, 2.2, Shape.Loop },
        { "egg-crack", 0.08, 0.4, Shape.OneShot },
        { "mixer-whirr", 1.8, 2.2, Shape.Loop },
        { "oven-beep", 0.25, 0.8, Shape.OneShot },
        { "oven-voice", 1.2, 1.8, Shape.OneShot },
        { "door-open", 0.4, 0.6, Shape.OneShot },
        { "door-close", 0.3, 0.5, Shape.OneShot },
        { "pouring", 1.2, 1.8, Shape.OneShot },
        { "buttons-arrive", 0.6, 1.0, Shape.OneShot },
        { "whoosh", 0.2, 0.6, Shape.OneShot },
        { "pop", 0.05, 0.3, Shape.OneShot },
        { "sparkle", 0.3, 1.0, Shape.OneShot },
        { "shutter", 0.1, 0.4, Shape.OneShot },
        { "knife-spread", 1.8, 2.2, Shape.Loop },
        { "tick", 0.02, 0.15, Shape.OneShot },
        { "batter-pour", 1.4, 1.8, Shape.OneShot },
        { "stand-chime", 0.8, 1.3, Shape.OneShot },
        { "word-1", 0.3, 0.6, Shape.OneShot },
        { "word-2", 0.3, 0.6, Shape.OneShot },
        { "word-3", 0.3, 0.6, Shape.OneShot },
        { "word-4", 0.3, 0.6, Shape.OneShot },
        { "word-5", 0.3, 0.6, Shape.OneShot },
    };

    /// <summary>
    /// Derived from Catalogue, so a row added there joins these theories without another edit.
    /// </summary>
    public static TheoryData<string> OneShots => Only(Shape.OneShot);

    public static TheoryData<string> Loops => Only(Shape.Loop);

    /// <summary>Every clip with samples of its own: the music is a sectioned piece of its own (MusicTests).</summary>
    public static TheoryData<string> AllNames => Only(Shape.OneShot, Shape.Loop);

    [Fact]
    public void NamesListEverySoundTheGameUsesExactlyOnce()
    {
        // Both sides are sorted and compared as sequences, not sets, so a name listed twice fails
        // just as a missing or extra one does.
        var expected = Catalogue.Select(row => (string)row[0]).Append("music").Order(StringComparer.Ordinal);
        Assert.Equal(expected, SoundBank.Names.Order(StringComparer.Ordinal));
        Assert.All(SoundBank.Names, name => Assert.True(SoundBank.Exists(name), name));
    }

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EachClipCarriesItsNameRateKindAndASensibleLength(string name, double minSeconds, double maxSeconds, Shape shape)
    {
        // The fixture is keyed by SoundBank.Names, so a catalogue name absent from there throws
        // here before any assertion runs.
        SoundClip clip = rendered.Clips[name];

        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        // Pins the constant itself: changing SoundBank.SampleRate would still satisfy the
        // comparison above, but not this one.
        Assert.Equal(44100, clip.SampleRate);
        Assert.False(clip.IsMusic);
        Assert.Equal(shape == Shape.Loop, clip.Loops);
        Assert.Equal(shape == Shape.Loop, SoundBank.Loops(name));
        // One array element is one moment in time, so length over rate gives seconds: 3749 samples
        // at 44100 make 0.085 s, inside button-down's 0.05 to 0.15.
        double seconds = clip.Samples.Length / (double)clip.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EachClipIsAudibleCentredAndNeverClips(string name)
    {
        SoundClip clip = rendered.Clips[name];
        float[] s = clip.Samples;

        // Checked before the peak, because Max ranks NaN below every number and would pass over
        // it.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.True(Rms(s) > 0.01, $"{name} is nearly silent: RMS {Rms(s):F4}");
        double peak = s.Max(Math.Abs);
        // Full scale is 1, so the upper bound leaves a tenth of headroom and the lower one keeps a
        // clip from being lost beside the others.
        Assert.InRange(peak, 0.2, 0.9);

        Assert.True(Math.Abs(s.Average(v => (double)v)) < 1e-3, $"{name} has a DC offset");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotsRiseFromAndFallBackToSilence(string name)
    {
        float[] s = rendered.Clips[name].Samples;

        Assert.True(Math.Abs(s[0]) < 1e-3 && Math.Abs(s[^1]) < 1e-3, $"{name} starts at {s[0]} and ends at {s[^1]}");
        // A few samples in, still barely above zero: a fade, not a cut.
        Assert.True(s.Take(5).Max(Math.Abs) < 0.02, $"{name} starts abruptly");
        // Five samples last about 0.11 ms at 44100 Hz, so this looks at the slope of the fade and
        // not only at its final value.
        Assert.True(s.TakeLast(5).Max(Math.Abs) < 0.02, $"{name} stops abruptly");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsRunFromTheirEndIntoTheirStartWithoutAClick(string name)
    {
        float[] s = rendered.Clips[name].Samples;

        // Played in a circle the seam is just one more step, no bigger or sharper a bend than the
        // clip's ordinary ones: a note or an echo cut off at the end shows as a kink here.
        int n = s.Length;
        // Root mean square of the differences between neighbours inside the clip. The step from
        // the last sample to the first is left out, so a bad seam cannot raise the measure it is
        // judged by.
        double typicalStep = Math.Sqrt(Enumerable.Range(1, n - 1).Average(i => Math.Pow(s[i] - s[i - 1], 2)));
        // The second difference is zero on a straight line (0.1, 0.2, 0.3 gives 0.3 - 0.4 + 0.1 =
        // 0), so it measures a change of slope that the step size alone would miss.
        double typicalBend = Math.Sqrt(Enumerable.Range(2, n - 2).Average(i => Math.Pow(s[i] - 2 * s[i - 1] + s[i - 2], 2)));
        double seamStep = Math.Abs(s[0] - s[n - 1]);
        // Two bends straddle the seam, one centred on the last sample and one on the first; the
        // sharper of them counts.
        double seamBend = Math.Max(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), Math.Abs(s[1] - 2 * s[0] + s[n - 1]));
        Assert.True(seamStep <= 3 * typicalStep, $"{name} jumps {seamStep:F4} at the seam; its steps are typically {typicalStep:F4}");
        Assert.True(seamBend <= 3 * typicalBend, $"{name} bends {seamBend:F5} at the seam; typically {typicalBend:F5}");

        // Nor may the level sag or swell either side of it, which a clip faded at both ends would do.
        int quarterSecond = SoundBank.SampleRate / 4;
        // Needs at least 11025 samples, or the span throws; the shortest loop the catalogue
        // allows, 1.8 s, has far more.
        double head = Rms(s.AsSpan(0, quarterSecond));
        double tail = Rms(s.AsSpan(s.Length - quarterSecond));
        double whole = Rms(s);
        // The bounds are reciprocals (1 / 2.5 = 0.4), so the level may differ by the same factor
        // either way.
        Assert.InRange(head / whole, 0.4, 2.5);
        Assert.InRange(tail / whole, 0.4, 2.5);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void NoClipClicksOnItsOwn(string name)
    {
        var clip = rendered.Clips[name];
        var clicks = ClickRule.Find(clip.Samples, SoundBank.SampleRate, clip.Loops);
        Assert.True(clicks.Count == 0, $"{name} clicks at {string.Join(", ", clicks.Take(10))}");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void KeptInSixteenBitsEachClipIsWithinHalfAStepOfItsRenderingAndStillNeverClicks(string name)
    {
        var clip = rendered.Clips[name];
        short[] kept = LittleBaker.Desktop.Sound.DesktopAudio.Kept(clip.Samples);

        Assert.Equal(clip.Samples.Length, kept.Length);
        // As the mixer reads them: full scale 32768, so half a step is 2^-16 (-96 dBFS).
        float[] heard = Array.ConvertAll(kept, x => x * (1f / 32768));
        double worst = heard.Select((v, i) => Math.Abs(v - clip.Samples[i])).Max();
        // Holds only if samples are rounded to the nearest step: 0.10001 * 32768 is 3277.13, kept
        // as 3277 and off by 0.13 of a step, whereas cutting off the fraction could miss by nearly
        // a whole one.
        Assert.True(worst <= 1.0 / 65536, $"{name} is off by {worst} in 16 bits");
        var clicks = ClickRule.Find(heard, SoundBank.SampleRate, clip.Loops);
        Assert.True(clicks.Count == 0, $"{name} in 16 bits clicks at {string.Join(", ", clicks.Take(10))}");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void RenderingAgainGivesTheSameSamplesInAFreshArray(string name)
    {
        // Rendering must depend on the name alone: noise seeded from the clock, or state carried
        // over from the fixture's rendering, would change samples. A fresh array means a caller
        // altering its clip leaves other renderings as they were.
        SoundClip again = SoundBank.Render(name);

        Assert.NotSame(rendered.Clips[name].Samples, again.Samples);
        Assert.Equal(rendered.Clips[name].Samples, again.Samples);
    }

    [Theory]
    [InlineData("buton-down")]
    [InlineData("Button-Down")]
    [InlineData("music ")]
    [InlineData("")]
    public void UnknownNamesAreRefusedByName(string name)
    {
        // Lookup is exact, with no trimming or case folding, which is why a trailing space or a
        // capital is enough to be refused.
        Assert.False(SoundBank.Exists(name));
        // Assert.Throws wants this very type, so a derived exception such as ArgumentNullException
        // would fail for these names, the empty one included.
        var error = Assert.Throws<ArgumentException>(() => SoundBank.Render(name));
        Assert.Contains($"'{name}'", error.Message, StringComparison.Ordinal);
        Assert.Equal("name", error.ParamName);
    }

    [Fact]
    public void NullIsNoSoundName()
    {
        // Asking about null is answered with false, while rendering it throws.
        Assert.False(SoundBank.Exists(null!));
        Assert.Throws<ArgumentNullException>(() => SoundBank.Render(null!));
    }

    [Fact]
    public void NoClipIsACopyOfAnother()
    {
        // Correlation over the shared length catches a clip that is another one scaled or trimmed.
        var names = SoundBank.Names.Where(n => n != "music").ToList();
        // Starting b after a compares each pair once and no clip with itself.
        for (int a = 0; a < names.Count; a++)
        {
            for (int b = a + 1; b < names.Count; b++)
            {
                float[] x = rendered.Clips[names[a]].Samples;
                float[] y = rendered.Clips[names[b]].Samples;
                Assert.False(x.AsSpan().SequenceEqual(y), $"{names[a]} and {names[b]} are identical");
                double r = Correlation(x, y);
                // The absolute value also catches a copy turned upside down: y = -0.5x correlates
                // at -1.
                Assert.True(Math.Abs(r) < 0.9, $"{names[a]} and {names[b]} correlate at {r:F2}");
            }
        }
    }

    private static TheoryData<string> Only(params Shape[] shapes)
    {
        var data = new TheoryData<string>();
        foreach (var row in Catalogue)
        {
            // Cells come back untyped and by position, 0 the name and 3 the shape, so reordering
            // Catalogue's columns breaks these casts at run time rather than at compile time.
            if (shapes.Contains((Shape)row[3]))
            {
                data.Add((string)row[0]);
            }
        }

        return data;
    }

    /// <summary>
    /// An empty span gives 0 / 0, which is NaN; it fails the comparisons made with it instead of
    /// passing as silence.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s)
        {
            sum += (double)v * v;
        }

        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Compares sample for sample from the start, without shifting either clip or removing its
    /// mean. Dividing by both energies cancels loudness, so a scaled copy still scores 1 or -1.
    /// </summary>
    private static double Correlation(float[] x, float[] y)
    {
        int n = Math.Min(x.Length, y.Length);
        double xy = 0;
        double xx = 0;
        double yy = 0;
        for (int i = 0; i < n; i++)
        {
            xy += (double)x[i] * y[i];
            xx += (double)x[i] * x[i];
            yy += (double)y[i] * y[i];
        }

        // A silent stretch has no energy to divide by and counts as unlike everything; NaN would
        // fail the caller's limit instead.
        return xx > 0 && yy > 0 ? xy / Math.Sqrt(xx * yy) : 0;
    }
}
