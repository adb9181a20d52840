/*
 * Checks the matrices that put the world on screen and the triangle lists of the built-in shapes.
 * The view tests place a camera in a fresh world, build a ViewSetup from it for a given pixel
 * size, and project points through its combined matrix. The shape tests need no world: they walk
 * the corner arrays three at a time and compare winding, normals and extents. Together they pin
 * the conventions the renderer depends on: +X right, +Y up, smaller depth nearer, and front faces
 * wound so that their cross product points outwards.
 */
using System.Numerics;
using Haunt.Desktop.Rendering;
using Haunt.Engine;

namespace Haunt.Desktop.Tests.Rendering;

public class ViewAndShapeTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it; the camera belongs to that world, so
    /// both are handed back together.
    /// </summary>
    private static (GameWorld world, Camera camera) Camera(Vector3 at, Vector3 lookAt, bool orthographic = false)
    {
        var world = new GameWorld();
        var go = world.CreateObject("cam");
        go.Transform.Position = at;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        return (world, cam);
    }

    /// <summary>
    /// Divides by W to get from clip space to the -1 to 1 screen range. W varies with distance
    /// under perspective, so skipping the division would scale points wrongly.
    /// </summary>
    private static Vector2 Ndc(in ViewSetup view, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view.ViewProjection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Things_to_the_cameras_right_and_above_it_land_right_and_up_on_screen(bool orthographic)
    {
        var (world, cam) = Camera(new Vector3(0, 0, -10), Vector3.Zero, orthographic);
        using var _ = world;
        var view = new ViewSetup(cam, 540, 960);

        var right = Ndc(view, new Vector3(2, 0, 0));
        var up = Ndc(view, new Vector3(0, 2, 0));
        var centre = Ndc(view, Vector3.Zero);

        Assert.True(right.X > 0.05f, $"+X landed at {right}");
        Assert.True(up.Y > 0.05f, $"+Y landed at {up}");
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
    }

    [Fact]
    public void The_view_agrees_with_the_cameras_own_screen_projection()
    {
        var (world, cam) = Camera(new Vector3(3, 9, -7), new Vector3(0, 0, 1));
        using var _ = world;
        var view = new ViewSetup(cam, 540, 960);
        var size = new Vector2(540, 960);
        foreach (var p in new[] { new Vector3(1, 0, 2), new Vector3(-2, 1, 4), new Vector3(0.5f, 2, -1) })
        {
            var ndc = Ndc(view, p);
            var expected = cam.WorldToScreenPoint(p, size);
            // Maps -1 to 1 onto pixels: an X of -1 gives 0, 0 gives 270 and 1 gives 540. Y is
            // flipped as well, since screen pixels count downwards, so +1 is row 0.
            Assert.Equal(expected.X, (ndc.X + 1f) * 0.5f * 540f, 1);
            Assert.Equal(expected.Y, (1f - ndc.Y) * 0.5f * 960f, 1);
        }
    }

    [Fact]
    public void Depth_keeps_near_things_in_front_and_clips_what_is_behind_the_camera()
    {
        var (world, cam) = Camera(Vector3.Zero, new Vector3(0, 0, 1));
        using var _ = world;
        var view = new ViewSetup(cam, 100, 100);

        var near = Vector4.Transform(new Vector4(0, 0, 2, 1), view.ViewProjection);
        var far = Vector4.Transform(new Vector4(0, 0, 50, 1), view.ViewProjection);

        // The depths are compared after the division, as a depth test would see them; the raw Z
        // values alone would not show their order on screen.
        Assert.True(near.Z / near.W < far.Z / far.W);
        Assert.InRange(near.Z / near.W, -1f, 1f);
        Assert.False(view.MaySee(new Vector3(0, 0, -5), 1f));
        Assert.True(view.MaySee(new Vector3(0, 0, 5), 1f));
        // The point is 40 across at 5 ahead, about 83 degrees off the view axis, so a sphere of
        // radius 1 there stays outside the view.
        Assert.False(view.MaySee(new Vector3(40, 0, 5), 1f));
    }

    public static TheoryData<PrimitiveMesh, bool> Solids
    {
        get
        {
            var data = new TheoryData<PrimitiveMesh, bool>();
            foreach (var m in new[] { PrimitiveMesh.Cube, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone })
            {
                data.Add(m, false);
                data.Add(m, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_of_a_solid_faces_outwards_and_the_shape_fills_its_stated_size(PrimitiveMesh mesh, bool coarse)
    {
        var g = PrimitiveGeometry.For(mesh, coarse);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < g.Count; i += 3)
        {
            var a = g.Positions[i];
            var b = g.Positions[i + 1];
            var c = g.Positions[i + 2];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with no area has a zero cross product and so no facing; the strict
            // comparisons below would fail on it.
            if (face.LengthSquared() < 1e-10f) continue;
            var centroid = (a + b + c) / 3f;
            // Convex shapes centred on the origin: outward means away from the centre.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{mesh} triangle {i / 3} faces inwards");
            // The normal of the first corner stands for the triangle. This catches a shape whose
            // winding is right but whose lighting normals point inwards.
            Assert.True(Vector3.Dot(face, g.Normals[i]) > 0f, $"{mesh} triangle {i / 3} winds against its normal");
            lo = Vector3.Min(lo, Vector3.Min(a, Vector3.Min(b, c)));
            hi = Vector3.Max(hi, Vector3.Max(a, Vector3.Max(b, c)));
        }
        var half = PrimitiveMeshes.HalfExtents(mesh);
        Assert.Equal(half.Y, hi.Y, 3);
        Assert.Equal(-half.Y, lo.Y, 3);
        // A ring of corners need not have one exactly on the X axis. With ten corners it may reach
        // just cos(18°), about 0.951 of the radius, hence the 95 % floor.
        Assert.InRange(hi.X, half.X * 0.95f, half.X + 1e-3f);
        if (coarse && mesh != PrimitiveMesh.Cube) Assert.True(g.Count < PrimitiveGeometry.For(mesh).Count, "coarse is not coarser");
    }

    [Fact]
    public void A_cubes_outline_normals_agree_at_every_corner_so_its_rim_has_no_gaps()
    {
        var g = PrimitiveGeometry.For(PrimitiveMesh.Cube);
        // For a cube centred on the origin this direction is (±1, ±1, ±1) / √3. The faces meeting
        // at a corner share it, so pushing the corner outwards keeps them joined.
        for (var i = 0; i < g.Count; i++)
            Assert.Equal(Vector3.Normalize(g.Positions[i]), g.SmoothNormals[i]);
    }

    [Fact]
    public void The_flat_shapes_face_the_way_level_designers_expect()
    {
        var plane = PrimitiveGeometry.For(PrimitiveMesh.Plane);
        var quad = PrimitiveGeometry.For(PrimitiveMesh.Quad);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var face = Vector3.Cross(plane.Positions[1] - plane.Positions[0], plane.Positions[2] - plane.Positions[0]);
        Assert.True(face.Y > 0f);
    }
}
