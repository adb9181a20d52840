using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>What one step of a level's solution asks the player to do.</summary>
public enum SolutionStepKind
{
    /// <summary>Steer the body in play to a point on the ground (x, z), keeping the finger down.</summary>
    SteerTo,
    /// <summary>Lift the finger (the possession gesture).</summary>
    Lift,
    /// <summary>Hold the joystick in a direction (x right, y up) for some seconds.</summary>
    Hold,
    /// <summary>Tap an object: a button by its path, or a world object at its place on the screen.</summary>
    Tap,
    /// <summary>Swipe left, right, up or down.</summary>
    Swipe,
    /// <summary>Do nothing for some seconds.</summary>
    Wait,
    /// <summary>Put the finger on an object's place on the screen and keep it there for some seconds, then lift it.</summary>
    Point,
    /// <summary>Tap a point of the screen (a share of its width and height), once or at given times.</summary>
    TapAt,
}

/// <summary>One step of a solution script.</summary>
public sealed record SolutionStep(SolutionStepKind Kind, Vector2 Vector, float Seconds, string Text, float Within)
{
    /// <summary>For a tap at a point: the seconds after the step begins at which each tap lands (one tap at once when empty).</summary>
    public IReadOnlyList<float> Times { get; init; } = [];

    /// <summary>For a swipe: the object (a path) on whose place on the screen it starts; the middle of the screen when empty.</summary>
    public string On { get; init; } = "";

    public override string ToString() => Kind switch
    {
        SolutionStepKind.SteerTo => string.Create(CultureInfo.InvariantCulture, $"steerTo [{Vector.X}, {Vector.Y}]"),
        SolutionStepKind.Hold => string.Create(CultureInfo.InvariantCulture, $"hold [{Vector.X}, {Vector.Y}] for {Seconds}"),
        SolutionStepKind.Tap => $"tap {Text}",
        SolutionStepKind.Swipe => On.Length > 0 ? $"swipe {Text} on {On}" : $"swipe {Text}",
        SolutionStepKind.TapAt => string.Create(CultureInfo.InvariantCulture, $"tap at [{Vector.X}, {Vector.Y}]{(Times.Count > 1 ? $" {Times.Count} times" : "")}"),
        SolutionStepKind.Wait => string.Create(CultureInfo.InvariantCulture, $"wait {Seconds}"),
        SolutionStepKind.Point => string.Create(CultureInfo.InvariantCulture, $"point at {Text} for {Seconds}"),
        _ => "lift",
    };
}

/// <summary>
/// A level's solution: the short list of player actions that wins it, kept in the level file under
/// "solution". Each step is an object with one verb:
/// { "steerTo": [x, z], "within": 0.35, "timeout": 15 }, { "lift": true }, { "hold": [x, y], "for": 0.5 },
/// { "tap": "Canvas/NextButton" }, { "swipe": "left" }, { "wait": 1.5 }, { "point": "Level_016/Watchman", "for": 1.2 }.
/// Minigames add a tap anywhere, at the moments a rhythm needs, and a swipe that starts on an object:
/// { "tapAt": [0.5, 0.5], "times": [0, 0.4, 0.85] } (x across, y down, as shares of the screen; times in seconds
/// from the step's start, rising), { "swipe": "up", "on": "SoldierA" }.
/// </summary>
public sealed class SolutionScript
{
    /// <summary>The script that wins the level.</summary>
    public const string WinningKey = "solution";

    /// <summary>A deliberately wrong way through the level, which must lose it: levels are fair when the player can fail.</summary>
    public const string LosingKey = "losingSolution";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void AllowLosingScripts() => Haunt.Engine.ContentSetup.AllowRootKey(LosingKey);

    public SolutionScript(IReadOnlyList<SolutionStep> steps) => Steps = steps;

    public IReadOnlyList<SolutionStep> Steps { get; }

    /// <summary>
    /// Reads a script array ("solution" or "losingSolution"); every mistake is a <see cref="ContentException"/>
    /// naming the file and the JSON path of the bad step, as any content error does.
    /// </summary>
    public static SolutionScript Parse(JsonElement solution, string file, string key = WinningKey)
    {
        var at = "$." + key;
        if (solution.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, at, $"a solution is a list of steps, not {ContentJson.Describe(solution)}");
        var steps = new List<SolutionStep>();
        var i = 0;
        foreach (var step in solution.EnumerateArray())
            steps.Add(new StepReader(step, file, ContentJson.Index(at, i++)).Read());
        return new SolutionScript(steps);
    }

    /// <summary>The level file's script under <paramref name="key"/>, or an empty one when the file has none.</summary>
    public static SolutionScript Of(Resources resources, string levelPath, string key = WinningKey)
    {
        var json = resources.LoadJson(levelPath);
        return json.ValueKind == JsonValueKind.Object && json.TryGetProperty(key, out var script)
            ? Parse(script, ContentJson.DisplayName(levelPath), key)
            : new SolutionScript([]);
    }

    /// <summary>One step: exactly one verb, and only the keys that verb takes.</summary>
    private readonly struct StepReader
    {
        private static readonly string[] Verbs = ["steerTo", "lift", "hold", "tap", "swipe", "wait", "point", "tapAt"];

        private readonly JsonElement _step;
        private readonly string _file;
        private readonly string _path;

        public StepReader(JsonElement step, string file, string path)
        {
            _step = step;
            _file = file;
            _path = path;
        }

        public SolutionStep Read()
        {
            if (_step.ValueKind != JsonValueKind.Object)
                throw Error(_path, $"a step is an object with one verb ({string.Join(", ", Verbs)}), not {ContentJson.Describe(_step)}");
            string? verb = null;
            foreach (var p in _step.EnumerateObject())
            {
                if (ContentJson.IsComment(p.Name) || Array.IndexOf(Verbs, p.Name) < 0) continue;
                if (verb != null) throw Error(ContentJson.Child(_path, p.Name), $"a step has one verb; this one has both {verb} and {p.Name}");
                verb = p.Name;
            }
            switch (verb)
            {
                case "steerTo":
                    Allow("steerTo", "within", "timeout");
                    return new SolutionStep(SolutionStepKind.SteerTo, Pair("steerTo"), Number("timeout", 20f), "", Number("within", 0.3f));
                case "lift":
                    Allow("lift");
                    if (_step.GetProperty("lift").ValueKind != JsonValueKind.True) throw Error(ContentJson.Child(_path, "lift"), "write \"lift\": true");
                    return new SolutionStep(SolutionStepKind.Lift, Vector2.Zero, 0f, "", 0f);
                case "hold":
                    Allow("hold", "for");
                    return new SolutionStep(SolutionStepKind.Hold, Pair("hold"), Number("for", 0.5f), "", 0f);
                case "tap":
                    Allow("tap", "timeout");
                    return new SolutionStep(SolutionStepKind.Tap, Vector2.Zero, Number("timeout", 10f), Text("tap"), 0f);
                case "swipe":
                    Allow("swipe", "on");
                    var dir = Text("swipe");
                    if (dir is not ("left" or "right" or "up" or "down"))
                        throw Error(ContentJson.Child(_path, "swipe"), $"expected left, right, up or down, found \"{dir}\"");
                    return new SolutionStep(SolutionStepKind.Swipe, Vector2.Zero, 0f, dir, 0f) { On = _step.TryGetProperty("on", out _) ? Text("on") : "" };
                case "tapAt":
                    Allow("tapAt", "times");
                    var share = Pair("tapAt");
                    if (share.X is < 0f or > 1f || share.Y is < 0f or > 1f)
                        throw Error(ContentJson.Child(_path, "tapAt"), $"a place on the screen is a share of its width and height, 0 to 1 each; found [{share.X}, {share.Y}]");
                    return new SolutionStep(SolutionStepKind.TapAt, share, 0f, "", 0f) { Times = Times("times") };
                case "wait":
                    Allow("wait");
                    return new SolutionStep(SolutionStepKind.Wait, Vector2.Zero, Number("wait", 0f), "", 0f);
                case "point":
                    Allow("point", "for");
                    return new SolutionStep(SolutionStepKind.Point, Vector2.Zero, Number("for", 1f), Text("point"), 0f);
                default:
                    throw Error(_path, $"a step needs a verb: {string.Join(", ", Verbs)}");
            }
        }

        private void Allow(params string[] keys)
        {
            foreach (var p in _step.EnumerateObject())
                if (!ContentJson.IsComment(p.Name) && Array.IndexOf(keys, p.Name) < 0)
                    throw Error(ContentJson.Child(_path, p.Name), $"a {keys[0]} step takes {string.Join(", ", keys)}, not \"{p.Name}\"");
        }

        /// <summary>A time or a distance: a finite number of zero or more that a float holds.</summary>
        private float Number(string name, float fallback)
        {
            if (!_step.TryGetProperty(name, out var v)) return fallback;
            var value = Finite(v, ContentJson.Child(_path, name));
            if (value < 0f) throw Error(ContentJson.Child(_path, name), $"expected 0 or more, found {v.GetRawText()}");
            return value;
        }

        /// <summary>Rising times in seconds, zero or more each; one tap at once when the key is absent.</summary>
        private float[] Times(string name)
        {
            if (!_step.TryGetProperty(name, out var v)) return [0f];
            var at = ContentJson.Child(_path, name);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0)
                throw Error(at, $"expected a list of times in seconds, found {ContentJson.Describe(v)}");
            var times = new float[v.GetArrayLength()];
            for (var i = 0; i < times.Length; i++)
            {
                var t = Finite(v[i], ContentJson.Index(at, i));
                if (t < 0f || (i > 0 && t <= times[i - 1]))
                    throw Error(ContentJson.Index(at, i), $"times rise from 0: {v[i].GetRawText()} comes after {(i > 0 ? times[i - 1] : 0f)}");
                times[i] = t;
            }
            return times;
        }

        private Vector2 Pair(string name)
        {
            var v = _step.GetProperty(name);
            var at = ContentJson.Child(_path, name);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
                throw Error(at, $"expected [x, y], found {ContentJson.Describe(v)}");
            return new Vector2(Finite(v[0], ContentJson.Index(at, 0)), Finite(v[1], ContentJson.Index(at, 1)));
        }

        private float Finite(JsonElement v, string at)
        {
            if (v.ValueKind != JsonValueKind.Number) throw Error(at, $"expected a number, found {ContentJson.Describe(v)}");
            var d = v.GetDouble();
            if (!double.IsFinite(d) || Math.Abs(d) > LevelSpace.MaxCoordinate)
                throw Error(at, $"{v.GetRawText()} is outside the range a level can use ({-LevelSpace.MaxCoordinate:0} to {LevelSpace.MaxCoordinate:0})");
            return (float)d;
        }

        private string Text(string name)
        {
            var v = _step.GetProperty(name);
            if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0)
                throw Error(ContentJson.Child(_path, name), $"expected a text in quotes, found {ContentJson.Describe(v)}");
            return v.GetString()!;
        }

        private ContentException Error(string at, string problem) => new(_file, at, problem);
    }
}
