using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Hops a transform to a point: the straight line from start to end, eased, plus a parabola per hop
/// whose apex is the jump height above that line. A negative height hops downwards (screen-space coins).
/// </summary>
internal sealed class JumpTween : TweenCore
{
    private Transform _transform = null!;
    private bool _local;
    private Vector3 _start;
    private Vector3 _end;
    private float _height;
    private int _jumps;

    internal void Setup(Transform transform, bool local, Vector3 end, float height, int jumps)
    {
        _transform = transform;
        target = transform;
        _local = local;
        _end = end;
        _height = height;
        _jumps = jumps < 1 ? 1 : jumps;
    }

    private Vector3 Read() => _local ? _transform.LocalPosition : _transform.Position;

    private void Write(Vector3 v)
    {
        if (_local) _transform.LocalPosition = v;
        else _transform.Position = v;
    }

    protected override void CaptureStart()
    {
        _start = Read();
        if (relative) _end = _start + _end;
    }

    protected override void CaptureFrom()
    {
        var current = Read();
        _start = relative ? current + _end : _end;
        _end = current;
        Write(_start);
    }

    protected override void Apply(float fraction, int increments)
    {
        var change = _end - _start;
        var p = _start + change * (fraction + increments);
        // Each hop covers an equal share of the way; its height is a parabola peaking mid-hop.
        var hops = fraction * _jumps;
        var within = hops - MathF.Floor(hops);
        if (fraction >= 1f || fraction <= 0f) within = 0f;
        p.Y += _height * 4f * within * (1f - within);
        Write(p);
    }

    protected override float Distance() => Vector3.Distance(_start, _end);

    internal override bool TargetMissing => _transform.IsDestroyed;

    internal override void Clear()
    {
        base.Clear();
        _transform = null!;
    }
}
