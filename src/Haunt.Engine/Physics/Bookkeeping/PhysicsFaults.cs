using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Neither physics library checks its input: one NaN in a position, a velocity or a force spreads through the
/// solver to every body it touches, and the next contact throws from deep inside the step. So nothing that is not
/// a finite number crosses into a library, and bodies are checked again after every step.
/// </summary>
internal static class Finite
{
    public static bool Ok(float v) => float.IsFinite(v);

    public static bool Ok(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool Ok(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A rotation must be finite and not zero (a zero quaternion normalises to NaN).</summary>
    public static bool Ok(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    /// <summary>A distance that may be unlimited (positive infinity) but never NaN or negative.</summary>
    public static bool OkDistance(float d) => d >= 0f;
}

/// <summary>
/// What the physics boundary tells the log: a refused value, a body put back after a bad step, a body taken out of
/// play, an exception caught from the step. Each object is named, and each (object, kind) is said once, so a
/// fault that repeats every step cannot flood the log. Only the fault path allocates.
/// </summary>
internal sealed class PhysicsFaults
{
    private readonly GameWorld _world;
    private readonly string _library;
    private readonly HashSet<(object who, string what)> _said = new();

    public PhysicsFaults(GameWorld world, string library)
    {
        _world = world;
        _library = library;
    }

    /// <summary>How many faults were reported (tests read it; nothing else does).</summary>
    public int Count { get; private set; }

    /// <summary>
    /// A value that is not a finite number was handed to <paramref name="who"/> for <paramref name="what"/>; it was not
    /// passed on. The value is written out only the first time, so a repeat costs nothing.
    /// </summary>
    public void Refused<T>(object who, string what, T value)
    {
        if (First(who, what)) Say(who, what, value?.ToString() ?? "none");
    }

    /// <summary>
    /// The usual guard in one line: false when <paramref name="finite"/> holds; otherwise the value is refused (see
    /// <see cref="Refused{T}"/>) and true is returned, so the caller leaves at once.
    /// </summary>
    public bool Refuses<T>(object who, string what, bool finite, T value)
    {
        if (finite) return false;
        Refused(who, what, value);
        return true;
    }

    private bool First(object who, string what)
    {
        Count++;
        return _said.Add((who, what));
    }

    private void Say(object who, string what, string value) =>
        _world.Log.Error($"{_library}: {who} refused a non-finite {what} ({value}); it was left as it was");

    /// <summary>Something that is not a refused value: a body put back, a body taken out of play, a failed step.</summary>
    public void Report(object who, string kind, string line)
    {
        if (First(who, kind)) _world.Log.Error($"{_library}: {line}");
    }
}
