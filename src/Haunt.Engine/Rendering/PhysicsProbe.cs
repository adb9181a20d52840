using System.Numerics;

namespace Haunt.Engine;

/// <summary>What a probe line hit.</summary>
public readonly record struct ProbeHit(Vector3 point, Vector3 normal, Component collider)
{
    public GameObject GameObject => collider.GameObject;
}

/// <summary>
/// The physics questions that particles and ground shadows ask, answered by an implementation registered
/// in <see cref="GameWorld.Services"/> (a world with 3D physics gets one over it; see
/// <see cref="PhysicsProbes.For"/>). Without one, particles pass through
/// everything and shadows lie at their fallback height. Implementations must not allocate per call.
/// </summary>
public interface IPhysicsProbe
{
    /// <summary>The first non-trigger collider on the layers of <paramref name="layerMask"/> between two points.</summary>
    bool Linecast(Vector3 from, Vector3 to, int layerMask, out ProbeHit hit);

    /// <summary>Whether a world point lies inside a collider (trigger volumes included).</summary>
    bool Contains(Component collider, Vector3 point);
}
