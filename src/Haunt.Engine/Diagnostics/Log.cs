using System.Text;

namespace Haunt.Engine;

/// <summary>
/// The engine's log: plain lines, as the game writes them, to standard output and optionally to a
/// file in the data folder. Tests read <see cref="Lines"/> or attach their own sink.
/// Warnings and errors carry a short prefix so they stand out in a file; info lines are written as given.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly object _gate = new();
    private StreamWriter? _file;
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);

    /// <summary>Write lines to standard output as well.</summary>
    public bool ToConsole { get; set; }

    /// <summary>Keep at most this many lines in memory.</summary>
    public int KeepLines { get; set; } = 5000;

    /// <summary>Raised for every line written (on the thread that wrote it).</summary>
    public event Action<string>? LineWritten;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate) return _lines.ToArray();
        }
    }

    /// <summary>Also appends every line to a file (created if needed).</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    /// <summary>A plain line, exactly as given.</summary>
    public void Info(string line) => Write(line);

    public void Warning(string line) => Write("warning: " + line);

    public void Error(string line) => Write("error: " + line);

    /// <summary>A warning written only the first time this exact text appears.</summary>
    public void WarningOnce(string line)
    {
        lock (_gate)
        {
            if (!_once.Add(line)) return;
        }
        Warning(line);
    }

    public void Exception(Exception ex, string where) => Write($"error: exception in {where}: {ex}");

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            foreach (var l in _lines)
                if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private void Write(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > KeepLines) _lines.RemoveRange(0, _lines.Count - KeepLines);
            _file?.WriteLine(line);
        }
        if (ToConsole) Console.Out.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
