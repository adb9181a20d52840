using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// A region of the world that a virtual camera is kept inside (a level's camera bounds). Colliders may implement
/// it too, so a level can hand its bounds collider straight to a camera.
/// </summary>
public interface ICameraVolume
{
    /// <summary>The point of the volume nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    Vector3 ClosestPoint(Vector3 point);

    bool Contains(Vector3 point);
}

/// <summary>
/// A box in its object's local space (centre and size, like a box collider), rotated and scaled with the object.
/// Used as a camera confiner when no collider is at hand.
/// </summary>
public sealed class BoxVolume : Component, ICameraVolume
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public Vector3 ClosestPoint(Vector3 point)
    {
        var t = Transform;
        var local = t.InverseTransformPoint(point) - center;
        var half = Vector3.Abs(size) * 0.5f;
        var clamped = Vector3.Clamp(local, -half, half);
        return clamped == local ? point : t.TransformPoint(clamped + center);
    }

    public bool Contains(Vector3 point)
    {
        var local = Transform.InverseTransformPoint(point) - center;
        var half = Vector3.Abs(size) * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
