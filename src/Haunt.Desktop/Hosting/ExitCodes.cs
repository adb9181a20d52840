namespace Haunt.Desktop;

/// <summary>The process's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something broke while starting or running (the message says what).</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;

    /// <summary>--check-picture found a blank picture.</summary>
    public const int BlankPicture = 3;

    /// <summary>A headless autoplay run whose level was lost.</summary>
    public const int AutoplayLost = 3;

    /// <summary>A headless autoplay run whose level did not end in time.</summary>
    public const int AutoplayTimeout = 4;

    /// <summary>A replay that parted from its recording (it says at which frame).</summary>
    public const int ReplayParted = 5;

    /// <summary>An input log that cannot be replayed here: not a log, broken, or from another build (it says why).</summary>
    public const int ReplayRefused = 6;
}
