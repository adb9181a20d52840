using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The client event bus of the publisher layer: listeners register per event kind and a dispatch calls
/// them at once, newest first. The bus holds plain references and never destroys a listener, so every
/// scene component that registers must unregister when it is destroyed. Main thread only; no locks.
/// </summary>
public sealed class EventManager : GlobalObject<EventManager>
{
    /// <summary>The parameters of an event that carries none; pass this rather than null.</summary>
    public static readonly object[] NoParams = [];

    private readonly Dictionary<ClientEventType, List<IClientEventListener>> _clientEventListener;
    private readonly Log? _log;

    public EventManager()
    {
        _clientEventListener = new Dictionary<ClientEventType, List<IClientEventListener>>();
        _log = GameWorld.Current?.Log;
    }

    /// <summary>Adds a listener for one kind; the same listener twice is refused with a log line.</summary>
    public void RegisterClientEventListener(ClientEventType type, IClientEventListener listener)
    {
        if (!_clientEventListener.TryGetValue(type, out var list))
        {
            _clientEventListener[type] = new List<IClientEventListener> { listener };
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], listener)) continue;
            _log?.Info($"The listener({listener}) has been registered for Client Event({type}).");
            return;
        }
        list.Add(listener);
    }

    /// <summary>Removes the listener from one kind; a kind or listener that is not there is quietly ignored.</summary>
    public void UnRegisterClientEventListener(ClientEventType type, IClientEventListener listener)
    {
        if (!_clientEventListener.TryGetValue(type, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], listener)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// Calls every listener of the kind, last registered first. The list is read again at every step,
    /// so a handler may unregister itself or any later listener; one registered during the dispatch
    /// waits for the next. A handler that throws is logged and the others still run. Never allocates.
    /// </summary>
    public void DispatchClientEvent(ClientEventType type, object[] param)
    {
        if (!_clientEventListener.TryGetValue(type, out var list)) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            // A handler that removed several listeners may leave us past the end.
            if (i >= list.Count) continue;
            var listener = list[i];
            try
            {
                listener.OnClientEventHandler(type, param);
            }
            catch (Exception ex)
            {
                // One broken panel must not keep the event from the others (the coins, the pause).
                _log?.Exception(ex, $"the {type} handler of {listener}");
            }
        }
    }

    /// <summary>Number of listeners of a kind (tools and tests).</summary>
    public int ListenerCount(ClientEventType type) => _clientEventListener.TryGetValue(type, out var list) ? list.Count : 0;
}
