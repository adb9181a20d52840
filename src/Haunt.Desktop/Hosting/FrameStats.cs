using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Haunt.Desktop;

/// <summary>
/// Frame figures of a run, for --bench: frames per second over the whole run, the 50th, 95th and 99th percentile
/// frame periods, how long the process took to show its first frame and, where the loop reports it, the time each
/// frame spent working (update plus drawing, up to handing the frame to the display, without the limiter's wait),
/// split into its update and draw shares, and the processor time per frame across all of the process's threads
/// (in software GL most of it is the rasteriser's). Recording a frame allocates nothing until the preallocated
/// room (ten minutes at 60 fps) is used up.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Work above this (one frame at 60 fps) is a slow frame: it cannot be shown on time.</summary>
    public const double SlowFrameMs = 1000.0 / 60.0;

    private readonly List<double> _frameMs = new(36_000);
    private readonly List<double> _workMs = new(36_000);
    private double _totalMs;
    private double _updateMs;
    private double _drawMs;
    private int _slowFrames;
    private TimeSpan _cpuAtFirstFrame;
    private TimeSpan _cpuAtLastFrame;
    private int _framesAtFirstFrame;
    private int _framesAtLastFrame;

    /// <summary>Milliseconds from process start to the end of the first frame; null until then.</summary>
    public double? StartupMs { get; private set; }

    public int FrameCount => _frameMs.Count;

    /// <summary>The start-up's phases as "name=ms" pairs (see <see cref="StartupTimeline"/>), when they were marked.</summary>
    public string? StartupPhases { get; set; }

    /// <summary>The picture quality the run drew at, when it drew ("low", "medium", "high").</summary>
    public string? Quality { get; set; }

    /// <summary>The internal 3D resolution at the end of the run, as a share of the window's.</summary>
    public double? RenderScale { get; set; }

    /// <summary>How often the resolution guard stepped the 3D resolution down and back up.</summary>
    public int ResolutionStepsDown { get; set; }
    public int ResolutionStepsUp { get; set; }

    public void RecordFrame(double milliseconds)
    {
        _frameMs.Add(milliseconds);
        _totalMs += milliseconds;
    }

    /// <summary>
    /// One frame's work: the update and the drawing up to the buffer swap. The first frame's (start-up, first-use
    /// compilation) is counted apart: it is what <see cref="StartupMs"/> measures.
    /// </summary>
    public void RecordWork(double updateMs, double drawMs)
    {
        if (StartupMs == null) return;
        var work = updateMs + drawMs;
        _workMs.Add(work);
        _updateMs += updateMs;
        _drawMs += drawMs;
        if (work > SlowFrameMs) _slowFrames++;
        _cpuAtLastFrame = ProcessorTime();
        _framesAtLastFrame = FrameCount;
    }

    /// <summary>Marks the first frame as shown, measured from when the process started.</summary>
    public void MarkFirstFrame()
    {
        if (StartupMs != null) return;
        StartupMs = SinceProcessStart();
        _cpuAtFirstFrame = _cpuAtLastFrame = ProcessorTime();
        _framesAtFirstFrame = _framesAtLastFrame = FrameCount;
    }

    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    // The whole process, every thread: user and kernel time, as the system counts it. Reads without allocating.
    private static TimeSpan ProcessorTime() => Environment.CpuUsage.TotalTime;

    /// <summary>The nearest-rank percentile (0..100) of the recorded frame periods; 0 with no frames.</summary>
    public double Percentile(double p) => Percentile(_frameMs, p);

    /// <summary>The nearest-rank percentile (0..100) of the recorded work times; 0 with none.</summary>
    public double WorkPercentile(double p) => Percentile(_workMs, p);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double FramesPerSecond => _totalMs > 0 ? _frameMs.Count / (_totalMs / 1000.0) : 0;

    /// <summary>Shares of the work time spent updating the world and drawing it (they add up to 1); 0 without work figures.</summary>
    public double UpdateShare => _updateMs + _drawMs > 0 ? _updateMs / (_updateMs + _drawMs) : 0;
    public double DrawShare => _updateMs + _drawMs > 0 ? _drawMs / (_updateMs + _drawMs) : 0;

    /// <summary>Frames after the first whose work took longer than a 60 fps frame.</summary>
    public int SlowFrames => _slowFrames;

    /// <summary>Processor time of all threads per frame, from the end of the first frame to the last recorded one; 0 before two frames.</summary>
    public double ProcessorMsPerFrame
    {
        get
        {
            var frames = _framesAtLastFrame - _framesAtFirstFrame;
            return frames > 0 ? (_cpuAtLastFrame - _cpuAtFirstFrame).TotalMilliseconds / frames : 0;
        }
    }

    /// <summary>
    /// The figures as one JSON line: fps, p50_ms, p95_ms, p99_ms, startup_ms, frames, mode; with work figures also
    /// work_p50_ms, work_p95_ms, work_p99_ms, update_share, draw_share, cpu_ms_per_frame, slow_frames; and what the
    /// renderer reported (quality, render_scale, res_steps_down, res_steps_up).
    /// </summary>
    public string ToJson(string mode)
    {
        static string F(double v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
        var s = new StringBuilder();
        s.Append("{\"fps\":").Append(F(FramesPerSecond))
            .Append(",\"p50_ms\":").Append(F(Percentile(50)))
            .Append(",\"p95_ms\":").Append(F(Percentile(95)))
            .Append(",\"p99_ms\":").Append(F(Percentile(99)))
            .Append(",\"startup_ms\":").Append(F(StartupMs ?? 0))
            .Append(",\"frames\":").Append(FrameCount.ToString(CultureInfo.InvariantCulture))
            .Append(",\"mode\":\"").Append(mode).Append('"');
        if (_workMs.Count > 0)
        {
            s.Append(",\"work_p50_ms\":").Append(F(WorkPercentile(50)))
                .Append(",\"work_p95_ms\":").Append(F(WorkPercentile(95)))
                .Append(",\"work_p99_ms\":").Append(F(WorkPercentile(99)))
                .Append(",\"update_share\":").Append(F(UpdateShare))
                .Append(",\"draw_share\":").Append(F(DrawShare))
                .Append(",\"cpu_ms_per_frame\":").Append(F(ProcessorMsPerFrame))
                .Append(",\"slow_frames\":").Append(SlowFrames.ToString(CultureInfo.InvariantCulture));
        }
        if (StartupPhases != null) s.Append(",\"startup_phases\":\"").Append(StartupPhases).Append('"');
        if (Quality != null) s.Append(",\"quality\":\"").Append(Quality).Append('"');
        if (RenderScale is { } scale)
        {
            s.Append(",\"render_scale\":").Append(F(scale))
                .Append(",\"res_steps_down\":").Append(ResolutionStepsDown.ToString(CultureInfo.InvariantCulture))
                .Append(",\"res_steps_up\":").Append(ResolutionStepsUp.ToString(CultureInfo.InvariantCulture));
        }
        return s.Append('}').ToString();
    }
}
