namespace Haunt.Game;

/// <summary>
/// Flags of the advert shown when the player comes back to the app: whether the next return shows one
/// (per channel kind), whether a splash was shown in this run and when the last one was.
/// </summary>
public static class TimerTool
{
    private sealed class Holder
    {
        public bool isHaveShowSplash;
        public bool isFirstShowSplash;
        public bool isFirstShowInters = true;
        public DateTime? lastDateTime;
    }

    private static Holder State => GameSession.Current.Slot<Holder>();

    public static bool IsHaveShowSplash
    {
        get => State.isHaveShowSplash;
        set => State.isHaveShowSplash = value;
    }

    /// <summary>The next return to the app shows a splash (OPPO and vivo builds).</summary>
    public static bool IsFirstShowSplash
    {
        get => State.isFirstShowSplash;
        set => State.isFirstShowSplash = value;
    }

    /// <summary>The next return to the app shows an interstitial (Xiaomi and DouYin builds).</summary>
    public static bool IsFirstShowInters
    {
        get => State.isFirstShowInters;
        set => State.isFirstShowInters = value;
    }

    /// <summary>When the last splash was shown; null until one was.</summary>
    public static DateTime? LastDateTime
    {
        get => State.lastDateTime;
        set => State.lastDateTime = value;
    }
}
