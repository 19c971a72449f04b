/*
 * Checks LoopMixer.Mix, which adds looping voices into a block of samples and keeps each voice's
 * place in its Position between calls.
 */
using LittleBaker.Desktop.Sound;

namespace LittleBaker.Desktop.Tests.Sound;

public class LoopMixerTests
{
    [Fact]
    public void A_loop_runs_on_across_blocks_and_wraps_without_a_gap()
    {
        var v = new LoopMixer.Voice { Samples = [0.1f, 0.2f, 0.3f], Volume = 1, Playing = true };
        var voices = new List<LoopMixer.Voice> { v };
        var heard = new List<float>();
        // The sizes add up to 12, four laps of the three samples. The block of 5 starts at the
        // third sample and so wraps twice inside one call.
        foreach (var size in new[] { 2, 5, 1, 4 })
        {
            var block = new float[size];
            LoopMixer.Mix(block, voices);
            heard.AddRange(block);
        }
        float[] expected = [0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f];
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void Voices_add_at_their_volumes_clamped_and_stopped_or_empty_ones_are_silent()
    {
        var voices = new List<LoopMixer.Voice>
        {
            new() { Samples = [0.5f, -0.5f], Volume = 0.5f, Playing = true },
            new() { Samples = [0.9f, -0.9f], Volume = 1, Playing = true },
            new() { Samples = [0.7f], Volume = 1, Playing = false },
            new() { Samples = null, Volume = 1, Playing = true },
        };
        var block = new float[2];
        LoopMixer.Mix(block, voices);
        // The sum is 0.5 × 0.5 + 0.9 = 1.15, clamped to 1, and likewise below zero.
        Assert.Equal([1f, -1f], block);
        Assert.Equal(0, voices[2].Position);
    }
}
