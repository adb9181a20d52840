using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Run-wide flags and counters read across the game: the vibration switch, the once-only analytics
/// flag, the level being played and the minors' limit. The values belong to the current run.
/// </summary>
public static class GameTool
{
    /// <summary>The stored-preferences key that switches on the minors' limit.</summary>
    public const string NonAge = "nonage";

    /// <summary>The value a verified player's record holds.</summary>
    public const string Verified = "verified";

    /// <summary>Auto-timer readings are capped here: an hour.</summary>
    public const int MaxAutoTimer = 3600;

    private sealed class Holder
    {
        public int currentLevel;
        public bool isOpenHealthSystem;
        public int gameTime = 3600;
        public int adTime;
        public int autoTimer;
    }

    private static Holder State => GameSession.Current.Slot<Holder>();

    /// <summary>1-based number of the level being played.</summary>
    public static int Current_Level
    {
        get => State.currentLevel;
        set => State.currentLevel = value;
    }

    /// <summary>True switches on the minors' play-time limit.</summary>
    public static bool IsOpenHealthSystem
    {
        get => State.isOpenHealthSystem;
        set => State.isOpenHealthSystem = value;
    }

    /// <summary>Seconds of play allowed while the limit is on.</summary>
    public static int GameTime
    {
        get => State.gameTime;
        set => State.gameTime = value;
    }

    /// <summary>Seconds left on the advert countdown; it runs while above 0.</summary>
    public static int ADTime
    {
        get => State.adTime;
        set => State.adTime = value;
    }

    /// <summary>Seconds left on the auto-attack timer (raw; <see cref="AUTOTIMER"/> caps it).</summary>
    public static int AutoTimer
    {
        get => State.autoTimer;
        set => State.autoTimer = value;
    }

    /// <summary>The auto timer; reading lowers a value of an hour or more to exactly an hour, and keeps that.</summary>
    public static int AUTOTIMER
    {
        get
        {
            var s = State;
            if (s.autoTimer >= MaxAutoTimer) s.autoTimer = MaxAutoTimer;
            return s.autoTimer;
        }
        set => State.autoTimer = value;
    }

    /// <summary>True unless the player switched vibration off. Every haptic pulse asks this first.</summary>
    public static bool IsVirbal() => GamePrefs.Current.GetInt(PrefsKeys.IsVibrationOn, 1) == 1;

    /// <summary>One haptic pulse, when the player has vibration on and the device has a motor.</summary>
    public static void PlayHaptic(HapticType type)
    {
        var world = GameWorld.RequireCurrent();
        if (!IsVirbal()) return;
        world.Services.TryGet<IHaptics>()?.Play(type);
    }

    /// <summary>True exactly once per installation: the first call stores the flag and flushes the store.</summary>
    public static bool IsUmEvent()
    {
        var prefs = GamePrefs.Current;
        if (prefs.GetInt(PrefsKeys.IsUmEvent, 0) != 0) return false;
        prefs.SetInt(PrefsKeys.IsUmEvent, 1);
        prefs.Save();
        return true;
    }

    /// <summary>Adds ten minutes to the auto timer and announces the auto attack.</summary>
    public static void SetAutoTimer()
    {
        AutoTimer += 600;
        EventManager.Instance.DispatchClientEvent(ClientEventType.StartAutoAttack, EventManager.NoParams);
    }
}
