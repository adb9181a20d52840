using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The tap-to-fly course's goal, a 2D trigger: the piece flying into it completes the minigame. The piece's collider
/// goes off first, so the same piece cannot complete twice; anything else passing through is ignored.
/// </summary>
public class MinigameExitTrigger : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<MinigameCharacterController>() == null) return;
        other.enabled = false;
        GetComponentInParent<MinigameController>()?.OnMiniGameCompleted();
    }
}
