/*
 * Gives a box its world bounds and answers whether a line along z through a point hits it.
 */
using System.Numerics;

namespace LittleBaker.Platform.Physics;

/// <summary>A 3D box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public override bool Is2D => false;

    public override Bounds WorldBounds()
    {
        var m = Owner.WorldMatrix;
        var h = Size / 2;
        Span<Vector3> c = stackalloc Vector3[8];
        int k = 0;
        // All eight corners are transformed, since under rotation any of them may be the
        // outermost.
        for (int i = -1; i <= 1; i += 2)
        for (int j = -1; j <= 1; j += 2)
        for (int l = -1; l <= 1; l += 2)
            c[k++] = Vector3.Transform(Center + new Vector3(i * h.X, j * h.Y, l * h.Z), m);
        return Bounds.Of(c);
    }

    public override bool HitAlongZ(Vector2 point, out float z)
    {
        var b = WorldBounds();
        z = b.Min.Z;
        // Tests in local space at the depth of the box's centre, so x and y follow the object's
        // rotation and scale. Edges count as hits.
        var local = Owner.InverseTransformPoint(new Vector3(point, Vector3.Transform(Center, Owner.WorldMatrix).Z));
        var d = local - Center;
        return MathF.Abs(d.X) <= Size.X / 2 && MathF.Abs(d.Y) <= Size.Y / 2;
    }
}
