namespace Haunt.Engine;

/// <summary>The scene-wide look that no single object owns.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface, whatever it faces.</summary>
    public Color ambientLight = new(0.42f, 0.45f, 0.52f, 1f);

    public bool fog;
    public Color fogColor = new(0.6f, 0.65f, 0.75f, 1f);

    /// <summary>Linear fog: fully clear at fogStartDistance, fully fogged at fogEndDistance (world units from the camera).</summary>
    public float fogStartDistance = 20f;
    public float fogEndDistance = 60f;

    /// <summary>World-wide switch for bloom and vignette (players on slow machines, screenshots).</summary>
    public bool postProcessingEnabled = true;
}
