namespace Haunt.Engine;

/// <summary>Lets a scene file set the world's render settings (ambient light, fog) when the scene wakes.</summary>
public sealed class SceneLighting : Behaviour
{
    public Color ambientLight = new(0.42f, 0.45f, 0.52f, 1f);
    public bool fog;
    public Color fogColor = new(0.6f, 0.65f, 0.75f, 1f);
    public float fogStartDistance = 20f;
    public float fogEndDistance = 60f;

    protected override void OnEnable()
    {
        var s = World.RenderSettings;
        s.ambientLight = ambientLight;
        s.fog = fog;
        s.fogColor = fogColor;
        s.fogStartDistance = fogStartDistance;
        s.fogEndDistance = fogEndDistance;
    }
}
