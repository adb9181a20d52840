using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A shot that flies with physics. Its collider wakes only after <see cref="colliderActivationDelay"/>
/// so it cannot hit its shooter on the way out. Only its first collision counts: the ghost it strikes is
/// gone and the level is lost. Mirrors turn it, shooters disarm it, shields swallow it.
/// </summary>
public class GenericProjectile : Behaviour
{
    public GameObject? onHitObject;
    [RuntimeState] public bool alreadyCollided;
    [RuntimeState] public Rigidbody? rb;

    /// <summary>Seconds after creation before the projectile can hit anything.</summary>
    public float colliderActivationDelay;

    private Collider? _ownCollider;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        _ownCollider = GetComponent<Collider>();
        if (_ownCollider == null || colliderActivationDelay <= 0f) return;
        _ownCollider.enabled = false;
        StartRoutine(ArmLater());
    }

    private IEnumerator ArmLater()
    {
        yield return new WaitForSeconds(colliderActivationDelay);
        if (_ownCollider != null && !_ownCollider.IsDestroyed) _ownCollider.enabled = true;
    }

    /// <summary>Whether the projectile's collider is live yet.</summary>
    public bool IsArmed => _ownCollider == null || _ownCollider.enabled;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (alreadyCollided) return;
        ProjectileHits.Spawn(World, onHitObject, Transform.Position);
        alreadyCollided = true;
        var ghost = collision.GameObject.GetComponentInParent<GhostCharacter>();
        if (ghost == null) return;
        ghost.GameObject.SetActive(false);
        ResultsController.NoteLoseCause(LoseCause.Shot);
        GameManager.Existing?.EndLevel(false);
    }

    public void SetVelocity(Vector3 v)
    {
        if (rb != null) rb.Velocity = v;
    }

    /// <summary>Keeps the speed and sends the projectile along a new direction.</summary>
    public void ChangeDirection(Vector3 dir)
    {
        if (rb != null) rb.Velocity = rb.Velocity.Length() * dir;
    }

    /// <summary>Takes the projectile out of play.</summary>
    public void Disarm()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void Explode() => ProjectileHits.SpawnGrowing(World, onHitObject, Transform.Position);
}
