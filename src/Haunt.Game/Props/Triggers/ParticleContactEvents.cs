using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Sits on a particle effect whose particles can enter trigger volumes (a spray reaching a fire): the first time any
/// particle gets in, it runs its event list and switches itself off, so it fires once.
/// </summary>
public class ParticleContactEvents : Behaviour, IParticleTriggerHandler
{
    public EventList OnTiggerContact = new();

    /// <summary>The particles that entered in the last step (reused, so reading them allocates nothing).</summary>
    [RuntimeState] public List<Particle> enter = new();

    /// <summary>The effect on this object, found on first use.</summary>
    [RuntimeState] public ParticleSystem? ps;

    public void OnParticleTrigger()
    {
        if (!Enabled) return;
        ps ??= GetComponent<ParticleSystem>();
        if (ps == null) return;
        if (ps.GetTriggerParticles(ParticleTriggerEventType.Enter, enter) <= 0) return;
        OnTiggerContact.Invoke();
        Enabled = false;
    }
}
