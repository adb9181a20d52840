using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A black hole flying straight. Only its first collision counts: the ghost it strikes is gone and the
/// level is lost; a person slips and fades away; a watchman is stunned.
/// </summary>
public class BlackHoleProjectile : PlasmaProjectile
{
    public void SetVelocity(Vector3 v)
    {
        rb ??= GetComponent<Rigidbody>();
        if (rb != null) rb.Velocity = v;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (alreadyCollided) return;
        ProjectileHits.Spawn(World, onHitObject, Transform.Position);
        alreadyCollided = true;
        var hitObject = collision.GameObject;

        var ghost = hitObject.GetComponentInParent<GhostCharacter>();
        if (ghost != null)
        {
            ghost.GameObject.SetActive(false);
            ResultsController.NoteLoseCause(LoseCause.SuckedIn);
            GameManager.Existing?.EndLevel(false);
            return;
        }

        var humanoid = hitObject.GetComponentInParent<HumanoidBehaviours>(includeInactive: true);
        if (humanoid != null)
        {
            humanoid.Slip();
            humanoid.FadeOut();
            GameObject.SetActive(false);
            return;
        }

        var watchman = hitObject.GetComponentInParent<SimpleWatchmen>();
        if (watchman != null)
        {
            watchman.GetHit();
            GameObject.SetActive(false);
        }
    }
}
