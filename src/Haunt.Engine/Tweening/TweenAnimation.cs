using System.Numerics;

namespace Haunt.Engine;

/// <summary>What a <see cref="TweenAnimation"/> animates.</summary>
public enum TweenAnimationType
{
    Move,
    LocalMove,
    Rotate,
    LocalRotate,
    Scale,
    Jump,
    LocalJump,
    LookAt,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
    PunchPosition,
    PunchRotation,
    PunchScale,
}

/// <summary>
/// A tween prepared in content, so props animate without code: the kind, end value, duration, ease,
/// loops and the rest are settings; <see cref="Play"/>, <see cref="Pause"/>, <see cref="Restart"/>,
/// <see cref="Rewind"/>, <see cref="Complete"/> and <see cref="Kill"/> are operations for level events.
/// The tween is made at Start (earlier when an operation asks for it), kept after it completes so it can
/// be restarted, paused while the object is inactive, and killed with the object. After
/// <see cref="Kill"/>, Play or Restart make it afresh from wherever the target stands.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenAnimationType animationType = TweenAnimationType.Move;

    /// <summary>What moves; this object's own transform when empty.</summary>
    public Transform? target;

    /// <summary>The end position, Euler angles, scale or look-at point; the strength of a shake; the amount of a punch.</summary>
    public Vector3 endValue;

    /// <summary>Seconds (units or degrees per second when <see cref="isSpeedBased"/>).</summary>
    public float duration = 1f;

    public float delay;
    public Ease easeType = Ease.OutQuad;

    /// <summary>Eases by this curve instead of <see cref="easeType"/> when it has keys.</summary>
    public AnimationCurve? easeCurve;

    /// <summary>Passes, -1 for endless.</summary>
    public int loops = 1;

    public LoopType loopType = LoopType.Restart;
    public bool isRelative;
    public bool isFrom;
    public bool isSpeedBased;
    public bool ignoreTimeScale;
    public bool autoPlay = true;
    public RotateMode rotateMode = RotateMode.Fast;
    public float jumpPower = 1f;
    public int numJumps = 1;
    public int vibrato = 10;
    public float randomness = 90f;
    public bool fadeOut = true;
    public float elasticity = 1f;

    public EventList onStart = new();
    public EventList onStepComplete = new();
    public EventList onComplete = new();

    private Tween _tween;
    private Action? _started;
    private Action? _stepped;
    private Action? _completed;

    /// <summary>The prepared tween (inert before it is made and after a kill).</summary>
    public Tween Tween => _tween;

    protected override void Start()
    {
        if (!_tween.IsActive) Create(autoPlay);
    }

    protected override void OnDestroy() => _tween.Kill();

    /// <summary>Plays from where it is (made afresh if it was killed).</summary>
    public void Play()
    {
        if (!_tween.IsActive) Create(play: true);
        else _tween.Play();
    }

    public void Pause() => _tween.Pause();

    public void TogglePause()
    {
        if (!_tween.IsActive) Create(play: true);
        else _tween.TogglePause();
    }

    /// <summary>From the start again, the delay included.</summary>
    public void Restart()
    {
        if (!_tween.IsActive) Create(play: true);
        else _tween.Restart();
    }

    /// <summary>Back to the start value, paused.</summary>
    public void Rewind()
    {
        if (!_tween.IsActive) Create(play: false);
        _tween.Rewind();
    }

    public void Complete()
    {
        if (!_tween.IsActive) Create(play: false);
        _tween.Complete();
    }

    public void Kill() => _tween.Kill();

    private void Create(bool play)
    {
        var t = target != null ? target : Transform;
        var tweens = World.Tweens;
        var tween = animationType switch
        {
            TweenAnimationType.Move => tweens.Move(t, endValue, duration),
            TweenAnimationType.LocalMove => tweens.MoveLocal(t, endValue, duration),
            TweenAnimationType.Rotate => tweens.Rotate(t, endValue, duration, rotateMode),
            TweenAnimationType.LocalRotate => tweens.RotateLocal(t, endValue, duration, rotateMode),
            TweenAnimationType.Scale => tweens.Scale(t, endValue, duration),
            TweenAnimationType.Jump => tweens.Jump(t, endValue, jumpPower, numJumps, duration),
            TweenAnimationType.LocalJump => tweens.JumpLocal(t, endValue, jumpPower, numJumps, duration),
            TweenAnimationType.LookAt => tweens.LookAt(t, endValue, duration),
            TweenAnimationType.ShakePosition => tweens.Shake(t, TransformChannel.Position, duration, endValue, vibrato, randomness, fadeOut),
            TweenAnimationType.ShakeRotation => tweens.Shake(t, TransformChannel.Rotation, duration, endValue, vibrato, randomness, fadeOut),
            TweenAnimationType.ShakeScale => tweens.Shake(t, TransformChannel.Scale, duration, endValue, vibrato, randomness, fadeOut),
            TweenAnimationType.PunchPosition => tweens.Punch(t, TransformChannel.Position, endValue, duration, vibrato, elasticity),
            TweenAnimationType.PunchRotation => tweens.Punch(t, TransformChannel.Rotation, endValue, duration, vibrato, elasticity),
            _ => tweens.Punch(t, TransformChannel.Scale, endValue, duration, vibrato, elasticity),
        };
        // Shakes and punches are linear by nature; the default ease only applies to the other kinds.
        var isShakeOrPunch = animationType >= TweenAnimationType.ShakePosition;
        if (!isShakeOrPunch || easeType != Ease.OutQuad) tween.SetEase(easeType);
        if (easeCurve is { Length: > 0 }) tween.SetEase(easeCurve);
        _started ??= onStart.Invoke;
        _stepped ??= onStepComplete.Invoke;
        _completed ??= onComplete.Invoke;
        tween.SetLoops(loops, loopType)
            .SetDelay(delay)
            .SetRelative(isRelative)
            .SetSpeedBased(isSpeedBased)
            .SetUpdate(ignoreTimeScale)
            .SetAutoKill(false)
            .SetLink(GameObject, LinkBehaviour.PauseWhileInactive)
            .OnStart(_started)
            .OnStepComplete(_stepped)
            .OnComplete(_completed);
        if (isFrom) tween.From();
        if (!play) tween.Pause();
        _tween = tween;
    }
}
