/*
 * Turns a transform's world rotation towards a fixed point. Setup stores the request, a capture
 * method resolves it into a start and an end rotation through Facing, and Apply only blends
 * between those two. The direction is therefore worked out once, at capture, and later movement of
 * the transform does not re-aim it.
 */
using System.Numerics;

namespace Haunt.Engine;

/// <summary>Turns a transform, the shortest way, until its forward points at a world point (seen from where it stands when the tween starts).</summary>
internal sealed class LookAtTween : TweenCore
{
    private Transform _transform = null!;
    private Vector3 _point;
    private Vector3 _up;
    private AxisConstraint _constraint;
    private Quaternion _start;
    private Quaternion _end;

    internal void Setup(Transform transform, Vector3 point, AxisConstraint constraint, Vector3 up)
    {
        _transform = transform;
        target = transform;
        _point = point;
        _constraint = constraint;
        _up = up;
    }

    private Quaternion Facing()
    {
        // Zeroing one component flattens the direction: with constraint Y, an offset of (3, 5, 4)
        // becomes (3, 0, 4), so height is ignored.
        var dir = _point - _transform.Position;
        var current = _transform.Rotation;
        switch (_constraint)
        {
            case AxisConstraint.Y:
                dir.Y = 0f;
                break;
            case AxisConstraint.X:
                dir.X = 0f;
                break;
            case AxisConstraint.Z:
                dir.Z = 0f;
                break;
        }
        // Too short to give a direction, so the current rotation is kept and the tween turns
        // nothing.
        if (dir.LengthSquared() < 1e-10f) return current;
        return QuaternionX.LookRotation(dir, _up);
    }

    protected override void CaptureStart()
    {
        _start = _transform.Rotation;
        _end = Facing();
        // A quaternion and its negative are the same orientation; matching signs keeps the blend
        // on the shorter arc.
        if (Quaternion.Dot(_start, _end) < 0f) _end = Quaternion.Negate(_end);
    }

    protected override void CaptureFrom()
    {
        _end = _transform.Rotation;
        _start = Facing();
        if (Quaternion.Dot(_start, _end) < 0f) _end = Quaternion.Negate(_end);
        _transform.Rotation = _start;
    }

    protected override void Apply(float fraction, int increments) =>
        _transform.Rotation = TweenMath.SlerpUnclamped(_start, _end, fraction);

    protected override float Distance() => QuaternionX.Angle(_start, _end);

    internal override bool TargetMissing => _transform.IsDestroyed;

    internal override void Clear()
    {
        base.Clear();
        _transform = null!;
    }
}
