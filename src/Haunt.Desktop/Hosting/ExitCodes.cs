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
}
