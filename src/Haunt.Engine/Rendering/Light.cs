namespace Haunt.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>
/// A light. A directional light shines along its object's forward (+Z); point and spot lights reach
/// <see cref="range"/> units. The renderer lights the scene with the main light (see
/// <see cref="RenderRegistry.MainLight"/>) plus the few nearest point and spot lights.
/// </summary>
public sealed class Light : Behaviour, IRegistered
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float spotAngle = 30f;

    /// <summary>Marks the scene's sun when a scene has several directional lights.</summary>
    public bool isMainLight;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => World.Rendering.Lights.Add(this);

    protected override void OnDisable() => World.Rendering.Lights.Remove(this);
}
