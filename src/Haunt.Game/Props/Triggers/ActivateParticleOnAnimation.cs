using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Lets an animation event run a level event list: the animation calls <see cref="OnAnimationEventActivate"/>.</summary>
public class ActivateParticleOnAnimation : Behaviour
{
    public EventList OnAnimationEvent = new();

    /// <summary>Called by an event of the animation playing on this object.</summary>
    public void OnAnimationEventActivate() => OnAnimationEvent.Invoke();
}
