using System.Diagnostics;
using System.Globalization;

namespace Haunt.Desktop;

/// <summary>
/// Frame times of a run, for --bench: frames per second over the whole run, the 50th, 95th and 99th percentile
/// frame times, and how long the process took to show its first frame. Recording a frame allocates nothing until
/// the preallocated room (ten minutes at 60 fps) is used up.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new(36_000);
    private double _totalMs;

    /// <summary>Milliseconds from process start to the end of the first frame; null until then.</summary>
    public double? StartupMs { get; private set; }

    public int FrameCount => _frameMs.Count;

    public void RecordFrame(double milliseconds)
    {
        _frameMs.Add(milliseconds);
        _totalMs += milliseconds;
    }

    /// <summary>Marks the first frame as shown, measured from when the process started.</summary>
    public void MarkFirstFrame()
    {
        if (StartupMs != null) return;
        StartupMs = SinceProcessStart();
    }

    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>The nearest-rank percentile (0..100) of the recorded frame times; 0 with no frames.</summary>
    public double Percentile(double p)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double FramesPerSecond => _totalMs > 0 ? _frameMs.Count / (_totalMs / 1000.0) : 0;

    /// <summary>The figures as one JSON line: fps, p50_ms, p95_ms, p99_ms, startup_ms, frames, mode.</summary>
    public string ToJson(string mode)
    {
        static string F(double v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
        return "{\"fps\":" + F(FramesPerSecond)
            + ",\"p50_ms\":" + F(Percentile(50))
            + ",\"p95_ms\":" + F(Percentile(95))
            + ",\"p99_ms\":" + F(Percentile(99))
            + ",\"startup_ms\":" + F(StartupMs ?? 0)
            + ",\"frames\":" + FrameCount.ToString(CultureInfo.InvariantCulture)
            + ",\"mode\":\"" + mode + "\"}";
    }
}
