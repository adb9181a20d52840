/*
 * Gives callers one method per animation; each passes its constant to CrossFade on the Animator
 * that Start finds, and does nothing while anim is null, as it is before Start.
 */
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A test wizard model's moves: each operation cross-fades its animator to one clip.</summary>
public class Wizard : Behaviour
{
    /// <summary>
    /// These strings reach the animator as they stand, so each must match a name it knows.
    /// </summary>
    public const string IDLE = "Wizard_Idle";
    public const string RUN = "Wizard_Run";
    public const string ATTACK = "Wizard_Attack";
    public const string SKILL = "Wizard_Skill";
    public const string DAMAGE = "Wizard_Damage";
    public const string STUN = "Wizard_Stun";
    public const string DEATH = "Wizard_Death";

    [RuntimeState] public Animator? anim;

    protected override void Start() => anim = GetComponentInChildren<Animator>(includeInactive: true);

    public void IdleAni() => anim?.CrossFade(IDLE);

    public void RunAni() => anim?.CrossFade(RUN);

    public void AttackAni() => anim?.CrossFade(ATTACK);

    public void SkillAni() => anim?.CrossFade(SKILL);

    public void DamageAni() => anim?.CrossFade(DAMAGE);

    public void StunAni() => anim?.CrossFade(STUN);

    public void DeathAni() => anim?.CrossFade(DEATH);
}
