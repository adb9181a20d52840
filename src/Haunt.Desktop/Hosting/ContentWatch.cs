using Haunt.Engine;

namespace Haunt.Desktop;

/// <summary>
/// <c>--watch</c>: watches the content folder and, once a content file has changed and the folder has been quiet
/// for a moment (an editor saves in several steps), calls back, which asks for a reload of the level in play. The
/// watcher's events come on worker threads; the callback must be safe there (<c>LevelReload.Request</c> is).
/// </summary>
public sealed class ContentWatch : IDisposable
{
    /// <summary>How long the folder must be quiet after a change before the callback.</summary>
    public const int QuietMilliseconds = 250;

    private static readonly string[] Watched = [".json", ".wav", ".ogg", ".png", ".txt"];

    private readonly FileSystemWatcher _watcher;
    private readonly Timer _quiet;

    public ContentWatch(string contentRoot, Action changed)
    {
        _quiet = new Timer(_ => changed(), null, Timeout.Infinite, Timeout.Infinite);
        _watcher = new FileSystemWatcher(contentRoot)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.DirectoryName,
        };
        _watcher.Changed += OnEvent;
        _watcher.Created += OnEvent;
        _watcher.Deleted += OnEvent;
        _watcher.Renamed += OnEvent;
        _watcher.EnableRaisingEvents = true;
    }

    private void OnEvent(object sender, FileSystemEventArgs e)
    {
        // Swap files, backups and the like are not content; a renamed-into-place save is.
        var ext = Path.GetExtension(e.FullPath).ToLowerInvariant();
        if (Array.IndexOf(Watched, ext) < 0 && !(e is RenamedEventArgs r && Array.IndexOf(Watched, Path.GetExtension(r.OldFullPath).ToLowerInvariant()) >= 0))
            return;
        _quiet.Change(QuietMilliseconds, Timeout.Infinite);
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _quiet.Dispose();
    }
}
