using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A person: a guard or a bystander. Possessed, pushing the stick near its rim fires the weapon the person
/// carries and easing it back stops it. Footstep events of the walk call <see cref="PlayStepSound"/>.
/// </summary>
public class HumanCharacter : BaseCharacter
{
    /// <summary>The stick has to be pushed further than this to fire.</summary>
    public const float FireStickLength = 0.8f;

    [RuntimeState] public bool hasWeapon;
    [RuntimeState] public AudioSource? selfASource;

    private Weapon? _weapon;

    protected override void CreationSetUp()
    {
        base.CreationSetUp();
        _weapon = GetComponentInChildren<Weapon>(includeInactive: true);
        hasWeapon = _weapon != null;
        selfASource = GetComponent<AudioSource>();
    }

    protected override void LateUpdate()
    {
        if (!isPossessed || !hasWeapon || _weapon == null || _weapon.IsDestroyed) return;
        if (inputMovement.Length() > FireStickLength) _weapon.FireWeapon();
        else _weapon.StopWeapon();
    }

    /// <summary>The footstep: called by the walk animation's events.</summary>
    public void PlayStepSound() => selfASource?.Play();

    /// <summary>Dies: blind, the weapon quiet, falling over.</summary>
    public override void GetKilled()
    {
        base.GetKilled();
        DisableVisionSight();
        if (_weapon != null && !_weapon.IsDestroyed) _weapon.StopWeapon();
        animator?.SetTrigger(AnimatorParams.FreeFalling);
    }
}
