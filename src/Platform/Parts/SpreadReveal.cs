using System.Numerics;

namespace LittleBaker.Platform.Parts;

/// <summary>A sprite drawn as something spread over what lies under it: it shows where the named
/// object has passed over it while it was fading in, instead of as a see-through whole. Its colour
/// stays what the game set; this only says how a drawing shows it.</summary>
public sealed class SpreadReveal
{
    /// <summary>Name of the object that spreads (the knife).</summary>
    public string By { get; init; } = "";
    /// <summary>The spreading point on that object, in its local units (the blade).</summary>
    public Vector2 At { get; init; }
    /// <summary>Radius of the spread around that point, in world units.</summary>
    public float Brush { get; init; } = 0.5f;
}
