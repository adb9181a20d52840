using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The shooter's own hit volume: a physics shot entering it is caught, and the shooter is stunned.</summary>
public class OnGuardianTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var shot = other.GameObject.GetComponentInParent<GenericProjectile>();
        if (shot == null) return;
        shot.GameObject.SetActive(false);
        GetComponent<GenericShooterBehaviour>()?.OnBeingHit();
    }
}
