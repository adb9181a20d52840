namespace Haunt.Engine;

/// <summary>
/// A handle on a running tween, made by <see cref="TweenManager"/> (<c>world.Tweens</c>). Settings chain:
/// <c>world.Tweens.Move(t, end, 0.5f).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo).OnComplete(Done)</c>.
/// Rules:
/// <list type="bullet">
/// <item>A tween starts on the first tween pass after it is made (the same frame when made in Update);
/// it reads its start value then, after its delay, so settings made in the same statement always apply.</item>
/// <item>Once a tween is killed (or completes with auto-kill, the default) its handle goes inert: every
/// operation does nothing and <see cref="IsActive"/> is false, even after the manager reuses the tween.
/// The default handle is inert too.</item>
/// <item>Callbacks run on the main thread during the tween pass. They may kill, pause or start tweens;
/// tweens they start first advance in the next pass. An exception in a callback is logged and the tween goes on.</item>
/// <item>A tween whose target object or component is destroyed stops quietly (OnKill runs, OnComplete does not).</item>
/// <item>Advancing tweens allocates nothing; building one may (its callbacks are yours).</item>
/// </list>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.version;
    }

    private TweenCore? Live => _core != null && _core.version == _version && !_core.killed ? _core : null;

    /// <summary>Not killed yet (playing, paused, waiting out its delay, or complete but kept).</summary>
    public bool IsActive => Live != null;

    /// <summary>Active, not paused and not complete (true while waiting out its delay).</summary>
    public bool IsPlaying => Live is { playing: true, complete: false };

    public bool IsComplete => Live is { complete: true };

    /// <summary>Has read its start and begun (its delay is over).</summary>
    public bool HasStarted => Live is { started: true };

    /// <summary>Seconds into the current pass (the delay not counted).</summary>
    public float Elapsed => Live?.position ?? 0f;

    /// <summary>Seconds of delay waited so far.</summary>
    public float ElapsedDelay => Live?.delayElapsed ?? 0f;

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops => Live?.completedLoops ?? 0;

    /// <summary>Length of one pass in seconds (for a speed-based tween, known once it has started).</summary>
    public float Duration => Live?.duration ?? 0f;

    public int Loops => Live?.loops ?? 0;

    public float Delay => Live?.delay ?? 0f;

    /// <summary>What the tween animates (a transform, or what <see cref="SetTarget"/> named).</summary>
    public object? Target => Live?.target;

    // ----- settings (before the tween starts) -----

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.ease = ease;
            c.curve = null;
        }
        return this;
    }

    /// <summary>A Back ease with its own overshoot.</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (Live is { } c)
        {
            c.ease = ease;
            c.overshoot = overshoot;
            c.curve = null;
        }
        return this;
    }

    /// <summary>Eases by a curve: its value at the fraction of time (0..1) is the fraction of the way.</summary>
    public Tween SetEase(AnimationCurve? curve)
    {
        if (Live is { } c) c.curve = curve;
        return this;
    }

    /// <summary>Number of passes (-1: forever) and what happens between them.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { started: false } c)
        {
            c.loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
            c.loopType = loopType;
        }
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { started: false } c) c.delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>The end is an offset from the start. Call before <see cref="From"/>.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { started: false, startCaptured: false } c) c.relative = relative;
        return this;
    }

    /// <summary>The duration given is a speed (units, or degrees, per second); the duration becomes distance / speed when the tween starts.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (Live is { started: false } c) c.speedBased = speedBased;
        return this;
    }

    /// <summary>
    /// Plays the other way: the value jumps now to the given end (an offset from the current value
    /// when relative) and tweens back to where it is now.
    /// </summary>
    public Tween From()
    {
        Live?.MakeFrom();
        return this;
    }

    public Tween SetUpdate(UpdateType updateType)
    {
        if (Live is { } c)
        {
            c.updateType = updateType;
            if (updateType == UpdateType.Fixed) c.manager.NoteFixed();
        }
        return this;
    }

    /// <summary>True: runs on real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) => SetUpdate(ignoreTimeScale ? UpdateType.Unscaled : UpdateType.Normal);

    /// <summary>This tween's own speed factor on top of its clock.</summary>
    public Tween SetTimeScale(float timeScale)
    {
        if (Live is { } c) c.timeScale = timeScale < 0f ? 0f : timeScale;
        return this;
    }

    /// <summary>Ties the tween's life to an object: killed when it is destroyed, and as the behaviour says while it is inactive.</summary>
    public Tween SetLink(GameObject? gameObject, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy)
    {
        if (Live is { } c)
        {
            c.link = gameObject;
            c.linkBehaviour = behaviour;
        }
        return this;
    }

    /// <summary>Names what the tween animates, for <see cref="TweenManager.Kill(object, bool)"/> and to stop when it is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.target = target;
        return this;
    }

    /// <summary>False keeps the tween after it completes, so it can be restarted or rewound; kill it yourself.</summary>
    public Tween SetAutoKill(bool autoKill = true)
    {
        if (Live is { } c) c.autoKill = autoKill;
        return this;
    }

    // ----- callbacks (replace any set before) -----

    /// <summary>When the tween starts, after its delay, once its start value is read.</summary>
    public Tween OnStart(Action? callback)
    {
        if (Live is { } c) c.onStart = callback;
        return this;
    }

    /// <summary>After each frame's value is written.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } c) c.onUpdate = callback;
        return this;
    }

    /// <summary>At the end of every pass, the last one included.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        if (Live is { } c) c.onStepComplete = callback;
        return this;
    }

    /// <summary>When all passes are done (or <see cref="Complete"/> is called); never for a tween killed without completing.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c) c.onComplete = callback;
        return this;
    }

    /// <summary>When the tween dies, for whatever reason, after OnComplete when it completed.</summary>
    public Tween OnKill(Action? callback)
    {
        if (Live is { } c) c.onKill = callback;
        return this;
    }

    // ----- controls -----

    public void Play() => Live?.Play();

    public void Pause() => Live?.Pause();

    public void TogglePause()
    {
        if (Live is not { } c) return;
        if (c.playing) c.Pause();
        else c.Play();
    }

    /// <summary>Back to the start and playing again, the delay included unless told otherwise.</summary>
    public void Restart(bool includeDelay = true) => Live?.Restart(includeDelay);

    /// <summary>Back to the start value and paused.</summary>
    public void Rewind(bool includeDelay = true) => Live?.Rewind(includeDelay);

    /// <summary>Jumps to the end (of the last loop; of this pass for endless loops) and fires OnComplete.</summary>
    public void Complete() => Live?.Complete();

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end and fires OnComplete.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>For timed routines: <c>yield return tween.WaitForCompletion();</c> resumes once the tween completes or dies.</summary>
    public CustomWait WaitForCompletion() => new TweenCompletionWait(this);

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>Keeps a routine waiting while a tween is alive and not yet complete.</summary>
internal sealed class TweenCompletionWait : CustomWait
{
    private readonly Tween _tween;

    internal TweenCompletionWait(Tween tween) => _tween = tween;

    public override bool KeepWaiting => _tween.IsActive && !_tween.IsComplete;
}
