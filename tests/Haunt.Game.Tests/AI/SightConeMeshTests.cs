/*
 * Checks the wedge that a sight draws, by building a scene of walls, asking for a drawing and
 * reading the vertices and triangles of the resulting mesh. Most tests call Draw for one immediate
 * rebuild, while those on rebuild rate and allocation let the world run frames. Vertex 0 is the
 * sight's origin and the rest are ray ends from left to right, in the sight's own space, whereas
 * furtherFrontier is in world space. The sight redraws into the same mesh, so a test that compares
 * two drawings has to copy or measure the first before asking for the second.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The wedge drawn on the ground: its fan of rays, where walls cut it, and how often it is rebuilt.</summary>
public class SightConeMeshTests
{
    /// <summary>
    /// Draws at once, without waiting for a frame, and returns the sight's live mesh. A later
    /// drawing changes the contents of the object returned here.
    /// </summary>
    private static DynamicMesh Draw(SightWorld w)
    {
        w.Sight.DrawFieldOfView();
        return w.Sight._viewMesh!;
    }

    [Fact]
    public void AnOpenConeIsAFanOfEvenRaysFromTheOrigin()
    {
        // The resolution counts steps per degree: 90 degrees at 0.5 give 45 steps.
        using var w = new SightWorld(viewRadius: 6f, viewAngle: 90f, meshResolution: 0.5f);
        var mesh = Draw(w);
        Assert.Equal(LineOfSight.ViewMeshName, mesh.name);
        // 45 steps: 46 rays from -45 to +45 degrees, plus the origin.
        Assert.Equal(47, mesh.VertexCount);
        Assert.Equal(45 * 3, mesh.IndexCount);
        var v = mesh.Vertices;
        Assert.Equal(Vector3.Zero, v[0]);
        for (var i = 1; i < v.Length; i++) Assert.Equal(6f, v[i].Length(), 3);
        // At 45 degrees a ray of length 6 has equal X and Z parts of about 4.24, which places the
        // two outermost points.
        var s = MathF.Sqrt(0.5f) * 6f;
        AssertNear(new Vector3(-s, 0f, s), v[1]);
        AssertNear(new Vector3(s, 0f, s), v[^1]);
        var t = mesh.Triangles;
        // Every triangle joins the origin to two neighbouring ray ends, so triangle i is (0, i +
        // 1, i + 2).
        for (var i = 0; i < 45; i++)
        {
            Assert.Equal(0, t[i * 3]);
            Assert.Equal(i + 1, t[i * 3 + 1]);
            Assert.Equal(i + 2, t[i * 3 + 2]);
        }
    }

    [Fact]
    public void TheWedgeStopsAtAWall()
    {
        using var w = new SightWorld();
        // A wall 2 wide whose near face is 1.9 ahead: the middle rays stop on it, the outer ones pass it.
        w.AddWall(new Vector3(0f, 0.5f, 2f), new Vector3(2f, 2f, 0.2f));
        var v = Draw(w).Vertices;
        var stopped = 0;
        for (var i = 1; i < v.Length; i++)
        {
            var p = v[i];
            // Points between 0.9 and 1.1 are left unchecked, since the wall ends at X = 1 and a
            // ray there may fall either way.
            if (MathF.Abs(p.X) < 0.9f)
            {
                Assert.Equal(1.9f, p.Z, 2);
                stopped++;
            }
            else if (MathF.Abs(p.X) > 1.1f) Assert.Equal(6f, p.Length(), 3);
        }
        // Rays fall at odd degrees, and those up to 25 meet the wall within 0.9 of the middle (1.9
        // × tan 25° ≈ 0.89). That makes about 26 stopped rays, well over the 10 required.
        Assert.True(stopped > 10, $"only {stopped} rays stopped at the wall");
        // The frontier is a world position, so the sight's own position is taken off before
        // measuring. Outer rays still reach the full 6.
        Assert.Equal(6f, (w.Sight.furtherFrontier - w.Sight.Transform.Position).Length(), 3);
    }

    [Fact]
    public void EdgeRefinementPutsAPointOnTheWallsCorner()
    {
        // Looks only at points on the wall's near face and returns the smallest sideways distance
        // to its corner at X = 1. It starts from index 1 to skip the origin.
        static float NearestToCorner(ReadOnlySpan<Vector3> v)
        {
            var best = float.MaxValue;
            for (var i = 1; i < v.Length; i++)
                if (MathF.Abs(v[i].Z - 1.9f) < 0.01f) best = MathF.Min(best, MathF.Abs(v[i].X - 1f));
            return best;
        }

        using var w = new SightWorld();
        w.AddWall(new Vector3(0f, 0.5f, 2f), new Vector3(2f, 2f, 0.2f));
        // Measured before refinement is switched on, because the next drawing reuses the mesh. The
        // ray at 27 degrees lands at X ≈ 0.968, about 0.032 short of the corner, hence the bound
        // of 0.025 below.
        var plain = NearestToCorner(Draw(w).Vertices);
        w.Sight.edgeResolveIterations = 6;
        var refined = NearestToCorner(Draw(w).Vertices);
        // The plain rays fall every 2 degrees (27 and 29 either side of the corner at 27.76).
        Assert.True(plain > 0.025f, $"the plain fan already reached the corner ({plain})");
        Assert.True(refined < 0.005f, $"the refined fan missed the corner by {refined}");
    }

    [Fact]
    public void AFanThatGainsOrLosesCornerPointsKeepsOneTrianglePerPair()
    {
        using var w = new SightWorld();
        w.Sight.edgeResolveIterations = 4;
        var mesh = Draw(w);
        var open = mesh.VertexCount;
        var wall = w.AddWall(new Vector3(0f, 0.5f, 2f), new Vector3(2f, 2f, 0.2f));
        Draw(w);
        Assert.True(mesh.VertexCount > open);
        // Taking away the origin leaves n - 1 ray ends, and these form n - 2 triangles of three
        // indices each. The same count has to hold after the fan shrinks, or old triangles would
        // point at vertices that are gone.
        Assert.Equal((mesh.VertexCount - 2) * 3, mesh.IndexCount);
        Assert.Equal(mesh.VertexCount - 1, mesh.Triangles[^1]);
        wall.SetActive(false);
        Draw(w);
        Assert.Equal(open, mesh.VertexCount);
        Assert.Equal((open - 2) * 3, mesh.IndexCount);
    }

    [Fact]
    public void ARadiusOfZeroDrawsAConeCollapsedToItsOrigin()
    {
        using var w = new SightWorld(viewRadius: 0f);
        var mesh = Draw(w);
        // A radius of zero still yields a full fan, with all its points on the origin, and not an
        // empty mesh.
        Assert.True(mesh.VertexCount > 2);
        foreach (var p in mesh.Vertices) Assert.Equal(Vector3.Zero, p);
        Assert.Equal(w.Sight.Transform.Position, w.Sight.furtherFrontier);
    }

    [Fact]
    public void TheFurthestRayOnTiesIsTheFirst()
    {
        using var w = new SightWorld();
        Draw(w);
        // In an open cone all rays are equally long, so the frontier has to stay with the first
        // one, at -45 degrees. A later ray replaces it only by being longer.
        var s = MathF.Sqrt(0.5f) * 6f;
        AssertNear(new Vector3(-s, SightWorld.SightHeight, s), w.Sight.furtherFrontier);
    }

    [Fact]
    public void PointsAreInTheSightsOwnSpace()
    {
        using var w = new SightWorld(meshResolution: 1f);
        w.Sight.Transform.Position = new Vector3(10f, 0.5f, -3f);
        // A quarter turn makes the sight face +X, so the middle ray ends at 10 + 6 = 16 in the
        // world while its local point stays at (0, 0, 6).
        w.Sight.Transform.Rotation = QuaternionX.Euler(0f, 90f, 0f);
        var v = Draw(w).Vertices;
        Assert.Equal(Vector3.Zero, v[0]);
        // Index 0 is the origin and index 1 the ray at -45 degrees, so at one degree a step the
        // ray at 0 degrees is index 46.
        var middle = v[1 + 45]; // the ray straight ahead, of 91
        AssertNear(new Vector3(16f, 0.5f, -3f), w.Sight.Transform.TransformPoint(middle));
        AssertNear(new Vector3(0f, 0f, 6f), middle);
    }

    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 15)]
    [InlineData(3, 10)]
    public void TheMeshIsRebuiltEveryXFrames(int every, int expectedDraws)
    {
        using var w = new SightWorld();
        w.Sight.drawEveryXFrames = every;
        // A few frames run first so that the mesh exists and has its final size even at one
        // drawing in three frames. The version difference then counts rebuilds alone: 30, 15 or 10
        // over 30 frames.
        w.Frames(3);
        var before = w.Sight._viewMesh!.Version;
        w.Frames(30);
        // Each rebuild of a fan that keeps its size sets only the points.
        Assert.Equal(expectedDraws, w.Sight._viewMesh!.Version - before);
    }

    [Fact]
    public void SetMaterialSwapsTheConesLook()
    {
        using var w = new SightWorld();
        var alarmed = new Material("Alarmed") { color = new Color(1f, 0f, 0f, 0.4f) };
        w.Sight.SetMaterial(alarmed);
        Assert.Same(alarmed, w.Sight._meshR!.sharedMaterial);
        Assert.Same(w.Sight._meshR.GameObject, w.Sight._viewMesh!.GameObject);
    }

    [Fact]
    public void AChildRendererLiftsTheWedgeWithoutMovingItsPoints()
    {
        using var w = new SightWorld();
        var child = w.World.CreateObject("View Mesh");
        child.Transform.SetParent(w.Sight.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var renderer = child.AddComponent<MeshRenderer>();
        var go = w.World.CreateDetached("Cone");
        go.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var sight = go.AddComponent<LineOfSight>();
        // The renderer is assigned before the first drawing, so the sight puts its mesh on that
        // renderer's object. The child's lift of 0.04 then comes from its transform and not from
        // the points.
        sight._meshR = renderer;
        sight.DrawFieldOfView();
        Assert.Same(child, sight._viewMesh!.GameObject);
        Assert.Same(sight._viewMesh, renderer.Dynamic);
    }

    [Fact]
    public void DrawingAndWatchingAllocateNothingOnceWarm()
    {
        using var w = new SightWorld();
        w.AddWall(new Vector3(0f, 0.5f, 2f), new Vector3(2f, 2f, 0.2f));
        w.AddTargetAt(30f, 3f);
        w.Sight.edgeResolveIterations = 4;
        // A second of frames warms up the buffers, with a wall, a target and edge refinement all
        // in play, before allocation is measured.
        w.Frames(60);
        Assert.Equal(0, Allocations.Least(4, () => w.Frames(60)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TracingNearbyObstaclesDrawsTheSameWedgeAsRaysThroughTheWorld(int seed)
    {
        // Boxes turned and scaled every way, balls and capsules, some overlapping the sight itself.
        using var w = new SightWorld(meshResolution: 1f);
        // A fixed seed gives the same scene on each run. The order of the random calls is part of
        // that scene, so adding or moving one changes every obstacle after it.
        var rng = new Random(seed);
        float Next(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (var i = 0; i < 12; i++)
        {
            var at = new Vector3(Next(-6f, 6f), Next(0f, 1f), Next(-2f, 7f));
            var go = w.World.CreateObject("Obstacle" + i);
            go.Layer = SightWorld.WallLayer;
            go.Transform.Position = at;
            go.Transform.Rotation = QuaternionX.Euler(Next(-30f, 30f), Next(0f, 360f), Next(-30f, 30f));
            go.Transform.LocalScale = new Vector3(Next(0.5f, 2f), Next(0.5f, 2f), Next(0.5f, 2f));
            // Twelve obstacles cycle through the three shapes, giving four of each.
            switch (i % 3)
            {
                case 0:
                    var box = go.AddComponent<BoxCollider>();
                    box.size = new Vector3(Next(0.2f, 2f), Next(0.5f, 3f), Next(0.2f, 2f));
                    box.center = new Vector3(Next(-0.5f, 0.5f), 0f, Next(-0.5f, 0.5f));
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().radius = Next(0.2f, 0.8f);
                    break;
                default:
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.radius = Next(0.2f, 0.5f);
                    capsule.height = Next(1f, 3f);
                    capsule.direction = rng.Next(3);
                    break;
            }
        }
        w.Sight.Transform.Rotation = QuaternionX.Euler(0f, Next(-40f, 40f), 0f);
        // The points are copied because the second drawing overwrites the same mesh. Turning
        // traceNearbyObstacles off then gives the reference that the traced wedge must match.
        var traced = Draw(w).Vertices.ToArray();
        w.Sight.traceNearbyObstacles = false;
        var throughWorld = Draw(w).Vertices.ToArray();
        Assert.Equal(throughWorld.Length, traced.Length);
        var cut = 0;
        for (var i = 0; i < traced.Length; i++)
        {
            AssertNear(throughWorld[i], traced[i], 2e-3f);
            // Counts rays cut short of the full 6. The origin is skipped, as its length of 0 would
            // count as a cut and let an empty scene pass.
            if (i > 0 && throughWorld[i].Length() < 5.99f) cut++;
        }
        Assert.True(cut > 0, "no obstacle was in the way: the case shows nothing");
    }

    [Fact]
    public void ConesAmongMeshCollidersOrCrowdsOfObstaclesStillStopAtThem()
    {
        using var w = new SightWorld();
        // A triangle wall straight ahead, and more small boxes than one drawing gathers.
        var mesh = w.World.CreateObject("Ramp");
        mesh.Layer = SightWorld.WallLayer;
        var mc = mesh.AddComponent<MeshCollider>();
        mc.vertices = [new Vector3(-1f, -1f, 3f), new Vector3(1f, -1f, 3f), new Vector3(0f, 2f, 3f)];
        mc.triangles = [0, 1, 2];
        var plain = Draw(w).Vertices.ToArray();
        Assert.Contains(plain, p => MathF.Abs(p.Z - 3f) < 0.01f && MathF.Abs(p.X) < 0.2f);
        // The triangle wall is put away so that only the crowd of boxes decides the next
        // comparison.
        mesh.SetActive(false);
        // Four boxes more than ConeRayTracer.Capacity overflow what the tracer can hold, and the
        // wedge still has to match rays cast through the world.
        for (var i = 0; i < ConeRayTracer.Capacity + 4; i++)
            w.AddWall(new Vector3(-5f + i * 0.3f, 0.5f, 4f + (i % 2) * 0.5f), new Vector3(0.1f, 1f, 0.1f));
        var crowded = Draw(w).Vertices.ToArray();
        w.Sight.traceNearbyObstacles = false;
        var throughWorld = Draw(w).Vertices.ToArray();
        for (var i = 0; i < crowded.Length; i++) AssertNear(throughWorld[i], crowded[i]);
    }

    /// <summary>
    /// Compares by distance, since rotation and ray arithmetic leave small rounding differences.
    /// The random obstacle test passes a looser tolerance of its own.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
