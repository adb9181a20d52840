using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// The arithmetic a value tween needs for one value type, as static members so generic tweens
/// compile to direct calls (no boxing, no virtual dispatch per frame).
/// </summary>
internal interface ITweenValueOps<T>
{
    /// <summary>The value this fraction of the way; fractions outside 0..1 extrapolate (overshooting eases).</summary>
    static abstract T Lerp(T from, T to, float t);

    /// <summary>The value moved on by an offset (an end given relative to the start).</summary>
    static abstract T Add(T value, T offset);

    /// <summary>The offset that takes one value to another.</summary>
    static abstract T Difference(T from, T to);

    /// <summary>An offset repeated this many times (incremental loops).</summary>
    static abstract T Repeat(T offset, int times);

    /// <summary>The size of an offset: units, degrees for rotations.</summary>
    static abstract float Magnitude(T offset);
}

internal readonly struct FloatOps : ITweenValueOps<float>
{
    public static float Lerp(float from, float to, float t) => from + (to - from) * t;
    public static float Add(float value, float offset) => value + offset;
    public static float Difference(float from, float to) => to - from;
    public static float Repeat(float offset, int times) => offset * times;
    public static float Magnitude(float offset) => MathF.Abs(offset);
}

internal readonly struct Vector2Ops : ITweenValueOps<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    public static Vector2 Add(Vector2 value, Vector2 offset) => value + offset;
    public static Vector2 Difference(Vector2 from, Vector2 to) => to - from;
    public static Vector2 Repeat(Vector2 offset, int times) => offset * times;
    public static float Magnitude(Vector2 offset) => offset.Length();
}

internal readonly struct Vector3Ops : ITweenValueOps<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public static Vector3 Add(Vector3 value, Vector3 offset) => value + offset;
    public static Vector3 Difference(Vector3 from, Vector3 to) => to - from;
    public static Vector3 Repeat(Vector3 offset, int times) => offset * times;
    public static float Magnitude(Vector3 offset) => offset.Length();
}

internal readonly struct ColorOps : ITweenValueOps<Color>
{
    public static Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
    public static Color Add(Color value, Color offset) => value + offset;
    public static Color Difference(Color from, Color to) => new(to.r - from.r, to.g - from.g, to.b - from.b, to.a - from.a);
    public static Color Repeat(Color offset, int times) => offset * times;
    public static float Magnitude(Color offset) =>
        MathF.Sqrt(offset.r * offset.r + offset.g * offset.g + offset.b * offset.b + offset.a * offset.a);
}

/// <summary>Rotations: the shortest way between two orientations; offsets are applied on the world side.</summary>
internal readonly struct QuaternionOps : ITweenValueOps<Quaternion>
{
    public static Quaternion Lerp(Quaternion from, Quaternion to, float t) => TweenMath.SlerpUnclamped(from, to, t);
    public static Quaternion Add(Quaternion value, Quaternion offset) => Quaternion.Normalize(offset * value);
    public static Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(to * Quaternion.Inverse(from));
    public static Quaternion Repeat(Quaternion offset, int times) => TweenMath.Power(offset, times);
    public static float Magnitude(Quaternion offset) => QuaternionX.Angle(Quaternion.Identity, offset);
}

internal static class TweenMath
{
    /// <summary>Spherical interpolation the short way that keeps going past the ends for overshooting eases.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (t is >= 0f and <= 1f) return Quaternion.Slerp(a, b, t);
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        var delta = Quaternion.Normalize(b * Quaternion.Inverse(a));
        return Quaternion.Normalize(Power(delta, t) * a);
    }

    /// <summary>The rotation turned this many times as far about the same axis.</summary>
    public static Quaternion Power(Quaternion q, float times)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f) q = Quaternion.Negate(q);
        var w = Math.Clamp(q.W, -1f, 1f);
        var half = MathF.Acos(w);
        var s = MathF.Sin(half);
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * times);
    }
}
