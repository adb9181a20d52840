using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Shakes a transform's local position, rotation or scale about where it stands: a chain of random
/// offsets, each leaving roughly opposite to the last (within the randomness angle), visited one after
/// the other at a steady pace and ending back at the start. With fade-out the offsets shrink to nothing.
/// The offsets are drawn from the world's random source when the tween starts, so runs repeat.
/// </summary>
internal sealed class ShakeTween : TweenCore
{
    private Vector3[] _points = new Vector3[16];
    private int _count;
    private Transform _transform = null!;
    private TransformChannel _channel;
    private Vector3 _strength;
    private int _vibrato;
    private float _randomness;
    private bool _fadeOut;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    internal void Setup(Transform transform, TransformChannel channel, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        _transform = transform;
        target = transform;
        _channel = channel;
        _strength = strength;
        _vibrato = vibrato < 1 ? 1 : vibrato;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
    }

    protected override void CaptureStart()
    {
        switch (_channel)
        {
            case TransformChannel.Position: _startVector = _transform.LocalPosition; break;
            case TransformChannel.Rotation: _startRotation = _transform.LocalRotation; break;
            default: _startVector = _transform.LocalScale; break;
        }
        BuildPoints();
    }

    // A shake has no "other end" to start from: From shakes just the same.
    protected override void CaptureFrom() => CaptureStart();

    private void BuildPoints()
    {
        // One offset per vibration, plus the final return to the start.
        var offsets = Math.Max(2, (int)MathF.Round(_vibrato * duration));
        _count = offsets + 1;
        if (_points.Length < _count) _points = new Vector3[Math.Max(_count, _points.Length * 2)];
        var random = manager.World.Random;
        var direction = random.OnUnitSphere;
        _points[0] = Vector3.Zero;
        for (var i = 1; i < offsets; i++)
        {
            if (i > 1) direction = Deviate(-direction, random);
            var strength = _fadeOut ? _strength * (1f - (i - 1f) / (offsets - 1f)) : _strength;
            _points[i] = direction * strength;
        }
        _points[offsets] = Vector3.Zero;
    }

    /// <summary>Turns a direction by a random angle up to the randomness about a random perpendicular axis.</summary>
    private Vector3 Deviate(Vector3 direction, GameRandom random)
    {
        if (_randomness <= 0f) return direction;
        var axis = Vector3.Cross(direction, random.OnUnitSphere);
        if (axis.LengthSquared() < 1e-8f) return direction;
        var angle = random.Range(-_randomness, _randomness);
        return Vector3.Transform(direction, QuaternionX.AngleAxis(angle, axis));
    }

    protected override void Apply(float fraction, int increments)
    {
        var f = Math.Clamp(fraction, 0f, 1f) * (_count - 1);
        var i = (int)f;
        if (i >= _count - 1) i = _count - 2;
        var offset = Vector3.Lerp(_points[i], _points[i + 1], f - i);
        switch (_channel)
        {
            case TransformChannel.Position: _transform.LocalPosition = _startVector + offset; break;
            case TransformChannel.Rotation: _transform.LocalRotation = _startRotation * QuaternionX.Euler(offset); break;
            default: _transform.LocalScale = _startVector + offset; break;
        }
    }

    internal override bool TargetMissing => _transform.IsDestroyed;

    internal override void Clear()
    {
        base.Clear();
        _transform = null!;
    }
}
