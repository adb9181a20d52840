using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Answers the particle and shadow probes from the world's 3D physics: line casts that skip triggers, and
/// point-inside tests done on the collider's own shape in its local space.
/// </summary>
internal sealed class PhysicsWorldProbe : IPhysicsProbe
{
    private readonly PhysicsWorld _physics;

    public PhysicsWorldProbe(PhysicsWorld physics) => _physics = physics;

    public bool Linecast(Vector3 from, Vector3 to, int layerMask, out ProbeHit hit)
    {
        if (_physics.Linecast(from, to, out var h, layerMask, QueryTriggerInteraction.Ignore) && h.collider != null)
        {
            hit = new ProbeHit(h.point, h.normal, h.collider);
            return true;
        }
        hit = default;
        return false;
    }

    public bool Contains(Component collider, Vector3 point)
    {
        if (collider is not Collider c || c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) return false;
        var t = c.Transform;
        switch (c)
        {
            case BoxCollider box:
            {
                var local = t.InverseTransformPoint(point) - box.center;
                var half = box.size * 0.5f;
                return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
            }
            case SphereCollider sphere:
            {
                var s = t.LossyScale;
                var r = sphere.radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
                return Vector3.DistanceSquared(point, t.TransformPoint(sphere.center)) <= r * r;
            }
            case CapsuleCollider capsule:
            {
                var local = t.InverseTransformPoint(point) - capsule.center;
                var axis = capsule.direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                var half = MathF.Max(0f, capsule.height * 0.5f - capsule.radius);
                var along = MathX.Clamp(Vector3.Dot(local, axis), -half, half);
                return Vector3.DistanceSquared(local, axis * along) <= capsule.radius * capsule.radius;
            }
            default:
                return c.bounds.Contains(point);
        }
    }
}

public static class PhysicsProbes
{
    /// <summary>
    /// The probe of a world: a registered <see cref="IPhysicsProbe"/> service, else one over the world's 3D
    /// physics when the world has it, else null (nothing collides).
    /// </summary>
    public static IPhysicsProbe? For(GameWorld world)
    {
        var registered = world.Services.TryGet<IPhysicsProbe>();
        if (registered != null) return registered;
        var physics = world.GetSystem<PhysicsWorld>();
        if (physics == null) return null;
        var probe = new PhysicsWorldProbe(physics);
        world.Services.Register<IPhysicsProbe>(probe);
        return probe;
    }
}
