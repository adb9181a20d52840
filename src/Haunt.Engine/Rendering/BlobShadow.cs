using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// A soft dark disc on the ground under the object, the cheap shadow that keeps characters anchored.
/// The ground is found by a probe straight down (<see cref="IPhysicsProbe"/>) against
/// <see cref="groundMask"/>; without physics, or when nothing is below within <see cref="maxDistance"/>,
/// the disc lies at <see cref="fallbackGroundHeight"/>. It fades as the object rises.
/// </summary>
public sealed class BlobShadow : Behaviour, IRegistered
{
    public float radius = 0.45f;
    public float opacity = 0.35f;
    public float maxDistance = 8f;
    public int groundMask = -1;
    public float fallbackGroundHeight;

    /// <summary>Moves the disc off the object's origin (feet that are not under the pivot).</summary>
    public Vector3 offset;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>
    /// Where the disc lies and how dark it is now. Does not allocate; asks the probe once.
    /// </summary>
    public (Vector3 point, Vector3 normal, float alpha) Evaluate()
    {
        var origin = Transform.Position + offset;
        var (ground, normal) = FindGround(World, origin, maxDistance, groundMask, Transform, fallbackGroundHeight);
        var height = MathF.Max(0f, origin.Y - ground.Y);
        var alpha = opacity * (1f - MathX.Clamp01(height / MathF.Max(0.01f, maxDistance)));
        return (ground + normal * 0.015f, normal, alpha);
    }

    /// <summary>
    /// The ground straight below a point: the first collider (not part of <paramref name="self"/>) within
    /// <paramref name="maxDistance"/>, else the fallback height with an upward normal. Does not allocate.
    /// </summary>
    public static (Vector3 point, Vector3 normal) FindGround(GameWorld world, Vector3 origin, float maxDistance, int mask, Transform? self, float fallbackHeight)
    {
        var probe = PhysicsProbes.For(world);
        if (probe != null && probe.Linecast(origin + new Vector3(0, 0.05f, 0), origin - new Vector3(0, maxDistance, 0), mask, out var hit)
            && (self == null || !hit.collider.GameObject.Transform.IsChildOf(self)))
            return (hit.point, hit.normal);
        return (new Vector3(origin.X, fallbackHeight, origin.Z), VectorX.Up);
    }

    protected override void OnEnable() => World.Rendering.BlobShadows.Add(this);

    protected override void OnDisable() => World.Rendering.BlobShadows.Remove(this);
}
