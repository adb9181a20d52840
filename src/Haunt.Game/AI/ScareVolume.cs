using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A trigger volume that scares every NPC walking into it, each one once, and fires
/// <see cref="onScaresDone"/> when enough of them have been counted (and again for every NPC after that).
/// An NPC that cannot be scared (attacking, already running) still counts.
/// </summary>
public class ScareVolume : Behaviour
{
    /// <summary>How many NPCs it takes to fire <see cref="onScaresDone"/>; 0 or less never fires it.</summary>
    public int scaresUntillEvent;

    public EventList onScaresDone = new();

    [RuntimeState] public int currentScares;

    [RuntimeState] public List<Collider> cols = new();

    protected override void Start() => cols = new List<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        var npc = other.GameObject.GetComponent<AIBehaviour>();
        if (npc == null || cols.Contains(other)) return;
        cols.Add(other);
        npc.GetScaredAndRun();
        if (scaresUntillEvent < 1) return;
        currentScares++;
        if (currentScares >= scaresUntillEvent) onScaresDone.Invoke();
    }
}
