/*
 * Resolves a turn once, at capture, and then writes each frame from the stored result instead of
 * adding to the last frame. Resolve keeps up to two descriptions of the turn, a pair of
 * quaternions and a set of Euler angles with their change, and the mode decides which of them
 * Apply and Distance read. A Setup overload has to run before capture, and capture before Apply.
 */
using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Turns a transform (world or local rotation). The end is given as Euler degrees (or a rotation,
/// which always goes the shortest way). <see cref="RotateMode.Fast"/> interpolates the orientations the
/// short way; the other modes interpolate the angles themselves, so spins beyond 360 degrees happen.
/// </summary>
internal sealed class RotationTween : TweenCore
{
    private Transform _transform = null!;
    private bool _local;
    private RotateMode _mode;
    private bool _endIsQuaternion;
    /// <summary>
    /// Degrees: a final orientation, or an offset when relative or in either axis-add mode.
    /// </summary>
    private Vector3 _endEuler;
    private Quaternion _endRotation;

    private Quaternion _start;
    private Quaternion _end;
    /// <summary>
    /// The turn made by one whole pass, applied on the left of a rotation; Apply raises it to the
    /// number of increments.
    /// </summary>
    private Quaternion _delta;
    private Vector3 _startEuler;
    private Vector3 _changeEuler;

    internal void Setup(Transform transform, bool local, Vector3 endEuler, RotateMode mode)
    {
        _transform = transform;
        target = transform;
        _local = local;
        _mode = mode;
        _endIsQuaternion = false;
        _endEuler = endEuler;
    }

    internal void Setup(Transform transform, bool local, Quaternion end)
    {
        _transform = transform;
        target = transform;
        _local = local;
        _mode = RotateMode.Fast;
        _endIsQuaternion = true;
        _endRotation = end;
    }

    private Quaternion Read() => _local ? _transform.LocalRotation : _transform.Rotation;

    private void Write(Quaternion q)
    {
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }

    protected override void CaptureStart() => Resolve(Read(), from: false);

    /// <summary>
    /// Writes the start at once, so the transform jumps to the given end before the first Apply.
    /// </summary>
    protected override void CaptureFrom()
    {
        Resolve(Read(), from: true);
        Write(_start);
    }

    /// <summary>Works out start and end from the current rotation; for From they swap places.</summary>
    private void Resolve(Quaternion current, bool from)
    {
        var currentEuler = current.ToEuler();
        if (_mode is RotateMode.LocalAxisAdd or RotateMode.WorldAxisAdd)
        {
            // The amount is always an offset from the current rotation; From plays it backwards.
            _startEuler = currentEuler;
            _changeEuler = from ? -_endEuler : _endEuler;
            // For From with 90 about Y and a current yaw of 30, the start is 120 and the change
            // -90, which ends at 30. Returning early leaves _end and _delta untouched, as Apply
            // and Distance do not read them in these modes.
            _start = from ? AxisAdd(current, _endEuler) : current;
            return;
        }

        Vector3 givenEuler;
        Quaternion given;
        if (_endIsQuaternion)
        {
            // Multiplying on the right applies the offset about the object's own axes.
            given = relative ? Quaternion.Normalize(current * _endRotation) : _endRotation;
            givenEuler = given.ToEuler();
        }
        else
        {
            givenEuler = relative ? currentEuler + _endEuler : _endEuler;
            given = QuaternionX.Euler(givenEuler);
        }

        if (from)
        {
            _start = given;
            _end = current;
            _startEuler = givenEuler;
            _changeEuler = currentEuler - givenEuler;
        }
        else
        {
            _start = current;
            _end = given;
            _startEuler = currentEuler;
            // Plain subtraction keeps whole turns: from 10 to 370 is a change of 360, although
            // both angles give the same orientation.
            _changeEuler = givenEuler - currentEuler;
        }
        // Must come before _delta is computed, so that the delta describes the same short arc that
        // Apply blends along.
        if (_mode == RotateMode.Fast && Quaternion.Dot(_start, _end) < 0f) _end = Quaternion.Negate(_end);
        _delta = Quaternion.Normalize(_end * Quaternion.Inverse(_start));
    }

    /// <summary>
    /// The offset turns about the object's own axes as the right factor, and about the fixed outer
    /// axes as the left one.
    /// </summary>
    private Quaternion AxisAdd(Quaternion start, Vector3 euler) =>
        _mode == RotateMode.LocalAxisAdd ? start * QuaternionX.Euler(euler) : QuaternionX.Euler(euler) * start;

    protected override void Apply(float fraction, int increments)
    {
        switch (_mode)
        {
            case RotateMode.Fast:
                {
                    var q = TweenMath.SlerpUnclamped(_start, _end, fraction);
                    // Carries the blended rotation on by the passes already counted: with a 90
                    // degree pass and 2 increments, it is turned a further 180.
                    if (increments != 0) q = TweenMath.Power(_delta, increments) * q;
                    Write(q);
                    break;
                }
            case RotateMode.FastBeyond360:
                // With a change of 90, fraction 0.5 and 2 increments, this adds 225 degrees to the
                // start angles.
                Write(QuaternionX.Euler(_startEuler + _changeEuler * (fraction + increments)));
                break;
            default:
                Write(AxisAdd(_start, _changeEuler * (fraction + increments)));
                break;
        }
    }

    /// <summary>
    /// Outside Fast this is the largest change on a single axis, not a sum: (90, -180, 0) gives
    /// 180.
    /// </summary>
    protected override float Distance() => _mode == RotateMode.Fast
        ? QuaternionX.Angle(_start, _end)
        : MathF.Max(MathF.Abs(_changeEuler.X), MathF.Max(MathF.Abs(_changeEuler.Y), MathF.Abs(_changeEuler.Z)));

    internal override bool TargetMissing => _transform.IsDestroyed;

    internal override void Clear()
    {
        base.Clear();
        _transform = null!;
    }
}
