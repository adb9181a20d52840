using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Something hard a driven body can run into (a rock in the river): on touching a controllable it hits it
/// (<see cref="ControllableEntity.GetHit"/>, with the first point of contact), then hits nothing for
/// <see cref="hitCooldown"/> seconds, so a body scraping along it takes one hit, not one a step.
/// </summary>
public class EntityBreaker : Behaviour
{
    /// <summary>Not used.</summary>
    public ControllableEntity? affectedBoat;

    /// <summary>Seconds after a hit during which it hits nothing.</summary>
    public float hitCooldown = 1f;

    [RuntimeState] public bool canHit = true;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!canHit || collision.ContactCount == 0) return;
        var entity = collision.Collider.GetComponent<ControllableEntity>() ?? collision.Rigidbody?.GetComponent<ControllableEntity>();
        if (entity == null) return;
        entity.GetHit(collision.GetContact(0).Point);
        StartRoutine(Cooldown());
    }

    private IEnumerator Cooldown()
    {
        canHit = false;
        yield return new WaitForSeconds(hitCooldown);
        canHit = true;
    }
}
