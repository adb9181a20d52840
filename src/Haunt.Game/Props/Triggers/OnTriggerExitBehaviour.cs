using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Runs its event list whenever anything leaves the volume; with <see cref="activateOnce"/>, only the first time.</summary>
public class OnTriggerExitBehaviour : Behaviour
{
    public bool activateOnce;

    [RuntimeState] public bool alreadyActivated;

    public EventList onTriggerExit = new();

    protected override void OnTriggerExit(Collider other)
    {
        if (activateOnce && alreadyActivated) return;
        alreadyActivated = true;
        onTriggerExit.Invoke();
    }
}
