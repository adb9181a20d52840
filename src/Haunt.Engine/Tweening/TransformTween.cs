using System.Numerics;

namespace Haunt.Engine;

/// <summary>The transform value a move or scale tween drives.</summary>
internal enum TransformProperty
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>
/// Moves or scales a transform, on all axes or only on some: a tween of just the local x leaves the
/// other axes free for whatever else moves the object.
/// </summary>
internal sealed class TransformTween : TweenCore
{
    private Transform _transform = null!;
    private TransformProperty _property;
    private bool _x, _y, _z;
    private Vector3 _start;
    private Vector3 _end;
    private Vector3 _change;

    internal void Setup(Transform transform, TransformProperty property, Vector3 end, bool x = true, bool y = true, bool z = true)
    {
        _transform = transform;
        target = transform;
        _property = property;
        _end = end;
        _x = x;
        _y = y;
        _z = z;
    }

    private Vector3 Read() => _property switch
    {
        TransformProperty.Position => _transform.Position,
        TransformProperty.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    private void Write(Vector3 v)
    {
        if (!(_x && _y && _z))
        {
            var current = Read();
            if (!_x) v.X = current.X;
            if (!_y) v.Y = current.Y;
            if (!_z) v.Z = current.Z;
        }
        switch (_property)
        {
            case TransformProperty.Position: _transform.Position = v; break;
            case TransformProperty.LocalPosition: _transform.LocalPosition = v; break;
            default: _transform.LocalScale = v; break;
        }
    }

    /// <summary>Axes the tween leaves alone take the current value, so they add no distance and no change.</summary>
    private Vector3 Masked(Vector3 end, Vector3 current) => new(_x ? end.X : current.X, _y ? end.Y : current.Y, _z ? end.Z : current.Z);

    protected override void CaptureStart()
    {
        _start = Read();
        if (relative) _end = _start + _end;
        _end = Masked(_end, _start);
        _change = _end - _start;
    }

    protected override void CaptureFrom()
    {
        var current = Read();
        _start = Masked(relative ? current + _end : _end, current);
        _end = current;
        _change = _end - _start;
        Write(_start);
    }

    protected override void Apply(float fraction, int increments)
    {
        var v = _start + _change * fraction;
        if (increments != 0) v += _change * increments;
        Write(v);
    }

    protected override float Distance() => _change.Length();

    internal override bool TargetMissing => _transform.IsDestroyed;

    internal override void Clear()
    {
        base.Clear();
        _transform = null!;
    }
}
