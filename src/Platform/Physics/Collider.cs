using System.Numerics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Physics;

/// <summary>A collider follows its object's world transform. 3D colliders meet only 3D colliders
/// and 2D only 2D; rays along the camera's view meet both. Triggers report overlaps and never
/// catch the pointer.</summary>
public abstract class Collider
{
    internal SceneObject? OwnerObject;

    public SceneObject Owner => OwnerObject ?? throw new InvalidOperationException("Collider is not attached.");
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;
    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;
    public abstract bool Is2D { get; }

    public abstract Bounds WorldBounds();

    /// <summary>Whether a ray along +z through world (x, y) meets the collider; <paramref name="z"/> is
    /// the world depth of the first surface met.</summary>
    public abstract bool HitAlongZ(Vector2 point, out float z);

    /// <summary>Exact overlap test, after the bounds already overlap.</summary>
    public virtual bool Overlaps(Collider other) => true;
}
