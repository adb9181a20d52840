using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A blast, as the effects manager copies it from its template: its volume grows from nothing to full size in
/// 0.12 seconds, stepped with the physics, and is then gone. Whatever it reaches meanwhile is hit: characters die
/// (the ghost among them, which loses the level), explosive barrels go off in their turn, and every body is thrown
/// out of the centre as a loose, falling thing.
/// </summary>
public class Explosion : Behaviour
{
    /// <summary>How long the blast volume grows before it is gone.</summary>
    public const float GrowSeconds = 0.12f;

    /// <summary>How far from the centre bodies still feel the blast.</summary>
    public const float Radius = 6f;

    /// <summary>The blast volume: the first collider on this object or under it, found at creation.</summary>
    [RuntimeState] public Collider? explosionTrigger;

    /// <summary>The push at the centre (an impulse).</summary>
    public float explosionForce = 10f;

    /// <summary>How much the push lifts (it seems to come from this far below the centre).</summary>
    public float upModifier = 10f;

    protected override void Awake()
    {
        explosionTrigger = GetComponentInChildren<Collider>(includeInactive: true);
        if (explosionTrigger == null) return;
        var volume = explosionTrigger.Transform;
        World.Tweens.Scale(volume, 0f, GrowSeconds).From().SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed)
            .OnComplete(() => { if (!volume.IsDestroyed) volume.GameObject.SetActive(false); });
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var character = other.GetComponent<BaseCharacter>();
        if (character != null)
        {
            if (character is GhostCharacter) ResultsController.NoteLoseCause(LoseCause.Burned);
            character.GetKilled();
        }
        other.GetComponent<ExplosiveBarrel>()?.Explode();
        var body = other.attachedRigidbody;
        if (body == null) return;
        body.IsKinematic = false;
        body.Constraints = RigidbodyConstraints.None;
        body.UseGravity = true;
        body.AddExplosionForce(explosionForce, Transform.Position, Radius, upModifier, ForceMode.Impulse);
    }
}
