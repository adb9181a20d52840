using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The wedge drawn on the ground: its fan of rays, where walls cut it, and how often it is rebuilt.</summary>
public class SightConeMeshTests
{
    private static DynamicMesh Draw(SightWorld w)
    {
        w.Sight.DrawFieldOfView();
        return w.Sight._viewMesh!;
    }

    [Fact]
    public void AnOpenConeIsAFanOfEvenRaysFromTheOrigin()
    {
        using var w = new SightWorld(viewRadius: 6f, viewAngle: 90f, meshResolution: 0.5f);
        var mesh = Draw(w);
        Assert.Equal(LineOfSight.ViewMeshName, mesh.name);
        // 45 steps: 46 rays from -45 to +45 degrees, plus the origin.
        Assert.Equal(47, mesh.VertexCount);
        Assert.Equal(45 * 3, mesh.IndexCount);
        var v = mesh.Vertices;
        Assert.Equal(Vector3.Zero, v[0]);
        for (var i = 1; i < v.Length; i++) Assert.Equal(6f, v[i].Length(), 3);
        var s = MathF.Sqrt(0.5f) * 6f;
        AssertNear(new Vector3(-s, 0f, s), v[1]);
        AssertNear(new Vector3(s, 0f, s), v[^1]);
        var t = mesh.Triangles;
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
            if (MathF.Abs(p.X) < 0.9f)
            {
                Assert.Equal(1.9f, p.Z, 2);
                stopped++;
            }
            else if (MathF.Abs(p.X) > 1.1f) Assert.Equal(6f, p.Length(), 3);
        }
        Assert.True(stopped > 10, $"only {stopped} rays stopped at the wall");
        Assert.Equal(6f, (w.Sight.furtherFrontier - w.Sight.Transform.Position).Length(), 3);
    }

    [Fact]
    public void EdgeRefinementPutsAPointOnTheWallsCorner()
    {
        static float NearestToCorner(ReadOnlySpan<Vector3> v)
        {
            var best = float.MaxValue;
            for (var i = 1; i < v.Length; i++)
                if (MathF.Abs(v[i].Z - 1.9f) < 0.01f) best = MathF.Min(best, MathF.Abs(v[i].X - 1f));
            return best;
        }

        using var w = new SightWorld();
        w.AddWall(new Vector3(0f, 0.5f, 2f), new Vector3(2f, 2f, 0.2f));
        var plain = NearestToCorner(Draw(w).Vertices);
        w.Sight.edgeResolveIterations = 6;
        var refined = NearestToCorner(Draw(w).Vertices);
        // The plain rays fall every 2 degrees (27 and 29 either side of the corner at 27.76).
        Assert.True(plain > 0.025f, $"the plain fan already reached the corner ({plain})");
        Assert.True(refined < 0.005f, $"the refined fan missed the corner by {refined}");
    }

    [Fact]
    public void ARadiusOfZeroDrawsAConeCollapsedToItsOrigin()
    {
        using var w = new SightWorld(viewRadius: 0f);
        var mesh = Draw(w);
        Assert.True(mesh.VertexCount > 2);
        foreach (var p in mesh.Vertices) Assert.Equal(Vector3.Zero, p);
        Assert.Equal(w.Sight.Transform.Position, w.Sight.furtherFrontier);
    }

    [Fact]
    public void TheFurthestRayOnTiesIsTheFirst()
    {
        using var w = new SightWorld();
        Draw(w);
        var s = MathF.Sqrt(0.5f) * 6f;
        AssertNear(new Vector3(-s, SightWorld.SightHeight, s), w.Sight.furtherFrontier);
    }

    [Fact]
    public void PointsAreInTheSightsOwnSpace()
    {
        using var w = new SightWorld(meshResolution: 1f);
        w.Sight.Transform.Position = new Vector3(10f, 0.5f, -3f);
        w.Sight.Transform.Rotation = QuaternionX.Euler(0f, 90f, 0f);
        var v = Draw(w).Vertices;
        Assert.Equal(Vector3.Zero, v[0]);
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
        w.Frames(3);
        var before = w.Sight._viewMesh!.Version;
        w.Frames(30);
        // Each rebuild sets the points and then the triangles.
        Assert.Equal(expectedDraws * 2, w.Sight._viewMesh!.Version - before);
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
        w.Frames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
