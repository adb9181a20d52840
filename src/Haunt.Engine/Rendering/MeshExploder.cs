using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Breaks an object's look apart: <see cref="Explode"/> hides its renderers (and its children's) and
/// throws chunks of them outwards, which fall, bounce on the ground, shrink and vanish after
/// <see cref="pieceLifetime"/> seconds. The chunks are loose objects in the scene, so the exploded object may
/// be deactivated or destroyed straight away. Chunks carry the material of the part they came from; they
/// are looks only and touch no physics.
/// </summary>
public sealed class MeshExploder : Behaviour
{
    /// <summary>Chunks made from each renderer.</summary>
    public int fragmentsPerRenderer = 6;
    public float force = 4f;
    public float upwardsModifier = 2.5f;
    public float pieceLifetime = 1.6f;
    public float gravity = 9.81f;

    /// <summary>How many times this object has been exploded.</summary>
    [RuntimeState] public int explosions;

    private readonly List<ShapeRenderer> _parts = new();

    /// <summary>Explodes from the object's centre.</summary>
    public void Explode() => Explode(Transform.Position);

    /// <summary>Explodes with chunks flying away from a world point.</summary>
    public void Explode(Vector3 centre)
    {
        _parts.Clear();
        GameObject.GetComponentsInChildren(_parts);
        var random = World.Random;
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (!part.IsActiveAndEnabled) continue;
            var (lo, hi) = part.WorldBounds;
            var size = hi - lo;
            var chunk = MathF.Max(0.04f, MathF.Cbrt(MathF.Max(1e-4f, size.X * size.Y * size.Z) / Math.Max(1, fragmentsPerRenderer)));
            for (var k = 0; k < fragmentsPerRenderer; k++)
            {
                var at = new Vector3(MathX.LerpUnclamped(lo.X, hi.X, random.Value), MathX.LerpUnclamped(lo.Y, hi.Y, random.Value), MathX.LerpUnclamped(lo.Z, hi.Z, random.Value));
                var away = at - centre;
                away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : random.OnUnitSphere;
                var velocity = (away + new Vector3(0, upwardsModifier * 0.3f, 0)) * force * (0.6f + 0.8f * random.Value);
                Spawn(part, at, chunk * (0.7f + 0.6f * random.Value), velocity, random);
            }
            part.Enabled = false;
        }
        _parts.Clear();
        explosions++;
    }

    private void Spawn(ShapeRenderer from, Vector3 at, float size, Vector3 velocity, GameRandom random)
    {
        var go = World.CreateObject(GameObject.Name + " chunk");
        go.Layer = GameObject.Layer;
        go.Transform.Position = at;
        go.Transform.Rotation = QuaternionX.Euler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
        go.Transform.LocalScale = new Vector3(size);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Cube;
        r.sharedMaterial = from.sharedMaterial;
        var piece = go.AddComponent<ExplodedPiece>();
        piece.velocity = velocity;
        piece.spin = random.OnUnitSphere * random.Range(180f, 540f);
        piece.lifetime = pieceLifetime;
        piece.gravity = gravity;
    }
}

/// <summary>One flying chunk of an exploded object: falls, bounces off the ground, shrinks away, then is destroyed.</summary>
public sealed class ExplodedPiece : Behaviour
{
    public Vector3 velocity;

    /// <summary>Turn per second, degrees about each axis.</summary>
    public Vector3 spin;
    public float lifetime = 1.6f;
    public float gravity = 9.81f;
    public float bounce = 0.35f;

    private float _age;
    private Vector3 _startScale;

    protected override void Start() => _startScale = Transform.LocalScale;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        if (_age >= lifetime)
        {
            World.Destroy(GameObject);
            return;
        }
        velocity.Y -= gravity * dt;
        var t = Transform;
        var from = t.Position;
        var to = from + velocity * dt;
        var probe = PhysicsProbes.For(World);
        if (velocity.Y < 0f && probe != null && probe.Linecast(from, to, -1, out var hit))
        {
            to = hit.point + hit.normal * 0.02f;
            velocity = Vector3.Reflect(velocity, hit.normal) * bounce;
            spin *= 0.5f;
        }
        t.Position = to;
        t.Rotate(spin * dt);
        // The last third of its life it shrinks to nothing.
        var fade = MathX.Clamp01((lifetime - _age) / (lifetime / 3f));
        t.LocalScale = _startScale * fade;
    }
}
