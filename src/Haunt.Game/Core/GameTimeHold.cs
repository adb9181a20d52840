using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Stops game time while anything holds it: the level's pause panel, a simulated full-screen advert. Each
/// holder holds once; time comes back, at the scale it had before the first hold, when the last one lets go.
/// Holders keep their hold across scene loads (an advert outlives the scene that asked for it).
/// </summary>
public static class GameTimeHold
{
    private sealed class Holds
    {
        public readonly List<object> holders = new();
        public float scaleBefore = 1f;
    }

    private static Holds Of(GameWorld world) => GameSession.Of(world).Slot<Holds>();

    /// <summary>True while game time is held.</summary>
    public static bool IsHeld(GameWorld world) => Of(world).holders.Count > 0;

    public static void Hold(GameWorld world, object holder)
    {
        var holds = Of(world);
        if (holds.holders.Contains(holder)) return;
        if (holds.holders.Count == 0) holds.scaleBefore = world.Time.TimeScale;
        holds.holders.Add(holder);
        world.Time.TimeScale = 0f;
    }

    public static void Release(GameWorld world, object holder)
    {
        var holds = Of(world);
        if (!holds.holders.Remove(holder) || holds.holders.Count > 0) return;
        world.Time.TimeScale = holds.scaleBefore;
    }
}
