using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A gumball underfoot: whoever steps on it (and can slip) slips, and the ghost is shaken out of whatever it possesses.</summary>
public class Gumball : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var brain = collision.Collider.GetComponent<AIBehaviour>();
        if (brain == null || brain.invulnerableToSlip) return;
        brain.Slip();
        GameManager.Existing?.currentMainCharacter?.UnpossesCurrentObject();
    }
}
