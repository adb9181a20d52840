using System.Numerics;

namespace Haunt.Engine;

/// <summary>A value picked uniformly between two bounds each time it is used (equal bounds give a constant).</summary>
public struct FloatRange : IEquatable<FloatRange>
{
    public float min;
    public float max;

    public FloatRange(float value) : this(value, value) { }

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator FloatRange(float value) => new(value);

    public readonly float Pick(float unit01) => min + (max - min) * unit01;

    public readonly bool Equals(FloatRange other) => min == other.min && max == other.max;
    public override readonly bool Equals(object? obj) => obj is FloatRange r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(min, max);
    public static bool operator ==(FloatRange a, FloatRange b) => a.Equals(b);
    public static bool operator !=(FloatRange a, FloatRange b) => !a.Equals(b);
}

public enum ParticleShapeType
{
    /// <summary>Everything from the origin, along the object's forward.</summary>
    Point,

    /// <summary>From a disc of <c>shapeRadius</c>, spreading up to <c>shapeAngle</c> degrees off forward.</summary>
    Cone,

    /// <summary>From inside a ball of <c>shapeRadius</c>, outwards.</summary>
    Sphere,

    /// <summary>The forward half of a ball.</summary>
    Hemisphere,

    /// <summary>From inside a box of <c>shapeBoxSize</c>, along forward.</summary>
    Box,

    /// <summary>From the surface of <c>shapeRenderer</c>'s shape, outwards (glows that wrap a body).</summary>
    Renderer,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,

    /// <summary>Particles stay where they were born when the object moves.</summary>
    World,
}

public enum ParticleStopAction
{
    None,

    /// <summary>Deactivates the object once stopped and empty.</summary>
    Disable,

    /// <summary>Destroys the object once stopped and empty (one-shot effects clean up after themselves).</summary>
    Destroy,
}

public enum ParticleStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}

public enum ParticleTriggerEventType
{
    Enter,
    Exit,
    Inside,
}

/// <summary>A burst: <see cref="count"/> particles at <see cref="time"/> seconds into each cycle, repeated <see cref="cycles"/> times.</summary>
public sealed class ParticleBurst
{
    public float time;
    public int count = 30;
    public int cycles = 1;
    public float interval = 0.01f;

    /// <summary>Chance (0..1) that each repetition happens.</summary>
    public float probability = 1f;
}

/// <summary>One particle. Positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public float size;
    public Color startColor;
    public Color color;

    /// <summary>The system's count of births when this one was born: stays with the particle (a renderer drawing only some particles keeps the same ones).</summary>
    public uint serial;

    /// <summary>Which of the trigger colliders (by index) the particle was inside last step.</summary>
    internal ulong insideMask;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalisedAge => startLifetime <= 0f ? 1f : 1f - remainingLifetime / startLifetime;
}

/// <summary>Receives particle hits: on the particle system's object (other = the object hit) and on the object hit (other = the particle system's object).</summary>
public interface IParticleCollisionHandler
{
    /// <summary>Called once per frame per object touched; the callback may destroy or deactivate objects.</summary>
    void OnParticleCollision(GameObject other);
}

/// <summary>Receives trigger contacts of a particle system with trigger colliders, on the system's own object.</summary>
public interface IParticleTriggerHandler
{
    /// <summary>Called in a frame in which particles entered, left or were inside a trigger collider; read them with <see cref="ParticleSystem.GetTriggerParticles"/>.</summary>
    void OnParticleTrigger();
}
