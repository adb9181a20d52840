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
        public readonly List<object> releasing = new();
        public float scaleBefore = 1f;
    }

    private static Holds Of(GameWorld world) => GameSession.Of(world).Slot<Holds>();

    /// <summary>True while game time is held.</summary>
    public static bool IsHeld(GameWorld world) => Of(world).holders.Count > 0;

    public static void Hold(GameWorld world, object holder)
    {
        var holds = Of(world);
        holds.releasing.Remove(holder); // held again before a late release came: it stays held
        if (holds.holders.Contains(holder)) return;
        if (holds.holders.Count == 0) holds.scaleBefore = world.Time.TimeScale;
        holds.holders.Add(holder);
        world.Time.TimeScale = 0f;
    }

    /// <summary>
    /// Lets go once this frame is over: the click that closed a panel is also a release of the pointer, and the
    /// game reading it in this frame's updates must still find time held (no possession on a Resume click).
    /// </summary>
    public static void ReleaseAtEndOfFrame(GameWorld world, object holder)
    {
        var holds = Of(world);
        if (!holds.holders.Contains(holder) || holds.releasing.Contains(holder)) return;
        holds.releasing.Add(holder);
        Action? once = null;
        once = () =>
        {
            world.FrameEnded -= once;
            if (holds.releasing.Remove(holder)) Release(world, holder);
        };
        world.FrameEnded += once;
    }

    public static void Release(GameWorld world, object holder)
    {
        var holds = Of(world);
        holds.releasing.Remove(holder);
        if (!holds.holders.Remove(holder) || holds.holders.Count > 0) return;
        world.Time.TimeScale = holds.scaleBefore;
    }
}
