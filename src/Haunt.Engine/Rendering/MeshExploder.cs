using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Breaks an object apart: <see cref="Explode"/> hides its renderers (and its children's) and cuts each shape into
/// about <see cref="fragmentsPerRenderer"/> pieces, a grid of blocks over the shape (a box is cut exactly into its
/// blocks; of a ball, a capsule, a cylinder or a cone only the blocks inside it are kept). Each piece is a small
/// rigid body with the material of the part it came from, thrown out from the blast with <see cref="force"/> and
/// <see cref="upwardsModifier"/>: it tumbles, falls with gravity and bounces off the level, shrinks away over the
/// last third of <see cref="pieceLifetime"/> and is gone. Pieces fly on the "Debris" layer when the game names one
/// (it touches the level, never bodies or triggers), otherwise on the exploded object's own. They are loose objects
/// in the scene, so the exploded object may be deactivated or destroyed straight away.
/// </summary>
public sealed class MeshExploder : Behaviour
{
    /// <summary>The layer pieces fly on when the game's layer table has it.</summary>
    public const string DebrisLayer = "Debris";

    /// <summary>About how many pieces each renderer breaks into (the grid rounds up; round shapes keep fewer).</summary>
    public int fragmentsPerRenderer = 6;

    /// <summary>Speed (units a second) given to the pieces nearest the blast.</summary>
    public float force = 4f;

    /// <summary>How far below the blast's centre its push seems to come from: larger throws the pieces higher.</summary>
    public float upwardsModifier = 2.5f;

    /// <summary>Seconds a piece lasts.</summary>
    public float pieceLifetime = 1.6f;

    /// <summary>Not used: pieces fall with the physics world's gravity.</summary>
    public float gravity = 9.81f;

    /// <summary>How many times this object has been exploded.</summary>
    [RuntimeState] public int explosions;

    private const float BlastRadius = 10f;
    private const float MinPiece = 0.04f;
    private readonly List<ShapeRenderer> _parts = new();

    /// <summary>Explodes from the object's centre.</summary>
    public void Explode() => Explode(Transform.Position);

    /// <summary>Explodes with the pieces flying away from a world point.</summary>
    public void Explode(Vector3 centre)
    {
        _parts.Clear();
        GameObject.GetComponentsInChildren(_parts);
        var layer = World.Layers.NameToLayer(DebrisLayer);
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (!part.IsActiveAndEnabled) continue;
            Fracture(part, centre, layer >= 0 ? layer : part.GameObject.Layer);
            part.Enabled = false;
        }
        _parts.Clear();
        explosions++;
    }

    /// <summary>How many blocks along each axis of a shape of this size make about <paramref name="pieces"/> blocks, each as near a cube as it can be.</summary>
    public static (int x, int y, int z) Grid(Vector3 size, int pieces)
    {
        var n = new[] { 1, 1, 1 };
        var s = new[] { MathF.Max(size.X, 1e-4f), MathF.Max(size.Y, 1e-4f), MathF.Max(size.Z, 1e-4f) };
        while (n[0] * n[1] * n[2] < pieces)
        {
            // Cut the longest block across.
            var k = 0;
            for (var a = 1; a < 3; a++)
                if (s[a] / n[a] > s[k] / n[k]) k = a;
            n[k]++;
        }
        return (n[0], n[1], n[2]);
    }

    private void Fracture(ShapeRenderer part, Vector3 centre, int layer)
    {
        var mesh = part.Dynamic != null ? PrimitiveMesh.Cube : part.mesh;
        var world = part.Transform.LocalToWorldMatrix;
        Vector3 lo, hi;
        if (part.Dynamic != null) (lo, hi) = part.Dynamic.LocalBounds;
        else
        {
            var h = PrimitiveMeshes.HalfExtents(mesh);
            (lo, hi) = (-h, h);
        }
        var axes = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        var localSize = hi - lo;
        // Flat shapes (a plane, a quad) break into tiles with a little thickness.
        var worldSize = Vector3.Max(localSize * axes, new Vector3(MinPiece));
        var (nx, ny, nz) = Grid(worldSize, Math.Max(1, fragmentsPerRenderer));
        var cell = worldSize / new Vector3(nx, ny, nz);
        var rotation = part.Transform.Rotation;
        var made = 0;
        for (var x = 0; x < nx; x++)
            for (var y = 0; y < ny; y++)
                for (var z = 0; z < nz; z++)
                {
                    var t = new Vector3((x + 0.5f) / nx, (y + 0.5f) / ny, (z + 0.5f) / nz);
                    var local = lo + localSize * t;
                    if (!Inside(mesh, local)) continue;
                    Spawn(part, Vector3.Transform(local, world), rotation, cell, centre, layer);
                    made++;
                }
        // A shape too thin for any block's middle to fall inside it still leaves a piece.
        if (made == 0) Spawn(part, Vector3.Transform((lo + hi) * 0.5f, world), rotation, cell, centre, layer);
    }

    /// <summary>Whether a point of a primitive's own space lies inside its shape.</summary>
    private static bool Inside(PrimitiveMesh mesh, Vector3 p) => mesh switch
    {
        PrimitiveMesh.Sphere => p.LengthSquared() <= 0.25f,
        PrimitiveMesh.Cylinder => p.X * p.X + p.Z * p.Z <= 0.25f,
        PrimitiveMesh.Capsule => InsideCapsule(p),
        // Tip up: the radius shrinks from 0.5 at the base to nothing at the top.
        PrimitiveMesh.Cone => MathF.Sqrt(p.X * p.X + p.Z * p.Z) <= 0.5f * (0.5f - p.Y),
        _ => true,
    };

    private static bool InsideCapsule(Vector3 p)
    {
        var y = MathF.Max(0f, MathF.Abs(p.Y) - 0.5f);
        return p.X * p.X + y * y + p.Z * p.Z <= 0.25f;
    }

    private void Spawn(ShapeRenderer from, Vector3 at, Quaternion rotation, Vector3 size, Vector3 centre, int layer)
    {
        var random = World.Random;
        var go = World.CreateObject(GameObject.Name + " piece");
        go.Layer = layer;
        go.Transform.Position = at;
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = size;
        // The look is a child, so it can shrink away while the body keeps its size (its shape is never rebuilt).
        var look = World.CreateObject("look");
        look.Layer = layer;
        look.Transform.SetParent(go.Transform, worldPositionStays: false);
        var r = look.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Cube;
        r.sharedMaterial = from.sharedMaterial;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = MathF.Max(0.05f, size.X * size.Y * size.Z * 400f);
        rb.drag = 0.1f;
        rb.angularDrag = 0.2f;
        // Every piece gets a share of the blast and a tumble of its own, so two pieces never fly as one.
        var speed = force * (0.6f + 0.8f * random.Value);
        rb.AddExplosionForce(speed, centre, BlastRadius, upwardsModifier, ForceMode.VelocityChange);
        if (Vector3.DistanceSquared(at, centre) < 1e-6f) rb.AddForce(random.OnUnitSphere * speed, ForceMode.VelocityChange);
        rb.AddTorque(random.OnUnitSphere * random.Range(4f, 12f), ForceMode.VelocityChange);
        var piece = go.AddComponent<ExplodedPiece>();
        piece.lifetime = pieceLifetime;
    }
}

/// <summary>
/// One flying piece of an exploded object: its rigid body does the flying; its look (the first child) shrinks away over
/// the last third of its life, then the piece is destroyed.
/// </summary>
public sealed class ExplodedPiece : Behaviour
{
    public float lifetime = 1.6f;

    private float _age;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= lifetime)
        {
            World.Destroy(GameObject);
            return;
        }
        if (Transform.ChildCount == 0) return;
        var fade = MathX.Clamp01((lifetime - _age) / (lifetime / 3f));
        Transform.GetChild(0).LocalScale = new Vector3(fade);
    }
}
