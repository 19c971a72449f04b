using System.Numerics;

namespace LittleBaker.Platform.Scene;

/// <summary>Euler angles in degrees, applied z first, then x, then y (the usual order for scene
/// editors), and their conversion to and from quaternions.</summary>
public static class EulerMath
{
    private const float Deg = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 eulerDegrees) =>
        Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * Deg, eulerDegrees.X * Deg, eulerDegrees.Z * Deg);

    public static Vector3 FromQuaternion(Quaternion q)
    {
        // Rotation matrix of q (column vectors), then undo R = Ry * Rx * Rz.
        q = Quaternion.Normalize(q);
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z, wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        float m02 = 2 * (xz + wy), m12 = 2 * (yz - wx), m22 = 1 - 2 * (xx + yy);
        float m10 = 2 * (xy + wz), m11 = 1 - 2 * (xx + zz);
        float x = MathF.Asin(Math.Clamp(-m12, -1f, 1f));
        float y, z;
        if (MathF.Abs(m12) < 0.99999f)
        {
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: fold the whole turn into y.
            float m00 = 1 - 2 * (yy + zz), m20 = 2 * (xz - wy);
            y = MathF.Atan2(-m20, m00);
            z = 0;
        }
        return new Vector3(x / Deg, y / Deg, z / Deg);
    }

    public static bool IsFlat(Vector3 euler) => euler.X == 0f && euler.Y == 0f;
}
