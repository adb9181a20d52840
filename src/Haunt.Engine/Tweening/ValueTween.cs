namespace Haunt.Engine;

/// <summary>A tween of any value reached through a getter and a setter (colours, fades, intensities, anchored positions...).</summary>
internal sealed class ValueTween<T, TOps> : TweenCore where T : struct where TOps : ITweenValueOps<T>
{
    private Func<T>? _getter;
    private Action<T>? _setter;
    private T _start;
    private T _end;
    private T _change;

    internal void Setup(Func<T> getter, Action<T> setter, T end)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    /// <summary>Fixes the start instead of reading it from the getter when the tween starts.</summary>
    internal void SetStart(T start)
    {
        _start = start;
        _change = TOps.Difference(_start, _end);
        startCaptured = true;
    }

    protected override void CaptureStart()
    {
        _start = _getter!();
        if (relative) _end = TOps.Add(_start, _end);
        _change = TOps.Difference(_start, _end);
    }

    protected override void CaptureFrom()
    {
        var current = _getter!();
        _start = relative ? TOps.Add(current, _end) : _end;
        _end = current;
        _change = TOps.Difference(_start, _end);
        _setter!(_start);
    }

    protected override void Apply(float fraction, int increments)
    {
        var v = TOps.Lerp(_start, _end, fraction);
        if (increments != 0) v = TOps.Add(v, TOps.Repeat(_change, increments));
        _setter!(v);
    }

    protected override float Distance() => TOps.Magnitude(_change);

    internal override void Clear()
    {
        base.Clear();
        _getter = null;
        _setter = null;
    }
}
