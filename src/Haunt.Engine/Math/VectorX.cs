/*
 * Direction constants and stateless helpers for Vector3 and Vector2, mostly for steering, angles
 * and ground-plane work. Operations that divide by a length first test for vectors too short to
 * divide by, or are reached only with a nonzero length, so zero vectors yield a defined result
 * instead of NaN. Angles come out in degrees through MathX.Rad2Deg, and SignedAngle adds a
 * direction to the unsigned Angle.
 */
using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Vector helpers. The world is Y-up with +Z forward and +X right; a positive yaw turns
/// from forward towards right, seen from above.
/// </summary>
public static class VectorX
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    /// <summary>The unit vector, or zero for a vector too short to normalise.</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        var len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        var len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        var dist = d.Length();
        // The zero test matters when maxDistanceDelta is negative, where d / dist would be 0 / 0.
        // Otherwise a step of 2 from the origin towards (3, 0, 4) gives (1.2, 0, 1.6).
        if (dist <= maxDistanceDelta || dist == 0f) return target;
        return current + d / dist * maxDistanceDelta;
    }

    public static Vector2 MoveTowards2(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var d = target - current;
        var dist = d.Length();
        if (dist <= maxDistanceDelta || dist == 0f) return target;
        return current + d / dist * maxDistanceDelta;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        // Comparing squares spares the square root for vectors already within max. With max 5, (6,
        // 0, 8) has square 100 > 25 and becomes (3, 0, 4).
        var sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        var sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    /// <summary>Unsigned angle between two vectors in degrees (0 when either is zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine slightly past 1 for parallel vectors, and Acos would then
        // return NaN.
        var dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * MathX.Rad2Deg;
    }

    /// <summary>Signed angle from one vector to another about an axis, in degrees.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var unsigned = Angle(from, to);
        // Positive when the cross product leans along the axis: Forward to Right about Up is +90,
        // the same sense as a positive yaw.
        var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        // A sign of 0, as for opposite vectors, counts as positive; multiplying by it would turn
        // 180 into 0.
        return unsigned * (sign == 0 ? 1 : sign);
    }

    /// <summary>
    /// Unsigned as well, so swapping the arguments gives the same angle.
    /// </summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        var dot = Math.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * MathX.Rad2Deg;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        var sq = planeNormal.LengthSquared();
        // A normal this short defines no plane, so the vector comes back unchanged.
        if (sq < 1e-12f) return v;
        // Dividing by the squared length lets the normal have a length other than 1: (3, 4, 0) on
        // normal (0, 2, 0) loses (0, 2, 0) * 8 / 4 and leaves (3, 0, 0).
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    /// <summary>
    /// Dropping the height shortens a sloped vector, so a unit direction needs normalising again
    /// afterwards.
    /// </summary>
    public static Vector3 Flat(this Vector3 v) => new(v.X, 0, v.Z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    /// <summary>
    /// The result's Y holds the world Z.
    /// </summary>
    public static Vector2 XZ(this Vector3 v) => new(v.X, v.Z);

    /// <summary>Uniform cubic Catmull-Rom between p1 and p2.</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        // t = 0 gives p1 and t = 1 gives p2; p0 and p3 only shape the slopes. The slope at p1 is
        // (p2 - p0) / 2, so consecutive segments join smoothly. t is not clamped.
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
