using System.Diagnostics;

namespace Haunt.Desktop.Tests;

/// <summary>
/// A test that plays the game in a real window under a virtual screen, driven by xdotool like a player. Skipped
/// (and shown as skipped) on a machine without xvfb-run and xdotool.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.MissingTool() is { } tool) Skip = $"needs {tool} to play in a window under a virtual screen";
    }
}

internal static class WindowRun
{
    public static string? MissingTool()
    {
        foreach (var tool in new[] { "xvfb-run", "Xvfb", "xdotool" })
            if (!OnPath(tool)) return tool;
        return null;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    /// <summary>The game of this build, as the tests were built with it.</summary>
    public static string Game => Path.Combine(AppContext.BaseDirectory, "Haunt.Desktop.dll");

    /// <summary>
    /// Runs a shell script under a fresh virtual screen. In it, $GAME is the game and "play ARGS..." starts it in the
    /// background and waits for its window, leaving its id in $WID; "finish" waits for the game to end.
    /// </summary>
    public static (int code, string output) Script(string body, int timeoutSeconds = 150)
    {
        // Virtual screens started at the same moment by others on the machine can take the same display: try again once.
        var first = RunOnce(body, timeoutSeconds);
        return first.output.Contains("Xvfb failed to start", StringComparison.Ordinal) ? RunOnce(body, timeoutSeconds) : first;
    }

    private static (int code, string output) RunOnce(string body, int timeoutSeconds)
    {
        var script = $$"""
            set -e
            GAME='{{Game}}'
            play() { dotnet "$GAME" "$@" > "$OUT" 2>&1 & PID=$!; xdotool search --sync --name Haunt > /dev/null; WID=$(xdotool search --name Haunt | head -1); }
            finish() { wait $PID; }
            {{body}}
            """;
        var file = Path.Combine(Path.GetTempPath(), $"haunt-window-{Guid.NewGuid():N}.sh");
        File.WriteAllText(file, script);
        try
        {
            var start = new ProcessStartInfo("timeout", [timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", "bash", file])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            return (process.ExitCode, output.Result + error.Result);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
