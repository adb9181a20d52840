namespace Haunt.Engine;

/// <summary>The pulses the haptics layer knows. Content names them by these words ("LightImpact").</summary>
public enum HapticType
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}

/// <summary>
/// Plays a haptic pulse on the device. Callers check the player's vibration switch first; this service
/// never does, so a test can see exactly what was asked. Implementations never throw and never block.
/// </summary>
public interface IHaptics
{
    void Play(HapticType type);
}

/// <summary>A desktop has no motor: pulses are dropped, or written to the log when asked, to follow them while playing.</summary>
public sealed class DesktopHaptics : IHaptics
{
    private readonly Log? _log;

    /// <param name="log">Where to write one line per pulse; null keeps the desktop silent.</param>
    public DesktopHaptics(Log? log = null) => _log = log;

    public void Play(HapticType type) => _log?.Info("haptic: " + TypeName(type));

    // Enum.ToString allocates; the names are few and fixed.
    private static string TypeName(HapticType type) => type switch
    {
        HapticType.Selection => "Selection",
        HapticType.Success => "Success",
        HapticType.Warning => "Warning",
        HapticType.Failure => "Failure",
        HapticType.LightImpact => "LightImpact",
        HapticType.MediumImpact => "MediumImpact",
        HapticType.HeavyImpact => "HeavyImpact",
        HapticType.RigidImpact => "RigidImpact",
        HapticType.SoftImpact => "SoftImpact",
        _ => "Unknown",
    };
}

/// <summary>Test fake: remembers every pulse in order.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticType> _played = new();

    public IReadOnlyList<HapticType> Played => _played;

    public void Play(HapticType type) => _played.Add(type);

    public void Clear() => _played.Clear();
}
