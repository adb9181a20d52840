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
/// <see cref="PostProcess"/> turns the screen effects on (the outglow around glowing layers, bloom halos, the vignette),
/// the default of <see cref="GraphicsSettings.PostProcessing"/>; <see cref="GlowResolution"/> is the outglow's mask and
/// blur resolution as a share of the window's (the glow spreads as far at every share; a smaller one is softer and cheaper).
/// </summary>
public readonly record struct QualityProfile(bool Msaa, bool PerPixelStaticLighting, float ParticleShare, float RenderScale, bool CoarseRoundShapes = false,
    bool PostProcess = true, float GlowResolution = 0.5f);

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

    private bool? _postProcessing;

    /// <summary>
    /// The post-processing switch: whether the screen effects are drawn. It follows the quality level
    /// (<see cref="QualityProfile.PostProcess"/>) until <see cref="SetPostProcessing"/> turns it on or off for this run
    /// (the developer panel's switch); a new quality level brings it back to the level's own.
    /// </summary>
    public bool PostProcessing => _postProcessing ?? Profile.PostProcess;

    /// <summary>Turns the screen effects on or off for this run, whatever the quality level says (not stored).</summary>
    public void SetPostProcessing(bool on)
    {
        var was = PostProcessing;
        _postProcessing = on;
        if (was != on) Version++;
    }

    /// <summary>Sets the level (the settings panel's setter), stores it and tells the renderer.</summary>
    public void SetQuality(GraphicsQuality quality)
    {
        if (!Enum.IsDefined(quality)) throw new ArgumentOutOfRangeException(nameof(quality), quality, "not a quality level");
        var changed = quality != Quality || !IsChosen;
        if (changed) _postProcessing = null;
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
        GraphicsQuality.High => new QualityProfile(Msaa: true, PerPixelStaticLighting: true, ParticleShare: 1f, RenderScale: 1f,
            PostProcess: true, GlowResolution: 0.5f),
        GraphicsQuality.Medium => new QualityProfile(Msaa: false, PerPixelStaticLighting: false, ParticleShare: 0.75f, RenderScale: 0.75f,
            PostProcess: true, GlowResolution: 0.25f),
        _ => new QualityProfile(Msaa: false, PerPixelStaticLighting: false, ParticleShare: 0.5f, RenderScale: 0.5f, CoarseRoundShapes: true,
            PostProcess: false, GlowResolution: 0.25f),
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
