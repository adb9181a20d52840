using System.Globalization;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Recording;

/// <summary>
/// F9 on a lost level's screen saves the run so far as an input log under "reports" in the data folder, named after
/// the level and the time, so a player's report replays exactly (--replay FILE). The window says where it went.
/// </summary>
internal sealed class LostRunReport(GameWorld world, InputRecorder recorder, string dataFolder, TextWriter output) : IWorldSystem
{
    public const KeyCode SaveKey = KeyCode.F9;
    public const string Folder = "reports";

    /// <summary>Seconds the notice stays on screen.</summary>
    private const double NoticeSeconds = 6;

    private string? _notice;
    private double _noticeUntil;

    /// <summary>After the input and the window's attention.</summary>
    public int Order => 2;

    /// <summary>The last saved report's path.</summary>
    public string? LastSaved { get; private set; }

    public void BeginFrame()
    {
        if (!world.Input.GetKeyDown(SaveKey)) return;
        if (Game.GameManager.Existing is not { levelEnded: true, levelWon: false } game)
        {
            Notify($"{SaveKey} saves the run from a lost level's screen.");
            return;
        }
        try
        {
            recorder.Flush();
            var folder = Path.Combine(dataFolder, Folder);
            Directory.CreateDirectory(folder);
            var level = Path.GetFileName(game.currentLevelPath.Replace('\\', '/'));
            var name = $"lost-{(level.Length > 0 ? level : "level")}-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}{InputLog.Extension}";
            var path = Path.Combine(folder, name);
            File.Copy(recorder.Path!, path, overwrite: true);
            LastSaved = path;
            world.Log.Info($"input log: saved the lost run as {path}");
            output.WriteLine($"saved this run's input log: {path} (replay it with --replay)");
            output.Flush();
            Notify($"Run saved for a report: {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            world.Log.Warning($"input log: could not save the lost run: {ex.Message}");
            Notify($"Could not save the run: {ex.Message}");
        }
    }

    private void Notify(string text)
    {
        _notice = text;
        _noticeUntil = world.Time.RealtimeSinceStartup + NoticeSeconds;
    }

    /// <summary>Draws the notice, if one is showing, along the bottom of the window.</summary>
    public void DrawNotice()
    {
        if (_notice == null || world.Time.RealtimeSinceStartup > _noticeUntil) return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        const int size = 14;
        var lines = Wrap(_notice, Math.Max(10, (width - 24) / (size / 2 + 1)));
        var boxHeight = lines.Count * (size + 4) + 12;
        Raylib.DrawRectangle(0, height - boxHeight - 90, width, boxHeight, new Raylib_cs.Color(10, 10, 20, 220));
        for (var i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], 12, height - boxHeight - 84 + i * (size + 4), size, new Raylib_cs.Color(255, 236, 170, 255));
    }

    private static List<string> Wrap(string text, int perLine)
    {
        var lines = new List<string>();
        for (var at = 0; at < text.Length; at += perLine) lines.Add(text.Substring(at, Math.Min(perLine, text.Length - at)));
        return lines;
    }
}
