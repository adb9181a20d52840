using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Like a <see cref="SpecificTrigger"/>, with a show: when one of the listed colliders comes in, the particle
/// effect on this object plays and the event list runs, once unless told otherwise. A collider that is not listed
/// never uses up the single shot.
/// </summary>
public class ParticleTrigger : Behaviour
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
        GetComponent<ParticleSystem>()?.Play();
        OnTriggerEvent.Invoke();
    }
}
