using System.Globalization;
using System.Numerics;
using System.Text.Json;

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
}

/// <summary>One step of a solution script.</summary>
public sealed record SolutionStep(SolutionStepKind Kind, Vector2 Vector, float Seconds, string Text, float Within)
{
    public override string ToString() => Kind switch
    {
        SolutionStepKind.SteerTo => string.Create(CultureInfo.InvariantCulture, $"steerTo [{Vector.X}, {Vector.Y}]"),
        SolutionStepKind.Hold => string.Create(CultureInfo.InvariantCulture, $"hold [{Vector.X}, {Vector.Y}] for {Seconds}"),
        SolutionStepKind.Tap => $"tap {Text}",
        SolutionStepKind.Swipe => $"swipe {Text}",
        SolutionStepKind.Wait => string.Create(CultureInfo.InvariantCulture, $"wait {Seconds}"),
        _ => "lift",
    };
}

/// <summary>
/// A level's solution: the short list of player actions that wins it, kept in the level file under
/// "solution". Each step is an object with one verb:
/// { "steerTo": [x, z], "within": 0.35, "timeout": 15 }, { "lift": true }, { "hold": [x, y], "for": 0.5 },
/// { "tap": "Canvas/NextButton" }, { "swipe": "left" }, { "wait": 1.5 }.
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

    /// <summary>Reads the "solution" array; errors name the file and the JSON path of the bad step.</summary>
    public static SolutionScript Parse(JsonElement solution, string file, string key = WinningKey)
    {
        if (solution.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{file} at $.{key}: a solution is a list of steps");
        var steps = new List<SolutionStep>();
        var i = 0;
        foreach (var step in solution.EnumerateArray())
        {
            var path = $"$.{key}[{i}]";
            steps.Add(ParseStep(step, file, path));
            i++;
        }
        return new SolutionScript(steps);
    }

    private static SolutionStep ParseStep(JsonElement step, string file, string path)
    {
        if (step.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{file} at {path}: a step is an object with one verb");
        float Number(string name, float fallback)
        {
            if (!step.TryGetProperty(name, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"{file} at {path}.{name}: expected a number");
            return v.GetSingle();
        }
        Vector2 Pair(string name)
        {
            var v = step.GetProperty(name);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
                throw new FormatException($"{file} at {path}.{name}: expected [x, y]");
            return new Vector2(v[0].GetSingle(), v[1].GetSingle());
        }
        if (step.TryGetProperty("steerTo", out _))
            return new SolutionStep(SolutionStepKind.SteerTo, Pair("steerTo"), Number("timeout", 20f), "", Number("within", 0.3f));
        if (step.TryGetProperty("lift", out _))
            return new SolutionStep(SolutionStepKind.Lift, Vector2.Zero, 0f, "", 0f);
        if (step.TryGetProperty("hold", out _))
            return new SolutionStep(SolutionStepKind.Hold, Pair("hold"), Number("for", 0.5f), "", 0f);
        if (step.TryGetProperty("tap", out var tap))
            return new SolutionStep(SolutionStepKind.Tap, Vector2.Zero, Number("timeout", 10f), tap.GetString() ?? "", 0f);
        if (step.TryGetProperty("swipe", out var swipe))
        {
            var dir = swipe.GetString() ?? "";
            if (dir is not ("left" or "right" or "up" or "down"))
                throw new FormatException($"{file} at {path}.swipe: expected left, right, up or down");
            return new SolutionStep(SolutionStepKind.Swipe, Vector2.Zero, 0f, dir, 0f);
        }
        if (step.TryGetProperty("wait", out _))
            return new SolutionStep(SolutionStepKind.Wait, Vector2.Zero, Number("wait", 0f), "", 0f);
        throw new FormatException($"{file} at {path}: unknown step (use steerTo, lift, hold, tap, swipe or wait)");
    }
}
