/*
 * Turns the JSON of an animator controller into an AnimatorController and stops at the first
 * mistake with an error that carries the file name and the JSON path. The registered loader and
 * Parse both end in Read, which creates one Reader for the file and hands it the elements.
 * Parameters come first, then layers, and inside a layer the states exist before their details and
 * transitions are read, because conditions and destinations are written as names but stored as
 * object references. The path is passed down beside each element, so a helper can say where it
 * stands without keeping track itself.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// Reads controllers from content/Animators/NAME.json. Everything is checked while loading (unknown keys,
/// unknown parameters and states, conditions that do not fit the parameter's kind), and every mistake is a
/// <see cref="ContentException"/> naming the file and the JSON path.
/// </summary>
/// <remarks>
/// The shape, with one layer written at the top level (or several under "layers"):
/// <code>
/// {
///   "parameters": { "IsMoving": "bool", "MoveSpeed": { "type": "float", "default": 0 }, "Attack": "trigger" },
///   "defaultState": "Idle",
///   "states": [
///     { "name": "Idle", "length": 2, "loop": true,
///       "transitions": [ { "to": "Walk", "when": ["IsMoving"], "duration": 0.1 } ] },
///     { "name": "Walk", "length": 1, "loop": true, "speedParameter": "MoveSpeed",
///       "events": [ { "time": 0.5, "call": "FootStep" } ],
///       "transitions": [ { "to": "Idle", "when": ["!IsMoving"], "duration": 0.1 } ] },
///     { "name": "Attack", "length": 0.8, "transitions": [ { "to": "Idle", "exitTime": 1 } ] }
///   ],
///   "anyState": [ { "to": "Attack", "when": ["Attack"] } ]
/// }
/// </code>
/// A state may also say "tag", "speed", "onEnter"/"onExit" (operations sent to the object) and "pose" (the
/// body pose the renderer shows: Idle, Walk, Run, Sit, FallOver, Dance, Sleep, Talk, Terrified or KnockedOut; guessed from the name otherwise).
/// A condition is a parameter name (a bool that is true, or a trigger), "!Name" (a bool that is false), or
/// "Name &gt; 0.5", "Name &lt; 0.5", "Name == 2", "Name != 2" (floats take &gt; and &lt;; ints take all four).
/// </remarks>
public static class AnimatorControllerReader
{
    /// <summary>
    /// The runtime calls this by itself before other code of the assembly is used, so no start-up
    /// code has to mention the reader. The attribute requires a static, parameterless method that
    /// returns nothing and is at least internal.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => Resources.RegisterGlobalLoader(Load);

    private static AnimatorController Load(Resources resources, string path)
    {
        // The document is disposed when the method returns, so the controller must not keep a
        // JsonElement. The reader copies strings, numbers and flags out of the elements for that
        // reason.
        using var doc = ContentJson.ReadFile(resources, path);
        return Read(doc.RootElement, ContentJson.DisplayName(path));
    }

    /// <summary>Parses a controller from text; <paramref name="file"/> is the name errors use.</summary>
    public static AnimatorController Parse(string json, string file)
    {
        using var doc = ContentJson.Parse(json, file);
        return Read(doc.RootElement, file);
    }

    /// <summary>
    /// The root accepts the layer keys as well, because a controller with one layer writes it at
    /// the top level. A new layer key therefore belongs here, in LayerKeys and in the list Read
    /// uses to refuse layer keys beside "layers"; a key missing from its list is rejected before
    /// the code that reads it runs.
    /// </summary>
    private static readonly string[] RootKeys = ["parameters", "layers", "name", "weight", "defaultState", "states", "anyState"];
    private static readonly string[] LayerKeys = ["name", "weight", "defaultState", "states", "anyState"];
    private static readonly string[] StateKeys = ["name", "length", "loop", "speed", "speedParameter", "tag", "events", "transitions", "onEnter", "onExit", "pose"];
    private static readonly string[] TransitionKeys = ["to", "when", "exitTime", "duration", "offset", "canTransitionToSelf"];
    private static readonly string[] EventKeys = ["time", "call", "arg"];
    private static readonly string[] ParameterKeys = ["type", "default"];

    /// <summary>
    /// Expects the root element and the name to use in errors. The order matters: parameters are
    /// read before any layer, since conditions and speed parameters are resolved against them on
    /// the spot.
    /// </summary>
    private static AnimatorController Read(JsonElement root, string file)
    {
        var r = new Reader(file);
        r.RequireObject(root, "$");
        r.CheckKeys(root, "$", RootKeys, "a controller");
        var parameters = r.ReadParameters(root);
        // Lookup by name is ordinal, so "isMoving" does not find "IsMoving".
        var byName = new Dictionary<string, AnimatorParameter>(StringComparer.Ordinal);
        foreach (var p in parameters) byName[p.Name] = p;

        AnimatorLayer[] layers;
        if (root.TryGetProperty("layers", out var layersJson))
        {
            // RootKeys lets these keys through, so mixing the two shapes has to be caught here.
            // Without this, a top-level "states" beside "layers" would be silently ignored, as
            // only the list is read in this branch.
            foreach (var key in (ReadOnlySpan<string>)["name", "weight", "defaultState", "states", "anyState"])
                if (root.TryGetProperty(key, out _))
                    throw r.Error(ContentJson.Child("$", key), $"\"{key}\" belongs inside a layer when the controller lists \"layers\"");
            r.RequireArray(layersJson, "$.layers");
            if (layersJson.GetArrayLength() == 0) throw r.Error("$.layers", "a controller needs at least one layer");
            layers = new AnimatorLayer[layersJson.GetArrayLength()];
            var i = 0;
            foreach (var l in layersJson.EnumerateArray())
            {
                var at = ContentJson.Index("$.layers", i);
                r.RequireObject(l, at);
                r.CheckKeys(l, at, LayerKeys, "a layer");
                // Only the first layer may go unnamed; for later ones the null makes ReadLayer
                // demand a name.
                layers[i] = r.ReadLayer(l, at, i, byName, i == 0 ? "Base Layer" : null);
                i++;
            }
            // Each pair is compared once, and the error lands on the later layer. With the names
            // A, B, A the match is found at a = 2, b = 0, so the path points at index 2. An
            // unnamed first layer takes part as "Base Layer", so a later layer written with that
            // name is refused too.
            for (var a = 0; a < layers.Length; a++)
                for (var b = 0; b < a; b++)
                    if (layers[a].Name == layers[b].Name)
                        throw r.Error(ContentJson.Child(ContentJson.Index("$.layers", a), "name"), $"there is already a layer named \"{layers[a].Name}\"");
        }
        else
        {
            // The root serves as the layer element here. ReadLayer does not check the layer's keys
            // itself; the check against RootKeys above has already done it.
            layers = [r.ReadLayer(root, "$", 0, byName, "Base Layer")];
        }
        return new AnimatorController(file, parameters, layers);
    }

    /// <summary>
    /// Holds only the file name, for errors. Positions travel as the "at" arguments, so the methods
    /// can be called in nested order without any cursor to restore.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Builds the exception without throwing it. Callers write "throw Error(...)", which lets
        /// it stand in ?? and switch expressions and shows the compiler that the path ends there.
        /// </summary>
        public ContentException Error(string at, string problem) => new(file, at, problem);

        public void RequireObject(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(at, $"expected an object, found {ContentJson.Describe(e)}");
        }

        public void RequireArray(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Error(at, $"expected a list, found {ContentJson.Describe(e)}");
        }

        /// <summary>
        /// The element must already be known to be an object, because enumerating the properties of
        /// any other kind throws an exception without a content path. Names must match exactly, so
        /// "Loop" is refused where "loop" is known. Comment keys are skipped, and the first unknown
        /// key ends the load, with a suggestion if a known key is close enough.
        /// </summary>
        public void CheckKeys(JsonElement e, string at, string[] known, string what)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (ContentJson.IsComment(p.Name) || Array.IndexOf(known, p.Name) >= 0) continue;
                var near = NearMiss.Closest(p.Name, known);
                throw Error(ContentJson.Child(at, p.Name), near == null
                    ? $"{what} has no \"{p.Name}\" (it may have {string.Join(", ", known)})"
                    : $"{what} has no \"{p.Name}\" (did you mean \"{near}\"?)");
            }
        }

        /// <summary>
        /// Returns text of at least one character, which is why callers do not test names for being
        /// empty. A text of spaces passes; Condition trims and checks again for that reason.
        /// </summary>
        public string String(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.String) throw Error(at, $"expected a text, found {ContentJson.Describe(e)}");
            var s = e.GetString()!;
            if (s.Length == 0) throw Error(at, "the text is empty");
            return s;
        }

        public float Number(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.Number) throw Error(at, $"expected a number, found {ContentJson.Describe(e)}");
            var v = e.GetSingle();
            // GetSingle gives infinity for a number too large for a float, such as 1e40, so the
            // range has to be checked after reading.
            if (!float.IsFinite(v)) throw Error(at, "the number is out of range");
            return v;
        }

        public bool Bool(JsonElement e, string at)
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(at, $"expected true or false, found {ContentJson.Describe(e)}");
            return e.GetBoolean();
        }

        /// <summary>
        /// The fallback is used only when the key is absent. A key written with null is present and
        /// fails in Number.
        /// </summary>
        public float OptionalNumber(JsonElement obj, string at, string key, float fallback) =>
            obj.TryGetProperty(key, out var v) ? Number(v, ContentJson.Child(at, key)) : fallback;

        /// <summary>
        /// Accepts the short form, where the value is the type word, and the long form, an object
        /// with "type" and perhaps "default". No "parameters" key gives an empty array, in which
        /// case any condition that names a parameter will fail.
        /// </summary>
        public AnimatorParameter[] ReadParameters(JsonElement root)
        {
            if (!root.TryGetProperty("parameters", out var ps)) return [];
            RequireObject(ps, "$.parameters");
            var list = new List<AnimatorParameter>();
            foreach (var p in ps.EnumerateObject())
            {
                if (ContentJson.IsComment(p.Name)) continue;
                var at = ContentJson.Child("$.parameters", p.Name);
                JsonElement typeJson;
                JsonElement? defaultJson = null;
                if (p.Value.ValueKind == JsonValueKind.Object)
                {
                    CheckKeys(p.Value, at, ParameterKeys, "a parameter");
                    if (!p.Value.TryGetProperty("type", out typeJson)) throw Error(at, "a parameter needs a \"type\" (bool, float, int or trigger)");
                    if (p.Value.TryGetProperty("default", out var d)) defaultJson = d;
                    // From here errors about the type word should point at the "type" key. In the
                    // short form the path stays on the parameter, as its value is the type word.
                    at = ContentJson.Child(at, "type");
                }
                else
                {
                    typeJson = p.Value;
                }
                var typeName = String(typeJson, at);
                var type = typeName switch
                {
                    "bool" => AnimatorParameterType.Bool,
                    "float" => AnimatorParameterType.Float,
                    "int" => AnimatorParameterType.Int,
                    "trigger" => AnimatorParameterType.Trigger,
                    _ => throw Error(at, $"\"{typeName}\" is not a parameter type (bool, float, int or trigger)"),
                };
                // Built again from the parameter's name, because "at" may end in "type" by now.
                var defAt = ContentJson.Child(ContentJson.Child("$.parameters", p.Name), "default");
                // At most one of the three gets a value, the one that fits the type; the others
                // stay at zero or false and are passed on like that.
                float df = 0;
                int di = 0;
                var db = false;
                if (defaultJson is { } dj)
                {
                    switch (type)
                    {
                        case AnimatorParameterType.Float: df = Number(dj, defAt); break;
                        case AnimatorParameterType.Int:
                            // The kind is tested first because TryGetInt32 throws on anything but
                            // a number. It returns false for 2.5 and for values outside the int
                            // range, such as 3000000000, and both end in this error.
                            if (dj.ValueKind != JsonValueKind.Number || !dj.TryGetInt32(out di)) throw Error(defAt, $"expected a whole number, found {ContentJson.Describe(dj)}");
                            break;
                        case AnimatorParameterType.Bool: db = Bool(dj, defAt); break;
                        default: throw Error(defAt, "a trigger has no default: it starts cleared");
                    }
                }
                // The count before adding is the parameter's index, so indices run from 0 in
                // written order without gaps; skipped comment keys use none up.
                list.Add(new AnimatorParameter(p.Name, type, list.Count, df, di, db));
            }
            return list.ToArray();
        }

        /// <summary>
        /// Builds one layer in steps that depend on each other: create and register all states,
        /// fill them in, then settle the default state and the any-state transitions. The element
        /// must be an object with checked keys. A null defaultName means the layer has to name
        /// itself.
        /// </summary>
        public AnimatorLayer ReadLayer(JsonElement l, string at, int index, Dictionary<string, AnimatorParameter> parameters, string? defaultName)
        {
            string name;
            if (l.TryGetProperty("name", out var n)) name = String(n, ContentJson.Child(at, "name"));
            else name = defaultName ?? throw Error(at, "a layer after the first needs a \"name\"");
            var layer = new AnimatorLayer(name, index) { DefaultWeight = OptionalNumber(l, at, "weight", 1f) };
            // Both ends are allowed, and a missing weight counts as 1.
            if (layer.DefaultWeight is < 0f or > 1f) throw Error(ContentJson.Child(at, "weight"), "a layer weight is from 0 to 1");

            if (!l.TryGetProperty("states", out var statesJson)) throw Error(at, "a layer needs \"states\"");
            var statesAt = ContentJson.Child(at, "states");
            RequireArray(statesJson, statesAt);
            if (statesJson.GetArrayLength() == 0) throw Error(statesAt, "a layer needs at least one state");

            // States first, so transitions may name states further down the list.
            var states = new AnimatorState[statesJson.GetArrayLength()];
            var i = 0;
            foreach (var s in statesJson.EnumerateArray())
            {
                var sAt = ContentJson.Index(statesAt, i);
                RequireObject(s, sAt);
                CheckKeys(s, sAt, StateKeys, "a state");
                if (!s.TryGetProperty("name", out var sn)) throw Error(sAt, "a state needs a \"name\"");
                var state = new AnimatorState(String(sn, ContentJson.Child(sAt, "name")), index, i);
                // AddState refuses a name the layer already has, so a later FindState has just one
                // state to find. The same name in another layer is no conflict.
                if (!layer.AddState(state)) throw Error(ContentJson.Child(sAt, "name"), $"there is already a state named \"{state.Name}\" in layer \"{name}\"");
                states[i++] = state;
            }
            // Must be set before the second pass, because UnknownState walks this array to suggest
            // a similar name when a transition misses its target.
            layer.states = states;

            // The second pass goes through the same list in the same order, so index i pairs each
            // element with the state made from it.
            i = 0;
            foreach (var s in statesJson.EnumerateArray())
            {
                ReadState(s, ContentJson.Index(statesAt, i), states[i], layer, parameters);
                i++;
            }

            if (l.TryGetProperty("defaultState", out var ds))
            {
                var dsAt = ContentJson.Child(at, "defaultState");
                var dname = String(ds, dsAt);
                // The state is looked up in this layer only, and a wrong name is an error instead
                // of falling back to the first state.
                layer.DefaultState = layer.FindState(dname) ?? throw Error(dsAt, UnknownState(dname, layer));
            }
            else
            {
                // Without "defaultState" the first state in the list is used, so reordering the
                // list can change where the layer starts. The list is known not to be empty at
                // this point.
                layer.DefaultState = states[0];
            }

            if (l.TryGetProperty("anyState", out var any))
                layer.anyState = ReadTransitions(any, ContentJson.Child(at, "anyState"), layer, parameters, fromAnyState: true);
            return layer;
        }

        /// <summary>
        /// Fills in a state that already has its name and is registered in the layer. Absent
        /// "loop", "tag", "onEnter" and "onExit" leave what the new state came with, while an
        /// absent length or speed becomes 1.
        /// </summary>
        private void ReadState(JsonElement s, string at, AnimatorState state, AnimatorLayer layer, Dictionary<string, AnimatorParameter> parameters)
        {
            state.Place = at;
            state.Length = OptionalNumber(s, at, "length", 1f);
            // Zero is refused here, unlike for a transition's duration.
            if (state.Length <= 0f) throw Error(ContentJson.Child(at, "length"), "a state's length is a number of seconds above 0");
            if (s.TryGetProperty("loop", out var loop)) state.Loop = Bool(loop, ContentJson.Child(at, "loop"));
            state.Speed = OptionalNumber(s, at, "speed", 1f);
            if (s.TryGetProperty("tag", out var tag)) state.Tag = String(tag, ContentJson.Child(at, "tag"));
            if (s.TryGetProperty("onEnter", out var en)) state.OnEnter = String(en, ContentJson.Child(at, "onEnter"));
            if (s.TryGetProperty("onExit", out var ex)) state.OnExit = String(ex, ContentJson.Child(at, "onExit"));
            if (s.TryGetProperty("pose", out var pose))
            {
                var poseAt = ContentJson.Child(at, "pose");
                var poseName = String(pose, poseAt);
                // TryParse also accepts numbers written as text, even those that match no pose, so
                // IsDefined is needed to turn them away. None parses too but may not be chosen,
                // and the error leaves it out of the names it offers.
                if (!Enum.TryParse<ProceduralPose>(poseName, ignoreCase: false, out var parsed) || parsed == ProceduralPose.None || !Enum.IsDefined(parsed))
                    throw Error(poseAt, $"\"{poseName}\" is not a pose ({string.Join(", ", Enum.GetNames<ProceduralPose>().Where(n => n != nameof(ProceduralPose.None)))})");
                state.Pose = parsed;
            }
            else
            {
                // Only a state without "pose" gets here. The flag needs both words in the name, in
                // any case: "WalkRun" sets it, "Walk" does not. Writing a pose therefore also
                // switches this guess off.
                state.Pose = ProceduralPoses.FromStateName(state.Name);
                state.walkOrRunBySpeed = state.Name.Contains("walk", StringComparison.OrdinalIgnoreCase)
                    && state.Name.Contains("run", StringComparison.OrdinalIgnoreCase);
            }
            if (s.TryGetProperty("speedParameter", out var sp))
            {
                var spAt = ContentJson.Child(at, "speedParameter");
                var p = FindParameter(String(sp, spAt), spAt, parameters);
                // The type is checked while loading, so a SpeedParameter that is set is a float.
                if (p.Type != AnimatorParameterType.Float) throw Error(spAt, $"the speed multiplier \"{p.Name}\" must be a float parameter");
                state.SpeedParameter = p;
            }
            if (s.TryGetProperty("events", out var evs))
            {
                var evAt = ContentJson.Child(at, "events");
                RequireArray(evs, evAt);
                // Collected in written order and sorted by time at the end: events at 0.8 and 0.2
                // are stored as 0.2, 0.8.
                var list = new List<AnimationEvent>();
                var i = 0;
                foreach (var e in evs.EnumerateArray())
                {
                    var eAt = ContentJson.Index(evAt, i++);
                    RequireObject(e, eAt);
                    CheckKeys(e, eAt, EventKeys, "an event");
                    if (!e.TryGetProperty("time", out var t)) throw Error(eAt, "an event needs a \"time\" (normalised, 0 to 1)");
                    var time = Number(t, ContentJson.Child(eAt, "time"));
                    if (time is < 0f or > 1f) throw Error(ContentJson.Child(eAt, "time"), "an event's time is normalised, from 0 to 1");
                    if (!e.TryGetProperty("call", out var c)) throw Error(eAt, "an event needs a \"call\" naming the operation");
                    var fn = String(c, ContentJson.Child(eAt, "call"));
                    object? arg = null;
                    if (e.TryGetProperty("arg", out var a)) arg = Argument(a, ContentJson.Child(eAt, "arg"));
                    // Place points at the "call" key and not at the event as a whole. The name
                    // itself has only been checked for being a text that is not empty.
                    list.Add(new AnimationEvent(time, fn, arg) { Place = ContentJson.Child(eAt, "call") });
                }
                // A stable sort keeps events at the same time in the order they were written.
                state.events = list.OrderBy(e => e.Time).ToArray();
            }
            if (s.TryGetProperty("transitions", out var ts))
                state.transitions = ReadTransitions(ts, ContentJson.Child(at, "transitions"), layer, parameters, fromAnyState: false);
        }

        /// <summary>
        /// The type of the result follows the JSON: 2 becomes a boxed int and 2.5 a boxed float.
        /// The int arm has to come before the general number arm, or whole numbers would arrive as
        /// floats. Lists, objects and null are refused.
        /// </summary>
        private object Argument(JsonElement a, string at) => a.ValueKind switch
        {
            JsonValueKind.String => a.GetString()!,
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when a.TryGetInt32(out var i) => i,
            JsonValueKind.Number => Number(a, at),
            _ => throw Error(at, $"an event's argument is a number, a text or true/false, not {ContentJson.Describe(a)}"),
        };

        /// <summary>
        /// Used for a state's own transitions and for "anyState"; the flag only decides whether
        /// "canTransitionToSelf" may appear. The result keeps the written order. The layer's states
        /// must all be registered before this is called.
        /// </summary>
        private AnimatorTransition[] ReadTransitions(JsonElement ts, string at, AnimatorLayer layer, Dictionary<string, AnimatorParameter> parameters, bool fromAnyState)
        {
            RequireArray(ts, at);
            var list = new AnimatorTransition[ts.GetArrayLength()];
            var i = 0;
            foreach (var t in ts.EnumerateArray())
            {
                var tAt = ContentJson.Index(at, i);
                RequireObject(t, tAt);
                CheckKeys(t, tAt, TransitionKeys, "a transition");
                if (!t.TryGetProperty("to", out var to)) throw Error(tAt, "a transition needs \"to\", the state it goes to");
                var toAt = ContentJson.Child(tAt, "to");
                var destName = String(to, toAt);
                // Destinations are found within this layer, so a transition cannot lead to a state
                // of another one.
                var dest = layer.FindState(destName) ?? throw Error(toAt, UnknownState(destName, layer));

                var conditions = Array.Empty<AnimatorCondition>();
                if (t.TryGetProperty("when", out var when))
                {
                    var wAt = ContentJson.Child(tAt, "when");
                    // A single text is short for a list of one. It skips String, so an empty text
                    // is caught by Condition instead.
                    if (when.ValueKind == JsonValueKind.String) conditions = [Condition(when.GetString()!, wAt, parameters)];
                    else
                    {
                        RequireArray(when, wAt);
                        // An empty list is accepted here but leaves zero conditions, which the
                        // check below treats like a missing "when".
                        conditions = new AnimatorCondition[when.GetArrayLength()];
                        var c = 0;
                        foreach (var w in when.EnumerateArray())
                        {
                            var cAt = ContentJson.Index(wAt, c);
                            conditions[c++] = Condition(String(w, cAt), cAt, parameters);
                        }
                    }
                }
                // Whether the key is there is remembered apart from its value, because 0 is a
                // valid exit time and also the filler when the key is absent.
                var hasExit = t.TryGetProperty("exitTime", out var et);
                var exitTime = hasExit ? Number(et, ContentJson.Child(tAt, "exitTime")) : 0f;
                // There is no upper limit, since normalised time goes on counting passes: 2.25 is
                // a quarter into the third loop.
                if (exitTime < 0f) throw Error(ContentJson.Child(tAt, "exitTime"), "an exit time is a normalised time of 0 or more");
                // A transition with only "to", or with an empty "when", fails here. One with
                // "exitTime": 0 passes, as the key is present.
                if (!hasExit && conditions.Length == 0)
                    throw Error(tAt, "a transition needs a condition (\"when\") or an \"exitTime\", or it would be taken at once, every time");
                var duration = OptionalNumber(t, tAt, "duration", 0f);
                if (duration < 0f) throw Error(ContentJson.Child(tAt, "duration"), "a duration is a number of seconds, 0 or more");
                var offset = OptionalNumber(t, tAt, "offset", 0f);
                if (offset is < 0f or > 1f) throw Error(ContentJson.Child(tAt, "offset"), "an offset is a normalised time, from 0 to 1");
                var toSelf = false;
                if (t.TryGetProperty("canTransitionToSelf", out var cs))
                {
                    // For a state's own transitions the key is refused even when it says false.
                    if (!fromAnyState) throw Error(ContentJson.Child(tAt, "canTransitionToSelf"), "only transitions under \"anyState\" can choose to restart their own state");
                    toSelf = Bool(cs, ContentJson.Child(tAt, "canTransitionToSelf"));
                }
                list[i++] = new AnimatorTransition(destName, conditions, hasExit, exitTime, duration, offset, toSelf) { Destination = dest };
            }
            return list;
        }

        /// <summary>
        /// Turns one condition text into a parameter, a mode and a threshold. For "MoveSpeed &gt;
        /// 0.5", "!=" and "==" are not found and "&gt;" is at index 10, which gives the name
        /// "MoveSpeed" and the value "0.5". Text without an operator falls through to the plain and
        /// "!" forms below.
        /// </summary>
        private AnimatorCondition Condition(string text, string at, Dictionary<string, AnimatorParameter> parameters)
        {
            var s = text.Trim();
            if (s.Length == 0) throw Error(at, "the condition is empty");
            foreach (var (op, mode) in Operators)
            {
                // Operators are looked for before a leading "!" is considered, so the "!" in
                // "Count != 2" is taken as part of the operator and not as a negation.
                var k = s.IndexOf(op, StringComparison.Ordinal);
                if (k < 0) continue;
                var name = s[..k].Trim();
                var valueText = s[(k + op.Length)..].Trim();
                var p = FindParameter(name, at, parameters);
                // The invariant culture makes "0.5" read the same on machines that use a decimal
                // comma. TryParse also accepts words such as "NaN" and "Infinity", which is why
                // the result must be finite as well.
                if (!float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out var threshold) || !float.IsFinite(threshold))
                    throw Error(at, $"\"{valueText}\" is not a number to compare \"{name}\" with");
                // Lists only the combinations to refuse. What passes is a float with > or <, and
                // an int with any of the four operators.
                switch (p.Type)
                {
                    case AnimatorParameterType.Float when mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual:
                        throw Error(at, $"\"{name}\" is a float: compare it with > or <, never == or !=");
                    // 2 equals its floor and passes; 2.5 has the floor 2 and is refused.
                    case AnimatorParameterType.Int when threshold != MathF.Floor(threshold):
                        throw Error(at, $"\"{name}\" is an int: compare it with a whole number");
                    case AnimatorParameterType.Bool or AnimatorParameterType.Trigger:
                        throw Error(at, $"\"{name}\" is a {TypeWord(p.Type)}: write \"{name}\" or \"!{name}\", not a comparison");
                }
                return new AnimatorCondition(p, mode, threshold);
            }
            var negated = s[0] == '!';
            // Trimmed again after the mark, so "! IsMoving" means the same as "!IsMoving".
            var pname = negated ? s[1..].Trim() : s;
            var param = FindParameter(pname, at, parameters);
            // A bool can be waited for either way, a trigger only when set. Floats and ints have
            // no plain form and get an error that shows how to compare them.
            return param.Type switch
            {
                AnimatorParameterType.Bool => new AnimatorCondition(param, negated ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If, 0f),
                AnimatorParameterType.Trigger when !negated => new AnimatorCondition(param, AnimatorConditionMode.If, 0f),
                AnimatorParameterType.Trigger => throw Error(at, $"\"{pname}\" is a trigger: a transition waits for it to be set, it cannot wait for it to be clear"),
                _ => throw Error(at, $"\"{pname}\" is a {TypeWord(param.Type)}: compare it (\"{pname} > 0.5\")"),
            };
        }

        // Tried in this order; ">=" and "<=" are not offered and end up as "not a number" errors.
        private static readonly (string, AnimatorConditionMode)[] Operators =
        [
            ("!=", AnimatorConditionMode.NotEqual),
            ("==", AnimatorConditionMode.Equals),
            (">", AnimatorConditionMode.Greater),
            ("<", AnimatorConditionMode.Less),
        ];

        /// <summary>
        /// Returns a declared parameter or throws, so callers need no null check. The path passed
        /// in is that of the text that used the name, not of the parameter list.
        /// </summary>
        private AnimatorParameter FindParameter(string name, string at, Dictionary<string, AnimatorParameter> parameters)
        {
            if (parameters.TryGetValue(name, out var p)) return p;
            var near = NearMiss.Closest(name, parameters.Keys);
            throw Error(at, near == null
                ? $"there is no parameter \"{name}\" (declare it under \"parameters\")"
                : $"there is no parameter \"{name}\" (did you mean \"{near}\"?)");
        }

        /// <summary>
        /// Only builds the message; the caller throws it with its own path. Needs layer.states to
        /// be filled in already.
        /// </summary>
        private static string UnknownState(string name, AnimatorLayer layer)
        {
            var names = new List<string>();
            foreach (var s in layer.states)
                if (s != null) names.Add(s.Name);
            var near = NearMiss.Closest(name, names);
            return near == null
                ? $"there is no state \"{name}\" in layer \"{layer.Name}\""
                : $"there is no state \"{name}\" in layer \"{layer.Name}\" (did you mean \"{near}\"?)";
        }

        /// <summary>
        /// The words match those ReadParameters accepts. Trigger is the catch-all arm, so a new
        /// parameter type needs its own arm here or errors would call it a trigger.
        /// </summary>
        private static string TypeWord(AnimatorParameterType t) => t switch
        {
            AnimatorParameterType.Bool => "bool",
            AnimatorParameterType.Float => "float",
            AnimatorParameterType.Int => "int",
            _ => "trigger",
        };
    }
}
