namespace Haunt.Engine;

/// <summary>What a layer is playing: a state, where in it, and how fast. A default value means "nothing".</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, int layer, double normalizedTime, float speed)
    {
        State = state;
        Layer = layer;
        NormalizedTime = (float)normalizedTime;
        Speed = speed;
    }

    public AnimatorState? State { get; }
    public bool IsValid => State != null;
    public string Name => State?.Name ?? "";
    public string Tag => State?.Tag ?? "";
    public int Layer { get; }

    /// <summary>Seconds one pass of the state takes at speed 1.</summary>
    public float Length => State?.Length ?? 0f;

    public bool Loop => State?.Loop ?? false;

    /// <summary>
    /// Passes completed plus the part of the current one: 2.25 is a quarter into the third loop. A state
    /// that does not loop goes on counting past 1 while it holds its last pose.
    /// </summary>
    public float NormalizedTime { get; }

    /// <summary>The state's speed times its multiplier parameter (the animator's own speed not included).</summary>
    public float Speed { get; }

    public bool IsName(string name) => State != null && State.Name == name;
    public bool IsTag(string tag) => State != null && State.Tag == tag;

    public override string ToString() => State == null ? "(none)" : $"{State.Name} @ {NormalizedTime:0.###}";
}

/// <summary>
/// What the renderer needs to pose a model from one layer: the state it is in and where, and during a
/// cross-fade the state it comes from and how far the fade has gone.
/// </summary>
public readonly record struct AnimatorPose(
    AnimatorState? State,
    float NormalizedTime,
    AnimatorState? PreviousState,
    float PreviousNormalizedTime,
    float BlendWeight,
    float LayerWeight)
{
    /// <summary>Where in one pass the pose is, 0 to 1: wrapped for loops, held at 1 at the end otherwise.</summary>
    public float PoseTime => Wrap(State, NormalizedTime);

    public float PreviousPoseTime => Wrap(PreviousState, PreviousNormalizedTime);

    private static float Wrap(AnimatorState? state, float t)
    {
        if (state == null) return 0f;
        if (state.Loop) return t - MathF.Floor(t);
        return Math.Clamp(t, 0f, 1f);
    }
}
