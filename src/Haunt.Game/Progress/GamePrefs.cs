using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The stored preferences of the current run. A world without a preferences service (a test that does
/// not care about saving) gets a memory store of its own, with a warning, rather than a crash.
/// </summary>
public static class GamePrefs
{
    private sealed class Fallback
    {
        public readonly MemoryPreferences store = new();
    }

    public static IPreferences Of(GameWorld world)
    {
        var prefs = world.Services.TryGet<IPreferences>();
        if (prefs != null) return prefs;
        world.Log.WarningOnce("No stored preferences are registered: progress of this run is kept in memory only.");
        return GameSession.Of(world).Slot<Fallback>().store;
    }

    public static IPreferences Current => Of(GameWorld.RequireCurrent());
}
