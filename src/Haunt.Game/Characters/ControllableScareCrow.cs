using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A scarecrow fixed to its post: while a finger is down it turns towards whatever the finger points at on the
/// ground, and while the ghost drives it, it attacks every <see cref="shotInterval"/> seconds; the attack's
/// animation throws the shot (<see cref="InstantiateAndShoot"/>). The stick never moves it; without a finger down
/// (the keys, a controller) it turns it.
/// </summary>
public class ControllableScareCrow : ControllableEntity
{
    /// <summary>How far the finger's ray reaches into the scene.</summary>
    public const float AimReach = 100f;

    /// <summary>Seconds between attacks.</summary>
    public float shotInterval = 0.5f;

    /// <summary>Seconds left to the next attack; it counts only while the scarecrow is driven.</summary>
    public float timeToNextShot;

    public BlackHoleProjectile? projectile;

    /// <summary>Where shots appear; the scarecrow's own place without it.</summary>
    public Transform? shotOrigin;

    /// <summary>Speed of a shot, units a second.</summary>
    public float proyVelocity = 5f;

    /// <summary>What the finger's ray can point at.</summary>
    public int raycastMask;

    [RuntimeState] public RaycastHit rayHit;

    protected override void Update()
    {
        if (!isBeingControlled) return;
        timeToNextShot -= Time.DeltaTime;
        if (timeToNextShot <= 0f) DoReleaseAction();
    }

    /// <summary>Starts an attack; its animation throws the shot.</summary>
    public override void DoReleaseAction()
    {
        selfAnimator?.SetTrigger(AnimatorParams.Attack);
        timeToNextShot = shotInterval;
    }

    /// <summary>Throws a shot along the facing (the attack animation calls this).</summary>
    public void InstantiateAndShoot()
    {
        GameTool.PlayHaptic(HapticType.LightImpact);
        Shots.Fire(this, projectile, shotOrigin, proyVelocity);
    }

    /// <summary>
    /// Turns towards the point under the finger (its whole body, up or down too), while one is down. With no finger
    /// down, a stick pushed by the keys or a controller turns it instead, so it can be aimed without a pointer.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!isBeingControlled) return;
        if (!FingerHeld)
        {
            if (desiredMove.Length() > DeadZone) TurnTowards(desiredMove, rotationSpeed);
            return;
        }
        var cam = GameManager.Existing?.cameraManager?.mainCam ?? World.MainCamera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(World.Input.PointerPosition, World.Input.ScreenSize);
        if (!World.Physics.Raycast(ray, out rayHit, AimReach, raycastMask)) return;
        // Aimed from where the shot leaves, so the throw flies at the point and not a hand's height above it.
        var from = shotOrigin != null ? shotOrigin.Position : Position;
        TurnTowards(rayHit.point - from, rotationSpeed);
    }
}
