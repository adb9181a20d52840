using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The base of the games played inside a level (the drums, the terracotta statues, the alarm bar, the quiz). It
/// keeps no state of its own: it only turns "started", "won" and "lost" into the level's event lists, so the level
/// decides what a win or a loss opens, plays or unlocks. A minigame never ends the level itself.
/// <para>The level and the minigame call, per minigame, in this order (each virtual is a slot a kind replaces):</para>
/// <list type="number">
/// <item><see cref="OnMiniGameStart"/>: bound in the level to whatever starts the game (a possession, a button, a
/// trigger); no code calls it. It runs <see cref="onGameStartEvent"/>; a kind then starts its own rules.</item>
/// <item><see cref="OnMiniGameEnd"/>(win): called by the kind's own rules, always through this virtual slot so the
/// override runs. It runs <see cref="onGameWinEvent"/> or <see cref="onGameLoseEvent"/>; a kind then adds its own
/// ending (the drums free the ghost or start again, the statues kneel, the quiz scroll flashes and shrinks).</item>
/// </list>
/// Every override calls the base operation first. An empty list does nothing.
/// </summary>
public class MinigameManager : Behaviour
{
    public EventList onGameStartEvent = new();
    public EventList onGameWinEvent = new();
    public EventList onGameLoseEvent = new();

    /// <summary>The game begins: the start list runs.</summary>
    public virtual void OnMiniGameStart() => onGameStartEvent?.Invoke();

    /// <summary>The game is over, won or lost: the matching list runs.</summary>
    public virtual void OnMiniGameEnd(bool win)
    {
        if (win) onGameWinEvent?.Invoke();
        else onGameLoseEvent?.Invoke();
    }
}
