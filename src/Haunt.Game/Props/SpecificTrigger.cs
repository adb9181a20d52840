using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A volume that answers only the colliders it lists: when one of them comes in, it runs its event list, once unless
/// told otherwise. A collider it does not list never uses up the single shot.
/// </summary>
public class SpecificTrigger : Behaviour
{
    public bool activateOnce = true;

    /// <summary>The colliders that set it off.</summary>
    public List<Collider> triggeringColliders = new();

    public EventList OnTriggerEvent = new();

    [RuntimeState] public bool alreadyActivated;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!triggeringColliders.Contains(other)) return;
        if (activateOnce && alreadyActivated) return;
        alreadyActivated = true;
        OnTriggerEvent.Invoke();
    }
}
