namespace Haunt.Engine;

/// <summary>
/// The clock of a run that can be replayed: it starts at a given date and moves with the run's own frame times
/// (the real time the frame loop measured, or 1/60 s a frame headless), so a replay of the same frames reads the same
/// dates and the same play time. In a window the frame times are the real ones, so it keeps step with the wall clock.
/// </summary>
public sealed class FrameClock : IClock
{
    private readonly GameTime _time;

    public FrameClock(GameTime time, DateTime utcStart, TimeSpan localOffset)
    {
        _time = time;
        UtcStart = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        LocalOffset = localOffset;
    }

    /// <summary>A clock starting now, in the machine's own time zone.</summary>
    public static FrameClock StartingNow(GameTime time)
    {
        var utc = DateTime.UtcNow;
        // Whole seconds, so the date written in an input log reads back exactly.
        utc = new DateTime(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        return new FrameClock(time, utc, TimeZoneInfo.Local.GetUtcOffset(utc));
    }

    public DateTime UtcStart { get; }
    public TimeSpan LocalOffset { get; }

    public DateTime UtcNow => UtcStart.AddSeconds(_time.RealtimeSinceStartup);
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);
    public double MonotonicSeconds => _time.RealtimeSinceStartup;
}
