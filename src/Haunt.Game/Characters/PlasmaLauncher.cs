using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A charged launcher that lobs a plasma ball at where its target is heading, marking the landing spot on
/// the floor while the ball is in the air. The ball explodes as it lands.
/// </summary>
public class PlasmaLauncher : Behaviour
{
    /// <summary>Seconds a lobbed ball is in the air (and the marker takes to grow).</summary>
    public const float FlightSeconds = 1.5f;

    /// <summary>Height of the lob's arc.</summary>
    public const float ArcHeight = 2f;

    /// <summary>Shown while charging; also where shots leave from.</summary>
    public ParticleSystem? chargingParticles;

    public PlasmaProjectile? plasmaProjectile;

    /// <summary>The landing marker template; copies grow to its scale and shrink away.</summary>
    public GameObject? positionMarker;

    /// <summary>The ease of the lob, set by the level author (the default ease when unset).</summary>
    public AnimationCurve? projectileCurve;

    /// <summary>How many units ahead of a moving target to aim.</summary>
    public float predictionFactor = 1f;

    /// <summary>Where shots leave from.</summary>
    protected Vector3 Muzzle => chargingParticles != null ? chargingParticles.Transform.Position : Transform.Position;

    public virtual void BeginCharging() => chargingParticles?.Play();

    public virtual void StopCharging() => chargingParticles?.Stop();

    /// <summary>Lobs a ball ahead of the target and marks where it will land.</summary>
    public virtual void Shoot(Transform target)
    {
        var landing = target.Position + target.Forward * predictionFactor;
        if (plasmaProjectile != null)
        {
            var ball = World.Instantiate(plasmaProjectile, Muzzle, Quaternion.Identity);
            // Templates kept in the level are switched off; the shot itself must fly.
            ball.GameObject.SetActive(true);
            var jump = World.Tweens.Jump(ball.Transform, landing, ArcHeight, 1, FlightSeconds).OnComplete(ball.Explode);
            if (projectileCurve != null) jump.SetEase(projectileCurve);
        }
        if (positionMarker != null)
        {
            var marker = World.Instantiate(positionMarker, landing, positionMarker.Transform.Rotation);
            marker.SetActive(true);
            var size = positionMarker.Transform.LocalScale;
            var t = marker.Transform;
            t.LocalScale = Vector3.Zero;
            // Growing evenly, the marker reads as the time left until the ball lands.
            World.Tweens.Scale(t, size, FlightSeconds).SetEase(Ease.Linear).OnComplete(() =>
                World.Tweens.Scale(t, Vector3.Zero, 0.1f).OnComplete(() => World.Destroy(marker)));
        }
    }
}
