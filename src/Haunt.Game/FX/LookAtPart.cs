using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Turns a part of a body (a head) to where its animator is told to look (<see cref="Animator.SetLookAtPosition"/>),
/// as far as the look-at weight says, and back to where it was placed when the weight drops to 0. The turn is eased
/// at <see cref="turnSpeed"/> so the head swings round rather than snapping. It only turns its own object: put it
/// on a part without colliders (everything under it turns with it, the golem's eye lasers among them).
/// </summary>
[DisallowMultiple]
public sealed class LookAtPart : Behaviour
{
    /// <summary>The animator whose look-at it follows; found above the part when unset.</summary>
    public Animator? animator;

    /// <summary>Most degrees a second the part turns.</summary>
    public float turnSpeed = 540f;

    [RuntimeState] private Quaternion _restLocal;

    protected override void Awake()
    {
        _restLocal = Transform.LocalRotation;
        animator ??= GetComponentInParent<Animator>(includeInactive: true);
    }

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        var parentRotation = parent != null ? parent.Rotation : Quaternion.Identity;
        var rest = parentRotation * _restLocal;
        var wanted = rest;
        var weight = animator != null ? animator.LookAtWeight : 0f;
        if (weight > 0f)
        {
            var look = animator!.LookAtPosition - Transform.Position;
            if (look.LengthSquared() > 1e-6f) wanted = Quaternion.Slerp(rest, QuaternionX.LookRotation(look), weight);
        }
        Transform.Rotation = QuaternionX.RotateTowards(Transform.Rotation, wanted, turnSpeed * Time.DeltaTime);
    }
}
