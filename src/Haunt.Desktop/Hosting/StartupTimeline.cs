using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Haunt.Desktop;

/// <summary>
/// Where the time to the first frame goes: named marks, each the milliseconds since the process started, written
/// to the log at the first frame (and to --bench as "startup_phases"). Marks may come from any thread.
/// </summary>
public sealed class StartupTimeline
{
    private readonly object _lock = new();
    private readonly List<(string Name, double Ms)> _marks = new(16);
    private static readonly DateTime ProcessStart = ReadProcessStart();

    /// <summary>Milliseconds since the process started (when the runtime host was launched, not when Main ran).</summary>
    public static double SinceProcessStart() => (DateTime.Now - ProcessStart).TotalMilliseconds;

    private static DateTime ReadProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime;
    }

    public void Mark(string name) => Mark(name, SinceProcessStart());

    public void Mark(string name, double ms)
    {
        lock (_lock) _marks.Add((name, ms));
    }

    /// <summary>"name=ms" pairs in the order they were marked, e.g. "main=80;host=190;window=420".</summary>
    public string Summary()
    {
        var s = new StringBuilder();
        lock (_lock)
            foreach (var (name, ms) in _marks)
            {
                if (s.Length > 0) s.Append(';');
                s.Append(name).Append('=').Append(Math.Round(ms).ToString(CultureInfo.InvariantCulture));
            }
        return s.ToString();
    }
}
