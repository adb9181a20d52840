namespace Haunt.Engine;

/// <summary>
/// Screen effects over the drawn scene: bloom (bright parts bleed light) and a vignette (darkened corners).
/// The active and enabled volume with the highest priority is in force; switching its object off (the
/// developer panel does) or <see cref="RenderSettings.postProcessingEnabled"/> off turns the effects off.
/// </summary>
public sealed class PostProcessVolume : Behaviour, IRegistered
{
    public int priority;

    public bool bloom = true;
    public float bloomIntensity = 0.8f;

    /// <summary>Brightness above which pixels bloom (0..1 of full white; emission above 1 always blooms).</summary>
    public float bloomThreshold = 0.8f;

    public bool vignette = true;
    public float vignetteIntensity = 0.3f;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => World.Rendering.Volumes.Add(this);

    protected override void OnDisable() => World.Rendering.Volumes.Remove(this);
}
