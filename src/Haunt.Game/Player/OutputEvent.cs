using System.Numerics;

namespace Haunt.Game;

/// <summary>
/// An event carrying one 2D vector to its handlers in subscription order. Handlers are added and removed
/// as (receiver, method) pairs, so the pair that subscribed is exactly the one a release removes; removing
/// a pair that is not subscribed does nothing. Handlers may unsubscribe while the event runs.
/// </summary>
public sealed class OutputEvent
{
    private readonly List<Action<Vector2>> _handlers = new();
    private Action<Vector2>[] _snapshot = [];
    private bool _dirty = true;

    public int Count => _handlers.Count;

    public void AddListener(Action<Vector2> handler)
    {
        _handlers.Add(handler);
        _dirty = true;
    }

    public void RemoveListener(Action<Vector2> handler)
    {
        // Delegates compare equal when they name the same receiver and method.
        var i = _handlers.IndexOf(handler);
        if (i < 0) return;
        _handlers.RemoveAt(i);
        _dirty = true;
    }

    public bool Contains(Action<Vector2> handler) => _handlers.Contains(handler);

    public void Invoke(Vector2 amount)
    {
        if (_dirty)
        {
            _snapshot = _handlers.ToArray();
            _dirty = false;
        }
        var handlers = _snapshot;
        for (var i = 0; i < handlers.Length; i++) handlers[i](amount);
    }
}
