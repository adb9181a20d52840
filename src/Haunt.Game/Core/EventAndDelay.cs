using Haunt.Engine;

namespace Haunt.Game;

/// <summary>One entry of a scripted sequence: wait <see cref="delay"/> seconds after the entry before it, then run the calls.</summary>
public class EventAndDelay
{
    public float delay;
    public EventList sequenceEvent = new();
}
