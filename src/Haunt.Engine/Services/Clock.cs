using System.Diagnostics;

namespace Haunt.Engine;

/// <summary>
/// Wall-clock dates and a monotonic clock that keeps running while the game is paused or in the
/// background (play-time limits count real time). Reading never allocates.
/// </summary>
public interface IClock
{
    /// <summary>Local date and time.</summary>
    DateTime Now { get; }

    DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>Seconds on a clock that only moves forward; its zero is arbitrary.</summary>
    double MonotonicSeconds { get; }
}

/// <summary>The machine's own clocks.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
    public double MonotonicSeconds => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}

/// <summary>Test clock: stands still until the test moves it; dates and the monotonic clock move together.</summary>
public sealed class ManualClock : IClock
{
    private DateTime _utc;

    public ManualClock(DateTime? utcStart = null, TimeSpan? localOffset = null)
    {
        _utc = DateTime.SpecifyKind(utcStart ?? new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc), DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    /// <summary>How far local time is ahead of UTC.</summary>
    public TimeSpan LocalOffset { get; set; }

    public DateTime Now => DateTime.SpecifyKind(_utc + LocalOffset, DateTimeKind.Local);
    public DateTime UtcNow => _utc;
    public double MonotonicSeconds { get; private set; }

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Moves both clocks forward; a negative span is refused, as real clocks never go back.</summary>
    public void Advance(TimeSpan span)
    {
        if (span < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(span), "a clock does not go back");
        _utc += span;
        MonotonicSeconds += span.TotalSeconds;
    }

    /// <summary>Sets the date (the user changed the system clock); the monotonic clock is not touched.</summary>
    public void SetUtcNow(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}

/// <summary>A stopwatch on an <see cref="IClock"/>'s monotonic clock, so tests can drive it.</summary>
public sealed class ClockStopwatch
{
    private readonly IClock _clock;
    private double _startedAt;
    private double _banked;

    public ClockStopwatch(IClock clock) => _clock = clock;

    public static ClockStopwatch StartNew(IClock clock)
    {
        var s = new ClockStopwatch(clock);
        s.Start();
        return s;
    }

    public bool IsRunning { get; private set; }

    /// <summary>Seconds counted while running, including the running stretch.</summary>
    public double ElapsedSeconds => _banked + (IsRunning ? _clock.MonotonicSeconds - _startedAt : 0);

    public TimeSpan Elapsed => TimeSpan.FromSeconds(ElapsedSeconds);

    public long ElapsedMilliseconds => (long)(ElapsedSeconds * 1000.0);

    /// <summary>Starts or resumes; starting a running stopwatch changes nothing.</summary>
    public void Start()
    {
        if (IsRunning) return;
        _startedAt = _clock.MonotonicSeconds;
        IsRunning = true;
    }

    /// <summary>Pauses, keeping the time counted so far.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        _banked += _clock.MonotonicSeconds - _startedAt;
        IsRunning = false;
    }

    public void Reset()
    {
        _banked = 0;
        IsRunning = false;
    }

    public void Restart()
    {
        Reset();
        Start();
    }
}
