using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>How a <see cref="PartSwing"/> moves its part while its animator is in one of its states.</summary>
public enum SwingMode
{
    /// <summary>Back and forth either side of rest, <see cref="PartSwing.cyclesPerSecond"/> times a second.</summary>
    Loop,

    /// <summary>Out from rest to the full swing and back once per pass of the state (a bite, a throw, a leap's tuck).</summary>
    OncePerPass,
}

/// <summary>
/// Moves one part of a body (a wing, a tail, a leg, an oar, a jaw) while the body's animator plays the named states,
/// so a body shows what it does with its parts and not only with the pose of the whole model. The part eases in
/// and out of the swing and comes back to where it was placed. It only turns and shifts its own object: put it on
/// a part without colliders.
/// </summary>
[DisallowMultiple]
public sealed class PartSwing : Behaviour
{
    /// <summary>The animator to follow; found above the part when unset.</summary>
    public Animator? animator;

    /// <summary>The states (of the first layer) it swings in; none means always (while its animator, if any, is on).</summary>
    public List<string> states = new();

    public SwingMode mode = SwingMode.Loop;

    /// <summary>The furthest turn about the part's own axes, in degrees (x, y, z).</summary>
    public Vector3 angles;

    /// <summary>The furthest shift of the part, in its parent's units.</summary>
    public Vector3 offset;

    /// <summary>Swings a second, for <see cref="SwingMode.Loop"/>.</summary>
    public float cyclesPerSecond = 1f;

    /// <summary>Where in its cycle the part starts, 0 to 1: 0.5 swings a pair of legs opposite each other.</summary>
    public float phase;

    /// <summary>Seconds to ease into and out of the swing.</summary>
    public float blendSeconds = 0.15f;

    [RuntimeState] private Quaternion _restRotation;
    [RuntimeState] private Vector3 _restPosition;
    [RuntimeState] private float _weight;

    protected override void Awake()
    {
        _restRotation = Transform.LocalRotation;
        _restPosition = Transform.LocalPosition;
        animator ??= GetComponentInParent<Animator>(includeInactive: true);
    }

    protected override void LateUpdate()
    {
        // A switched-off animator holds its body still (a perched eagle), parts and all.
        var info = animator != null ? animator.GetCurrentAnimatorStateInfo(0) : default;
        var held = animator != null && !animator.IsActiveAndEnabled;
        var wanted = !held && Swings(info) ? 1f : 0f;
        var dt = Time.DeltaTime;
        _weight = blendSeconds > 0f ? MathX.MoveTowards(_weight, wanted, dt / blendSeconds) : wanted;
        if (_weight <= 0f && wanted <= 0f)
        {
            Transform.LocalRotation = _restRotation;
            Transform.LocalPosition = _restPosition;
            return;
        }
        var s = mode == SwingMode.OncePerPass
            ? MathF.Sin(MathF.PI * Wrap(info.NormalizedTime))
            : MathF.Sin(MathF.Tau * (float)((cyclesPerSecond * Time.FrameTimeExact + phase) % 1.0));
        var k = s * _weight;
        Transform.LocalRotation = _restRotation * QuaternionX.Euler(angles * k);
        Transform.LocalPosition = _restPosition + offset * k;
    }

    private bool Swings(AnimatorStateInfo info)
    {
        if (states.Count == 0) return true;
        for (var i = 0; i < states.Count; i++)
            if (info.IsName(states[i])) return true;
        return false;
    }

    private static float Wrap(float t) => t <= 0f ? 0f : t >= 1f && t == MathF.Floor(t) ? 1f : t - MathF.Floor(t);
}
