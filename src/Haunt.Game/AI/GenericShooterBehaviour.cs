using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A stationary shooter (a turret, a guardian): once started it aims at the ghost, charges and fires physics shots
/// in a loop, a limited number of times (<see cref="maxNShots"/>; 0 or less is no limit). Its own shot sent back at
/// it (by a mirror) stuns it, and every shot it fired that is still flying is taken out of play at that moment.
/// </summary>
public class GenericShooterBehaviour : Behaviour
{
    public const float TimingSpread = 0.15f;
    public const float OutOfShotsDelay = 1.25f;
    public const float HitJumpHeight = 3f;
    public const float HitJumpSeconds = 0.5f;

    [RuntimeState] public Transform? targetPlayer;
    [RuntimeState] public bool isAiming;

    /// <summary>Shown while charging; also the muzzle. The first particle system among the children when unset.</summary>
    public ParticleSystem? chargingParticles;

    public GenericProjectile? projectile;
    public float chargingTime = 2f;
    public float timeBetweenAttacks = 1f;
    [RuntimeState] public AudioSource? audioSource;
    [RuntimeState] public bool keepAttacking;
    [RuntimeState] public Animator? selfAnimator;
    public float proyVelocity = 5f;
    public int maxNShots = 3;
    [RuntimeState] public int currentNShots;

    /// <summary>Holds the attack pose while charging.</summary>
    public bool keepAttackPosition;

    public EventList OnOutOfShots = new();

    /// <summary>Run when the shooter is hit; every shot it fires adds its own disarm here.</summary>
    public EventList onBeingHit = new();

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
            if (audioSource != null)
            {
                audioSource.pitch = 1f + World.Random.Range(-TimingSpread, TimingSpread);
                audioSource.Play();
            }
            yield return new WaitForSeconds(timeBetweenAttacks + World.Random.Range(-TimingSpread, TimingSpread));
            if (!keepAttacking || GameManager.Existing is { levelEnded: true }) yield break;
        }
    }

    public void BeginCharging()
    {
        if (keepAttackPosition) selfAnimator?.SetBool(AnimatorParams.HoldAttack, true);
        chargingParticles?.Play();
    }

    public void StopCharging() => chargingParticles?.Stop();

    private void Shoot()
    {
        currentNShots++;
        if (maxNShots > 0 && currentNShots >= maxNShots)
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
        onBeingHit.AddListener(() =>
        {
            if (!shot.IsDestroyed) shot.Disarm();
        });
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

    /// <summary>Struck by its own shot: it stops for good (unless a level event starts it again) and its shots in the air vanish.</summary>
    public void OnBeingHit()
    {
        keepAttacking = false;
        selfAnimator?.SetTrigger(AnimatorParams.Hit);
        World.Tweens.Jump(Transform, Transform.Position, HitJumpHeight, 1, HitJumpSeconds);
        onBeingHit.Invoke();
        isAiming = false;
    }

    public void StopAttacking() => keepAttacking = false;
}
