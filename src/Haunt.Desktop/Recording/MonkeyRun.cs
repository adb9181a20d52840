/*
 * Closes a random player's run by detaching it, printing its outcome, memory use and log path, and
 * settling the exit code the caller passes on.
 */
using System.Globalization;
using Haunt.Engine;
using Haunt.Game;

namespace Haunt.Desktop.Recording;

/// <summary>What --monkey says at the end of its run: that nothing went wrong, or the first error it met and where; and where its input log is.</summary>
internal static class MonkeyRun
{
    public static int Report(MonkeyPlayer monkey, GameHost host, TextWriter output, int code)
    {
        monkey.Detach();
        var seconds = host.RunSeconds.ToString("0.0", CultureInfo.InvariantCulture);
        if (monkey.FirstProblem is var (frame, line))
        {
            output.WriteLine($"monkey: seed {monkey.Seed}: frame {frame} logged: {line}");
            // A logged problem turns only a clean exit into a failure; a code that already reports
            // something else is kept.
            code = code == ExitCodes.Ok ? ExitCodes.Failure : code;
        }
        else if (code == ExitCodes.Ok)
        {
            // When the run failed without a logged problem, neither outcome line is printed, but
            // the memory and log lines below still are.
            output.WriteLine($"monkey: seed {monkey.Seed}, {seconds} s of play, {monkey.Acts} acts: no error and no exception");
        }
        var (setStart, heapStart) = monkey.MemoryAtStart;
        var (setEnd, heapEnd) = MonkeyPlayer.MemoryNow();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: memory at start and end: working set {Mb(setStart):0.0} -> {Mb(setEnd):0.0} MB, managed heap {Mb(heapStart):0.0} -> {Mb(heapEnd):0.0} MB"));
        if (host.Recorder?.Path is { } log) output.WriteLine($"monkey: its input log is {log} (replay it with --replay {log})");
        output.Flush();
        return code;
    }

    /// <summary>
    /// Binary megabytes: 52428800 bytes give 50.0.
    /// </summary>
    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
