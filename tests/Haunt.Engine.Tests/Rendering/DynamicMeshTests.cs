/*
 * Checks DynamicMesh as a mesh that is rebuilt every frame: vertices go in first, then triangles
 * that index into them, while bounds, version and counts follow each change. The last test covers
 * how a MeshRenderer on the same object finds it.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Engine.Tests.Rendering;

public class DynamicMeshTests
{
    /// <summary>
    /// A flat fan with its tip at the origin and three far points; both triangles share vertex 0.
    /// </summary>
    private static readonly Vector3[] Wedge = [Vector3.Zero, new(-1, 0, 2), new(0, 0, 2.2f), new(1, 0, 2)];
    private static readonly int[] WedgeTriangles = [0, 1, 2, 0, 2, 3];

    [Fact]
    public void Rebuilding_with_the_same_vertex_count_allocates_nothing()
    {
        using var world = new GameWorld();
        var mesh = world.CreateObject("cone").AddComponent<DynamicMesh>();
        mesh.SetVertices(Wedge);
        mesh.SetTriangles(WedgeTriangles);
        // Allocated once outside the measured round, so the test's own buffer does not show up in
        // the byte count.
        var points = new Vector3[4];
        var frame = 0;
        var bytes = SteadyState.BytesPerRound(() =>
        {
            frame++;
            // The factor runs from 1.00 to 1.99 and starts over every 100 frames, so each round
            // brings new positions with the same count of 4.
            for (var i = 0; i < 4; i++) points[i] = Wedge[i] * (1f + frame % 100 * 0.01f);
            mesh.SetVertices(points);
            mesh.SetTriangles(WedgeTriangles);
            // Reading the bounds puts their cost inside the measured round as well.
            _ = mesh.LocalBounds;
        });
        Assert.Equal(0, bytes);
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(6, mesh.IndexCount);
    }

    [Fact]
    public void Each_change_moves_the_version_and_the_bounds_follow()
    {
        using var world = new GameWorld();
        var mesh = world.CreateObject("cone").AddComponent<DynamicMesh>();
        mesh.SetVertices(Wedge);
        var v = mesh.Version;
        Assert.Equal(new Vector3(-1, 0, 0), mesh.LocalBounds.min);

        mesh.SetVertices([Vector3.Zero, new Vector3(0, 3, 0)]);

        Assert.NotEqual(v, mesh.Version);
        // The old points reached z = 2.2, so a maximum of z = 0 shows that the bounds are computed
        // anew and not merely widened.
        Assert.Equal(new Vector3(0, 3, 0), mesh.LocalBounds.max);
    }

    /// <summary>
    /// The rows are an incomplete triangle, an index just past the last of the 4 vertices (0 to 3),
    /// and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Broken_triangles_are_refused(int[] triangles)
    {
        using var world = new GameWorld();
        var mesh = world.CreateObject("cone").AddComponent<DynamicMesh>();
        mesh.SetVertices(Wedge);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles));
    }

    [Fact]
    public void Shrinking_the_points_drops_triangles_that_no_longer_fit()
    {
        using var world = new GameWorld();
        var mesh = world.CreateObject("cone").AddComponent<DynamicMesh>();
        mesh.SetVertices(Wedge);
        mesh.SetTriangles(WedgeTriangles);

        mesh.SetVertices(Wedge.AsSpan(0, 3));

        // Vertex 3 is gone, which breaks triangle 0, 2, 3. The whole list is dropped, including 0,
        // 1, 2, so triangles must be set again after shrinking.
        Assert.Equal(0, mesh.IndexCount);
    }

    [Fact]
    public void A_mesh_renderer_draws_the_dynamic_mesh_added_after_it()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("cone");
        var r = go.AddComponent<MeshRenderer>();
        // Asked once before the mesh exists, so the renderer must not hold on to this null answer
        // when the component is added later.
        Assert.Null(r.Dynamic);

        var mesh = go.AddComponent<DynamicMesh>();
        Assert.Same(mesh, r.Dynamic);
    }
}
