using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haunt.Engine;

/// <summary>
/// A collision volume. It belongs to the nearest <see cref="Rigidbody"/> on its object or above it (several
/// colliders under one body make a compound body); without one it is static level geometry that still follows
/// its transform when something moves it. The transform's scale scales the volume.
/// A collider joins the physics world when its object becomes active and leaves when it is deactivated,
/// disabled or destroyed; the change is seen by the next step or query.
/// </summary>
public abstract class Collider : PhysicsCollider<Rigidbody, Collider>
{
    // ----- run-time state, owned by the physics world -----
    internal RigidBody? ownBody;          // the static body of a collider without a rigid body
    internal readonly List<RigidBodyShape> shapes = new(1); // in the world while registered, else kept for rejoining
    internal Vector3 builtScale;
    internal Vector3 builtOffset;
    internal Quaternion builtRotation = Quaternion.Identity;

    private protected sealed override PhysicsMembers<Rigidbody, Collider> Members => World.Physics.Members;

    internal override bool KeepsLibraryParts => shapes.Count > 0 || ownBody != null;

    /// <summary>The world-space box around the volume (empty when the collider is not in the physics world).</summary>
    public Bounds bounds
    {
        get
        {
            if (!IsAttached) return default;
            var physics = World.Physics;
            physics.Members.Flush();
            physics.SyncTransforms();
            if (!registered || shapes.Count == 0) return default;
            var box = shapes[0].WorldBoundingBox;
            for (var i = 1; i < shapes.Count; i++) JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
            return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>Equal as stored, so a NaN setting compares equal to itself and does not look changed every step.</summary>
    private protected static bool Same(float a, float b) => a.Equals(b);

    private protected static bool Same(Vector3 a, Vector3 b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Z.Equals(b.Z);

    /// <summary>
    /// Makes the library shapes for this volume, placed at <paramref name="offset"/>/<paramref name="rotation"/> in the
    /// body's frame and scaled by <paramref name="scale"/>; remembers the settings used.
    /// </summary>
    internal abstract void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private protected static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Library shapes break on zero sizes (a blast volume tweened up from scale 0): keep a sliver.</summary>
    private protected const float MinExtent = 1e-3f;

    private protected ColliderShape Place(RigidBodyShape inner, Vector3 scale, Vector3 center, Vector3 offset, Quaternion rotation)
    {
        var local = offset + Vector3.Transform(center * scale, rotation);
        return new ColliderShape(this, inner, local.ToJ(), JitterMath.ToMatrix(rotation));
    }
}

/// <summary>An axis-aligned box in the collider's own frame.</summary>
public sealed class BoxCollider : Collider
{
    [LevelPosition] public Vector3 center;
    [LevelSize] public Vector3 size = Vector3.One;

    private Vector3 _builtCenter;
    private Vector3 _builtSize;

    internal override bool GeometryChanged() => !Same(_builtCenter, center) || !Same(_builtSize, size);

    internal override bool GeometryFinite() => Finite.Ok(center) && Finite.Ok(size);

    internal override void RememberGeometry()
    {
        _builtCenter = center;
        _builtSize = size;
    }

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        RememberGeometry();
        var s = Abs(size * scale);
        var box = new BoxShape(MathF.Max(s.X, MinExtent), MathF.Max(s.Y, MinExtent), MathF.Max(s.Z, MinExtent));
        into.Add(Place(box, scale, center, offset, rotation));
    }
}

/// <summary>A ball; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [LevelPosition] public Vector3 center;
    [LevelSize] public float radius = 0.5f;

    private Vector3 _builtCenter;
    private float _builtRadius;

    internal override bool GeometryChanged() => !Same(_builtCenter, center) || !Same(_builtRadius, radius);

    internal override bool GeometryFinite() => Finite.Ok(center) && Finite.Ok(radius);

    internal override void RememberGeometry()
    {
        _builtCenter = center;
        _builtRadius = radius;
    }

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        RememberGeometry();
        var r = MathF.Abs(radius) * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        into.Add(Place(new SphereShape(MathF.Max(r, MinExtent)), scale, center, offset, rotation));
    }
}

/// <summary>A capsule: total <see cref="height"/> end to end along the axis given by <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    [LevelPosition] public Vector3 center;
    [LevelSize] public float radius = 0.5f;
    [LevelSize] public float height = 2f;
    public int direction = 1;

    private Vector3 _builtCenter;
    private float _builtRadius;
    private float _builtHeight;
    private int _builtDirection;

    internal override bool GeometryChanged() =>
        !Same(_builtCenter, center) || !Same(_builtRadius, radius) || !Same(_builtHeight, height) || _builtDirection != direction;

    internal override bool GeometryFinite() => Finite.Ok(center) && Finite.Ok(radius) && Finite.Ok(height);

    internal override void RememberGeometry()
    {
        _builtCenter = center;
        _builtRadius = radius;
        _builtHeight = height;
        _builtDirection = direction;
    }

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        RememberGeometry();
        float axisScale, sideScale;
        Quaternion axisTurn;
        switch (direction)
        {
            case 0:
                axisScale = MathF.Abs(scale.X);
                sideScale = MaxAbs(scale.Y, scale.Z);
                axisTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                axisScale = MathF.Abs(scale.Z);
                sideScale = MaxAbs(scale.X, scale.Y);
                axisTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = MathF.Abs(scale.Y);
                sideScale = MaxAbs(scale.X, scale.Z);
                axisTurn = Quaternion.Identity;
                break;
        }
        var r = MathF.Max(MathF.Abs(radius) * sideScale, MinExtent);
        // The library measures only the straight part between the two half-spheres.
        var straight = MathF.Max(MathF.Abs(height) * axisScale - 2f * r, 0f);
        var capsule = new CapsuleShape(r, MathF.Max(straight, MinExtent));
        var local = offset + Vector3.Transform(center * scale, rotation);
        into.Add(new ColliderShape(this, capsule, local.ToJ(), JitterMath.ToMatrix(rotation * axisTurn)));
    }
}

/// <summary>
/// A collider made from triangles. A convex one (the hull of the vertices) can move with a dynamic body; a
/// non-convex one is a triangle mesh meant for static level geometry and kinematic bodies.
/// Set the data with <see cref="SetMesh"/>; changing it rebuilds the volume at the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    public bool convex;
    public Vector3[] vertices = [];
    public int[] triangles = [];

    private int _meshVersion;
    private int _builtMeshVersion = -1;
    private bool _builtConvex;

    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshTriangles.Length % 3 != 0)
            throw new ArgumentException("Triangles come as three vertex indices each.", nameof(meshTriangles));
        foreach (var i in meshTriangles)
            if (i < 0 || i >= meshVertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {meshVertices.Length} vertices.", nameof(meshTriangles));
        vertices = meshVertices;
        triangles = meshTriangles;
        _meshVersion++;
    }

    internal override bool GeometryChanged() => _builtMeshVersion != _meshVersion || _builtConvex != convex;

    internal override bool GeometryFinite()
    {
        foreach (var v in vertices)
            if (!Finite.Ok(v)) return false;
        return true;
    }

    internal override void RememberGeometry()
    {
        _builtMeshVersion = _meshVersion;
        _builtConvex = convex;
    }

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        RememberGeometry();
        if (vertices.Length == 0) return;
        var points = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            points[i] = (offset + Vector3.Transform(vertices[i] * scale, rotation)).ToJ();
        if (convex || triangles.Length < 3)
        {
            if (vertices.Length < 4) return; // a hull needs volume
            into.Add(new ColliderShape(this, new PointCloudShape(points), JVector.Zero, JMatrix.Identity));
            return;
        }
        var mesh = new TriangleMesh(points, triangles, true);
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }
}
