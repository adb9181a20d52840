using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A sight cone: what lies inside a horizontal wedge in front of it and not behind an obstacle, and the
/// wedge itself drawn on the ground as a mesh that stops at walls.
/// Character bodies read <see cref="visibleTargets"/> and attack the first one; watchmen end the level when
/// it is not empty. Detection runs five times a second into a fixed buffer of colliders (further colliders
/// are not seen); the wedge is rebuilt late in every <see cref="drawEveryXFrames"/>-th frame. Neither
/// allocates once the cone has been drawn at its largest size.
/// </summary>
public class LineOfSight : Behaviour
{
    /// <summary>How many colliders one 3D pass looks at; the rest are silently not seen.</summary>
    public const int TargetBufferSize = 10;

    /// <summary>How many colliders one 2D pass looks at.</summary>
    public const int TargetBufferSize2D = 5;

    /// <summary>Seconds between two detection passes.</summary>
    public const float DetectionInterval = 0.2f;

    /// <summary>The name of the cone's mesh.</summary>
    public const string ViewMeshName = "View Mesh";

    // A bearing this close to the edge counts as on the edge (not seen), so that float noise in the angle
    // cannot let a target exactly on the boundary flicker in and out.
    private const float EdgeToleranceDegrees = 1e-4f;

    /// <summary>
    /// The 3D rays run this far above the sight's origin. Cones hang at a body's feet, and a body settles a
    /// hair into the floor: rays along the floor itself would slip under every wall standing on it.
    /// The wedge is still drawn at the origin's own height.
    /// </summary>
    public const float RayLift = 0.25f;

    /// <summary>Reach of the cone; 0 disables seeing (what a blinded body sets).</summary>
    public float viewRadius = 6f;

    /// <summary>Full opening of the wedge in degrees.</summary>
    public float viewAngle = 90f;

    /// <summary>Layers of the things that can be seen.</summary>
    public int targetMask;

    /// <summary>Layers that block sight (and cut the drawn wedge).</summary>
    public int obstacleMask;

    /// <summary>What the last detection pass saw, in the order the overlap query returned it.</summary>
    [RuntimeState] public List<GameObject> visibleTargets = new(TargetBufferSize);

    /// <summary>World point of the longest ray of the last drawn cone.</summary>
    [RuntimeState] public Vector3 furtherFrontier;

    /// <summary>Rays per degree when drawing the cone.</summary>
    public float meshResolution = 1f;

    /// <summary>The cone mesh, made when the sight first wakes and named "View Mesh".</summary>
    [RuntimeState] public DynamicMesh? _viewMesh;

    /// <summary>
    /// Draws the cone. May sit on a child (lifted a little above the floor so the wedge never fights the
    /// floor for depth); the mesh points stay in this sight's own space either way. When unset, the sight
    /// uses or makes a renderer on its own object.
    /// </summary>
    public MeshRenderer? _meshR;

    /// <summary>Use the 2D physics queries (x and y are the plane) instead of the 3D ones.</summary>
    public bool Use2DPhysics;

    /// <summary>The cone mesh is rebuilt on frames whose index is a multiple of this (1 or less: every frame).</summary>
    public int drawEveryXFrames = 2;

    /// <summary>
    /// Where a wall's edge falls between two rays, the drawing halves the gap this many times to put a
    /// point on the corner, so the wedge's cut follows the wall instead of stepping past it. 0 keeps only
    /// the evenly spaced rays.
    /// </summary>
    public int edgeResolveIterations;

    /// <summary>Two neighbouring rays that both hit walls further apart than this are treated as an edge too.</summary>
    public float edgeDistanceThreshold = 0.5f;

    private readonly Collider[] _targetBuffer = new Collider[TargetBufferSize];
    private readonly Collider2D[] _targetBuffer2D = new Collider2D[TargetBufferSize2D];
    private readonly WaitForSeconds _interval = new(DetectionInterval);
    private Routine? _detection;
    private ConeRayTracer _tracer = null!;
    private Vector3[] _vertices = null!;
    private bool _tracing;
    private readonly ConeNeighbourhood _neighbourhood = new();

    /// <summary>
    /// Off: every drawing ray goes through the physics world's tree (how the gathered-obstacle tracing is checked).
    /// </summary>
    internal bool traceNearbyObstacles = true;

    /// <summary>How many detection passes have run (for tests and tools).</summary>
    public int DetectionPasses { get; private set; }

    /// <summary>Swaps the cone's material (the colour of a calm, alarmed or blinded watcher).</summary>
    public void SetMaterial(Material m)
    {
        EnsureMesh();
        if (_meshR != null) _meshR.sharedMaterial = m;
    }

    protected override void Awake() => EnsureMesh();

    protected override void OnEnable()
    {
        // Deactivation stops timed routines; a cone switched back on must see again.
        _detection = StartRoutine(DetectionLoop());
    }

    protected override void OnDisable()
    {
        StopRoutine(_detection);
        _detection = null;
        // A switched-off cone neither sees nor shows: no stale target for its body, no wedge frozen in place.
        visibleTargets.Clear();
        _neighbourhood.Forget();
        if (_viewMesh != null && !_viewMesh.IsDestroyed) _viewMesh.Clear();
    }

    private IEnumerator DetectionLoop()
    {
        while (true)
        {
            yield return _interval;
            FindVisibleTargets();
        }
    }

    protected override void LateUpdate()
    {
        var every = drawEveryXFrames < 1 ? 1 : drawEveryXFrames;
        if (Time.FrameCount % every == 0) DrawFieldOfView();
    }

    /// <summary>One detection pass: refills <see cref="visibleTargets"/>. Never allocates.</summary>
    public void FindVisibleTargets()
    {
        DetectionPasses++;
        visibleTargets.Clear();
        if (!(viewRadius > 0f)) return;
        if (Use2DPhysics) FindVisibleTargets2D();
        else FindVisibleTargets3D();
    }

    private void FindVisibleTargets3D()
    {
        var physics = World.Physics;
        var origin = Transform.Position + new Vector3(0f, RayLift, 0f);
        var forward = Transform.Forward;
        var count = physics.OverlapSphereNonAlloc(origin, viewRadius, _targetBuffer, targetMask);
        for (var i = 0; i < count; i++)
        {
            var target = _targetBuffer[i].GameObject;
            _targetBuffer[i] = null!;
            // Height is not part of seeing: the target is judged where it stands on the sight's own plane.
            var flat = target.Transform.Position.WithY(origin.Y);
            var toTarget = flat - origin;
            var distance = toTarget.Length();
            if (distance < 1e-6f) continue;
            var dir = toTarget / distance;
            if (!InsideWedge(forward, dir)) continue;
            if (!physics.Raycast(origin, dir, distance, obstacleMask)) visibleTargets.Add(target);
        }
    }

    private void FindVisibleTargets2D()
    {
        var physics = World.Physics2D;
        var origin = Transform.Position;
        var forward = Transform.Forward;
        var count = physics.OverlapCircleNonAlloc(new Vector2(origin.X, origin.Y), viewRadius, _targetBuffer2D, targetMask);
        for (var i = 0; i < count; i++)
        {
            var target = _targetBuffer2D[i].GameObject;
            _targetBuffer2D[i] = null!;
            var toTarget = target.Transform.Position - origin;
            var distance = toTarget.Length();
            if (distance < 1e-6f) continue;
            var dir = toTarget / distance;
            if (!InsideWedge(forward, dir)) continue;
            var hit = physics.Raycast(new Vector2(origin.X, origin.Y), new Vector2(dir.X, dir.Y), distance, obstacleMask);
            if (hit.collider == null) visibleTargets.Add(target);
        }
    }

    private bool InsideWedge(Vector3 forward, Vector3 dir) => AngleBetween(forward, dir) < viewAngle * 0.5f - EdgeToleranceDegrees;

    // atan2 of the cross and dot products keeps its precision at every angle, unlike acos near 0 and 180.
    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        var cross = Vector3.Cross(a, b).Length();
        var dot = Vector3.Dot(a, b);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    /// <summary>
    /// Rebuilds the wedge now: evenly spaced rays over the opening, each stopping at the first obstacle,
    /// fanned from the sight's origin. Never allocates once the buffers have grown to the cone's size.
    /// </summary>
    public void DrawFieldOfView()
    {
        EnsureMesh();
        var mesh = _viewMesh!;
        var steps = (int)MathF.Round(viewAngle * meshResolution, MidpointRounding.AwayFromZero);
        if (steps < 1) steps = 1;
        var stepAngle = viewAngle / steps;
        var maxPoints = steps + 1 + (edgeResolveIterations > 0 ? 2 * steps : 0);
        // Cones are drawn one after another on the game's thread, so they share one set of scratch buffers:
        // hundreds of watchers then keep only their meshes in memory, not a copy each of every buffer.
        var scratch = FanScratch.For(maxPoints + 1);
        _tracer = scratch.tracer;
        _vertices = scratch.vertices;

        var origin = Transform.Position;
        var toLocal = Transform.WorldToLocalMatrix;
        _tracing = traceNearbyObstacles && !Use2DPhysics && viewRadius > 0f
            && _tracer.Prepare(World.Physics, origin + new Vector3(0f, RayLift, 0f), viewRadius, obstacleMask, _neighbourhood,
                Transform.Forward, viewAngle * 0.5f);
        var vertexCount = 1;
        _vertices[0] = Vector3.Zero;
        var bestDistance = -1f;
        var previous = default(ViewCast);
        for (var i = 0; i <= steps; i++)
        {
            var angle = -viewAngle * 0.5f + stepAngle * i;
            var cast = Cast(origin, angle);
            if (i > 0 && edgeResolveIterations > 0 && IsEdge(previous, cast))
            {
                FindEdge(origin, previous, cast, out var inner, out var outer);
                _vertices[vertexCount++] = Vector3.Transform(inner, toLocal);
                _vertices[vertexCount++] = Vector3.Transform(outer, toLocal);
            }
            if (cast.distance > bestDistance)
            {
                bestDistance = cast.distance;
                furtherFrontier = cast.point;
            }
            _vertices[vertexCount++] = Vector3.Transform(cast.point, toLocal);
            previous = cast;
        }

        // The fan's triangles depend only on how many points it has: set them only when that changes.
        var sameFan = mesh.VertexCount == vertexCount && mesh.IndexCount == (vertexCount - 2) * 3;
        mesh.SetVertices(_vertices.AsSpan(0, vertexCount));
        if (!sameFan) mesh.SetTriangles(FanScratch.FanTriangles(vertexCount));
    }

    private readonly struct ViewCast(bool hit, Vector3 point, float distance, float angle)
    {
        public readonly bool hit = hit;
        public readonly Vector3 point = point;
        public readonly float distance = distance;
        public readonly float angle = angle;
    }

    private ViewCast Cast(Vector3 origin, float angle)
    {
        var radians = angle * (MathF.PI / 180f);
        var dir = Vector3.Transform(new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)), Transform.Rotation);
        var reach = viewRadius > 0f ? viewRadius : 0f;
        if (reach <= 0f) return new ViewCast(false, origin, 0f, angle);
        if (Use2DPhysics)
        {
            var hit2 = World.Physics2D.Raycast(new Vector2(origin.X, origin.Y), new Vector2(dir.X, dir.Y), reach, obstacleMask);
            if (hit2.collider != null)
                return new ViewCast(true, new Vector3(hit2.point.X, hit2.point.Y, origin.Z), hit2.distance, angle);
            return new ViewCast(false, origin + dir * reach, reach, angle);
        }
        var lifted = origin + new Vector3(0f, RayLift, 0f);
        if (_tracing)
        {
            if (_tracer.Cast(lifted, dir, reach, out var distance)) return new ViewCast(true, origin + dir * distance, distance, angle);
            return new ViewCast(false, origin + dir * reach, reach, angle);
        }
        if (World.Physics.Raycast(lifted, dir, out var hit, reach, obstacleMask))
            return new ViewCast(true, origin + dir * hit.distance, hit.distance, angle);
        return new ViewCast(false, origin + dir * reach, reach, angle);
    }

    private bool IsEdge(in ViewCast a, in ViewCast b) =>
        a.hit != b.hit || (a.hit && MathF.Abs(a.distance - b.distance) > edgeDistanceThreshold);

    // Halves the angle between two rays that disagree until the corner is pinned down: "inner" is the last
    // ray that agrees with the first, "outer" the last that agrees with the second.
    private void FindEdge(Vector3 origin, in ViewCast first, in ViewCast second, out Vector3 inner, out Vector3 outer)
    {
        var minAngle = first.angle;
        var maxAngle = second.angle;
        inner = first.point;
        outer = second.point;
        var reference = first;
        for (var i = 0; i < edgeResolveIterations; i++)
        {
            var mid = (minAngle + maxAngle) * 0.5f;
            var cast = Cast(origin, mid);
            if (!IsEdge(reference, cast))
            {
                minAngle = mid;
                inner = cast.point;
                reference = cast;
            }
            else
            {
                maxAngle = mid;
                outer = cast.point;
            }
        }
    }

    private void EnsureMesh()
    {
        if (_viewMesh != null && !_viewMesh.IsDestroyed) return;
        if (_meshR == null || _meshR.IsDestroyed) _meshR = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        var holder = _meshR.GameObject;
        _viewMesh = holder.GetComponent<DynamicMesh>() ?? holder.AddComponent<DynamicMesh>();
        _viewMesh.name = ViewMeshName;
    }
}

/// <summary>The scratch buffers every cone of this thread draws with, and the fan's triangle list.</summary>
internal sealed class FanScratch
{
    [ThreadStatic] private static FanScratch? t_current;

    public readonly ConeRayTracer tracer = new();
    public Vector3[] vertices = new Vector3[64];
    private int[] _fan = [];

    /// <summary>This thread's buffers, with room for at least <paramref name="points"/> points.</summary>
    public static FanScratch For(int points)
    {
        var s = t_current ??= new FanScratch();
        if (s.vertices.Length < points) s.vertices = new Vector3[Math.Max(points, s.vertices.Length * 2)];
        return s;
    }

    /// <summary>Triangles (0, i+1, i+2) fanning out from point 0 over <paramref name="points"/> points.</summary>
    public static ReadOnlySpan<int> FanTriangles(int points)
    {
        var s = t_current ??= new FanScratch();
        var count = Math.Max(points - 2, 0) * 3;
        if (s._fan.Length < count)
        {
            var fan = new int[Math.Max(count, s._fan.Length * 2)];
            for (var t = 0; t < fan.Length / 3; t++)
            {
                fan[t * 3] = 0;
                fan[t * 3 + 1] = t + 1;
                fan[t * 3 + 2] = t + 2;
            }
            s._fan = fan;
        }
        return s._fan.AsSpan(0, count);
    }
}
