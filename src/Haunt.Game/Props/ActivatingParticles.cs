using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Sits on a spray's particle effect: its particles striking a mechanism add one count to it, at most one every
/// <see cref="countdown"/> seconds however many particles hit.
/// </summary>
public class ActivatingParticles : Behaviour, IParticleCollisionHandler
{
    /// <summary>Seconds between two counts.</summary>
    public float countdown = 0.2f;

    [RuntimeState] public bool canKeepAdding = true;

    public void OnParticleCollision(GameObject other)
    {
        if (!canKeepAdding) return;
        var mechanism = other.GetComponent<MechanismActivator>();
        if (mechanism == null) return;
        mechanism.IncreaseCount();
        canKeepAdding = false;
        StartRoutine(AllowAgain());
    }

    private IEnumerator AllowAgain()
    {
        yield return new WaitForSeconds(countdown);
        canKeepAdding = true;
    }
}
