using LittleBaker.Platform.Parts;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Whether an emitter's pictures are drawn from mipmapped textures. Only a particle that shrinks
/// well below its raster needs the smaller levels; the rest are drawn from one plain raster at
/// their largest, which bilinear filtering shrinks without dropping texels and which a software
/// renderer samples at about half the cost of blending two levels.
/// </summary>
internal static class ParticleMips
{
    /// <summary>The least share of its largest size a particle may shrink to without mipmaps.</summary>
    public const float LeastShare = 0.6f;

    public static bool Needed(ParticleEmitter p)
    {
        float big = MathF.Max(p.SizeStart, p.SizeEnd), small = MathF.Min(p.SizeStart, p.SizeEnd);
        return !(big > 0) || small < LeastShare * big;
    }
}
