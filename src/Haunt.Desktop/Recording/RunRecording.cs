using System.Text;
using Haunt.Engine;

namespace Haunt.Desktop.Recording;

/// <summary>
/// Which runs are recorded and where: with --record, to its file; in a window, and any random player's run, to
/// "last-run.input.jsonl" in the data folder (replaced at each start), so that a lost level can be saved as a report
/// from its lose screen and whatever the random player found replays.
/// </summary>
internal static class RunRecording
{
    public const string LastRunFile = "last-run" + InputLog.Extension;

    public static bool Wanted(LaunchOptions o) =>
        o.ReplayPath == null && (o.RecordPath != null || o.Monkey || (!o.Headless && !o.Showcase));

    /// <summary>What gives the run its input, as the log's header says it.</summary>
    public static string InputKind(LaunchOptions o) => o.Monkey ? "monkey" : o.Autoplay ? "autoplay" : "player";

    /// <summary>
    /// Starts the recorder. A file asked for with --record that cannot be written is an error; the window's own
    /// recording that cannot be written is only a warning (the game plays on unrecorded).
    /// </summary>
    public static InputRecorder? Start(GameHost host, InputLogHeader header)
    {
        var asked = host.Options.RecordPath;
        var path = asked ?? Path.Combine(host.DataFolder, LastRunFile);
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            var stream = new StreamWriter(full, append: false, new UTF8Encoding(false), bufferSize: 1 << 16);
            host.World.Log.Info($"input log: recording to {full}");
            return new InputRecorder(host.World, new InputLogWriter(stream), header) { Path = full };
        }
        catch (Exception ex) when (asked == null && ex is IOException or UnauthorizedAccessException)
        {
            host.World.Log.Warning($"input log: cannot record this run to {path}: {ex.Message}");
            return null;
        }
    }
}
