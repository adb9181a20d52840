using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A block (the ice blocks of the caves) that a shove moves one block's length along the floor's grid, straight away
/// from whoever shoved it, when nothing stands in the way, and that can burst (into coins, for a bonus block). The
/// mammoth shoves it with its tusks and smashes it by walking into it.
/// </summary>
public class MovableCubeBehaviour : Behaviour
{
    /// <summary>How far a shove moves the block, and in how many seconds.</summary>
    public const float PushDistance = 1.8f;
    public const float PushSeconds = 0.5f;

    /// <summary>The check ahead of a shove: a ball of this radius, this high above the block, swept this far.</summary>
    public const float ClearanceRadius = 0.65f;
    public const float ClearanceHeight = 0.5f;
    public const float ClearanceDistance = 0.5f;

    /// <summary>Not used: blocks move only by shoves.</summary>
    public float dragSpeed = 1f;

    [RuntimeState] public Rigidbody? selfBody;

    /// <summary>What stops a shove: the layers of walls and other blocks.</summary>
    public LayerMask mask;

    /// <summary>Bursts into coins when it is smashed.</summary>
    public bool isBonus;

    /// <summary>Not used.</summary>
    public bool inammovible;

    protected override void Awake() => selfBody = GetComponent<Rigidbody>();

    /// <summary>
    /// Shoved from a point: the block slides away from it along x or z, whichever it is further along (z when both are
    /// equal, as from an exact diagonal), if the way is clear.
    /// </summary>
    public void Push(Vector3 origin)
    {
        var d = Position - origin;
        d.Y = 0f;
        if (MathF.Abs(d.X) > MathF.Abs(d.Z)) d.Z = 0f;
        else d.X = 0f;
        if (d.LengthSquared() < 1e-12f || !CanBeMoved(d)) return;
        BodyTweens.Move(Transform, selfBody, Position + Vector3.Normalize(d) * PushDistance, PushSeconds);
    }

    /// <summary>True when nothing on <see cref="mask"/> stands just ahead of the block that way.</summary>
    public bool CanBeMoved(Vector3 direction) =>
        !World.Physics.SphereCast(Position + VectorX.Up * ClearanceHeight, ClearanceRadius, direction, out _, ClearanceDistance, mask);

    /// <summary>The block bursts: a bonus block scatters coins. Whoever smashed it takes it away.</summary>
    public void Explode()
    {
        if (isBonus) GameManager.Existing?.fxManager?.MakeCoinsPickableExplosion(Position + VectorX.Up);
    }

    private Vector3 Position => selfBody != null ? selfBody.Position : Transform.Position;
}
