/*
 * Flat counterpart of the 3D box: world bounds from four corners, and a point test in the object's
 * own plane.
 */
using System.Numerics;

namespace LittleBaker.Platform.Physics;

/// <summary>A 2D box in the object's local x-y plane.</summary>
public sealed class BoxCollider2D : Collider
{
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public override bool Is2D => true;

    public override Bounds WorldBounds()
    {
        var m = Owner.WorldMatrix;
        var h = Size / 2;
        Span<Vector3> c = stackalloc Vector3[4];
        c[0] = Vector3.Transform(new Vector3(Offset + new Vector2(-h.X, -h.Y), 0), m);
        c[1] = Vector3.Transform(new Vector3(Offset + new Vector2(h.X, -h.Y), 0), m);
        c[2] = Vector3.Transform(new Vector3(Offset + new Vector2(h.X, h.Y), 0), m);
        c[3] = Vector3.Transform(new Vector3(Offset + new Vector2(-h.X, h.Y), 0), m);
        return Bounds.Of(c);
    }

    public override bool HitAlongZ(Vector2 point, out float z)
    {
        // The hit depth is the object's own z, which also places the point before it goes into
        // local space.
        z = Owner.Position.Z;
        var local = Owner.InverseTransformPoint(new Vector3(point, z));
        var d = new Vector2(local.X, local.Y) - Offset;
        // With Offset.X 1 and Size.X 2, local x from 0 to 2 hits, edges included.
        return MathF.Abs(d.X) <= Size.X / 2 && MathF.Abs(d.Y) <= Size.Y / 2;
    }

    /// <summary>
    /// A circle is asked to decide; any other collider gets true with no shape compared here.
    /// </summary>
    public override bool Overlaps(Collider other) =>
        other is CircleCollider2D c ? c.Overlaps(this) : true;
}
