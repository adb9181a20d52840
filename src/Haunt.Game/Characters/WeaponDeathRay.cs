using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A death ray: the ghost that floats into its volume is gone and the level is lost. The ghost hidden
/// inside a possessed body passes through unharmed.
/// </summary>
public class WeaponDeathRay : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var ghost = other.GetComponentInParent<GhostCharacter>();
        if (ghost == null || ghost.isPossessing) return;
        ghost.GameObject.SetActive(false);
        ResultsController.NoteLoseCause(LoseCause.Burned);
        ghost.GetKilled();
    }
}
