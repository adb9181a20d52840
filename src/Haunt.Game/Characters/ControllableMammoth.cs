using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A mammoth the ghost walks about (the base move). Walking into an ice block smashes it to pieces; lifting the
/// finger swings the tusks, and a block just ahead of them (within reach of the swing) is shoved one block's length
/// away, if nothing stands behind it.
/// </summary>
public class ControllableMammoth : ControllableEntity
{
    /// <summary>Seconds from the lift to the moment the tusks reach forward.</summary>
    public const float SwingSeconds = 0.15f;

    /// <summary>The tusks' sweep: a ball of this radius, from this high, this far along the facing.</summary>
    public const float SwingRadius = 0.25f;
    public const float SwingHeight = 1f;
    public const float SwingReach = 2.4f;

    /// <summary>What the tusks' sweep can strike.</summary>
    public LayerMask mask;

    /// <summary>The burst of ice left where a block is smashed.</summary>
    public GameObject? iceExplosion;

    /// <summary>The release action: swing the tusks, and shove the block they reach.</summary>
    public override void DoReleaseAction()
    {
        selfAnimator?.SetTrigger(AnimatorParams.Attack);
        GameTool.PlayHaptic(HapticType.LightImpact);
        StartRoutine(ShoveAfterSwing());
    }

    private IEnumerator ShoveAfterSwing()
    {
        yield return new WaitForSeconds(SwingSeconds);
        var from = Position;
        var facing = Vector3.Transform(VectorX.Forward, Rotation);
        if (!World.Physics.SphereCast(from + VectorX.Up * SwingHeight, SwingRadius, facing, out var hit, SwingReach, mask)) yield break;
        BlockOf(hit.collider)?.Push(from);
    }

    /// <summary>Walking into an ice block smashes it.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        var block = BlockOf(collision.Collider);
        if (block == null) return;
        var at = block.Transform.Position;
        block.Explode();
        block.GameObject.SetActive(false);
        if (iceExplosion != null) World.Instantiate(iceExplosion, at, iceExplosion.Transform.Rotation);
        GameTool.PlayHaptic(HapticType.LightImpact);
    }

    private static MovableCubeBehaviour? BlockOf(Collider? collider) =>
        collider == null ? null : collider.GetComponent<MovableCubeBehaviour>() ?? collider.attachedRigidbody?.GetComponent<MovableCubeBehaviour>();
}
