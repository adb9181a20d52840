using System.Numerics;
using Haunt.Engine;

namespace Haunt.Desktop.Showcase;

/// <summary>
/// The renderer's showcase, content/Scenes/Showcase.json: lit shapes on a floor under a sun, a glowing lamp
/// for the bloom, an outlined walking figure with a ground shadow, the ghost's dotted line to it, a spark
/// fountain, a sight-cone wedge sweeping from a guard, floor sprites and an exclamation mark; to the right, the
/// game's prototype enemies and test controls. The red cube stands at +X, so it must show on the right of the screen.
/// </summary>
public static class SceneShowcase
{
    public const string ResourcePath = "Scenes/Showcase";

    /// <summary>Copies the showcase into the world's active scene; the world must have its content attached.</summary>
    public static GameObject Build(GameWorld world)
    {
        ComponentTypes.Register(typeof(SceneShowcase).Assembly);
        // Its prototype corner shows the game's own test enemies and controls.
        ComponentTypes.Register(Game.GameAssembly.Assembly);
        world.RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.55f);
        var template = world.Resources.Load<GameObject>(ResourcePath);
        return world.Instantiate(template);
    }
}

/// <summary>Rebuilds a fan-shaped wedge every other frame, the way a sight cone does, sweeping its angle.</summary>
public sealed class ShowcaseSweepingWedge : Behaviour
{
    public float radius = 4f;
    public float angle = 70f;
    public int rays = 24;

    private Vector3[] _points = [];
    private int[] _triangles = [];
    private DynamicMesh? _mesh;

    protected override void Start()
    {
        _mesh = GetComponent<DynamicMesh>();
        _points = new Vector3[rays + 1];
        _triangles = new int[(rays - 1) * 3];
        for (var i = 0; i < rays - 1; i++)
        {
            _triangles[i * 3] = 0;
            _triangles[i * 3 + 1] = i + 1;
            _triangles[i * 3 + 2] = i + 2;
        }
    }

    protected override void LateUpdate()
    {
        if (_mesh == null || Time.FrameCount % 2 != 0) return;
        var sweep = 25f * MathF.Sin(Time.FrameTime * 1.3f);
        _points[0] = Vector3.Zero;
        for (var i = 0; i < rays; i++)
        {
            var a = (sweep - angle * 0.5f + angle * i / (rays - 1)) * MathX.Deg2Rad;
            // A bite out of the cone shows it being cut short by an obstacle.
            var reach = i is > 15 and < 20 ? radius * 0.55f : radius;
            _points[i + 1] = new Vector3(MathF.Sin(a) * reach, 0, MathF.Cos(a) * reach);
        }
        _mesh.SetVertices(_points);
        _mesh.SetTriangles(_triangles);
    }
}

/// <summary>Keeps the dotted line from this object to a point above the target and marches its dots, as the ghost's possession line does.</summary>
public sealed class ShowcaseMarchingLine : Behaviour
{
    public Transform? target;
    public float dotsPerSecond = 0.6f;

    protected override void LateUpdate()
    {
        var line = GetComponent<LineRenderer>();
        if (line == null || line.positionCount < 2) return;
        line.SetPosition(0, Transform.Position);
        if (target != null) line.SetPosition(1, target.Position + new Vector3(0, 1f, 0));
        line.dashOffset = -Time.FrameTime * dotsPerSecond;
    }
}

/// <summary>Asks every frame for a glow around the objects on some layers, as an aura effect does.</summary>
public sealed class ShowcaseLayerGlow : Behaviour
{
    public LayerMask layers;
    public Color color = Color.White;
    public float intensity = 1f;
    public float width = 0.1f;

    protected override void LateUpdate() => World.Rendering.RequestLayerGlow(new LayerGlow(layers, color, intensity, width));
}
