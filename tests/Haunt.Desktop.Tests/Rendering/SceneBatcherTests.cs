/*
 * Fills a SceneBatcher from small worlds built of primitive shapes and inspects the corner batches
 * it leaves. Each shape gets a colour of its own, so counting corners of that colour tells which
 * batch it went to, or that it went to none. The world, batcher and camera are fields, new for
 * each test, and the helpers work on them. The batches hold the result of the latest Fill, so a
 * test changes the world, fills, and only then reads; some results depend on how many fills came
 * before.
 */
using System.Numerics;
using Haunt.Desktop.Rendering;
using Haunt.Desktop.Showcase;
using Haunt.Engine;
using EngineColor = Haunt.Engine.Color;

namespace Haunt.Desktop.Tests.Rendering;

/// <summary>What the renderer would draw, checked on the batches it fills (no window needed).</summary>
public sealed class SceneBatcherTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly SceneBatcher _batcher = new();
    private readonly Camera _camera;

    public SceneBatcherTests()
    {
        var cam = _world.CreateObject("cam");
        // Ten up and ten back, looking at the origin: a larger Z is farther away. The tests on
        // draw order and on what is in view count on this.
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        _camera = cam.AddComponent<Camera>();
    }

    public void Dispose()
    {
        _batcher.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// One call stands for one drawn frame. Tests that are not about halos leave the volume out.
    /// </summary>
    private void Fill(PostProcessVolume? halos = null) => _batcher.Fill(_world, new ViewSetup(_camera, 540, 960), halos);

    /// <summary>
    /// Every shape gets its own material, so recolouring one through sharedMaterial leaves the
    /// others as they were.
    /// </summary>
    private MeshRenderer Shape(string name, PrimitiveMesh mesh, Vector3 at, EngineColor color, bool isStatic = false)
    {
        // Built detached and added as a root only at the end, so it enters the scene with its
        // place, mesh, static flag and material already set.
        var go = _world.CreateDetached(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.isStatic = isStatic;
        r.sharedMaterial = new Haunt.Engine.Material(name) { color = color };
        _world.Scenes.ActiveScene.AddRoot(go);
        return r;
    }

    /// <summary>
    /// Sums over all merged chunks, in view or not; what is actually drawn is in VisibleStatic.
    /// </summary>
    private int CountStatic(EngineColor c)
    {
        var n = 0;
        foreach (var chunk in _batcher.StaticChunks) n += CountColour(chunk.Batch, c);
        return n;
    }

    /// <summary>
    /// Counts corners, not objects: a cube is 6 faces of 2 triangles of 3 corners, hence the 36
    /// throughout. The packed colour must match exactly, so shapes to be told apart need different
    /// colours.
    /// </summary>
    private static int CountColour(GeometryBatch batch, EngineColor c)
    {
        var packed = Packing.Rgba(c);
        var n = 0;
        foreach (var x in batch.Colors) if (x == packed) n++;
        return n;
    }

    [Fact]
    public void Static_and_moving_opaque_things_go_to_their_own_batches_and_hidden_ones_to_none()
    {
        var wall = Shape("wall", PrimitiveMesh.Cube, Vector3.Zero, EngineColor.Red, isStatic: true);
        var crate = Shape("crate", PrimitiveMesh.Cube, new Vector3(2, 0, 0), EngineColor.Blue);
        var off = Shape("off", PrimitiveMesh.Sphere, new Vector3(-2, 0, 0), EngineColor.Green);
        // Only the renderer is switched off; its object stays active in the scene.
        off.Enabled = false;

        Fill();

        Assert.Equal(36, CountStatic(EngineColor.Red));
        Assert.Equal(36, CountColour(_batcher.Opaque, EngineColor.Blue));
        Assert.Equal(0, CountColour(_batcher.Opaque, EngineColor.Green));
        Assert.Equal(0, CountColour(_batcher.Opaque, EngineColor.Red));
        // Corners are stored in world space: a unit cube at X = 2 spans 1.5 to 2.5, so a corner of
        // any other shape would fall outside.
        Assert.All(_batcher.Opaque.Positions.ToArray(), p => Assert.InRange(p.X, 1.5f, 2.5f));
        _ = wall;
        _ = crate;
    }

    [Fact]
    public void Moving_things_that_stand_still_are_not_placed_again_and_one_that_moves_changes_only_its_own_corners()
    {
        var a = Shape("a", PrimitiveMesh.Cube, new Vector3(-2, 0, 0), EngineColor.Red);
        var b = Shape("b", PrimitiveMesh.Sphere, new Vector3(0, 0, 0), EngineColor.Blue);
        var c = Shape("c", PrimitiveMesh.Cube, new Vector3(2, 0, 0), EngineColor.Green);
        Fill();
        // OpaquePlaced tells how many objects had their corners written in the latest Fill, not
        // how many the batch holds.
        Assert.Equal(3, _batcher.OpaquePlaced);
        var before = _batcher.Opaque.Positions.ToArray();

        Fill();
        Assert.Equal(0, _batcher.OpaquePlaced);
        Assert.Equal(before, _batcher.Opaque.Positions.ToArray());

        // The middle one of three is moved, so the check also covers its neighbours on both sides
        // in the batch.
        b.Transform.Position = new Vector3(0, 1, 0);
        Fill();
        Assert.Equal(1, _batcher.OpaquePlaced);
        var after = _batcher.Opaque.Positions.ToArray();
        Assert.Equal(before.Length, after.Length);
        var changed = 0;
        // Compared index by index: had the shapes changed places in the batch, far more corners
        // would differ than the sphere owns.
        for (var i = 0; i < after.Length; i++)
            if (after[i] != before[i]) changed++;
        Assert.InRange(changed, 1, CountColour(_batcher.Opaque, EngineColor.Blue));

        // A look changed counts as a change; one that leaves the middle shifts the rest, which are placed anew.
        a.sharedMaterial!.color = EngineColor.White;
        Fill();
        Assert.Equal(36, CountColour(_batcher.Opaque, EngineColor.White));
        b.Enabled = false;
        Fill();
        Assert.Equal(0, CountColour(_batcher.Opaque, EngineColor.Blue));
        Assert.Equal(36, CountColour(_batcher.Opaque, EngineColor.Green));
        // Two cubes of 36 are left, so the sphere's corners were closed up and not left behind as
        // a gap.
        Assert.Equal(72, _batcher.Opaque.Count);
        _ = c;
    }

    [Fact]
    public void Level_geometry_out_of_the_cameras_view_is_not_drawn_and_the_floor_under_it_all_comes_last()
    {
        // A long corridor: the camera (looking at the origin from 10 up and 10 back) sees its near end only.
        var near = Shape("near crate", PrimitiveMesh.Cube, new Vector3(1, 0.5f, 1), EngineColor.Red, isStatic: true);
        var far = Shape("far crate", PrimitiveMesh.Cube, new Vector3(0, 0.5f, 80), EngineColor.Blue, isStatic: true);
        // Scaled below to 100 long around Z = 40, it runs from -10 to 90 under both crates, with
        // its top at height 0 where they stand. It is in view although most of it lies beyond the
        // far crate's side of the picture.
        var floor = Shape("floor", PrimitiveMesh.Cube, new Vector3(0, -0.1f, 40), EngineColor.Gray, isStatic: true);
        floor.Transform.LocalScale = new Vector3(12, 0.2f, 100);
        Fill();

        Assert.Equal(36, CountStatic(EngineColor.Blue)); // merged, kept...
        var drawn = _batcher.VisibleStatic;
        Assert.DoesNotContain(drawn, c => CountColour(c.Batch, EngineColor.Blue) > 0); // ...but not drawn
        Assert.Contains(drawn, c => CountColour(c.Batch, EngineColor.Red) > 0);
        // The last entry is the last one drawn, and the floor must be in it even though it was
        // created last only by chance of this test's order.
        Assert.True(CountColour(drawn[^1].Batch, EngineColor.Gray) > 0, "the floor must come after what stands on it");
        _ = near;
        _ = far;
    }

    [Fact]
    public void Level_geometry_is_merged_once_and_a_piece_that_changes_is_drawn_apart_until_it_settles()
    {
        var wall = Shape("wall", PrimitiveMesh.Cube, Vector3.Zero, EngineColor.Red, isStatic: true);
        Shape("floor", PrimitiveMesh.Plane, Vector3.Zero, EngineColor.Gray, isStatic: true);
        Fill();
        // Nothing changed since the first Fill, so the count of rebuilds below must stay at 1.
        Fill();
        Assert.Equal(1, _batcher.StaticRebuilds);
        Assert.Equal(36, CountStatic(EngineColor.Red));

        // The next Fill merges the level again without the wall and draws the wall with the moving
        // things, so its corners are never in both places.
        wall.Transform.Position = new Vector3(0, 1, 0);
        Fill();
        Assert.Equal(2, _batcher.StaticRebuilds);
        Assert.Equal(0, CountStatic(EngineColor.Red));
        Assert.Equal(36, CountColour(_batcher.Opaque, EngineColor.Red));

        // The wall now stands still for SettleFrames fills and is merged back, which costs the
        // third rebuild: one move costs two in all, out and in again.
        for (var i = 0; i < StaticGeometryCache.SettleFrames; i++) Fill();
        Assert.Equal(3, _batcher.StaticRebuilds);
        Assert.Equal(36, CountStatic(EngineColor.Red));
        Assert.Equal(0, CountColour(_batcher.Opaque, EngineColor.Red));

        wall.GameObject.SetActive(false);
        Fill();
        // Taking a merged piece away needs a rebuild too, since its corners are part of a chunk.
        Assert.Equal(4, _batcher.StaticRebuilds);
        Assert.Equal(0, CountStatic(EngineColor.Red) + CountColour(_batcher.Opaque, EngineColor.Red));
    }

    [Fact]
    public void A_static_piece_written_every_frame_does_not_rebuild_the_level_every_frame()
    {
        var lamp = Shape("lamp", PrimitiveMesh.Cube, Vector3.Zero, EngineColor.White, isStatic: true);
        Shape("floor", PrimitiveMesh.Plane, Vector3.Zero, EngineColor.Gray, isStatic: true);
        Fill();

        for (var i = 0; i < 30; i++)
        {
            // The red part is i / 30, different in every round, so the lamp never gets the
            // unchanged frames it needs to settle.
            lamp.sharedMaterial!.SetColor(Haunt.Engine.Material.EmissionColorProperty, new EngineColor(i / 30f, 0, 0, 1));
            Fill();
        }

        // One rebuild for the first merge and one for taking the lamp out; later writes touch only
        // its corners in the opaque batch.
        Assert.Equal(2, _batcher.StaticRebuilds);
        Assert.Equal(36, _batcher.Opaque.Count);
    }

    [Fact]
    public void See_through_things_are_drawn_farthest_first()
    {
        // The nearer one is created first, so plain creation order would fail. From the camera the
        // distances are about 11.7 and 17.2. An alpha of 0.5 is what sends both to the blended
        // batch.
        var near = Shape("near", PrimitiveMesh.Cube, new Vector3(0, 0, -4), new EngineColor(1, 0, 0, 0.5f));
        var far = Shape("far", PrimitiveMesh.Cube, new Vector3(0, 0, 4), new EngineColor(0, 0, 1, 0.5f));

        Fill();

        var colours = _batcher.Blended.Colors;
        Assert.Equal(72, colours.Length);
        Assert.Equal(Packing.Rgba(far.sharedMaterial!.color), colours[0]);
        Assert.Equal(Packing.Rgba(near.sharedMaterial!.color), colours[^1]);
    }

    [Fact]
    public void Outlines_follow_the_scene_switch_and_their_own_alpha()
    {
        var body = Shape("body", PrimitiveMesh.Capsule, Vector3.Zero, EngineColor.Gray);
        var outline = body.GameObject.AddComponent<Outline>();
        // This component switches the outlines of the whole scene, while the Outline on the body
        // gives the colour and width of one.
        var switcher = _world.CreateObject("switch").AddComponent<OutlineRenderer>();

        Fill();
        Assert.True(_batcher.Hulls.Count > 0);

        switcher.Enabled = false;
        Fill();
        Assert.Equal(0, _batcher.Hulls.Count);

        switcher.Enabled = true;
        // Full transparency drops the hull altogether instead of drawing it unseen.
        outline.outlineColor = outline.outlineColor.WithAlpha(0f);
        Fill();
        Assert.Equal(0, _batcher.Hulls.Count);
    }

    [Fact]
    public void An_outline_rims_every_part_of_a_model_and_stands_off_its_surface()
    {
        var root = _world.CreateObject("figure");
        // The root has no mesh itself; its outline reaches the two spheres because they are its
        // children. There is no OutlineRenderer in this world, and outlines are drawn all the
        // same.
        var outline = root.AddComponent<Outline>();
        outline.outlineWidth = 0.1f;
        var head = Shape("head", PrimitiveMesh.Sphere, new Vector3(0, 1.5f, 0), EngineColor.White);
        head.Transform.SetParent(root.Transform);
        var body = Shape("body", PrimitiveMesh.Sphere, Vector3.Zero, EngineColor.White);
        body.Transform.SetParent(root.Transform);

        Fill();

        var hull = _batcher.Hulls.Positions;
        Assert.Equal(2 * PrimitiveGeometry.For(PrimitiveMesh.Sphere).Count, hull.Length);
        foreach (var p in hull)
        {
            // A sphere's radius of 0.5 plus the width of 0.1 gives 0.6. The nearer centre is taken
            // because the hull holds both spheres, which stand 1.5 apart.
            var d = MathF.Min(Vector3.Distance(p, Vector3.Zero), Vector3.Distance(p, new Vector3(0, 1.5f, 0)));
            Assert.InRange(d, 0.59f, 0.61f);
        }
    }

    [Fact]
    public void A_posed_model_is_drawn_moved_while_its_real_transform_stays_put()
    {
        var root = _world.CreateObject("guard");
        root.AddComponent<PosedModel>().pose = ProceduralPose.FallOver;
        var body = Shape("body", PrimitiveMesh.Cube, new Vector3(0, 1, 0), EngineColor.Gray);
        body.Transform.SetParent(root.Transform);
        // The pose plays out over time, so the world has to run before the fall shows in the
        // corners.
        HeadlessRunner.RunSeconds(_world, 0.5f);

        Fill();

        var lowest = float.MaxValue;
        var highest = float.MinValue;
        foreach (var p in _batcher.Opaque.Positions)
        {
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
        }
        // Tipped onto its face, the cube that stood 0.5..1.5 high now lies low.
        Assert.True(highest < 0.9f, $"highest corner at {highest}");
        // The pose moves only the drawn corners; code that reads the transform still finds the
        // cube standing.
        Assert.Equal(new Vector3(0, 1, 0), body.Transform.Position);
    }

    [Fact]
    public void A_layer_glow_rims_only_the_objects_on_its_layers_and_lasts_the_frame_it_was_asked_for()
    {
        var spirit = Shape("spirit", PrimitiveMesh.Sphere, Vector3.Zero, EngineColor.White);
        spirit.GameObject.Layer = 9;
        Shape("table", PrimitiveMesh.Cube, new Vector3(2, 0, 0), EngineColor.White);
        var registry = _world.Rendering;

        // The mask has one bit per layer: 1 << 9 takes in the spirit's layer 9 and leaves out the
        // table. The request must come before the Fill that is to show it.
        registry.RequestLayerGlow(new LayerGlow(1 << 9, new EngineColor(0.3f, 0.8f, 1f), 1f, 0.2f));
        Fill();

        // The glow lays two shells around the sphere, so its corners count twice. The outermost
        // lies at radius 0.5 plus width 0.2, and a corner of the table, at least 1.5 away, would
        // fail the range.
        Assert.Equal(2 * PrimitiveGeometry.For(PrimitiveMesh.Sphere).Count, _batcher.GlowHulls.Count);
        foreach (var p in _batcher.GlowHulls.Positions) Assert.InRange(p.Length(), 0.58f, 0.71f);

        // Running the world one frame on is what ends the request; a glow that should last has to
        // be asked for in each frame.
        HeadlessRunner.RunFrames(_world, 1);
        Fill();
        Assert.Equal(0, _batcher.GlowHulls.Count);
    }

    [Fact]
    public void Glowing_things_get_a_halo_only_while_bloom_is_on()
    {
        var lamp = Shape("lamp", PrimitiveMesh.Sphere, Vector3.Zero, EngineColor.White);
        lamp.sharedMaterial!.SetColor(Haunt.Engine.Material.EmissionColorProperty, new EngineColor(2f, 1.5f, 1f));
        Shape("dull", PrimitiveMesh.Sphere, new Vector3(2, 0, 0), EngineColor.White);
        var volume = _world.CreateObject("volume").AddComponent<PostProcessVolume>();

        Fill(volume);
        // Read at once, because the next Fill replaces the contents of the same batch.
        var withBloom = _batcher.Additive.Count;
        volume.bloom = false;
        Fill(volume);

        Assert.True(withBloom > 0);
        Assert.Equal(0, _batcher.Additive.Count);
    }

    [Fact]
    public void A_large_glowing_wall_gets_no_halo_to_wash_out_the_screen()
    {
        var wall = Shape("fence", PrimitiveMesh.Cube, Vector3.Zero, EngineColor.White);
        // Bloom is on by default and the wall's emission is of the lamp's order, so its size is
        // what keeps the halo away.
        wall.Transform.LocalScale = new Vector3(8, 2, 0.2f);
        wall.sharedMaterial!.SetColor(Haunt.Engine.Material.EmissionColorProperty, new EngineColor(0.2f, 0.7f, 1.5f));
        var volume = _world.CreateObject("volume").AddComponent<PostProcessVolume>();

        Fill(volume);

        Assert.Equal(0, _batcher.Additive.Count);
    }

    [Fact]
    public void The_showcase_fills_every_batch_and_refilling_it_allocates_nothing()
    {
        using var world = new GameWorld();
        ContentSetup.Attach(world);
        SceneShowcase.Build(world);
        HeadlessRunner.RunFrames(world, 20);
        using var batcher = new SceneBatcher();
        var view = new ViewSetup(world.MainCamera!, 540, 960);
        var volume = world.Rendering.ActiveVolume;
        // These fills advance the world as well, letting the batches grow to the size the scene
        // needs before anything is measured.
        for (var i = 0; i < 5; i++)
        {
            HeadlessRunner.RunFrames(world, 1);
            batcher.Fill(world, view, volume);
        }
        // Every batch must hold something, or the zero below would say nothing about the path that
        // fills it.
        Assert.True(batcher.StaticCorners > 0 && batcher.Opaque.Count > 0 && batcher.Hulls.Count > 0 && batcher.Blended.Count > 0 && batcher.Additive.Count > 0);

        // The quietest of a few rounds counts: the runtime may allocate now and then on its own account
        // (promoting a hot method), but work that allocates does so in every round.
        var least = long.MaxValue;
        for (var round = 0; round < 4; round++)
        {
            // This counter covers the current thread only. The world does not advance inside the
            // rounds, so the figure belongs to Fill alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++) batcher.Fill(world, view, volume);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }
}
