using System.Collections;

namespace Haunt.Engine;

/// <summary>
/// Runs every behaviour's timed routines once per frame, after Update, in the order they were started.
/// A routine that waits one frame allocates nothing per frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameWorld _world;
    private readonly List<Routine> _running = new(256);
    private readonly List<Routine> _added = new(64);
    private bool _ticking;

    internal RoutineScheduler(GameWorld world) => _world = world;

    public int Count => _running.Count + _added.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner);
        r.stack.Push(body);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            // An inactive object cannot run routines.
            r.IsRunning = false;
            _world.Log.Warning($"Routine not started: {owner} is inactive.");
            return r;
        }
        // Like the engines we mirror, the first step runs at once.
        Advance(r);
        if (r.IsRunning)
        {
            if (_ticking) _added.Add(r);
            else _running.Add(r);
        }
        return r;
    }

    internal void Stop(Routine r)
    {
        r.IsRunning = false;
        r.stack.Clear();
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) Stop(_running[i]);
        for (var i = 0; i < _added.Count; i++)
            if (_added[i].Owner == owner) Stop(_added[i]);
    }

    internal void Tick()
    {
        _ticking = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (r.IsRunning && Ready(r)) Advance(r);
            }
        }
        finally
        {
            _ticking = false;
        }
        _running.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
    }

    private bool Ready(Routine r)
    {
        switch (r.waitKind)
        {
            case Routine.WaitKind.NextFrame:
                // One frame means the next frame: a routine started (or resumed) in this frame's Update waits for the next one.
                return _world.Time.FrameCount > r.suspendedFrame;
            case Routine.WaitKind.ScaledTime:
                return _world.Time.FrameTimeExact >= r.waitUntil - 1e-7;
            case Routine.WaitKind.RealTime:
                return _world.Time.RealtimeSinceStartup >= r.waitUntil - 1e-7;
            case Routine.WaitKind.Custom:
                try
                {
                    return !r.custom!.KeepWaiting;
                }
                catch (Exception ex)
                {
                    _world.Log.Exception(ex, $"routine wait of {r.Owner}");
                    Stop(r);
                    return false;
                }
            case Routine.WaitKind.OtherRoutine:
                return !r.waitingFor!.IsRunning;
            case Routine.WaitKind.FixedStep:
                return _world.FixedStepCount != r.lastFixedStep;
            default:
                return true;
        }
    }

    /// <summary>Steps the routine until it yields something that makes it wait.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.stack.Count == 0)
            {
                r.IsRunning = false;
                return;
            }
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, $"routine of {r.Owner}");
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                r.stack.Pop();
                continue; // the enclosing routine resumes in the same frame
            }
            if (Suspend(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested routine).</summary>
    private bool Suspend(Routine r, object? yielded)
    {
        r.suspendedFrame = _world.Time.FrameCount;
        switch (yielded)
        {
            case null:
                r.waitKind = Routine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                r.waitKind = Routine.WaitKind.ScaledTime;
                r.waitUntil = _world.Time.FrameTimeExact + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                r.waitKind = Routine.WaitKind.RealTime;
                r.waitUntil = _world.Time.RealtimeSinceStartup + w.Seconds;
                return true;
            case CustomWait c:
                if (!c.KeepWaiting) return false;
                r.waitKind = Routine.WaitKind.Custom;
                r.custom = c;
                return true;
            case WaitForFixedUpdate:
                r.waitKind = Routine.WaitKind.FixedStep;
                r.lastFixedStep = _world.FixedStepCount;
                return true;
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            case Routine other:
                if (!other.IsRunning) return false;
                r.waitKind = Routine.WaitKind.OtherRoutine;
                r.waitingFor = other;
                return true;
            default:
                // Anything else (a number, a tween handle without a wait) waits one frame.
                r.waitKind = Routine.WaitKind.NextFrame;
                return true;
        }
    }
}
