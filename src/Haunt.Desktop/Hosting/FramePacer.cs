using System.Diagnostics;

namespace Haunt.Desktop;

/// <summary>
/// Keeps the window's frames on a steady beat (60 a second) by waiting between the end of a frame's work and its
/// buffer swap. The game paces itself instead of leaving it to the library's limiter, which waits inside its
/// end-of-frame call after the swap: then nothing could tell a frame's work from its wait.
/// Slots follow one another at exactly the period, so a frame that ran a little long is made up by the next ones
/// waiting less; a frame later than a whole period starts a new beat from now instead of rushing frames out to catch
/// up. Sleeps while more than <see cref="SpinBelow"/> remains and yields the processor in the last stretch, so
/// waiting costs next to no processor time. Never allocates.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How close to the slot the pacer stops sleeping (a sleep can overshoot by about a millisecond).</summary>
    public static readonly TimeSpan SpinBelow = TimeSpan.FromMilliseconds(1.5);

    private readonly Func<long> _now;
    private readonly Action<TimeSpan> _sleep;
    private readonly long _period;
    private readonly long _spinBelow;
    private long _slot = long.MinValue;

    /// <param name="framesPerSecond">The beat; 0 or less waits never.</param>
    /// <param name="now">The clock in <see cref="Stopwatch"/> ticks (tests give their own).</param>
    /// <param name="sleep">How to sleep (tests give their own).</param>
    public FramePacer(int framesPerSecond, Func<long>? now = null, Action<TimeSpan>? sleep = null)
    {
        _now = now ?? Stopwatch.GetTimestamp;
        _sleep = sleep ?? Thread.Sleep;
        _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
        _spinBelow = (long)(SpinBelow.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>The length of one frame in <see cref="Stopwatch"/> ticks; 0 when unpaced.</summary>
    public long Period => _period;

    /// <summary>Waits until this frame's slot, then books the next one.</summary>
    public void WaitForSlot()
    {
        if (_period <= 0) return;
        var now = _now();
        if (_slot == long.MinValue || now - _slot > _period)
        {
            // The first frame, or one late by more than a whole frame: begin the beat here.
            _slot = now + _period;
            return;
        }
        while (now < _slot)
        {
            var left = _slot - now;
            if (left > _spinBelow) _sleep(TimeSpan.FromSeconds((double)(left - _spinBelow) / Stopwatch.Frequency));
            else Thread.Yield();
            now = _now();
        }
        _slot += _period;
    }
}
