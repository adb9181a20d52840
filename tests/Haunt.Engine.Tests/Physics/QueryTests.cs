/*
 * Checks raycasts, sphere casts and overlap queries against known box, sphere, capsule and mesh
 * shapes, with expected distances worked out from the geometry. Each test builds and disposes its
 * own world, and many start from ThreeWalls, a row of boxes along +Z that a ray from the origin
 * meets in order. Most tests query without stepping first, so they also rely on queries seeing
 * colliders as they stand at the moment of the call.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Builds three walls 0.2 thick, with front faces at z = 2.9, 5.9 and 8.9, so the name of the
    /// hit tells how far the ray got. The caller owns the returned world and must dispose it.
    /// </summary>
    private static GameWorld ThreeWalls(out GameObject near, out GameObject middle, out GameObject far)
    {
        var world = new GameWorld();
        near = Scene3D.Box(world, "near", new Vector3(0, 0, 3), new Vector3(2, 2, 0.2f));
        middle = Scene3D.Box(world, "middle", new Vector3(0, 0, 6), new Vector3(2, 2, 0.2f));
        far = Scene3D.Box(world, "far", new Vector3(0, 0, 9), new Vector3(2, 2, 0.2f));
        return world;
    }

    [Fact]
    public void RaycastReturnsTheNearestHitWithPointNormalAndDistance()
    {
        using var world = ThreeWalls(out var near, out _, out _);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.collider);
        // The wall's centre is at 3 and its half thickness is 0.1, so the ray enters at 2.9 and
        // the normal points back at its origin.
        Assert.Equal(2.9f, hit.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2.9f), hit.point) < 1e-4f);
        Assert.True(Vector3.Distance(hit.normal, -Vector3.UnitZ) < 1e-3f, $"normal {hit.normal}");
        Assert.Same(near.Transform, hit.transform);
    }

    [Theory]
    [InlineData(new[] { 10 }, "far")]         // only the far wall's layer
    [InlineData(new[] { 9, 10 }, "middle")]   // the nearest of the layers asked for
    [InlineData(new[] { 0, 9, 10 }, "near")]
    [InlineData(new[] { 11 }, null)]
    public void RaycastRespectsTheLayerMask(int[] layers, string? expected)
    {
        using var world = ThreeWalls(out _, out var middle, out var far);
        middle.Layer = 9;
        far.Layer = 10;
        // One bit per layer: 9 and 10 give 512 + 1024 = 1536. The near wall keeps layer 0, so it
        // is seen only when 0 is in the list.
        var mask = 0;
        foreach (var l in layers) mask |= 1 << l;
        var found = world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask);
        Assert.Equal(expected != null, found);
        if (expected != null) Assert.Equal(expected, hit.collider.Name);
    }

    /// <summary>
    /// The nearest face is at 2.9, so a length of 2.5 ends short of it and 3.5 goes past it.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false)]
    [InlineData(3.5f, true)]
    public void RaycastStopsAtItsLength(float length, bool hits)
    {
        using var world = ThreeWalls(out _, out _, out _);
        Assert.Equal(hits, world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, length));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, "zone")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "near")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "near")]
    public void RaycastSeesTriggersOnlyWhenAsked(QueryTriggerInteraction mode, bool globalHits, string expected)
    {
        using var world = ThreeWalls(out _, out _, out _);
        // The zone's front face is at z = 1, ahead of the near wall's 2.9, so the ray reports the
        // zone whenever triggers count and the near wall otherwise.
        Scene3D.Box(world, "zone", new Vector3(0, 0, 1.5f), new Vector3(2, 2, 1), trigger: true);
        // The Ignore row leaves this true and still expects the wall, so the mode passed in the
        // call wins over the world setting; the two UseGlobal rows differ in nothing but this
        // value.
        world.Physics.queriesHitTriggers = globalHits;
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Engine.Physics.AllLayers, mode));
        Assert.Equal(expected, hit.collider.Name);
    }

    [Fact]
    public void TheIgnoreRaycastLayerIsSkippedByDefault()
    {
        using var world = ThreeWalls(out var near, out _, out _);
        near.Layer = 2;
        // No mask is passed, which is the point: the default has to leave layer 2 out, so the ray
        // goes on to the middle wall.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("middle", hit.collider.Name);
    }

    [Fact]
    public void QueriesSeeTransformsMovedSinceTheLastStep()
    {
        using var world = ThreeWalls(out var near, out _, out _);
        // The only step in this test. The move, the new box and the deactivation below all come
        // after it, so the queries themselves must pick up the changes.
        world.Physics.Step(0.02f);
        // Moves the nearest wall behind the middle one: its front face is now at 7.4, against 5.9.
        near.Transform.Position = new Vector3(0, 0, 7.5f);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("middle", hit.collider.Name);
        var moved = Scene3D.Box(world, "late", new Vector3(0, 0, 1), new Vector3(2, 2, 0.2f));
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(moved.GetComponent<BoxCollider>(), hit.collider);
        moved.SetActive(false);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("middle", hit.collider.Name);
    }

    [Fact]
    public void ASphereCastHitsAnObstacleThatAThinRayMisses()
    {
        using var world = new GameWorld();
        // The post covers x from 0.4 to 1.4 and z from 4.5 to 5.5. A ray at x = 0 misses it by
        // 0.4, while a ball of radius 0.5 overlaps it by 0.1.
        var post = Scene3D.Box(world, "post", new Vector3(0.9f, 0, 5), new Vector3(1, 1, 1));
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.True(world.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(post.GetComponent<BoxCollider>(), hit.collider);
        // The ball meets the edge at x = 0.4, z = 4.5 when its centre is √(0.5² - 0.4²) = 0.3
        // short of it, so the distance is 4.2. The normal runs from the edge to the centre, about
        // (-0.8, 0, -0.6), which is why both signs are checked below.
        Assert.InRange(hit.distance, 4.1f, 4.5f);
        Assert.InRange(hit.point.X, 0.39f, 0.41f);   // on the post's near edge
        Assert.True(hit.normal.Z < 0f && hit.normal.X < 0f, $"normal {hit.normal}");
        // Same cast with length 3, which ends before the 4.2 at which contact is made.
        Assert.False(world.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3f));
    }

    [Fact]
    public void ASphereCastIgnoresWhatItStartsInside()
    {
        using var world = new GameWorld();
        // The ball of radius 0.5 starts wholly inside this box, as it does when a character casts
        // from within its own collider. The cast must report the wall instead of a hit at distance
        // zero.
        Scene3D.Box(world, "self", Vector3.Zero, new Vector3(2, 2, 2));
        var wall = Scene3D.Box(world, "wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f));
        Assert.True(world.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.collider);
    }

    [Fact]
    public void OverlapSphereFillsAtMostTheBufferAndNeverAllocates()
    {
        using var world = new GameWorld();
        // A 5 by 5 grid around (2, 0, 2); sphere 7, for example, is at (2, 0, 1). The query radius
        // of 10 covers all 25, more than the buffer can hold.
        for (var i = 0; i < 25; i++) Scene3D.Sphere(world, "s" + i, new Vector3(i % 5, 0, i / 5), 0.3f);
        var buffer = new Collider[10];
        Assert.Equal(10, world.Physics.OverlapSphereNonAlloc(new Vector3(2, 0, 2), 10f, buffer));
        // A full count alone could hide repeats or gaps, so the ten entries must also be distinct
        // and non-null.
        Assert.Equal(10, buffer.Distinct().Count());
        Assert.DoesNotContain(null, buffer);

        // Called once more outside the measurement, so that first-use costs do not show up in the
        // count.
        world.Physics.OverlapSphereNonAlloc(new Vector3(2, 0, 2), 10f, buffer);
        Assert.Equal(0, Allocations.Least(4, () =>
        {
            for (var i = 0; i < 25; i++) world.Physics.OverlapSphereNonAlloc(new Vector3(2, 0, 2), 10f, buffer);
        }));
    }

    [Fact]
    public void OverlapSphereIsExactAndHonoursTheMask()
    {
        using var world = new GameWorld();
        Scene3D.Sphere(world, "inside", new Vector3(1, 0, 0), 0.5f);
        // The box's nearest corner is at (0.8, 0.8), 1.13 from the centre and so outside radius 1.
        // The ball's bounding cube does reach it, so a test on bounds alone would wrongly report
        // it.
        var corner = Scene3D.Box(world, "corner", new Vector3(1.3f, 1.3f, 0), Vector3.One); // box corner near, but outside, the ball
        Scene3D.Sphere(world, "masked", new Vector3(-1, 0, 0), 0.5f).Layer = 9;
        var buffer = new Collider[10];
        var n = world.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, ~(1 << 9));
        Assert.Equal(["inside"], buffer.Take(n).Select(c => c.Name));
        Assert.NotNull(corner);
        // Without a mask the sphere on layer 9 counts as well, giving two; the corner box stays
        // out here too.
        Assert.Equal(2, world.Physics.OverlapSphere(Vector3.Zero, 1f).Length);
    }

    [Fact]
    public void RaysThroughACameraPointHitWhatIsOnScreen()
    {
        using var world = new GameWorld();
        var cam = world.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var drum = Scene3D.Box(world, "drum", new Vector3(2, 0, 0), Vector3.One);
        var ray = cam.ScreenPointToRay(new Vector2(400, 300), new Vector2(800, 600));
        // The middle pixel looks straight down the camera's axis and passes the drum, which starts
        // at x = 1.5.
        Assert.False(Engine.Physics.Raycast(ray, out _, float.PositiveInfinity, Engine.Physics.AllLayers));
        // Projects x = 2 at distance 10 by hand. Half the view is 10 × tan 30° = 5.77 high and, at
        // 800 by 600, 7.70 wide, so the drum's centre is 2 / 7.70 × 400 = 104 pixels right of the
        // middle, near pixel 504. It relies on the camera's default vertical field of view being
        // 60 degrees.
        var toDrum = cam.ScreenPointToRay(new Vector2(400 + 400 * 2f / (10f * MathF.Tan(30f * MathF.PI / 180f) * 800f / 600f), 300), new Vector2(800, 600));
        Assert.True(Engine.Physics.Raycast(toDrum, out var hit, float.PositiveInfinity, Engine.Physics.AllLayers));
        Assert.Same(drum.GetComponent<BoxCollider>(), hit.collider);
    }

    [Fact]
    public void ScaledAndOffsetCollidersAreWhereTheyLook()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("crate");
        go.Transform.Position = new Vector3(0, 0, 10);
        go.Transform.LocalScale = new Vector3(2, 2, 4);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0, -0.5f); // scaled: 2 units towards us
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(6f, hit.distance, 3); // centre at z = 8, half depth 2
        // The X scale of 2 makes the half width 1, so 1.1 misses and 0.9 hits.
        Assert.False(world.Physics.Raycast(new Vector3(1.1f, 0, 0), Vector3.UnitZ, 20f));
        Assert.True(world.Physics.Raycast(new Vector3(0.9f, 0, 0), Vector3.UnitZ, 20f));

        // The scale applies to the offset as well as the size: at scale 1 the centre is at 9.5 and
        // the half depth 0.5, so the face is at 9. No step comes between the change and the ray.
        go.Transform.LocalScale = Vector3.One;
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(9f, hit.distance, 3);
    }

    /// <summary>
    /// The miss values are swapped when the ray is built: missX goes into Y and missY into X. Case
    /// 0 therefore fires at y = 1.2, across a capsule lying along X, and case 1 at x = 1.2, across
    /// one along Y. Case 2 has no miss and takes the head-on check instead.
    /// </summary>
    [Theory]
    [InlineData(0, 1.2f, 0f)]
    [InlineData(1, 0f, 1.2f)]
    [InlineData(2, 0f, 0f)]
    public void CapsulesLieAlongTheirDirection(int direction, float missX, float missY)
    {
        using var world = new GameWorld();
        var go = world.CreateObject("pill");
        go.Transform.Position = new Vector3(0, 0, 10);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 0.5f;
        // The height includes the round ends, so the capsule reaches 2 from its centre whatever
        // the radius.
        cap.height = 4f;
        cap.direction = direction;
        // Along the capsule's axis it reaches 2 units; across it only 0.5.
        var along = direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        // For X and Y the ray passes 1.8 from the centre, near the tip and inside the reach of 2.
        // For Z the offset cancels out and the ray starts at the origin, because the capsule lies
        // along the ray.
        Assert.True(world.Physics.Raycast(along * 1.8f + new Vector3(0, 0, 0) - (direction == 2 ? Vector3.UnitZ * 1.8f : Vector3.Zero), Vector3.UnitZ, 20f));
        if (missX != 0 || missY != 0) Assert.False(world.Physics.Raycast(new Vector3(missY, missX, 0), Vector3.UnitZ, 20f));
        else Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit) && MathF.Abs(hit.distance - 8f) < 1e-3f);
    }

    [Fact]
    public void MeshCollidersWorkAsStaticTrianglesAndAsConvexHulls()
    {
        using var world = new GameWorld();
        var ramp = world.CreateObject("ramp");
        var mesh = ramp.AddComponent<MeshCollider>();
        // Two triangles make a flat square at y = 0. Both are wound so that their normals point
        // up, towards the ray coming down from y = 5.
        mesh.SetMesh([new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)], [0, 2, 1, 0, 3, 2]);
        Assert.True(world.Physics.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.distance, 3);
        Assert.Same(mesh, hit.collider);

        var rock = world.CreateObject("rock");
        rock.Transform.Position = new Vector3(20, 0, 0);
        var hull = rock.AddComponent<MeshCollider>();
        hull.convex = true;
        // The eight corners of a cube with an empty index list: a convex collider needs only the
        // points. Its top is at y = 1, so the ray from 5 travels 4.
        hull.SetMesh([new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1), new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)], []);
        Assert.True(world.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out hit));
        Assert.Same(hull, hit.collider);
        Assert.Equal(4f, hit.distance, 2);
        // Indices 1 and 2 do not exist in a list of one vertex, and such a mesh must be refused
        // when it is set.
        Assert.Throws<ArgumentException>(() => hull.SetMesh([Vector3.Zero], [0, 1, 2]));
    }
}
