using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Puts a level in its world: one line on the level's root, <c>{ "type": "LevelWorld", "world": { "asset":
/// "Worlds/Mansion" } }</c>, gives the room the world's main light and ambient light, its sky colour and fog, and
/// plays the world's music and ambient loop. The world-wide look is given back when the level goes.
/// </summary>
public sealed class LevelWorld : Behaviour
{
    public WorldDefinition? world;

    [RuntimeState] private bool _applied;
    [RuntimeState] private Color _ambient;
    [RuntimeState] private bool _fog;
    [RuntimeState] private Color _fogColor;
    [RuntimeState] private float _fogStart;
    [RuntimeState] private float _fogEnd;

    // Start, not Awake: the gameplay scene's own lighting wakes with the scene, after the level inside it was made.
    protected override void Start()
    {
        if (world == null) return;
        ApplyLight(world.light);
        ApplyAir(world.air, world.light.ambient);
        WorldMusic.Of(World).Play(world.sound);
    }

    protected override void OnDestroy()
    {
        if (!_applied) return;
        var s = World.RenderSettings;
        s.ambientLight = _ambient;
        s.fog = _fog;
        s.fogColor = _fogColor;
        s.fogStartDistance = _fogStart;
        s.fogEndDistance = _fogEnd;
    }

    private void ApplyLight(WorldLight light)
    {
        var sun = GameManager.Existing?.globalLight ?? World.Rendering.MainLight;
        if (sun == null) return;
        sun.color = light.color;
        sun.intensity = light.intensity;
        sun.Transform.Rotation = QuaternionX.Euler(light.rotation);
    }

    private void ApplyAir(WorldAir air, Color ambient)
    {
        var s = World.RenderSettings;
        _ambient = s.ambientLight;
        _fog = s.fog;
        _fogColor = s.fogColor;
        _fogStart = s.fogStartDistance;
        _fogEnd = s.fogEndDistance;
        _applied = true;
        s.ambientLight = ambient;
        s.fog = air.fog;
        s.fogColor = air.fogColor;
        s.fogStartDistance = air.fogStart;
        s.fogEndDistance = air.fogEnd;
        var camera = GameManager.Existing?.cameraManager?.mainCam ?? Camera.Main;
        if (camera != null) camera.backgroundColor = air.background;
    }
}
