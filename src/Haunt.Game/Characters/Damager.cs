using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Knocks a drone out of the air: the drone goes blind, tumbles away under a kick and a spin, and bursts a
/// moment later. Anything that is not a drone is left alone. Entering its volume does nothing by itself:
/// the attacking animal calls <see cref="ApplyEffects"/> when its blow lands.
/// </summary>
public class Damager : Behaviour
{
    /// <summary>The kick, used both as an impulse and as an impulse torque.</summary>
    public Vector3 forceAndDirection;

    /// <summary>Seconds from the kick to the burst.</summary>
    public float destroyDelay = 0.5f;

    /// <summary>The body to knock away, set by the level author.</summary>
    public Rigidbody? target;

    public void ApplyEffects()
    {
        if (target == null) return;
        var drone = target.GetComponent<DroneCharacter>();
        if (drone == null) return;
        var sight = drone.visionSight ?? drone.GetComponentInChildren<LineOfSight>(includeInactive: true);
        if (sight != null) sight.enabled = false;
        target.Constraints = RigidbodyConstraints.None;
        target.IsKinematic = false;
        target.AddForce(forceAndDirection, ForceMode.Impulse);
        target.AddTorque(forceAndDirection, ForceMode.Impulse);
        GetComponent<AudioSource>()?.Play();
        StartRoutine(BurstLater(drone));
    }

    private IEnumerator BurstLater(DroneCharacter drone)
    {
        yield return new WaitForSeconds(destroyDelay);
        if (drone.IsDestroyed) yield break;
        GameManager.Existing?.fxManager?.MakeLittleExplosionNoFire(drone.Transform.Position);
        drone.GameObject.SetActive(false);
    }
}
