using Vector2 = System.Numerics.Vector2;

namespace Haunt.Engine;

/// <summary>What a 2D collision callback is told; one instance is reused between callbacks, so keep no reference.</summary>
public sealed class Collision2D
{
    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The receiving side's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    /// <summary>The other side's body, or null for static geometry.</summary>
    public Rigidbody2D? Rigidbody { get; internal set; }

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other side relative to this one.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector2 Normal { get; internal set; }

    public int ContactCount { get; internal set; }

    internal Vector2 point0;
    internal Vector2 point1;

    public Vector2 GetContactPoint(int index) => index switch
    {
        0 when ContactCount > 0 => point0,
        1 when ContactCount > 1 => point1,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}

/// <summary>What a 2D ray hit. Converts to true when it hit something.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    public float distance;

    /// <summary>Where along the ray the hit is, from 0 at the origin to 1 at the ray's end.</summary>
    public float fraction;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
