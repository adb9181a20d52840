using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A laser curtain that burns ghosts: the first time the ghost itself floats into it, its event list runs (the beams
/// flare, an alarm) and then the level is lost. Bodies the ghost rides pass; a second entry does nothing.
/// </summary>
public class LaserTrigger : Behaviour
{
    [RuntimeState] public bool alreadyActivated;

    /// <summary>Runs before the level is lost.</summary>
    public EventList OnLaserEnter = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (alreadyActivated || other.GetComponent<GhostCharacter>() == null) return;
        alreadyActivated = true;
        OnLaserEnter.Invoke();
        ResultsController.NoteLoseCause(LoseCause.Burned);
        GameManager.Existing?.EndLevel(false);
    }
}
