using LittleBaker.Desktop.Drawing;
using LittleBaker.Platform.Parts;

namespace LittleBaker.Desktop.Tests.Drawing;

/// <summary>A particle drawn from one plain raster at its largest must never shrink so far that
/// bilinear filtering skips texels (it would shimmer); one that stays near its size needs no mipmaps.</summary>
public class ParticleMipsTests
{
    [Theory]
    [InlineData(0.5f, 0.4f, false)]   // the finale's bursts
    [InlineData(0.4f, 0.34f, false)]  // falling confetti
    [InlineData(0.3f, 0.3f, false)]
    [InlineData(0.5f, 0.31f, false)]  // just above the bound
    [InlineData(0.36f, 0.06f, true)]  // sparkles that twinkle away
    [InlineData(0.7f, 1.5f, true)]    // steam that grows: drawn small from its largest raster at first
    [InlineData(0f, 0f, true)]
    public void Only_particles_that_shrink_well_below_their_largest_size_are_mipmapped(float start, float end, bool mipmapped)
    {
        var p = new ParticleEmitter { SizeStart = start, SizeEnd = end };
        Assert.Equal(mipmapped, ParticleMips.Needed(p));
    }
}
