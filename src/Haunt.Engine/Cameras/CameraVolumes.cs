using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// A region of the world that a virtual camera is kept inside (a level's camera bounds). A level may hand a camera
/// its bounds collider instead: <see cref="CameraVolumes.Of"/> reads box and sphere colliders as volumes.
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

    public Vector3 ClosestPoint(Vector3 point) => CameraVolumes.BoxClosestPoint(Transform, center, size, point);

    public bool Contains(Vector3 point) => CameraVolumes.BoxContains(Transform, center, size, point);
}

/// <summary>
/// Turns the components a level may hand a camera as its bounds into volumes: anything that is an
/// <see cref="ICameraVolume"/> already, and the physics box and sphere colliders (read through their centre and size,
/// never through the physics world, so a disabled or trigger collider works as well).
/// </summary>
public static class CameraVolumes
{
    /// <summary>The volume for a component, or null when it cannot bound a camera.</summary>
    public static ICameraVolume? Of(Component? component) => component switch
    {
        null => null,
        { IsDestroyed: true } => null,
        ICameraVolume v => v,
        BoxCollider box => new BoxColliderVolume(box),
        SphereCollider sphere => new SphereColliderVolume(sphere),
        _ => null,
    };

    internal static Vector3 BoxClosestPoint(Transform t, Vector3 center, Vector3 size, Vector3 point)
    {
        var local = t.InverseTransformPoint(point) - center;
        var half = Vector3.Abs(size) * 0.5f;
        var clamped = Vector3.Clamp(local, -half, half);
        return clamped == local ? point : t.TransformPoint(clamped + center);
    }

    internal static bool BoxContains(Transform t, Vector3 center, Vector3 size, Vector3 point)
    {
        var local = t.InverseTransformPoint(point) - center;
        var half = Vector3.Abs(size) * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    private sealed class BoxColliderVolume(BoxCollider box) : ICameraVolume
    {
        public Vector3 ClosestPoint(Vector3 point) => BoxClosestPoint(box.Transform, box.center, box.size, point);
        public bool Contains(Vector3 point) => BoxContains(box.Transform, box.center, box.size, point);
    }

    // A sphere scaled by its largest axis, as the physics sphere is.
    private sealed class SphereColliderVolume(SphereCollider sphere) : ICameraVolume
    {
        private Vector3 Centre => sphere.Transform.TransformPoint(sphere.center);

        private float Radius
        {
            get
            {
                var s = Vector3.Abs(sphere.Transform.LossyScale);
                return MathF.Abs(sphere.radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            }
        }

        public Vector3 ClosestPoint(Vector3 point)
        {
            var c = Centre;
            var r = Radius;
            var d = point - c;
            var len = d.Length();
            return len <= r ? point : c + d / len * r;
        }

        public bool Contains(Vector3 point) => Vector3.Distance(point, Centre) <= Radius;
    }
}
