using System.Numerics;
using Haunt.Engine;

namespace Haunt.Desktop.Showcase;

/// <summary>
/// The renderer's showcase: lit shapes on a floor under a sun, a glowing lamp for the bloom, an outlined
/// walking figure with a ground shadow, the ghost's dotted line to it, a spark fountain, a sight-cone wedge
/// sweeping from a guard, floor sprites and an exclamation mark. The red cube stands at +X, so it must
/// show on the right of the screen.
/// </summary>
public static class SceneShowcase
{
    public static void Build(GameWorld world)
    {
        world.RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.55f);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = new Color(0.33f, 0.42f, 0.58f);
        camera.Transform.Position = new Vector3(0, 11, -9.5f);
        camera.Transform.LookAt(new Vector3(0, 0, 1.2f));
        camera.AddComponent<OutlineRenderer>();
        var volume = camera.AddComponent<PostProcessVolume>();
        volume.bloomIntensity = 0.7f;
        volume.bloomThreshold = 0.85f;
        volume.vignetteIntensity = 0.35f;

        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        light.color = new Color(1f, 0.96f, 0.88f);

        Shape(world, "Floor", PrimitiveMesh.Plane, Vector3.Zero, Vector3.One * 1.2f, new Color(0.55f, 0.6f, 0.5f), isStatic: true);
        Shape(world, "Right Cube (+X)", PrimitiveMesh.Cube, new Vector3(3.2f, 0.5f, 0), Vector3.One, new Color(0.85f, 0.2f, 0.2f), isStatic: true);
        Shape(world, "Left Cylinder (-X)", PrimitiveMesh.Cylinder, new Vector3(-3.2f, 1f, 0), Vector3.One, new Color(0.25f, 0.45f, 0.85f), isStatic: true);
        Shape(world, "Sphere", PrimitiveMesh.Sphere, new Vector3(-1.6f, 0.5f, 3.2f), Vector3.One, new Color(0.95f, 0.8f, 0.3f), isStatic: true);
        Shape(world, "Cone", PrimitiveMesh.Cone, new Vector3(1.6f, 0.5f, 3.4f), Vector3.One, new Color(0.6f, 0.35f, 0.8f), isStatic: true);
        var crate = Shape(world, "Turned Crate", PrimitiveMesh.Cube, new Vector3(3.4f, 0.4f, 3.2f), new Vector3(0.8f, 0.8f, 1.4f), new Color(0.7f, 0.5f, 0.3f), isStatic: true);
        crate.Transform.EulerAngles = new Vector3(0, 30, 0);
        var glass = Shape(world, "Glass Block", PrimitiveMesh.Cube, new Vector3(-3.3f, 0.75f, 3.4f), new Vector3(1.2f, 1.5f, 0.4f), new Color(0.6f, 0.9f, 1f, 0.4f));
        glass.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue = Material.TransparentQueue;

        var lamp = Shape(world, "Lamp", PrimitiveMesh.Sphere, new Vector3(0, 2.2f, 4.5f), Vector3.One * 0.6f, new Color(1f, 0.9f, 0.6f));
        lamp.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor(Material.EmissionColorProperty, new Color(1.5f, 1.3f, 0.7f));
        var glow = lamp.AddComponent<Light>();
        glow.type = LightType.Point;
        glow.range = 5f;
        glow.intensity = 1.2f;
        glow.color = new Color(1f, 0.8f, 0.5f);

        var figure = Figure(world, new Vector3(1.2f, 0, -0.6f));
        var ghost = Ghost(world, new Vector3(-1.3f, 1.1f, -2.4f));
        var line = ghost.AddComponent<LineRenderer>();
        line.dotted = true;
        line.startWidth = line.endWidth = 0.09f;
        line.dashLength = 0.16f;
        line.gapLength = 0.12f;
        line.SetPositions([ghost.Transform.Position, figure.Transform.Position + new Vector3(0, 1f, 0)]);
        ghost.AddComponent<ShowcaseMarchingLine>();

        Sparks(world, new Vector3(-2.2f, 0.1f, 1.2f));
        Guard(world, new Vector3(2.8f, 0, -3.2f));

        var ring = world.CreateObject("Attack Ring");
        ring.Transform.Position = new Vector3(-0.6f, 0.02f, 1.4f);
        ring.Transform.EulerAngles = new Vector3(90, 0, 0);
        var ringSprite = ring.AddComponent<WorldSprite>();
        ringSprite.shape = SpriteShape.Ring;
        ringSprite.size = new Vector2(2.2f, 2.2f);
        ringSprite.color = new Color(1f, 0.35f, 0.25f, 0.85f);

        var marker = world.CreateObject("Exit Marker");
        marker.Transform.Position = new Vector3(0, 1.3f, 6.2f);
        var markerSprite = marker.AddComponent<WorldSprite>();
        markerSprite.shape = SpriteShape.Marker;
        markerSprite.billboard = true;
        markerSprite.size = new Vector2(0.8f, 0.8f);
        markerSprite.color = new Color(0.3f, 1f, 0.5f);
    }

    private static GameObject Shape(GameWorld world, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, bool isStatic = false, Transform? parent = null)
    {
        var go = world.CreateObject(name);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.isStatic = isStatic;
        r.sharedMaterial = new Material(name) { color = color };
        return go;
    }

    /// <summary>A little person made of parts, walking in place, outlined as a possession candidate.</summary>
    private static GameObject Figure(GameWorld world, Vector3 at)
    {
        var root = world.CreateObject("Figure");
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, -35, 0);
        Shape(world, "Body", PrimitiveMesh.Capsule, new Vector3(0, 0.75f, 0), new Vector3(0.6f, 0.45f, 0.45f), new Color(0.3f, 0.7f, 0.45f), parent: root.Transform);
        Shape(world, "Head", PrimitiveMesh.Sphere, new Vector3(0, 1.45f, 0), Vector3.One * 0.5f, new Color(1f, 0.85f, 0.7f), parent: root.Transform);
        Shape(world, "Cap", PrimitiveMesh.Cylinder, new Vector3(0, 1.7f, 0.05f), new Vector3(0.5f, 0.06f, 0.55f), new Color(0.9f, 0.3f, 0.2f), parent: root.Transform);
        var outline = root.AddComponent<Outline>();
        outline.outlineColor = new Color(1f, 1f, 1f, 0.95f);
        outline.outlineWidth = 0.05f;
        root.AddComponent<BlobShadow>();
        root.AddComponent<PosedModel>().pose = ProceduralPose.Walk;
        return root;
    }

    private static GameObject Ghost(GameWorld world, Vector3 at)
    {
        var ghost = Shape(world, "Ghost", PrimitiveMesh.Sphere, at, Vector3.One * 0.7f, new Color(0.92f, 0.95f, 1f, 0.85f));
        ghost.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor(Material.EmissionColorProperty, new Color(0.25f, 0.3f, 0.4f));
        var shadow = ghost.AddComponent<BlobShadow>();
        shadow.radius = 0.35f;
        ghost.AddComponent<PosedModel>().pose = ProceduralPose.Idle;
        return ghost;
    }

    private static void Sparks(GameWorld world, Vector3 at)
    {
        var go = world.CreateObject("Sparks");
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 40f;
        ps.startLifetime = new FloatRange(0.8f, 1.4f);
        ps.startSpeed = new FloatRange(3f, 4.5f);
        ps.startSize = new FloatRange(0.12f, 0.22f);
        ps.startColor = new Color(1f, 0.75f, 0.25f);
        ps.randomStartColor = true;
        ps.startColorMax = new Color(1f, 0.4f, 0.15f);
        ps.gravityModifier = 0.6f;
        ps.shapeAngle = 18f;
        ps.shapeRadius = 0.1f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.colorOverLifetime = true;
        ps.sizeOverLifetime = true;
        ps.sizeOverLifetimeEnd = 0.3f;
        ps.additive = true;
        ps.Play();
    }

    /// <summary>A guard with a see-through sight-cone wedge that sweeps left and right, and a startled mark over its head.</summary>
    private static void Guard(GameWorld world, Vector3 at)
    {
        var guard = world.CreateObject("Guard");
        guard.Transform.Position = at;
        guard.Transform.EulerAngles = new Vector3(0, -60, 0);
        Shape(world, "Body", PrimitiveMesh.Capsule, new Vector3(0, 0.8f, 0), new Vector3(0.65f, 0.5f, 0.5f), new Color(0.25f, 0.3f, 0.45f), parent: guard.Transform);
        Shape(world, "Head", PrimitiveMesh.Sphere, new Vector3(0, 1.55f, 0), Vector3.One * 0.5f, new Color(1f, 0.8f, 0.65f), parent: guard.Transform);
        guard.AddComponent<BlobShadow>();
        guard.AddComponent<PosedModel>().pose = ProceduralPose.Idle;

        var cone = world.CreateObject("Sight Cone");
        cone.Transform.SetParent(guard.Transform, worldPositionStays: false);
        cone.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
        var r = cone.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Sight") { color = new Color(1f, 0.9f, 0.3f, 0.45f), shader = "Unlit" };
        cone.AddComponent<DynamicMesh>();
        cone.AddComponent<ShowcaseSweepingWedge>();

        var mark = world.CreateObject("Exclamation");
        mark.Transform.SetParent(guard.Transform, worldPositionStays: false);
        mark.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
        var sprite = mark.AddComponent<WorldSprite>();
        sprite.shape = SpriteShape.Exclamation;
        sprite.billboard = true;
        sprite.size = new Vector2(0.5f, 0.5f);
        sprite.color = new Color(1f, 0.85f, 0.1f);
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

/// <summary>Keeps the dotted line on its two ends and marches its dots, as the ghost's possession line does.</summary>
public sealed class ShowcaseMarchingLine : Behaviour
{
    protected override void LateUpdate()
    {
        var line = GetComponent<LineRenderer>();
        if (line == null) return;
        line.SetPosition(0, Transform.Position);
        line.dashOffset = -Time.FrameTime * 0.6f;
    }
}
