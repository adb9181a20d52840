using System.Runtime.CompilerServices;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// State that lives for the whole run of the game, across scene loads: what other games keep in
/// statics. It hangs off the world so that two worlds (tests running side by side) never share it.
/// </summary>
public sealed class GameSession
{
    private static readonly ConditionalWeakTable<GameWorld, GameSession> Sessions = new();

    private readonly Dictionary<Type, object> _slots = new();

    public static GameSession Of(GameWorld world) => Sessions.GetValue(world, static _ => new GameSession());

    public static GameSession Current => Of(GameWorld.RequireCurrent());

    /// <summary>A per-run value of a type, made on first use (one holder class per owner).</summary>
    public T Slot<T>() where T : class, new()
    {
        if (!_slots.TryGetValue(typeof(T), out var o))
        {
            o = new T();
            _slots[typeof(T)] = o;
        }
        return (T)o;
    }
}
