using System.Numerics;
using System.Runtime.CompilerServices;

namespace Haunt.Engine;

/// <summary>One point where two colliders touch, seen from the collider that receives the callback.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>World position of the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one (up, for a box resting on a floor).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces along the normal; negative when they overlap.</summary>
    public float Separation { get; }

    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

[InlineArray(Collision.MaxContacts)]
internal struct ContactBuffer
{
    private ContactPoint _element;
}

/// <summary>
/// What a collision callback is told about the other side. The engine reuses one instance for every
/// callback: read what you need inside the callback and keep no reference to it.
/// </summary>
public sealed class Collision
{
    /// <summary>The most contact points one callback reports.</summary>
    public const int MaxContacts = 4;

    internal ContactBuffer contacts;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider of the receiving side that touched.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other side's rigid body, or null for static geometry.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other side's body transform if it has a body, else its collider's.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>Velocity of the other side relative to this one at the time of the report.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the solver used to keep the two apart in the last step, along the contact normals.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    /// <summary>Copies the contacts into a caller's buffer; returns how many were copied.</summary>
    public int GetContacts(Span<ContactPoint> into)
    {
        var n = Math.Min(into.Length, ContactCount);
        for (var i = 0; i < n; i++) into[i] = contacts[i];
        return n;
    }
}

/// <summary>What a physics query hit.</summary>
public struct RaycastHit
{
    /// <summary>The world point where the ray (or the swept sphere) met the collider's surface.</summary>
    public Vector3 point;

    /// <summary>Unit surface normal at the hit, pointing out of the hit collider.</summary>
    public Vector3 normal;

    /// <summary>How far along the query's direction the hit lies.</summary>
    public float distance;

    public Collider collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit body's transform if it has a body, else the collider's.</summary>
    public readonly Transform? transform => rigidbody?.Transform ?? collider?.Transform;

    public readonly GameObject? gameObject => collider?.GameObject;
}

/// <summary>Whether a query sees triggers.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
