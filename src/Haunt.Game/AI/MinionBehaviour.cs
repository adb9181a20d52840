using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A small robot beside the boss: once started it aims at the ghost, charges and fires a black hole, a few times,
/// then tells the level it is out of shots. The level may send it jumping away.
/// </summary>
public class MinionBehaviour : Behaviour
{
    /// <summary>How far either way the charge and the pause wander, so a group of minions falls out of step.</summary>
    public const float TimingSpread = 0.15f;

    /// <summary>Seconds from the last shot to <see cref="OnOutOfShots"/>.</summary>
    public const float OutOfShotsDelay = 1.25f;

    [RuntimeState] public Transform? targetPlayer;
    [RuntimeState] public bool isAiming;

    /// <summary>Shown while charging; also the muzzle. The first particle system among the children when unset.</summary>
    public ParticleSystem? chargingParticles;

    public BlackHoleProjectile? projectile;
    public float chargingTime = 2f;
    public float timeBetweenAttacks = 1f;
    [RuntimeState] public AudioSource? audioSource;
    [RuntimeState] public bool keepAttacking;
    [RuntimeState] public Animator? selfAnimator;
    public float proyVelocity = 5f;
    public int maxNShots = 3;
    [RuntimeState] public int currentNShots;
    public EventList OnOutOfShots = new();

    protected override void Start()
    {
        targetPlayer = GameManager.Existing?.currentMainCharacter?.Transform;
        audioSource = GetComponent<AudioSource>();
        chargingParticles ??= GetComponentInChildren<ParticleSystem>(includeInactive: true);
        selfAnimator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    public void StartAttackSequence()
    {
        keepAttacking = true;
        StartRoutine(AttackLoop());
    }

    private IEnumerator AttackLoop()
    {
        while (true)
        {
            if (!keepAttacking) yield break;
            isAiming = true;
            BeginCharging();
            yield return new WaitForSeconds(chargingTime + World.Random.Range(-TimingSpread, TimingSpread));
            StopCharging();
            if (!keepAttacking) yield break;
            Shoot();
            yield return new WaitForSeconds(timeBetweenAttacks + World.Random.Range(-TimingSpread, TimingSpread));
            if (!keepAttacking || GameManager.Existing is { levelEnded: true }) yield break;
        }
    }

    private void Shoot()
    {
        currentNShots++;
        if (currentNShots >= maxNShots)
        {
            keepAttacking = false;
            StartRoutine(OutOfShotsLater());
        }
        selfAnimator?.SetTrigger(AnimatorParams.Attack);
        if (projectile == null) return;
        var muzzle = chargingParticles != null ? chargingParticles.Transform.Position : Transform.Position;
        var shot = World.Instantiate(projectile, muzzle, Quaternion.Identity);
        // Templates kept in the level are switched off; the shot itself must fly.
        shot.GameObject.SetActive(true);
        var aim = targetPlayer != null && !targetPlayer.IsDestroyed ? targetPlayer.Position : muzzle + Transform.Forward;
        shot.SetVelocity((aim + VectorX.Up - muzzle).Normalized() * proyVelocity);
    }

    private IEnumerator OutOfShotsLater()
    {
        yield return new WaitForSeconds(OutOfShotsDelay);
        OnOutOfShots.Invoke();
    }

    protected override void Update()
    {
        if (!isAiming || targetPlayer == null || targetPlayer.IsDestroyed) return;
        var look = targetPlayer.Position with { Y = Transform.Position.Y } - Transform.Position;
        if (look.LengthSquared() > 1e-8f) Transform.Rotation = QuaternionX.LookRotation(look);
    }

    public void StopAttacking() => keepAttacking = false;

    /// <summary>Turns to the point and jumps onto it, gone on landing.</summary>
    public void DoJumpIntoPoint(Transform point)
    {
        if (point == null) return;
        var to = point.Position;
        World.Tweens.LookAt(Transform, to, 0.1f);
        World.Tweens.Jump(Transform, to, 3f, 1, 1f).OnComplete(() => GameObject.SetActive(false));
    }

    public void BeginCharging() => chargingParticles?.Play();

    public void StopCharging() => chargingParticles?.Stop();
}
