namespace Haunt.Engine;

/// <summary>
/// The timing of one tween: delay, passes, loops, ease and callbacks. Kinds derive from it and say how
/// to read their start, how far they travel (for speed-based tweens) and how to write a value.
/// Instances are pooled by the manager; game code only ever holds a <see cref="Tween"/> handle, whose
/// version goes stale when the instance is recycled, so an old handle can never steer a new tween.
/// </summary>
internal abstract class TweenCore
{
    internal const float Epsilon = 1e-5f;

    internal TweenManager manager = null!;
    internal int version;
    internal int activeIndex = -1;

    // ----- settings -----
    internal object? target;
    internal GameObject? link;
    internal LinkBehaviour linkBehaviour;
    internal float duration;
    internal bool speedBased;
    internal float delay;
    internal float timeScale;
    internal Ease ease;
    internal float overshoot;
    internal AnimationCurve? curve;
    internal int loops;
    internal LoopType loopType;
    internal UpdateType updateType;
    internal bool relative;
    internal bool autoKill;
    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    // ----- state -----
    internal bool playing;
    internal bool killed;
    internal bool started;
    internal bool complete;
    internal bool startCaptured;
    internal bool delayDone;
    internal float delayElapsed;
    internal float position;
    internal int completedLoops;

    /// <summary>Resets everything for a fresh tween drawn from the pool.</summary>
    internal void Init(TweenManager owner, float seconds)
    {
        manager = owner;
        target = null;
        link = null;
        linkBehaviour = LinkBehaviour.KillOnDestroy;
        // A broken number (NaN from a division by zero upstream) must not leave a tween that never ends.
        duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        speedBased = false;
        delay = 0f;
        timeScale = 1f;
        ease = owner.defaultEase;
        overshoot = EaseFunctions.DefaultOvershoot;
        curve = null;
        loops = 1;
        loopType = LoopType.Restart;
        updateType = UpdateType.Normal;
        relative = false;
        autoKill = owner.defaultAutoKill;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        playing = true;
        killed = started = complete = startCaptured = delayDone = false;
        delayElapsed = position = 0f;
        completedLoops = 0;
    }

    /// <summary>Drops references so pooled instances keep nothing alive.</summary>
    internal virtual void Clear()
    {
        target = null;
        link = null;
        curve = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
    }

    // ----- what each kind provides -----

    /// <summary>Reads the current value as the start; resolves a relative end against it.</summary>
    protected abstract void CaptureStart();

    /// <summary>Makes the given end the start (offset from the current value when relative) and the current value the end; applies the start.</summary>
    protected abstract void CaptureFrom();

    /// <summary>Writes the value at this fraction of the way (already eased; may overshoot) after this many incremental loops.</summary>
    protected abstract void Apply(float fraction, int increments);

    /// <summary>How far the tween travels in one pass, in its own units, for speed-based durations.</summary>
    protected virtual float Distance() => 0f;

    /// <summary>True once the thing being animated is gone.</summary>
    internal virtual bool TargetMissing => target switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    /// <summary>The object a tween belongs to, for kills by object and scene unloads.</summary>
    internal GameObject? OwnerObject => target switch
    {
        Component c => c.IsAttached ? c.GameObject : null,
        GameObject g => g,
        _ => link,
    };

    // ----- controls -----

    internal void MakeFrom()
    {
        if (started || startCaptured) return;
        CaptureFrom();
        startCaptured = true;
    }

    /// <summary>Moves the tween on by this many seconds of its clock.</summary>
    internal void Advance(float dt)
    {
        if (killed || !playing || complete) return;
        if (link != null && !CheckLink()) return;
        dt *= timeScale;
        if (!delayDone)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - Epsilon) return;
            dt = delayElapsed - delay;
            if (dt < 0f) dt = 0f;
            delayElapsed = delay;
            delayDone = true;
        }
        if (!started && !Startup()) return;
        position += dt;
        Step();
    }

    private bool CheckLink()
    {
        var l = link!;
        if (l.IsDestroyed)
        {
            Kill(false);
            return false;
        }
        if (l.ActiveInHierarchy) return true;
        if (linkBehaviour == LinkBehaviour.KillOnDisable) Kill(false);
        return linkBehaviour == LinkBehaviour.KillOnDestroy;
    }

    private bool Startup()
    {
        started = true;
        if (TargetMissing)
        {
            Kill(false);
            return false;
        }
        if (!startCaptured)
        {
            CaptureStart();
            startCaptured = true;
        }
        if (speedBased)
        {
            var speed = duration;
            var seconds = speed > 0f ? Distance() / speed : 0f;
            duration = float.IsFinite(seconds) ? seconds : 0f;
            speedBased = false;
        }
        Invoke(ref onStart, "OnStart");
        return !killed && playing;
    }

    /// <summary>Handles the passes the current position has crossed, then writes the value.</summary>
    private void Step()
    {
        if (TargetMissing)
        {
            Kill(false);
            return;
        }
        while (position >= duration - Epsilon)
        {
            if (loops >= 0 && completedLoops + 1 >= loops)
            {
                Finish();
                return;
            }
            ApplyAt(duration);
            completedLoops++;
            position = duration > 0f ? position - duration : 0f;
            if (position < 0f) position = 0f;
            Invoke(ref onStepComplete, "OnStepComplete");
            if (killed || !playing || complete || duration <= 0f) return;
        }
        ApplyAt(position);
        Invoke(ref onUpdate, "OnUpdate");
    }

    /// <summary>Ends the last pass: the final value, then OnUpdate, OnStepComplete and OnComplete; auto-killed tweens then die.</summary>
    private void Finish()
    {
        position = duration;
        ApplyAt(duration);
        complete = true;
        // A callback may kill the tween: the ones after it then stay silent.
        Invoke(ref onUpdate, "OnUpdate");
        if (killed) return;
        Invoke(ref onStepComplete, "OnStepComplete");
        if (killed) return;
        Invoke(ref onComplete, "OnComplete");
        if (autoKill && !killed && complete) Kill(false);
    }

    /// <summary>Writes the value at this time of the current pass, honouring yoyo direction and increments.</summary>
    private void ApplyAt(float time)
    {
        var t = duration > 0f ? time / duration : 1f;
        if (t > 1f) t = 1f;
        var backwards = loopType == LoopType.Yoyo && (completedLoops & 1) == 1;
        if (backwards) t = 1f - t;
        var eased = curve != null ? curve.Evaluate(t) : EaseFunctions.Evaluate(ease, t, overshoot);
        Apply(eased, loopType == LoopType.Incremental ? completedLoops : 0);
    }

    /// <summary>Jumps to the end (all loops done when they are finite) and fires OnComplete.</summary>
    internal void Complete()
    {
        if (killed || complete) return;
        if (!started)
        {
            delayDone = true;
            if (!Startup()) return;
        }
        if (loops >= 0) completedLoops = loops - 1;
        else if (loopType == LoopType.Yoyo && (completedLoops & 1) == 1) completedLoops++;
        if (completedLoops < 0) completedLoops = 0;
        position = duration;
        ApplyAt(duration);
        complete = true;
        Invoke(ref onComplete, "OnComplete");
        if (autoKill && !killed && complete) Kill(false);
    }

    internal void Kill(bool completeFirst)
    {
        if (killed) return;
        if (completeFirst && !complete && !TargetMissing)
        {
            var keep = autoKill;
            autoKill = false;
            Complete();
            autoKill = keep;
            if (killed) return;
        }
        killed = true;
        playing = false;
        manager.NoteKilled();
        Invoke(ref onKill, "OnKill");
    }

    /// <summary>Back to the start value and the first pass; plays again (after the delay, when asked).</summary>
    internal void Restart(bool includeDelay)
    {
        if (killed) return;
        Rewind(includeDelay);
        playing = true;
    }

    /// <summary>Back to the start value, paused.</summary>
    internal void Rewind(bool includeDelay = true)
    {
        if (killed) return;
        if (started && TargetMissing)
        {
            Kill(false);
            return;
        }
        completedLoops = 0;
        position = 0f;
        complete = false;
        playing = false;
        if (includeDelay)
        {
            delayDone = false;
            delayElapsed = 0f;
        }
        if (started) ApplyAt(0f);
    }

    internal void Play()
    {
        if (!killed && !complete) playing = true;
    }

    internal void Pause() => playing = false;

    /// <summary>
    /// Runs a callback; one that throws is logged and dropped, so it is said once and the tween goes on without it
    /// (a broken OnUpdate would otherwise write the same error every frame).
    /// </summary>
    private void Invoke(ref Action? callback, string name)
    {
        var call = callback;
        if (call == null) return;
        try
        {
            call();
        }
        catch (Exception ex)
        {
            if (ReferenceEquals(callback, call)) callback = null;
            manager.World.Log.Exception(ex, $"tween {name} of {OwnerObject?.Name ?? target?.ToString() ?? "a value"} (the callback is dropped; the tween goes on)");
        }
    }
}
