using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Haunt.Engine;

/// <summary>Conversions between our vectors and the 2D library's; they stay inside this folder.</summary>
internal static class AetherMath
{
    public static AVector2 ToA(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToV(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The turn about +Z of a rotation, in radians (2D bodies only turn in the XY plane).</summary>
    public static float AngleAboutZ(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    public static Quaternion FromAngleAboutZ(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
}
