using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The large stationary robot of a boss level. Its head tracks the ghost; in a fixed rhythm it charges and fires
/// a ray (2 s targeting, 1 s charge, 1 s ray), the head sweeping slowly while it charges and fires so the ray can be
/// dodged. Every hit by a player's shot cancels the charge or the ray at once and gives the player 1.5 s; the last
/// of its <see cref="healthImpacts"/> brings it down.
/// </summary>
public class BossRobotBehaviour : Behaviour
{
    public enum BossState
    {
        Targeting = 0,
        Charging = 1,
        Attacking = 2,
        Stunned = 3,
        Dead = 4,
        Initial = 5,
    }

    /// <summary>Seconds from the level's start to the first targeting.</summary>
    public const float WakeSeconds = 1.5f;

    /// <summary>Seconds of targeting before the first charge.</summary>
    public const float FirstTargetingSeconds = 2f;

    /// <summary>Seconds of targeting after a hit.</summary>
    public const float RecoverSeconds = 1.5f;

    /// <summary>How far above the ghost's feet the head aims.</summary>
    public const float AimHeight = 1.75f;

    /// <summary>How much faster the head turns while only targeting.</summary>
    public const float TargetingTurnFactor = 6f;

    [RuntimeState] public Transform? targetPlayer;
    [RuntimeState] public BossState currentState = BossState.Initial;
    public Transform? headController;
    public ParticleSystem? chargingParticles;
    public GameObject? attackRay;
    public float chargingTime = 1f;
    public float attackDuration = 1f;
    public float timeBetweenAttacks = 2f;

    /// <summary>Degrees per second the head turns while charging or firing; six times this while targeting.</summary>
    public float attackFollowSpeed = 5f;

    public int healthImpacts = 4;
    [RuntimeState] public Animator? animator;

    /// <summary>Run by every hit that leaves the boss with no hits left.</summary>
    public EventList OnBossDie = new();

    protected override void Start()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        targetPlayer = GameManager.Existing?.currentMainCharacter?.Transform;
        StartRoutine(Wake());
    }

    private IEnumerator Wake()
    {
        yield return new WaitForSeconds(WakeSeconds);
        StartRoutine(AttackCycle(FirstTargetingSeconds));
    }

    private IEnumerator AttackCycle(float firstDelay)
    {
        var delay = firstDelay;
        while (true)
        {
            currentState = BossState.Targeting;
            yield return new WaitForSeconds(delay);

            currentState = BossState.Charging;
            chargingParticles?.Play();
            yield return new WaitForSeconds(chargingTime);
            chargingParticles?.Stop();

            currentState = BossState.Attacking;
            attackRay?.SetActive(true);
            yield return new WaitForSeconds(attackDuration);
            attackRay?.SetActive(false);
            delay = timeBetweenAttacks;
        }
    }

    protected override void Update()
    {
        if (headController == null || targetPlayer == null || targetPlayer.IsDestroyed) return;
        float rate;
        switch (currentState)
        {
            case BossState.Targeting:
                rate = attackFollowSpeed * TargetingTurnFactor;
                break;
            case BossState.Charging:
            case BossState.Attacking:
                rate = attackFollowSpeed;
                break;
            default:
                return;
        }
        var look = targetPlayer.Position + VectorX.Up * AimHeight - headController.Position;
        if (look.LengthSquared() < 1e-8f) return;
        var goal = QuaternionX.LookRotation(look);
        headController.Rotation = QuaternionX.RotateTowards(headController.Rotation, goal, Time.DeltaTime * rate);
    }

    /// <summary>A player's shot struck the boss's hit volume at <paramref name="from"/> (the shot's position).</summary>
    public virtual void GetHit(Vector3 from)
    {
        StopAllRoutines();
        currentState = BossState.Stunned;
        attackRay?.SetActive(false);
        chargingParticles?.Stop();

        var face = @from with { Y = Transform.Position.Y } - Transform.Position;
        if (face.LengthSquared() > 1e-8f) Transform.Rotation = QuaternionX.LookRotation(face);

        animator?.SetTrigger(AnimatorParams.TakeDamage);
        healthImpacts -= 1;
        if (GameTool.IsVirbal()) GameTool.PlayHaptic(HapticType.HeavyImpact);

        if (healthImpacts <= 0)
        {
            currentState = BossState.Dead;
            animator?.SetTrigger(AnimatorParams.Die);
            OnBossDie.Invoke();
            return;
        }
        StartRoutine(AttackCycle(RecoverSeconds));
    }
}
