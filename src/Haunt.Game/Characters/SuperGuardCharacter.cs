using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A guard with a plasma launcher: once a level event starts his attack he charges, shoots at the ghost and
/// waits, in a loop, turning to follow the ghost the whole time. Stopping it lets a charge in progress end
/// without a shot.
/// </summary>
public class SuperGuardCharacter : BaseCharacter
{
    /// <summary>How far either way the shot sound's pitch wanders from 1.</summary>
    public const float PitchSpread = 0.15f;

    [RuntimeState] public Transform? targetPlayer;
    [RuntimeState] public bool isAiming;
    public float chargingTime = 2f;
    public float timeBetweenAttacks = 1f;
    public PlasmaLauncher? launcher;
    [RuntimeState] public AudioSource? audioSource;
    [RuntimeState] public bool keepAttacking;

    private Routine? _attackLoop;

    protected override void Start()
    {
        base.Start();
        targetPlayer = GameManager.Existing?.currentMainCharacter?.Transform;
        audioSource = GetComponent<AudioSource>();
    }

    /// <summary>Starts the charge-and-shoot loop; level events bind this. A loop already running just carries on.</summary>
    public void StartAttackSequence()
    {
        keepAttacking = true;
        if (_attackLoop is { IsRunning: true }) return;
        _attackLoop = StartRoutine(AttackLoop());
    }

    private IEnumerator AttackLoop()
    {
        while (keepAttacking)
        {
            isAiming = true;
            Launcher?.BeginCharging();
            yield return new WaitForSeconds(chargingTime);
            Launcher?.StopCharging();
            if (!keepAttacking) yield break;
            if (targetPlayer != null && !targetPlayer.IsDestroyed) Launcher?.Shoot(targetPlayer);
            if (audioSource != null)
            {
                audioSource.pitch = 1f + World.Random.Range(-PitchSpread, PitchSpread);
                audioSource.Play();
            }
            yield return new WaitForSeconds(timeBetweenAttacks);
            if (GameManager.Existing is { levelEnded: true }) yield break;
        }
    }

    private PlasmaLauncher? Launcher => launcher != null && !launcher.IsDestroyed ? launcher : null;

    protected override void Update()
    {
        base.Update();
        if (isAiming && targetPlayer != null && !targetPlayer.IsDestroyed) FacePoint(targetPlayer.Position);
    }

    /// <summary>Faces a point at its own height at once.</summary>
    private void FacePoint(Vector3 point) => TurnTowards(point, 360f);

    /// <summary>Ends the attack as every body does; the loop stops at its next check.</summary>
    public override void StopAttacking()
    {
        base.StopAttacking();
        keepAttacking = false;
    }
}
