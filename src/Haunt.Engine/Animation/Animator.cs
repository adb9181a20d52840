using System.Numerics;
using System.Reflection;

namespace Haunt.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on an object: named bool, float, int and trigger parameters
/// drive its transitions; states can be played by name; events at normalised times call operations on the
/// object's behaviours; the renderer reads <see cref="GetPose"/> and the parameters to pose the model.
/// </summary>
/// <remarks>
/// Rules:
/// <list type="bullet">
/// <item>The world steps enabled animators once a frame, after the tweens (<see cref="AnimatorSystem"/>);
/// a disabled one keeps its state and parameters and can still be set.</item>
/// <item>Setting or reading a parameter the controller lacks (or of another kind) logs one warning per name and
/// does nothing; so does playing a state that does not exist.</item>
/// <item>Each event fires exactly once each time its state passes its time: also when one frame passes several
/// events, or several loops of a short state.</item>
/// <item>One transition per layer per frame; a cross-fade is not interrupted by other transitions (triggers
/// stay set until one uses them), only by <see cref="Play"/> or <see cref="CrossFade"/>.</item>
/// <item>Handlers of <see cref="StateEntered"/>, <see cref="StateExited"/> and of events may set parameters
/// and play states; a state change made by a handler stops the rest of that layer's step.</item>
/// <item>Parameter calls never allocate (a warning allocates once per name).</item>
/// </list>
/// </remarks>
[DisallowMultiple]
public sealed class Animator : Behaviour, IProceduralPoseSource, IIgnoresMessages
{
    /// <summary>The state machine to play ({ "asset": "Animators/Guard" } in content).</summary>
    public AnimatorController? controller;

    /// <summary>Multiplies the speed of every state and the pace of cross-fades.</summary>
    public float speed = 1f;

    /// <summary>Plays on real time, ignoring the time scale (menus that animate while the game is paused).</summary>
    public bool useUnscaledTime;

    internal int systemSlot = -1;

    private AnimatorController? _bound;
    private bool _isBound;
    private Layer[] _layers = [];
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private int _generation;
    private HashSet<string>? _warnedNames;
    private HashSet<string>? _warnedStates;
    private bool _warnedNoController;
    private Dictionary<string, bool>? _receivers;
    private int _receiversComponentCount = -1;
    private HashSet<string>? _warnedReceivers;

    private Transform? _lookAtTarget;
    private Vector3 _lookAtPosition;

    /// <summary>A state started (at the beginning of a cross-fade into it, or at once).</summary>
    public event Action<Animator, AnimatorStateInfo>? StateEntered;

    /// <summary>A state was left (at the end of the cross-fade out of it, or at once).</summary>
    public event Action<Animator, AnimatorStateInfo>? StateExited;

    /// <summary>An event's time was passed; raised just before its operation is sent to the object.</summary>
    public event Action<Animator, AnimationEvent>? EventFired;

    /// <summary>The controller being played (changing <see cref="controller"/> takes effect at the next call or frame).</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            EnsureBound();
        }
    }

    public bool HasController => controller != null;

    public int LayerCount
    {
        get
        {
            EnsureBound();
            return _layers.Length;
        }
    }

    protected override void OnEnable()
    {
        EnsureBound();
        World.Animators.Register(this);
    }

    protected override void OnDisable() => World.Animators.Unregister(this);

    protected override void OnDestroy() => World.Animators.Unregister(this);

    /// <summary>Back to every layer's default state and every parameter's default value.</summary>
    public void Rebind() => Bind(controller);

    // ----- parameters -----

    public void SetBool(string name, bool value)
    {
        var p = Find(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        if (p != null) _bools[p.Index] = value;
    }

    public bool GetBool(string name)
    {
        var p = Find(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return p != null && _bools[p.Index];
    }

    public void SetFloat(string name, float value)
    {
        var p = Find(name, AnimatorParameterType.Float, AnimatorParameterType.Float);
        if (p != null) _floats[p.Index] = value;
    }

    public float GetFloat(string name)
    {
        var p = Find(name, AnimatorParameterType.Float, AnimatorParameterType.Float);
        return p != null ? _floats[p.Index] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var p = Find(name, AnimatorParameterType.Int, AnimatorParameterType.Int);
        if (p != null) _ints[p.Index] = value;
    }

    public int GetInteger(string name)
    {
        var p = Find(name, AnimatorParameterType.Int, AnimatorParameterType.Int);
        return p != null ? _ints[p.Index] : 0;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        var p = Find(name, AnimatorParameterType.Trigger, AnimatorParameterType.Trigger);
        if (p != null) _bools[p.Index] = true;
    }

    public void ResetTrigger(string name)
    {
        var p = Find(name, AnimatorParameterType.Trigger, AnimatorParameterType.Trigger);
        if (p != null) _bools[p.Index] = false;
    }

    /// <summary>True when the controller has a parameter of this name (no warning either way).</summary>
    public bool HasParameter(string name)
    {
        EnsureBound();
        return _bound?.FindParameter(name) != null;
    }

    /// <summary>A parameter's value as a number (bools and triggers are 0 or 1), for renderers and tools.</summary>
    public float GetValue(AnimatorParameter parameter)
    {
        EnsureBound();
        if (_bound == null || parameter.Index >= _floats.Length || _bound.parameterList[parameter.Index] != parameter) return 0f;
        return parameter.Type switch
        {
            AnimatorParameterType.Float => _floats[parameter.Index],
            AnimatorParameterType.Int => _ints[parameter.Index],
            _ => _bools[parameter.Index] ? 1f : 0f,
        };
    }

    // ----- states -----

    /// <summary>Plays a state on the first layer that has it (see the overload); level event lists call this one.</summary>
    public void Play(string stateName) => Play(stateName, -1);

    /// <summary>
    /// Switches a layer to a state at once. <paramref name="layer"/> −1 takes the first layer that has the
    /// state. Without a <paramref name="normalizedTime"/> a state that is already playing goes on where it
    /// is and another one starts at 0; with one, the state (re)starts there.
    /// </summary>
    public void Play(string stateName, int layer, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var l, out var state)) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.state == state && !l.enterPending)
            {
                if (l.from != null) FinishFade(l);
                return;
            }
            normalizedTime = 0f;
        }
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        Begin(l, state, normalizedTime, 0f);
    }

    /// <summary>The fade <see cref="CrossFade(string)"/> uses, in seconds.</summary>
    public const float DefaultCrossFadeSeconds = 0.3f;

    /// <summary>Cross-fades into a state on the first layer that has it, over <see cref="DefaultCrossFadeSeconds"/>.</summary>
    public void CrossFade(string stateName) => CrossFade(stateName, DefaultCrossFadeSeconds);

    /// <summary>Cross-fades a layer into a state over <paramref name="duration"/> seconds, from <paramref name="normalizedTime"/> (0 when not given).</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var l, out var state)) return;
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        Begin(l, state, normalizedTime, float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f);
    }

    /// <summary>The state a layer is in; during a cross-fade, the one it is leaving.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = LayerAt(layer);
        if (l == null) return default;
        return l.from != null ? Info(l.from, l.fromTime) : Info(l.state, l.time);
    }

    /// <summary>During a cross-fade, the state a layer is going to; otherwise nothing.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var l = LayerAt(layer);
        return l?.from != null ? Info(l.state, l.time) : default;
    }

    public bool IsInTransition(int layer) => LayerAt(layer)?.from != null;

    /// <summary>What the renderer draws for a layer (see <see cref="AnimatorPose"/>).</summary>
    public AnimatorPose GetPose(int layer)
    {
        var l = LayerAt(layer);
        if (l == null) return default;
        if (l.from == null) return new AnimatorPose(l.state, (float)l.time, null, 0f, 1f, l.weight);
        var blend = l.fadeDuration > 0f ? Math.Clamp(l.fadeElapsed / l.fadeDuration, 0f, 1f) : 1f;
        return new AnimatorPose(l.state, (float)l.time, l.from, (float)l.fromTime, blend, l.weight);
    }

    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        return _bound?.FindLayer(layerName) ?? -1;
    }

    public float GetLayerWeight(int layer) => LayerAt(layer)?.weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        var l = LayerAt(layer);
        if (l != null) l.weight = Math.Clamp(weight, 0f, 1f);
    }

    // ----- look-at -----

    /// <summary>Turns the head toward a point (until told otherwise); weights say how much.</summary>
    public void SetLookAtPosition(Vector3 position)
    {
        _lookAtPosition = position;
        _lookAtTarget = null;
    }

    /// <summary>Follows a moving target; null stops following and keeps the last point.</summary>
    public void SetLookAtTarget(Transform? target)
    {
        if (target == null && _lookAtTarget != null && !_lookAtTarget.IsDestroyed) _lookAtPosition = _lookAtTarget.Position;
        _lookAtTarget = target;
    }

    /// <summary>How strongly the look-at bends the model: overall, and for body, head and eyes; clamp limits the turn.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        LookAtWeight = Math.Clamp(weight, 0f, 1f);
        LookAtBodyWeight = Math.Clamp(bodyWeight, 0f, 1f);
        LookAtHeadWeight = Math.Clamp(headWeight, 0f, 1f);
        LookAtEyesWeight = Math.Clamp(eyesWeight, 0f, 1f);
        LookAtClampWeight = Math.Clamp(clampWeight, 0f, 1f);
    }

    /// <summary>The point looked at: the target's position while it exists, else the last point set.</summary>
    public Vector3 LookAtPosition => _lookAtTarget != null && !_lookAtTarget.IsDestroyed ? _lookAtTarget.Position : _lookAtPosition;

    public float LookAtWeight { get; private set; }
    public float LookAtBodyWeight { get; private set; }
    public float LookAtHeadWeight { get; private set; } = 1f;
    public float LookAtEyesWeight { get; private set; }
    public float LookAtClampWeight { get; private set; } = 0.5f;

    // ----- pose -----

    /// <summary>
    /// The body pose of the first layer's state, for models drawn without skeletons; idle without a
    /// controller. Never allocates.
    /// </summary>
    public ProceduralPose CurrentPose
    {
        get
        {
            var l = LayerAt(0);
            if (l == null) return ProceduralPose.Idle;
            var s = l.state;
            if (!s.walkOrRunBySpeed) return s.Pose;
            var speedParameter = _bound!.FindParameter("MoveSpeed");
            if (speedParameter is not { Type: AnimatorParameterType.Float }) return s.Pose;
            return _floats[speedParameter.Index] < 0.5f ? ProceduralPose.Walk : ProceduralPose.Run;
        }
    }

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
        if (!float.IsFinite(dt)) return;
        var layers = _layers;
        for (var i = 0; i < layers.Length; i++)
        {
            // A handler may have swapped the controller; the old layers are then stale.
            if (layers != _layers) return;
            StepLayer(layers[i], dt);
        }
    }

    private void StepLayer(Layer l, float dt)
    {
        var gen = _generation;
        if (l.enterPending)
        {
            l.enterPending = false;
            NotifyEnter(l, l.state, l.time);
            if (gen != _generation) return;
        }
        // The state being faded out keeps playing (and firing its events) until the fade ends.
        if (l.from != null)
        {
            var f0 = l.fromTime;
            var f1 = f0 + dt * EffectiveSpeed(l.from) / l.from.Length;
            l.fromTime = f1;
            FireEvents(l.from, f0, f1, ref l.fromEndPassed);
            if (gen != _generation) return;
        }

        var t0 = l.time;
        var t1 = t0 + dt * EffectiveSpeed(l.state) / l.state.Length;
        l.time = t1;
        FireEvents(l.state, t0, t1, ref l.endPassed);
        if (gen != _generation) return;

        if (l.from != null)
        {
            l.fadeElapsed += MathF.Abs(dt);
            if (l.fadeElapsed < l.fadeDuration) return;
            FinishFade(l);
            if (gen != _generation) return;
        }
        TryTransitions(l, t0, t1);
    }

    private float EffectiveSpeed(AnimatorState s) =>
        s.SpeedParameter == null ? s.Speed : s.Speed * _floats[s.SpeedParameter.Index];

    /// <summary>At most this many loops of one state are replayed in one step; a longer gap skips the oldest.</summary>
    private const long MaxPassesPerStep = 1000;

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
            if (t1 >= 1.0) endPassed = true;
            return;
        }
        if (events.Length == 0 || t1 <= t0) return;
        var g = _generation;
        var last = (long)Math.Floor(t1);
        var first = Math.Max(0L, (long)Math.Floor(t0));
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

    private void Fire(AnimationEvent e)
    {
        EventFired?.Invoke(this, e);
        if (!HasReceiver(e.Function)) return;
        GameObject.SendMessage(e.Function, e.Argument);
    }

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
        if (!found && (_warnedReceivers ??= new HashSet<string>(StringComparer.Ordinal)).Add(function))
            World.Log.Warning($"animation event \"{function}\" of {_bound?.Name} has no receiver on \"{GameObject.Name}\"");
        return found;
    }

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
            case AnimatorConditionMode.Equals: return _ints[i] == (int)c.Threshold;
            case AnimatorConditionMode.NotEqual: return _ints[i] != (int)c.Threshold;
        }
        var value = c.Parameter.Type == AnimatorParameterType.Int ? _ints[i] : _floats[i];
        return c.Mode == AnimatorConditionMode.Greater ? value > c.Threshold : value < c.Threshold;
    }

    private void Take(Layer l, AnimatorTransition t)
    {
        var conditions = t.conditions;
        for (var i = 0; i < conditions.Length; i++)
            if (conditions[i].Parameter.Type == AnimatorParameterType.Trigger) _bools[conditions[i].Parameter.Index] = false;
        Begin(l, t.Destination, t.Offset, t.Duration);
    }

    private void Begin(Layer l, AnimatorState destination, float startTime, float duration)
    {
        var gen = ++_generation;
        var leaving = l.enterPending ? null : l.state; // a default state that never started is not left
        var leavingTime = l.time;
        var dropped = l.from;
        var droppedTime = l.fromTime;
        l.enterPending = false;
        l.from = null;
        if (duration > 0f && leaving != null)
        {
            // The state being left fades out and is reported as left when the fade ends.
            l.from = leaving;
            l.fromTime = leavingTime;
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
        if (gen == _generation && s.OnEnter != null) GameObject.SendMessage(s.OnEnter);
    }

    private void NotifyExit(Layer l, AnimatorState s, double time)
    {
        var gen = _generation;
        StateExited?.Invoke(this, new AnimatorStateInfo(s, l.def.Index, time, EffectiveSpeed(s)));
        if (gen == _generation && s.OnExit != null) GameObject.SendMessage(s.OnExit);
    }

    // ----- binding and lookups -----

    private void EnsureBound()
    {
        if (!_isBound || !ReferenceEquals(_bound, controller)) Bind(controller);
    }

    private void Bind(AnimatorController? c)
    {
        _isBound = true;
        _bound = c;
        _generation++;
        _receivers = null;
        if (c == null)
        {
            _layers = [];
            _floats = [];
            _ints = [];
            _bools = [];
            return;
        }
        var n = c.parameterList.Length;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        foreach (var p in c.parameterList)
        {
            _floats[p.Index] = p.DefaultFloat;
            _ints[p.Index] = p.DefaultInt;
            _bools[p.Index] = p.DefaultBool;
        }
        _layers = new Layer[c.layerList.Length];
        for (var i = 0; i < _layers.Length; i++)
        {
            var def = c.layerList[i];
            _layers[i] = new Layer(def) { state = def.DefaultState, weight = def.DefaultWeight, enterPending = true };
        }
    }

    private AnimatorParameter? Find(string name, AnimatorParameterType type, AnimatorParameterType alsoAccepted)
    {
        EnsureBound();
        if (_bound == null)
        {
            if (!_warnedNoController)
            {
                _warnedNoController = true;
                World.Log.Warning($"the animator of \"{GameObject.Name}\" has no controller; parameter \"{name}\" and later ones are ignored");
            }
            return null;
        }
        var p = _bound.FindParameter(name);
        if (p != null && (p.Type == type || p.Type == alsoAccepted)) return p;
        // The set keeps a repeated call from building the line again; the log keeps one line per controller
        // and name however many characters share the controller.
        if ((_warnedNames ??= new HashSet<string>(StringComparer.Ordinal)).Add(name))
        {
            World.Log.WarningOnce(p == null
                ? $"parameter \"{name}\" does not exist in {_bound.Name}"
                : $"parameter \"{name}\" of {_bound.Name} is a {Word(p.Type)}, not a {Word(type)}");
        }
        return null;
    }

    private bool FindState(string name, int layer, out Layer l, out AnimatorState state)
    {
        EnsureBound();
        l = null!;
        state = null!;
        if (_bound == null)
        {
            if (FirstWarningFor(name)) World.Log.Warning($"the animator of \"{GameObject.Name}\" has no controller to play \"{name}\" with");
            return false;
        }
        if (layer >= _layers.Length || layer < -1)
        {
            if (FirstWarningFor(name)) World.Log.WarningOnce($"{_bound.Name} has no layer {layer} to play \"{name}\" on");
            return false;
        }
        for (var i = layer < 0 ? 0 : layer; i < (layer < 0 ? _layers.Length : layer + 1); i++)
        {
            var s = _layers[i].def.FindState(name);
            if (s == null) continue;
            l = _layers[i];
            state = s;
            return true;
        }
        if (FirstWarningFor(name))
            World.Log.WarningOnce(layer < 0
                ? $"there is no state \"{name}\" in {_bound.Name}"
                : $"there is no state \"{name}\" in layer {layer} of {_bound.Name}");
        return false;
    }

    // Checked before the line is built, so playing a missing state again and again allocates nothing.
    private bool FirstWarningFor(string stateName) => (_warnedStates ??= new HashSet<string>(StringComparer.Ordinal)).Add(stateName);

    private Layer? LayerAt(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)_layers.Length ? _layers[layer] : null;
    }

    private AnimatorStateInfo Info(AnimatorState s, double time) => new(s, s.Layer, time, EffectiveSpeed(s));

    private static string Word(AnimatorParameterType t) => t switch
    {
        AnimatorParameterType.Bool => "bool",
        AnimatorParameterType.Float => "float",
        AnimatorParameterType.Int => "int",
        _ => "trigger",
    };

    /// <summary>One layer's run-time state.</summary>
    private sealed class Layer(AnimatorLayer def)
    {
        public readonly AnimatorLayer def = def;
        public AnimatorState state = def.DefaultState;
        public double time;
        public bool endPassed;
        public bool enterPending;
        public float weight = 1f;

        // The state being faded out, while a cross-fade runs.
        public AnimatorState? from;
        public double fromTime;
        public bool fromEndPassed;
        public float fadeElapsed;
        public float fadeDuration;
    }
}
