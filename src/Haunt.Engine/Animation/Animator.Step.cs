/*
 * Moves each layer through time, fires the events passed, and runs transitions and cross-fades.
 * Advance scales the frame time and hands it to StepLayer, which plays the fading and current
 * states and then either continues the fade or tries one transition. Transitions reach Begin
 * through Take; Play and CrossFade call Begin directly. Handlers run in the middle of this and may
 * change states or the controller, which raises _generation. Code that calls out therefore
 * compares _generation afterwards and stops if it moved.
 */
using System.Reflection;

namespace Haunt.Engine;

public sealed partial class Animator
{
    // ----- stepping -----

    /// <summary>
    /// Moves the animator on by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>), as the world
    /// does each frame; for tools and previews that drive an animator themselves.
    /// </summary>
    public void Step(float deltaTime) => Advance(deltaTime);

    internal void Advance(float frameDelta)
    {
        EnsureBound();
        if (_bound == null) return;
        var dt = frameDelta * speed;
        // Once added to a layer's time, a NaN or infinity would stay there, so such a step is
        // dropped.
        if (!float.IsFinite(dt)) return;
        var layers = _layers;
        for (var i = 0; i < layers.Length; i++)
        {
            // A handler may have swapped the controller; the old layers are then stale.
            if (layers != _layers) return;
            StepLayer(layers[i], dt);
        }
    }

    /// <summary>
    /// _generation belongs to the whole animator, so a handler that starts a state on another layer
    /// also ends this layer's step.
    /// </summary>
    private void StepLayer(Layer l, float dt)
    {
        var gen = _generation;
        if (l.enterPending)
        {
            // Cleared before the call, so that a handler playing another state leaves this one as
            // a started state, with its exit reported.
            l.enterPending = false;
            NotifyEnter(l, l.state, l.time);
            if (gen != _generation) return;
        }
        // The state being faded out keeps playing (and firing its events) until the fade ends.
        if (l.from != null)
        {
            var f0 = l.fromTime;
            // Turns seconds into passes: dt 0.5 at speed 2 in a state of length 4 adds 0.25.
            var f1 = f0 + dt * EffectiveSpeed(l.from) / l.from.Length;
            l.fromTime = f1;
            FireEvents(l.from, f0, f1, ref l.fromEndPassed);
            if (gen != _generation) return;
        }

        var t0 = l.time;
        var t1 = t0 + dt * EffectiveSpeed(l.state) / l.state.Length;
        // Stored before the events fire, so handlers that query the layer see the new time.
        l.time = t1;
        FireEvents(l.state, t0, t1, ref l.endPassed);
        if (gen != _generation) return;

        if (l.from != null)
        {
            // The absolute value lets a fade finish at negative speed too. Until it does, the
            // return below keeps transitions from being tried; the step that ends the fade goes on
            // to try them.
            l.fadeElapsed += MathF.Abs(dt);
            if (l.fadeElapsed < l.fadeDuration) return;
            FinishFade(l);
            if (gen != _generation) return;
        }
        TryTransitions(l, t0, t1);
    }

    /// <summary>
    /// A parameter value of 0 freezes the state; a negative product runs it backwards, and then no
    /// events fire.
    /// </summary>
    private float EffectiveSpeed(AnimatorState s) =>
        s.SpeedParameter == null ? s.Speed : s.Speed * _floats[s.SpeedParameter.Index];

    /// <summary>At most this many loops of one state are replayed in one step; a longer gap skips the oldest.</summary>
    private const long MaxPassesPerStep = 1000;

    /// <summary>
    /// The range includes t0 but not t1, so steps that meet at a point fire its event once: 0.2 to
    /// 0.5 fires an event at 0.2 and leaves one at 0.5 to the next step.
    /// </summary>
    private void FireEvents(AnimatorState s, double t0, double t1, ref bool endPassed)
    {
        var events = s.events;
        if (!s.Loop)
        {
            if (endPassed) return;
            if (events.Length > 0 && t1 > t0)
            {
                var gen = _generation;
                // The last step of a pass takes everything up to the end, so an event at 1 fires even if the
                // step lands exactly on 1.
                var hi = t1 >= 1.0 ? double.PositiveInfinity : t1;
                for (var i = 0; i < events.Length; i++)
                {
                    var e = events[i];
                    if (e.Time < t0 || e.Time >= hi) continue;
                    Fire(e);
                    if (gen != _generation) return;
                }
            }
            // Reached only if no handler changed the state. The ref points into the layer, so
            // setting it after a change would mark the new state as ended.
            if (t1 >= 1.0) endPassed = true;
            return;
        }
        if (events.Length == 0 || t1 <= t0) return;
        var g = _generation;
        // Each k is one loop. From 0.9 to 2.1 an event at 0.5 is tried at 0.5, 1.5 and 2.5, and
        // fires only at 1.5.
        var last = (long)Math.Floor(t1);
        var first = Math.Max(0L, (long)Math.Floor(t0));
        // A jump from 0 to 5000 starts at loop 4000.
        if (last - first > MaxPassesPerStep) first = last - MaxPassesPerStep;
        for (var k = first; k <= last; k++)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var e = events[i];
                var at = k + (double)e.Time;
                if (at < t0 || at >= t1) continue;
                Fire(e);
                if (g != _generation) return;
            }
        }
    }

    /// <summary>
    /// EventFired is raised even when no behaviour has the operation. The caller checks _generation
    /// after both calls.
    /// </summary>
    private void Fire(AnimationEvent e)
    {
        EventFired?.Invoke(this, e);
        if (!HasReceiver(e.Function)) return;
        GameObject.SendMessage(e.Function, e.Argument);
    }

    /// <summary>
    /// Searches the behaviours by reflection and caches the answer per name, found or not, until
    /// the component count changes or Bind drops the cache.
    /// </summary>
    private bool HasReceiver(string function)
    {
        _receivers ??= new Dictionary<string, bool>(StringComparer.Ordinal);
        // Components added or removed since the last look may receive what nobody did before.
        var componentCount = GameObject.Components.Count;
        if (componentCount != _receiversComponentCount)
        {
            _receivers.Clear();
            _receiversComponentCount = componentCount;
        }
        if (_receivers.TryGetValue(function, out var known)) return known;
        var found = false;
        foreach (var c in GameObject.Components)
        {
            if (c is not Behaviour || c is IIgnoresMessages) continue;
            // Goes up class by class because reflection does not return a base class's private
            // methods when asked for the derived type.
            for (var t = c.GetType(); t != null && t != typeof(Behaviour) && !found; t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == function && m.GetParameters().Length <= 1)
                    {
                        found = true;
                        break;
                    }
            if (found) break;
        }
        _receivers[function] = found;
        // This set outlives the cache, so clearing the cache does not repeat a warning.
        if (!found && (_warnedReceivers ??= new HashSet<string>(StringComparer.Ordinal)).Add(function))
            World.Log.Warning($"animation event \"{function}\" of {_bound?.Name} has no receiver on \"{GameObject.Name}\"");
        return found;
    }

    /// <summary>
    /// The first transition that passes wins, so array order is priority, with any-state
    /// transitions ahead of the state's own.
    /// </summary>
    private void TryTransitions(Layer l, double t0, double t1)
    {
        var current = l.state;
        var any = l.def.anyState;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Destination == current && !t.CanTransitionToSelf) continue;
            if (!Passes(t, current, t0, t1)) continue;
            Take(l, t);
            return;
        }
        var own = current.transitions;
        for (var i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (!Passes(t, current, t0, t1)) continue;
            Take(l, t);
            return;
        }
    }

    /// <summary>
    /// With no exit time and no conditions a transition passes at once.
    /// </summary>
    private bool Passes(AnimatorTransition t, AnimatorState source, double t0, double t1)
    {
        if (t.HasExitTime && !ExitReached(source, t0, t1, t.ExitTime)) return false;
        var conditions = t.conditions;
        for (var i = 0; i < conditions.Length; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    // A looping state offers an exit below 1 once per loop, as it passes that point; otherwise the exit
    // stays open from that time on.
    private static bool ExitReached(AnimatorState s, double t0, double t1, float exitTime)
    {
        if (!s.Loop || exitTime >= 1f) return t1 >= exitTime;
        // Finds the first exit point at or after t0. With exit 0.75, a step from 1.5 to 1.8 gives
        // k = 1 and passes 1.75; from 1.8 to 2.1 gives k = 2, and 2.75 is not reached.
        var k = Math.Max(0.0, Math.Ceiling(t0 - exitTime));
        return t0 <= k + exitTime && k + exitTime < t1;
    }

    private bool Holds(in AnimatorCondition c)
    {
        var i = c.Parameter.Index;
        switch (c.Mode)
        {
            case AnimatorConditionMode.If: return _bools[i];
            case AnimatorConditionMode.IfNot: return !_bools[i];
            // The cast drops the fraction: a threshold of 2.9 compares as 2.
            case AnimatorConditionMode.Equals: return _ints[i] == (int)c.Threshold;
            case AnimatorConditionMode.NotEqual: return _ints[i] != (int)c.Threshold;
        }
        var value = c.Parameter.Type == AnimatorParameterType.Int ? _ints[i] : _floats[i];
        // Both tests are strict, so a value equal to the threshold meets neither.
        return c.Mode == AnimatorConditionMode.Greater ? value > c.Threshold : value < c.Threshold;
    }

    private void Take(Layer l, AnimatorTransition t)
    {
        var conditions = t.conditions;
        // Triggers are cleared before Begin runs handlers, so one that a handler sets again stays
        // set.
        for (var i = 0; i < conditions.Length; i++)
            if (conditions[i].Parameter.Type == AnimatorParameterType.Trigger) _bools[conditions[i].Parameter.Index] = false;
        Begin(l, t.Destination, t.Offset, t.Duration);
    }

    /// <summary>
    /// Writes the layer's new state in full before any notification, so handlers see the finished
    /// change. Exits are reported before the enter, and a handler that starts another state cancels
    /// the notifications still to come.
    /// </summary>
    private void Begin(Layer l, AnimatorState destination, float startTime, float duration)
    {
        var gen = ++_generation;
        var leaving = l.enterPending ? null : l.state; // a default state that never started is not left
        var leavingTime = l.time;
        // A fade still running is cut short here; its old state is reported as left below.
        var dropped = l.from;
        var droppedTime = l.fromTime;
        l.enterPending = false;
        l.from = null;
        if (duration > 0f && leaving != null)
        {
            // The state being left fades out and is reported as left when the fade ends.
            l.from = leaving;
            l.fromTime = leavingTime;
            // Carried over so that a finished state does not fire its events again while it fades
            // out.
            l.fromEndPassed = l.endPassed;
            l.fadeElapsed = 0f;
            l.fadeDuration = duration;
            leaving = null;
        }
        l.state = destination;
        l.time = startTime;
        l.endPassed = false;

        if (dropped != null)
        {
            NotifyExit(l, dropped, droppedTime);
            if (gen != _generation) return;
        }
        if (leaving != null)
        {
            NotifyExit(l, leaving, leavingTime);
            if (gen != _generation) return;
        }
        NotifyEnter(l, destination, startTime);
    }

    /// <summary>
    /// Needs a running fade. The fade is cleared first, so exit handlers see the layer out of
    /// transition.
    /// </summary>
    private void FinishFade(Layer l)
    {
        var from = l.from!;
        var time = l.fromTime;
        l.from = null;
        l.fadeElapsed = l.fadeDuration = 0f;
        NotifyExit(l, from, time);
    }

    private void NotifyEnter(Layer l, AnimatorState s, double time)
    {
        var gen = _generation;
        StateEntered?.Invoke(this, new AnimatorStateInfo(s, l.def.Index, time, EffectiveSpeed(s)));
        // A handler that changed the state makes this operation stale, so it is not sent.
        if (gen == _generation && s.OnEnter != null) GameObject.SendMessage(s.OnEnter);
    }

    private void NotifyExit(Layer l, AnimatorState s, double time)
    {
        var gen = _generation;
        StateExited?.Invoke(this, new AnimatorStateInfo(s, l.def.Index, time, EffectiveSpeed(s)));
        if (gen == _generation && s.OnExit != null) GameObject.SendMessage(s.OnExit);
    }
}
