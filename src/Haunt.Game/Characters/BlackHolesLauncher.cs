using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A launcher that fires black holes straight at the target's chest instead of lobbing plasma.</summary>
public class BlackHolesLauncher : PlasmaLauncher
{
    /// <summary>Speed of a fired black hole.</summary>
    public float bHolesVelocity = 5f;

    public override void Shoot(Transform target)
    {
        if (plasmaProjectile == null) return;
        var muzzle = Muzzle;
        var shot = World.Instantiate(plasmaProjectile, muzzle, plasmaProjectile.Transform.Rotation);
        // Templates kept in the level are switched off; the shot itself must fly.
        shot.GameObject.SetActive(true);
        var body = shot.rb ?? shot.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Normalize(target.Position + VectorX.Up - muzzle) * bHolesVelocity;
    }
}
