namespace Haunt.Engine;

/// <summary>
/// Lets game code end the run (the autoplay after its last level, a quit button): the host registers one as a
/// service and stops after the frame in which <see cref="Quit"/> was called, with its exit code.
/// </summary>
public sealed class AppLifetime
{
    public bool QuitRequested { get; private set; }

    /// <summary>The process's exit code once the run ends; the first request wins.</summary>
    public int ExitCode { get; private set; }

    public void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
    }
}
