using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The application going to the background and coming back, as the host reports it (on the desktop: the
/// window losing focus or being minimised, and getting it back). The advert facade hears it as the app
/// pausing and resuming (a resume may show a return advert), and the game's listeners (the level's pause) get
/// it through <see cref="Changed"/>. Repeated reports of the same state count once.
/// </summary>
public static class ApplicationPause
{
    private sealed class State
    {
        public bool paused;
        public readonly EventList<bool> changed = new();
    }

    /// <summary>True while the application is in the background.</summary>
    public static bool IsPaused(GameWorld world) => GameSession.Of(world).Slot<State>().paused;

    /// <summary>Raised with true when the application goes to the background, false when it comes back.</summary>
    public static EventList<bool> Changed(GameWorld world) => GameSession.Of(world).Slot<State>().changed;

    public static void Report(GameWorld world, bool paused)
    {
        var state = GameSession.Of(world).Slot<State>();
        if (state.paused == paused) return;
        state.paused = paused;
        world.Log.Info(paused ? "application paused" : "application resumed");
        SDKManager.NotifyApplicationPause(world, paused);
        state.changed.Invoke(paused);
    }
}
