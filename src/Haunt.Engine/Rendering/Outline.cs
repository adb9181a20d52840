namespace Haunt.Engine;

/// <summary>
/// Draws a coloured rim around the object's mesh renderers (and those of its children: a model made of
/// parts gets one outline). Alpha fades the rim; zero alpha draws nothing. Outlines show only while the
/// scene's <see cref="OutlineRenderer"/> allows them.
/// </summary>
public sealed class Outline : Behaviour, IRegistered
{
    public Color outlineColor = new(1f, 1f, 1f, 1f);

    /// <summary>Thickness of the rim in world units.</summary>
    public float outlineWidth = 0.05f;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => World.Rendering.Outlines.Add(this);

    protected override void OnDisable() => World.Rendering.Outlines.Remove(this);
}

/// <summary>
/// The scene-wide switch for outlines (it sits on the camera rig). Disabling it hides every outline; a
/// scene without one shows them. See <see cref="RenderRegistry.OutlinesOn"/>.
/// </summary>
public sealed class OutlineRenderer : Behaviour, IRegistered
{
    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void Awake() => World.Rendering.OutlineRenderersAwake++;

    protected override void OnEnable() => World.Rendering.OutlineRenderers.Add(this);

    protected override void OnDisable() => World.Rendering.OutlineRenderers.Remove(this);

    protected override void OnDestroy() => World.Rendering.OutlineRenderersAwake--;
}
