namespace Haunt.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition clears when it uses it.</summary>
    Trigger,
}

/// <summary>One named parameter of a controller, with the value an animator starts with.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, int index, float defaultFloat = 0f, int defaultInt = 0, bool defaultBool = false)
    {
        Name = name;
        Type = type;
        Index = index;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Position in the controller's parameter list (animators keep values by it).</summary>
    public int Index { get; }

    public float DefaultFloat { get; }
    public int DefaultInt { get; }
    public bool DefaultBool { get; }
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test a transition makes on a parameter.</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all its conditions hold and, if it
/// has an exit time, the source state has reached it; it then cross-fades for <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string destinationName, AnimatorCondition[] conditions, bool hasExitTime, float exitTime,
        float duration, float offset, bool canTransitionToSelf)
    {
        DestinationName = destinationName;
        this.conditions = conditions;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Duration = duration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
        Destination = null!;
    }

    public string DestinationName { get; }
    public AnimatorState Destination { get; internal set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    internal readonly AnimatorCondition[] conditions;

    public bool HasExitTime { get; }

    /// <summary>
    /// Normalised time of the source state. Below 1 on a looping state the transition is tried each time a
    /// loop passes that point; otherwise it is possible from that time on.
    /// </summary>
    public float ExitTime { get; }

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; }

    /// <summary>Only for any-state transitions: whether the state may restart itself.</summary>
    public bool CanTransitionToSelf { get; }
}

/// <summary>A named operation called on the animator's object when its state passes a normalised time.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, object? argument)
    {
        Time = time;
        Function = function;
        Argument = argument;
    }

    /// <summary>Normalised time in the state, 0 to 1.</summary>
    public float Time { get; }

    /// <summary>The operation sent to the object's behaviours (as <see cref="GameObject.SendMessage"/> does).</summary>
    public string Function { get; }

    /// <summary>An int, float, bool or string handed to the operation, or null.</summary>
    public object? Argument { get; }

    /// <summary>Where the event's operation is written in the controller file ("$.states[2].events[0].call"), for content checks.</summary>
    public string Place { get; init; } = "";
}

/// <summary>A state of a layer: a length in seconds, how it plays, its events and its transitions.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, int layer, int index)
    {
        Name = name;
        Layer = layer;
        Index = index;
    }

    public string Name { get; }
    public int Layer { get; }
    public int Index { get; }
    public string Tag { get; internal set; } = "";

    /// <summary>Seconds one pass takes at speed 1.</summary>
    public float Length { get; internal set; } = 1f;

    public bool Loop { get; internal set; }
    public float Speed { get; internal set; } = 1f;

    /// <summary>A float parameter the speed is multiplied by, or null.</summary>
    public AnimatorParameter? SpeedParameter { get; internal set; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;
    internal AnimationEvent[] events = [];

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    internal AnimatorTransition[] transitions = [];

    /// <summary>The body pose the renderer shows in this state: written in the file, or guessed from the name.</summary>
    public ProceduralPose Pose { get; internal set; } = ProceduralPose.Idle;

    /// <summary>
    /// A guessed "Walk / Run" state: walking below half speed and running above, by the float "MoveSpeed"
    /// when the controller has one.
    /// </summary>
    internal bool walkOrRunBySpeed;

    /// <summary>Operation sent to the object when the state is entered, or null.</summary>
    public string? OnEnter { get; internal set; }

    /// <summary>Operation sent to the object when the state has been left, or null.</summary>
    public string? OnExit { get; internal set; }

    /// <summary>Where the state is written in the controller file ("$.states[2]"), for content checks.</summary>
    public string Place { get; internal set; } = "";

    public override string ToString() => Name;
}

/// <summary>One layer's state machine: its states, the default one and the transitions from any state.</summary>
public sealed class AnimatorLayer
{
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);

    internal AnimatorLayer(string name, int index)
    {
        Name = name;
        Index = index;
        DefaultState = null!;
    }

    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; internal set; } = 1f;
    public AnimatorState DefaultState { get; internal set; }

    public IReadOnlyList<AnimatorState> States => states;
    internal AnimatorState[] states = [];

    /// <summary>Tried before the current state's own transitions, in order.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    internal AnimatorTransition[] anyState = [];

    public AnimatorState? FindState(string name) => _byName.GetValueOrDefault(name);

    internal bool AddState(AnimatorState state) => _byName.TryAdd(state.Name, state);
}

/// <summary>
/// A state machine shared by every animator that plays it: parameters, layers, states, transitions and
/// events, loaded once from content/Animators/NAME.json and never changed after loading.
/// </summary>
public sealed class AnimatorController : IAsset
{
    private readonly Dictionary<string, AnimatorParameter> _parameters;

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers)
    {
        Name = name;
        parameterList = parameters;
        layerList = layers;
        _parameters = new Dictionary<string, AnimatorParameter>(StringComparer.Ordinal);
        foreach (var p in parameters) _parameters[p.Name] = p;
    }

    /// <summary>The file it came from ("Animators/Guard.json").</summary>
    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameterList;
    internal readonly AnimatorParameter[] parameterList;

    public IReadOnlyList<AnimatorLayer> Layers => layerList;
    internal readonly AnimatorLayer[] layerList;

    public AnimatorParameter? FindParameter(string name) => _parameters.GetValueOrDefault(name);

    public int FindLayer(string name)
    {
        for (var i = 0; i < layerList.Length; i++)
            if (layerList[i].Name == name) return i;
        return -1;
    }

    public override string ToString() => Name;
}
