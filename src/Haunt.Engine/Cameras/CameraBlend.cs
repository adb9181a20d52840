namespace Haunt.Engine;

/// <summary>The shape of a blend between two virtual cameras.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the new camera takes over at once.</summary>
    Cut,
    EaseInOut,
    EaseIn,
    EaseOut,
    HardIn,
    HardOut,
    Linear,
}

/// <summary>How to blend: a style and a duration in seconds.</summary>
public struct CameraBlendDefinition
{
    public CameraBlendStyle style;
    public float time;

    public CameraBlendDefinition(CameraBlendStyle style, float time)
    {
        this.style = style;
        this.time = time;
    }

    public static CameraBlendDefinition Cut => new(CameraBlendStyle.Cut, 0f);

    /// <summary>True when this definition switches without a blend.</summary>
    public readonly bool IsCut => style == CameraBlendStyle.Cut || time <= 0f;

    /// <summary>The blend weight at linear progress <paramref name="t"/> (0..1).</summary>
    public readonly float Evaluate(float t)
    {
        t = MathX.Clamp01(t);
        return style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            CameraBlendStyle.HardIn => t * t * t,
            CameraBlendStyle.HardOut => 1f - (1f - t) * (1f - t) * (1f - t),
            _ => t,
        };
    }
}

/// <summary>
/// A blend for one pair of cameras, by camera object name. An empty name (or "*") matches any camera.
/// The first rule that matches both names exactly wins over rules with a wildcard.
/// </summary>
public sealed class CameraBlendRule
{
    public string from = "";
    public string to = "";
    public CameraBlendDefinition blend = new(CameraBlendStyle.EaseInOut, 2f);

    internal static bool IsAny(string name) => name.Length == 0 || name == "*";
}

/// <summary>A blend in progress, from a camera (or a frozen picture of an earlier blend) to a virtual camera.</summary>
public sealed class CameraBlend
{
    internal CameraBlend() { }

    /// <summary>The camera blended from; null when the blend started from the middle of another blend.</summary>
    public VirtualCamera? From { get; internal set; }

    public VirtualCamera To { get; internal set; } = null!;

    public CameraBlendDefinition Definition { get; internal set; }

    public float Duration => Definition.time;

    public float Elapsed { get; internal set; }

    /// <summary>Weight of <see cref="To"/> now (0 at the start, 1 at the end).</summary>
    public float Weight => Definition.Evaluate(Duration > 0f ? Elapsed / Duration : 1f);

    public bool IsComplete => Elapsed >= Duration;

    internal CameraState fromSnapshot;
}
