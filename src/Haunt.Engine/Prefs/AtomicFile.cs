using System.Text;

namespace Haunt.Engine;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content, never half:
/// the text goes to a temporary file beside it, is flushed to disk, then renamed over the target.
/// </summary>
public static class AtomicFile
{
    private static readonly AsyncLocal<Action<string>?> BeforeRenameHook = new();

    /// <summary>
    /// Test hook: runs after the temporary file is complete and before the rename. It holds only for the
    /// code flow that set it, so a simulated crash in one test never breaks the writes of tests running beside it.
    /// </summary>
    internal static Action<string>? BeforeRename
    {
        get => BeforeRenameHook.Value;
        set => BeforeRenameHook.Value = value;
    }

    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(temp);
        File.Move(temp, full, overwrite: true);
    }
}
