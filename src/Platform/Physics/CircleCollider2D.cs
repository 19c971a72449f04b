/*
 * Derives a flat circle from the owner's current transform on each query, caching nothing, so
 * world queries throw while the collider is unattached.
 */
using System.Numerics;

namespace LittleBaker.Platform.Physics;

/// <summary>A 2D circle; its radius grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider
{
    public Vector2 Offset { get; set; }
    public float Radius { get; set; } = 0.5f;
    public override bool Is2D => true;

    public Vector2 WorldCentre
    {
        get
        {
            var p = Owner.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    public float WorldRadius
    {
        get
        {
            // Absolute values let mirrored objects keep their size: scale (-3, 2) with radius 0.5
            // gives 1.5.
            var s = Owner.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Bounds WorldBounds()
    {
        var c = WorldCentre;
        var r = WorldRadius;
        var z = Owner.Position.Z;
        // PhysicsWorld recovers centre and radius from this box, so it must stay the circle's
        // tight square.
        return new Bounds(new Vector3(c.X - r, c.Y - r, z), new Vector3(c.X + r, c.Y + r, z));
    }

    public override bool HitAlongZ(Vector2 point, out float z)
    {
        z = Owner.Position.Z;
        var r = WorldRadius;
        // The rim counts as a hit; z is set even on a miss.
        return Vector2.DistanceSquared(point, WorldCentre) <= r * r;
    }

    public override bool Overlaps(Collider other)
    {
        var c = WorldCentre;
        var r = WorldRadius;
        if (other is CircleCollider2D o)
        {
            var rr = r + o.WorldRadius;
            return Vector2.DistanceSquared(c, o.WorldCentre) < rr * rr;
        }
        var b = other.WorldBounds();
        // Box point closest to the centre, or the centre itself when inside; merely touching is no
        // overlap.
        var nearest = new Vector2(Math.Clamp(c.X, b.Min.X, b.Max.X), Math.Clamp(c.Y, b.Min.Y, b.Max.Y));
        return Vector2.DistanceSquared(c, nearest) < r * r;
    }
}
