using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A laser cannon the ghost can ride once: started (by a level event, usually its possession), it charges, fires one
/// electric bolt and breaks, throwing the ghost out in front of it and never letting it in again.
/// </summary>
public class LaserBehaviour : Behaviour
{
    public const float WarmUpSeconds = 0.5f;
    public const float ChargeSeconds = 0.5f;
    public const float BoltReach = 5f;
    public const float BoltSeconds = 0.5f;
    public const float BreakDelay = 0.1f;

    /// <summary>How far in front of the cannon the ghost is thrown out.</summary>
    public const float EjectDistance = 2.25f;

    public ParticleSystem? chargingParticles;
    public Transform? proyectileOrigin;

    public void ShootLaser() => StartRoutine(Shoot());

    private IEnumerator Shoot()
    {
        yield return new WaitForSeconds(WarmUpSeconds);
        chargingParticles?.Play();
        yield return new WaitForSeconds(ChargeSeconds);
        chargingParticles?.Stop();

        var fx = GameManager.Existing?.fxManager;
        var muzzle = proyectileOrigin ?? Transform;
        var bolt = fx?.MakeElectricProjectile(muzzle.Position);
        if (bolt != null) World.Tweens.Move(bolt, muzzle.Position + muzzle.Forward * BoltReach, BoltSeconds);
        yield return new WaitForSeconds(BreakDelay);

        var marker = World.CreateObject("unpossesPosition");
        marker.Transform.Position = Transform.Position + Transform.Forward * EjectDistance;
        marker.Transform.Rotation = Transform.Rotation;
        var possessable = GetComponent<Possessable>();
        if (possessable != null)
        {
            possessable.UnPossess(marker.Transform);
            possessable.inmuneToPossesion = true;
            possessable.enabled = false;
        }
        var outline = GetComponent<Outline>();
        if (outline != null) outline.enabled = false;
        fx?.MakeBrokenExplosion(Transform.Position);
    }
}
