using System.Numerics;

namespace Haunt.Engine;

public sealed partial class GameWorld
{
    /// <summary>The world's tweens: make them here, kill them by target here.</summary>
    public TweenManager Tweens => System(static w => new TweenManager(w));
}

/// <summary>
/// Runs the world's tweens: scaled and unscaled ones once per frame after Update and the timed routines,
/// fixed ones with each physics step. Tweens advance in the order they were made. Tween objects are
/// pooled: once warmed up, making, running and killing tweens allocates nothing but the callbacks you pass.
/// Durations are seconds (or speeds, with <see cref="Tween.SetSpeedBased"/>); negative durations count as 0.
/// </summary>
public sealed class TweenManager : IWorldSystem
{
    /// <summary>The ease of tweens that set none.</summary>
    public Ease defaultEase = Ease.OutQuad;

    /// <summary>Whether tweens are killed when they complete unless told otherwise.</summary>
    public bool defaultAutoKill = true;

    private readonly List<TweenCore> _active = new(256);
    private readonly Dictionary<Type, Stack<TweenCore>> _pools = new();
    private int _killedPending;
    private bool _anyFixed;

    internal TweenManager(GameWorld world) => World = world;

    public GameWorld World { get; }

    public int Order => FrameOrder.Tweens;

    /// <summary>Tweens alive now (playing, paused or kept after completing).</summary>
    public int ActiveCount => _active.Count - _killedPending;

    // ----- the frame -----

    void IWorldSystem.AfterUpdate() => Run(fixedPass: false, World.Time.FrameDeltaTime, World.Time.UnscaledDeltaTime);

    void IWorldSystem.FixedStep(float dt) => Run(fixedPass: true, dt, dt);

    void IWorldSystem.SceneUnloading(Scene scene)
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.killed && t.OwnerObject?.Scene == scene) t.Kill(false);
        }
    }

    private void Run(bool fixedPass, float scaled, float unscaled)
    {
        // Most frames have several physics steps and no fixed tweens: don't walk the list for nothing.
        if (fixedPass && !_anyFixed) return;
        // Tweens made during this pass (in callbacks) wait for the next one.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.killed) continue;
            float dt;
            if (fixedPass)
            {
                if (t.updateType != UpdateType.Fixed) continue;
                dt = scaled;
            }
            else
            {
                if (t.updateType == UpdateType.Fixed) continue;
                dt = t.updateType == UpdateType.Unscaled ? unscaled : scaled;
            }
            try
            {
                t.Advance(dt);
            }
            catch (Exception ex)
            {
                // A setter that throws (its object half torn down) ends only its own tween.
                World.Log.Exception(ex, $"tween update of {t.OwnerObject?.Name ?? t.target?.ToString() ?? "a value"} (the tween is killed)");
                t.Kill(false);
            }
        }
        if (_killedPending > 0) Compact();
    }

    internal void NoteKilled() => _killedPending++;

    internal void NoteFixed() => _anyFixed = true;

    /// <summary>Drops killed tweens, keeping the order of the others, and returns them to their pools.</summary>
    private void Compact()
    {
        var write = 0;
        var anyFixed = false;
        for (var read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t.killed)
            {
                Recycle(t);
                continue;
            }
            anyFixed |= t.updateType == UpdateType.Fixed;
            _active[write++] = t;
        }
        _anyFixed = anyFixed;
        _active.RemoveRange(write, _active.Count - write);
        _killedPending = 0;
    }

    private void Recycle(TweenCore t)
    {
        t.Clear();
        t.version++;
        if (!_pools.TryGetValue(t.GetType(), out var pool)) _pools[t.GetType()] = pool = new Stack<TweenCore>();
        pool.Push(t);
    }

    private T Rent<T>(float duration) where T : TweenCore, new()
    {
        T core;
        if (_pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0) core = (T)pool.Pop();
        else core = new T();
        core.Init(this, duration);
        _active.Add(core);
        return core;
    }

    // ----- by target -----

    /// <summary>
    /// Kills every tween of a target: tweens whose target is it, and for a GameObject also those whose
    /// target is one of its components. With <paramref name="complete"/> each first jumps to its end and fires OnComplete.
    /// Returns how many were killed.
    /// </summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target == null) return 0;
        var killed = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.killed || !Matches(t, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Completes every tween of a target (see <see cref="Kill(object, bool)"/> for which).</summary>
    public int Complete(object? target)
    {
        if (target == null) return 0;
        var done = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.killed || t.complete || !Matches(t, target)) continue;
            t.Complete();
            done++;
        }
        return done;
    }

    public int Pause(object? target) => ForTarget(target, static t => t.Pause());

    public int Play(object? target) => ForTarget(target, static t => t.Play());

    /// <summary>Whether any live tween animates this target.</summary>
    public bool IsTweening(object? target)
    {
        if (target == null) return false;
        foreach (var t in _active)
            if (!t.killed && !t.complete && Matches(t, target)) return true;
        return false;
    }

    /// <summary>Kills every tween of the world.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            if (_active[i].killed) continue;
            _active[i].Kill(complete);
            killed++;
        }
        return killed;
    }

    private int ForTarget(object? target, Action<TweenCore> action)
    {
        if (target == null) return 0;
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.killed || !Matches(t, target)) continue;
            action(t);
            n++;
        }
        return n;
    }

    private static bool Matches(TweenCore t, object target) =>
        ReferenceEquals(t.target, target) || (target is GameObject go && t.target is Component && ReferenceEquals(t.OwnerObject, go));

    // ----- transforms -----

    /// <summary>Moves to a world position.</summary>
    public Tween Move(Transform transform, Vector3 end, float duration) => MoveAxes(transform, TransformProperty.Position, end, duration, true, true, true);

    public Tween MoveX(Transform transform, float x, float duration) => MoveAxes(transform, TransformProperty.Position, new Vector3(x, 0, 0), duration, true, false, false);

    public Tween MoveY(Transform transform, float y, float duration) => MoveAxes(transform, TransformProperty.Position, new Vector3(0, y, 0), duration, false, true, false);

    public Tween MoveZ(Transform transform, float z, float duration) => MoveAxes(transform, TransformProperty.Position, new Vector3(0, 0, z), duration, false, false, true);

    /// <summary>Moves to a position in the parent's space.</summary>
    public Tween MoveLocal(Transform transform, Vector3 end, float duration) => MoveAxes(transform, TransformProperty.LocalPosition, end, duration, true, true, true);

    public Tween MoveLocalX(Transform transform, float x, float duration) => MoveAxes(transform, TransformProperty.LocalPosition, new Vector3(x, 0, 0), duration, true, false, false);

    public Tween MoveLocalY(Transform transform, float y, float duration) => MoveAxes(transform, TransformProperty.LocalPosition, new Vector3(0, y, 0), duration, false, true, false);

    public Tween MoveLocalZ(Transform transform, float z, float duration) => MoveAxes(transform, TransformProperty.LocalPosition, new Vector3(0, 0, z), duration, false, false, true);

    /// <summary>Scales the local scale to a value.</summary>
    public Tween Scale(Transform transform, Vector3 end, float duration) => MoveAxes(transform, TransformProperty.LocalScale, end, duration, true, true, true);

    /// <summary>Scales uniformly to a value on every axis.</summary>
    public Tween Scale(Transform transform, float end, float duration) => Scale(transform, new Vector3(end), duration);

    private Tween MoveAxes(Transform transform, TransformProperty property, Vector3 end, float duration, bool x, bool y, bool z)
    {
        var core = Rent<TransformTween>(duration);
        core.Setup(transform, property, end, x, y, z);
        return new Tween(core);
    }

    /// <summary>
    /// Hops to a world position: <paramref name="jumps"/> equal hops whose apex is <paramref name="height"/>
    /// above the straight line from start to end.
    /// </summary>
    public Tween Jump(Transform transform, Vector3 end, float height, int jumps, float duration) => MakeJump(transform, false, end, height, jumps, duration);

    /// <summary>Hops in the parent's space (the height along the parent's up).</summary>
    public Tween JumpLocal(Transform transform, Vector3 end, float height, int jumps, float duration) => MakeJump(transform, true, end, height, jumps, duration);

    private Tween MakeJump(Transform transform, bool local, Vector3 end, float height, int jumps, float duration)
    {
        var core = Rent<JumpTween>(duration);
        core.Setup(transform, local, end, height, jumps);
        return new Tween(core);
    }

    /// <summary>Turns the world rotation to Euler angles (degrees), the shortest way unless the mode says otherwise.</summary>
    public Tween Rotate(Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) => MakeRotate(transform, false, endEuler, duration, mode);

    public Tween RotateLocal(Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) => MakeRotate(transform, true, endEuler, duration, mode);

    /// <summary>Turns the world rotation to an orientation, the shortest way.</summary>
    public Tween Rotate(Transform transform, Quaternion end, float duration)
    {
        var core = Rent<RotationTween>(duration);
        core.Setup(transform, false, end);
        return new Tween(core);
    }

    public Tween RotateLocal(Transform transform, Quaternion end, float duration)
    {
        var core = Rent<RotationTween>(duration);
        core.Setup(transform, true, end);
        return new Tween(core);
    }

    private Tween MakeRotate(Transform transform, bool local, Vector3 endEuler, float duration, RotateMode mode)
    {
        var core = Rent<RotationTween>(duration);
        core.Setup(transform, local, endEuler, mode);
        return new Tween(core);
    }

    /// <summary>Turns until the forward points at a world point (world up as up unless given).</summary>
    public Tween LookAt(Transform transform, Vector3 worldPoint, float duration, AxisConstraint constraint = AxisConstraint.None, Vector3? up = null)
    {
        var core = Rent<LookAtTween>(duration);
        core.Setup(transform, worldPoint, constraint, up ?? VectorX.Up);
        return new Tween(core);
    }

    /// <summary>
    /// Shakes the local position, rotation (degrees) or scale. <paramref name="vibrato"/> is shakes per second,
    /// <paramref name="randomness"/> (0..180 degrees) how far each shake strays from the opposite of the last.
    /// </summary>
    public Tween Shake(Transform transform, TransformChannel channel, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var core = Rent<ShakeTween>(duration);
        core.Setup(transform, channel, strength, vibrato, randomness, fadeOut);
        core.ease = Ease.Linear;
        return new Tween(core);
    }

    public Tween ShakePosition(Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.Position, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public Tween ShakeRotation(Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.Rotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public Tween ShakeScale(Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TransformChannel.Scale, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Punches the local position, rotation (degrees) or scale by an amount and springs back to the start.
    /// <paramref name="vibrato"/> is swings per second; <paramref name="elasticity"/> (0..1) how far the swings pass the start.
    /// </summary>
    public Tween Punch(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var core = Rent<PunchTween>(duration);
        core.Setup(transform, channel, punch, vibrato, elasticity);
        core.ease = Ease.Linear;
        return new Tween(core);
    }

    /// <summary>Moves through world points along a Catmull-Rom curve starting where the object stands, at an even speed.</summary>
    public Tween Path(Transform transform, ReadOnlySpan<Vector3> points, float duration, PathOptions? options = null)
    {
        var o = options ?? new PathOptions();
        if (o.up == Vector3.Zero) o.up = VectorX.Up;
        var core = Rent<PathTween>(duration);
        core.Setup(transform, points, o);
        return new Tween(core);
    }

    // ----- values -----

    /// <summary>
    /// Tweens any float reached through a getter and setter; the getter is read once, when the tween starts.
    /// A component tweening its own value should name itself with <see cref="Tween.SetTarget"/>, so the
    /// tween stops when the component is destroyed and <see cref="Kill(object, bool)"/> on it or its object finds it.
    /// </summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) => MakeValue<float, FloatOps>(getter, setter, end, duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => MakeValue<Vector2, Vector2Ops>(getter, setter, end, duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => MakeValue<Vector3, Vector3Ops>(getter, setter, end, duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => MakeValue<Color, ColorOps>(getter, setter, end, duration);

    /// <summary>Tweens an orientation the shortest way.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => MakeValue<Quaternion, QuaternionOps>(getter, setter, end, duration);

    /// <summary>A number going from one value to another, reported each frame (counters, timers).</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        var core = Rent<ValueTween<float, FloatOps>>(duration);
        core.Setup(static () => 0f, onValue, to);
        core.SetStart(from);
        return new Tween(core);
    }

    /// <summary>Waits a number of seconds and then fires OnComplete: a timer that can be killed or paused like any tween.</summary>
    public Tween Delay(float seconds)
    {
        var core = Rent<ValueTween<float, FloatOps>>(seconds);
        core.Setup(static () => 0f, static _ => { }, 0f);
        core.SetStart(0f);
        core.ease = Ease.Linear;
        return new Tween(core);
    }

    private Tween MakeValue<T, TOps>(Func<T> getter, Action<T> setter, T end, float duration) where T : struct where TOps : ITweenValueOps<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Rent<ValueTween<T, TOps>>(duration);
        core.Setup(getter, setter, end);
        return new Tween(core);
    }
}
