using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A timed list of level calls: each entry waits its own delay after the entry before it (not after the start),
/// then runs. Started when the level starts (<see cref="initAtStart"/>) or by a level event. A second start while
/// a run is under way runs alongside the first, and both move the one <see cref="currentEventIndex"/>.
/// </summary>
public class EventSequenceController : Behaviour
{
    public bool initAtStart;
    public List<EventAndDelay> eventList = new();
    [RuntimeState] public int currentEventIndex;

    protected override void Start()
    {
        if (initAtStart) ActivateEventSequence();
    }

    /// <summary>Runs the sequence from its first entry.</summary>
    public void ActivateEventSequence()
    {
        currentEventIndex = 0;
        if (eventList.Count == 0) return;
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        for (var i = 0; i < eventList.Count; i++)
        {
            var entry = eventList[i];
            if (entry == null) continue;
            yield return new WaitForSeconds(entry.delay);
            var calls = entry.sequenceEvent;
            if (calls != null && (calls.PersistentCount > 0 || calls.ListenerCount > 0)) calls.Invoke();
            currentEventIndex++;
        }
    }
}
