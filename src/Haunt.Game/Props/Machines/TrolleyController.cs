using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A cart the ghost drives into guards: a guard it runs into stops, is scooped up into the cart and sits there. The
/// third guard is one too many: from then on each guard scooped throws the ghost out and the cart stops.
/// </summary>
public class TrolleyController : ControllableEntity
{
    /// <summary>How many guards the cart holds before the ghost is thrown out.</summary>
    public const int Capacity = 3;

    /// <summary>How long a scooped guard takes to drop into the cart.</summary>
    public const float ScoopSeconds = 0.15f;

    [RuntimeState] public int currentTrapedGuards;

    protected override void OnCollisionEnter(Collision collision)
    {
        var hit = collision.Collider;
        var guard = hit.GetComponent<HumanCharacter>();
        if (guard == null) return;
        guard.StopAttacking();
        hit.enabled = false;
        var body = guard.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var t = guard.Transform;
        t.SetParent(Transform, worldPositionStays: true);
        World.Tweens.MoveLocal(t, System.Numerics.Vector3.Zero, ScoopSeconds);
        guard.animator?.SetTrigger(AnimatorParams.SitTrap);
        currentTrapedGuards++;
        if (currentTrapedGuards < Capacity) return;
        GetComponent<Possessable>()?.UnPossess(null);
        isBeingControlled = false;
    }
}
