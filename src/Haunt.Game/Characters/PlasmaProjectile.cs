using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A plasma ball lobbed by a launcher. It explodes where it lands; the explosion object does the damage
/// and the spent ball stays where it fell.
/// </summary>
public class PlasmaProjectile : Behaviour
{
    /// <summary>The explosion (or splash) made where the projectile strikes.</summary>
    public GameObject? onHitObject;

    /// <summary>Set by the first collision; later ones are ignored.</summary>
    [RuntimeState] public bool alreadyCollided;

    [RuntimeState] public Rigidbody? rb;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    /// <summary>Makes the hit effect here, growing from nothing.</summary>
    public void Explode() => ProjectileHits.SpawnGrowing(World, onHitObject, Transform.Position);
}
