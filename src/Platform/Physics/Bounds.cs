/*
 * Axis-aligned box that colliders build from their transformed corners and compare for overlap.
 */
using System.Numerics;

namespace LittleBaker.Platform.Physics;

public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>
    /// Strict comparisons: boxes that only share an edge do not overlap.
    /// </summary>
    public bool Overlaps2D(in Bounds o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;

    public bool Overlaps3D(in Bounds o) => Overlaps2D(o) && Min.Z < o.Max.Z && o.Min.Z < Max.Z;

    /// <summary>
    /// Needs at least one point, as the first seeds both corners; an empty span throws.
    /// </summary>
    public static Bounds Of(ReadOnlySpan<Vector3> points)
    {
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return new Bounds(min, max);
    }
}
