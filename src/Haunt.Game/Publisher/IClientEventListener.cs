namespace Haunt.Game;

/// <summary>
/// Something that reacts to client events. One handler receives every kind the listener registered
/// for; it tells them apart by <paramref name="type"/>. Handlers run synchronously on the main thread
/// and may unregister themselves while being called.
/// </summary>
public interface IClientEventListener
{
    void OnClientEventHandler(ClientEventType type, object[] param);
}
