/*
 * Ties an animator's run-time arrays to its controller field and turns names and layer numbers
 * into parameters, states and layers. Find, FindState and LayerAt call EnsureBound first, so a
 * changed controller is picked up at the next use. Bind then replaces the arrays whole and raises
 * _generation, which stepping code compares to notice that a layer it holds is stale. A failed
 * lookup returns null or false, and the HashSets keep its warning from repeating.
 */
namespace Haunt.Engine;

public sealed partial class Animator
{
    // ----- binding and lookups -----

    private void EnsureBound()
    {
        // Compared by reference, so assigning the same controller again keeps the current states
        // and values; Rebind calls Bind directly to reset them.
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
        // The arrays are parallel and share the parameter's Index, so it must lie in 0 to n - 1. A
        // bool at index 2 lives in _bools[2]; slot 2 of the other two arrays goes unread. Triggers
        // use _bools too.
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
            // Binding calls no handlers: enterPending leaves the enter notification of the default
            // state to the layer's first step.
            _layers[i] = new Layer(def) { state = def.DefaultState, weight = def.DefaultWeight, enterPending = true };
        }
    }

    /// <summary>
    /// Callers that accept one type pass it twice. The bool calls also accept a trigger, as both
    /// live in _bools, but SetTrigger refuses a plain bool.
    /// </summary>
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

    /// <summary>
    /// On false both out values are null, so callers must test the result first.
    /// </summary>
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
        // Layer 2 gives one pass with i = 2; layer -1 walks all layers from 0 and the first with
        // the name wins.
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
        // As uint, -1 becomes 4294967295, so one comparison rejects negative and too large
        // indexes, and everything when no layers are bound.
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
        /// <summary>
        /// During a cross-fade this is already the destination.
        /// </summary>
        public AnimatorState state = def.DefaultState;
        /// <summary>
        /// In passes, not seconds, and not wrapped: 2.25 in a looping state is a quarter into its
        /// third loop.
        /// </summary>
        public double time;
        /// <summary>
        /// Set when a non-looping state reaches 1; it then fires no more events until Begin clears
        /// this.
        /// </summary>
        public bool endPassed;
        public bool enterPending;
        public float weight = 1f;

        // The state being faded out, while a cross-fade runs.
        public AnimatorState? from;
        public double fromTime;
        public bool fromEndPassed;
        public float fadeElapsed;
        /// <summary>
        /// In seconds; it and fadeElapsed have meaning only while from is set.
        /// </summary>
        public float fadeDuration;
    }
}
