/*
 * Converts between quaternions and Euler angles in degrees, builds look rotations, and steps
 * values toward a target. ToEuler undoes FromEuler up to equivalent angles, and Transform relies
 * on the pair for its Euler properties. No state is kept, so calls can come in any order.
 */
using System.Numerics;

namespace Campus.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler degrees, applied Z then X then Y (roll, pitch, yaw).</summary>
    public static Quaternion FromEuler(Vector3 degrees)
        => Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Y-X-Z order).
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push sinp past 1, where Asin gives NaN, so the pitch is pinned to 90
        // degrees with the sign of sinp.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Norm(pitch * Rad2Deg), Norm(yaw * Rad2Deg), Norm(roll * Rad2Deg));
    }

    /// <summary>
    /// The remainder keeps the sign of deg: -30 stays -30 and then becomes 330, while 390 becomes
    /// 30.
    /// </summary>
    static float Norm(float deg) { deg %= 360f; return deg < 0 ? deg + 360f : deg; }

    /// <summary>Rotation whose forward (+Z) points along dir.</summary>
    public static Quaternion LookRotation(Vector3 dir, Vector3 up)
    {
        if (dir.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(dir);
        var r = Vector3.Cross(up, f);
        // When dir is parallel to up the cross product vanishes, so X stands in as right: dir +Y
        // then gives right +X and up -Z.
        if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX; else r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Rotates from a toward b by at most maxDegrees.</summary>
    public static Quaternion RotateTowards(Quaternion a, Quaternion b, float maxDegrees)
    {
        float angle = Angle(a, b);
        // Avoids dividing by a zero angle. Otherwise 90 degrees apart with a limit of 30 gives a
        // Slerp factor of 1/3.
        if (angle < 1e-4f) return b;
        return Quaternion.Slerp(a, b, MathF.Min(1f, maxDegrees / angle));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence Abs; Min keeps rounding from handing Acos a value
        // above 1.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static Vector3 MoveTowards(Vector3 cur, Vector3 target, float maxDelta)
    {
        var d = target - cur;
        float len = d.Length();
        // Returns target itself once within reach, so repeated steps end exactly on it.
        return len <= maxDelta || len < 1e-9f ? target : cur + d / len * maxDelta;
    }

    public static float MoveTowards(float cur, float target, float maxDelta)
        => MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
}
