namespace Haunt.Engine;

/// <summary>How much the renderer draws per frame: the same game at three prices.</summary>
public enum GraphicsQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>
/// What one quality level asks of the renderer. <see cref="RenderScale"/> is the internal 3D resolution as a share
/// of the window's (the interface is always drawn at the window's own); <see cref="ParticleShare"/> the share of
/// live particles drawn (the simulation, and so every particle collision and trigger, is the same at every level);
/// <see cref="CoarseRoundShapes"/> draws balls, capsules and cylinders with half their segments.
/// </summary>
public readonly record struct QualityProfile(bool Msaa, bool PerPixelStaticLighting, float ParticleShare, float RenderScale, bool CoarseRoundShapes = false);

/// <summary>
/// The picture quality setting, one per run, kept in the stored preferences under <see cref="PreferenceKey"/> as
/// "low", "medium" or "high". On the first start nothing is stored: the renderer measures a short warm-up and
/// calls <see cref="Choose"/> with what fits this machine. The command line (and the settings panel, through
/// <see cref="SetQuality"/>) change it; the change is stored at once and the renderer picks it up on its next
/// frame, except anti-aliasing, which belongs to the window and follows on the next start.
/// </summary>
public sealed class GraphicsSettings
{
    public const string PreferenceKey = "graphicsQuality";

    /// <summary>The level a run draws at before anything is known (the warm-up runs at it on a first start).</summary>
    public const GraphicsQuality FirstStartQuality = GraphicsQuality.Medium;

    private readonly IPreferences? _prefs;

    /// <param name="prefs">Where the setting is kept; null keeps it for this run only.</param>
    /// <param name="commandLine">A level given on the command line: used and stored, as if chosen in the settings.</param>
    public GraphicsSettings(IPreferences? prefs, GraphicsQuality? commandLine = null)
    {
        _prefs = prefs;
        if (commandLine is { } given)
        {
            SetQuality(given);
            return;
        }
        // A stored value this build does not know (edited by hand, from a later build) counts as none: measure again.
        if (prefs != null && TryParse(prefs.GetString(PreferenceKey, ""), out var stored))
        {
            Quality = stored;
            IsChosen = true;
            return;
        }
        Quality = FirstStartQuality;
    }

    public GraphicsQuality Quality { get; private set; }

    /// <summary>False on a first start until the warm-up has chosen; true once a level is stored or given.</summary>
    public bool IsChosen { get; private set; }

    /// <summary>Moves on at every change, so a renderer can notice one without an event subscription.</summary>
    public int Version { get; private set; }

    /// <summary>After every change, with the new level.</summary>
    public event Action<GraphicsQuality>? Changed;

    public QualityProfile Profile => ProfileOf(Quality);

    /// <summary>Sets the level (the settings panel's setter), stores it and tells the renderer.</summary>
    public void SetQuality(GraphicsQuality quality)
    {
        if (!Enum.IsDefined(quality)) throw new ArgumentOutOfRangeException(nameof(quality), quality, "not a quality level");
        var changed = quality != Quality || !IsChosen;
        Quality = quality;
        IsChosen = true;
        _prefs?.SetString(PreferenceKey, Name(quality));
        if (!changed) return;
        Version++;
        Changed?.Invoke(quality);
    }

    /// <summary>The warm-up's pick; ignored once a level was chosen, so it never overrides the player or the command line.</summary>
    public void Choose(GraphicsQuality measured)
    {
        if (!IsChosen) SetQuality(measured);
    }

    public static QualityProfile ProfileOf(GraphicsQuality q) => q switch
    {
        GraphicsQuality.High => new QualityProfile(Msaa: true, PerPixelStaticLighting: true, ParticleShare: 1f, RenderScale: 1f),
        GraphicsQuality.Medium => new QualityProfile(Msaa: false, PerPixelStaticLighting: false, ParticleShare: 0.75f, RenderScale: 0.75f),
        _ => new QualityProfile(Msaa: false, PerPixelStaticLighting: false, ParticleShare: 0.5f, RenderScale: 0.5f, CoarseRoundShapes: true),
    };

    public static string Name(GraphicsQuality q) => q switch
    {
        GraphicsQuality.High => "high",
        GraphicsQuality.Medium => "medium",
        _ => "low",
    };

    /// <summary>Reads "low", "medium" or "high" (any case, surrounding spaces ignored).</summary>
    public static bool TryParse(string? text, out GraphicsQuality quality)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "low": quality = GraphicsQuality.Low; return true;
            case "medium": quality = GraphicsQuality.Medium; return true;
            case "high": quality = GraphicsQuality.High; return true;
            default: quality = FirstStartQuality; return false;
        }
    }
}
