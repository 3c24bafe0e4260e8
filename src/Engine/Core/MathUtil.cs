using System.Numerics;

namespace Deadwave.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// The runtime builds the vector sine and cosine behind a turn from angles on first use, not ahead of time, and
    /// runs them slowly at first: the first frame of play that turned a gun paid over a millisecond for it. The
    /// engine calls this once when it is made.
    /// </summary>
    internal static void WarmUp()
    {
        // Small angles and large ones take different ways through them: a sweep meets them all.
        var q = Quaternion.Identity;
        for (float a = -40f; a < 40f; a += 0.37f) q *= Quaternion.CreateFromYawPitchRoll(a, a * 0.01f, -a * 0.5f);
        s_warmed = q;
    }

    static Quaternion s_warmed;

    /// <summary>Quaternion from Euler degrees: roll about Z, then pitch about X, then yaw about Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees in [0, 360) of a rotation, the inverse of <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Pitch comes from the forward vector's height; yaw from its heading; roll from the rotated right vector.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 360f - 1e-4f) deg = 0f;
        return deg;
    }

    /// <summary>Signed angle in (-180, 180].</summary>
    public static float WrapSigned(float deg)
    {
        deg = Wrap360(deg);
        return deg > 180f ? deg - 360f : deg;
    }

    /// <summary>Rotation whose +Z points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-8f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// The blend <c>Slerp(from, LookRotation(flat, up), t)</c> for a turn <paramref name="from"/> about the vertical
    /// alone: the heading moves by the share <paramref name="t"/> of the shorter way round, worked out from the
    /// headings' angles instead of the general blend's, at a fraction of its cost for a crowd turning every frame.
    /// A turn that is not about the vertical alone takes the general blend.
    /// </summary>
    public static Quaternion BlendHeading(Quaternion from, Vector3 flat, float t)
    {
        if (MathF.Abs(from.X) > 1e-6f || MathF.Abs(from.Z) > 1e-6f || flat.X * flat.X + flat.Z * flat.Z < 1e-12f)
            return Quaternion.Slerp(from, LookRotation(new Vector3(flat.X, 0f, flat.Z), Vector3.UnitY), t);
        float len = MathF.Sqrt(flat.X * flat.X + flat.Z * flat.Z);
        return TurnHeading(from, Clamp01(t) * HeadingAngle(from, flat.X / len, flat.Z / len));
    }

    /// <summary>
    /// The angle, the shorter way round, from the heading of <paramref name="upright"/> (a turn about the vertical
    /// alone) to the level direction whose sine and cosine are (<paramref name="sin"/>, <paramref name="cos"/>):
    /// the present heading's sine and cosine come from the half-angle pair (Y, W), so it is one arc tangent.
    /// </summary>
    internal static float HeadingAngle(Quaternion upright, float sin, float cos)
    {
        float y = upright.Y, w = upright.W, n2 = y * y + w * w;
        float fs = 2f * y * w / n2, fc = (w * w - y * y) / n2;
        return MathF.Atan2(sin * fc - cos * fs, sin * fs + cos * fc);
    }

    /// <summary>The turn about the vertical <paramref name="upright"/> carried on by <paramref name="radians"/>.</summary>
    internal static Quaternion TurnHeading(Quaternion upright, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians * 0.5f);
        float inv = 1f / MathF.Sqrt(upright.Y * upright.Y + upright.W * upright.W);
        float y = upright.Y * inv, w = upright.W * inv;
        return new Quaternion(0f, y * cos + w * sin, 0f, w * cos - y * sin);
    }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len < 1e-9f) return target;
        return current + d / len * maxDistance;
    }

    /// <summary>Rotates <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
