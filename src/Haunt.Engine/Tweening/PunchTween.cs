using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Punches a transform's local position, rotation or scale: out by the punch, then swinging back and
/// forth about the start with a shrinking reach, like a spring, and at rest on the start at the end.
/// Elasticity scales the swings past the start (0: it only comes back, 1: it swings as far as it went).
/// </summary>
internal sealed class PunchTween : TweenCore
{
    private Transform _transform = null!;
    private TransformChannel _channel;
    private Vector3 _punch;
    private int _vibrato;
    private float _elasticity;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    internal void Setup(Transform transform, TransformChannel channel, Vector3 punch, int vibrato, float elasticity)
    {
        _transform = transform;
        target = transform;
        _channel = channel;
        _punch = punch;
        _vibrato = vibrato < 1 ? 1 : vibrato;
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override void CaptureStart()
    {
        switch (_channel)
        {
            case TransformChannel.Position: _startVector = _transform.LocalPosition; break;
            case TransformChannel.Rotation: _startRotation = _transform.LocalRotation; break;
            default: _startVector = _transform.LocalScale; break;
        }
    }

    protected override void CaptureFrom() => CaptureStart();

    /// <summary>The offset at this fraction: half-waves of a sine under a linear decay; odd half-waves (the swings back) scaled by elasticity.</summary>
    internal static float Wave(float t, int halfWaves, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var phase = t * halfWaves;
        var k = (int)phase;
        var s = MathF.Sin(phase * MathF.PI) * (1f - t);
        return (k & 1) == 1 ? s * elasticity : s;
    }

    protected override void Apply(float fraction, int increments)
    {
        // One out-and-back per vibration over the whole tween, at least one push out and one return.
        var halfWaves = Math.Max(1, (int)MathF.Round(_vibrato * duration)) * 2 - 1;
        var offset = _punch * Wave(fraction, halfWaves, _elasticity) * PeakCorrection(halfWaves);
        switch (_channel)
        {
            case TransformChannel.Position: _transform.LocalPosition = _startVector + offset; break;
            case TransformChannel.Rotation: _transform.LocalRotation = _startRotation * QuaternionX.Euler(offset); break;
            default: _transform.LocalScale = _startVector + offset; break;
        }
    }

    /// <summary>The decay lowers the first peak a little; this brings it back to the full punch.</summary>
    private static float PeakCorrection(int halfWaves) => 1f / (1f - 0.5f / halfWaves);

    internal override bool TargetMissing => _transform.IsDestroyed;

    internal override void Clear()
    {
        base.Clear();
        _transform = null!;
    }
}
