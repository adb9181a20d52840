using System.Numerics;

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
public sealed partial class Animator : Behaviour, IProceduralPoseSource, IIgnoresMessages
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
}
