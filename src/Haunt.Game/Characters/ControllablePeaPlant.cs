using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A pea plant that walks where the stick takes it and, while the ghost drives it, spits a shot straight ahead on
/// its first frame and then every <see cref="shotInterval"/> seconds.
/// </summary>
public class ControllablePeaPlant : ControllableEntity
{
    /// <summary>Seconds between shots.</summary>
    public float shotInterval = 0.5f;

    /// <summary>Seconds left to the next shot; it counts only while the plant is driven.</summary>
    public float timeToNextShot;

    public BlackHoleProjectile? projectile;

    /// <summary>Where shots appear; the plant's own place without it.</summary>
    public Transform? shotOrigin;

    /// <summary>Speed of a shot, units a second.</summary>
    public float proyVelocity = 5f;

    protected override void Update()
    {
        if (!isBeingControlled) return;
        timeToNextShot -= Time.DeltaTime;
        if (timeToNextShot > 0f) return;
        timeToNextShot = shotInterval;
        selfAnimator?.SetTrigger(AnimatorParams.Shoot);
        GameTool.PlayHaptic(HapticType.LightImpact);
        Shots.Fire(this, projectile, shotOrigin, proyVelocity);
    }
}

/// <summary>The shot of a shooting plant or a scarecrow: a copy of the template flying along the body's facing.</summary>
internal static class Shots
{
    public static void Fire(Behaviour shooter, BlackHoleProjectile? projectile, Transform? origin, float speed)
    {
        if (projectile == null) return;
        var at = (origin ?? shooter.Transform).Position;
        var shot = shooter.World.Instantiate(projectile, at, System.Numerics.Quaternion.Identity);
        shot.SetVelocity(System.Numerics.Vector3.Transform(VectorX.Forward, shooter.Transform.Rotation) * speed);
    }
}
