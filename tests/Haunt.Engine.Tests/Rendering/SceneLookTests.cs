/*
 * Checks the registry behind world.Rendering, which tracks the renderers, lights, volumes and
 * outline switch currently in force, along with two pieces of geometry: world bounds and blob
 * shadows. Tests add components to a fresh world and read the registry straight away, without
 * running a frame. Only destruction is followed by a frame before the result is read. Enabling,
 * disabling and activating objects must therefore update the registry at once.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Engine.Tests.Rendering;

public class SceneLookTests
{
    [Fact]
    public void Renderers_are_listed_while_active_and_enabled()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("a");
        var r = go.AddComponent<MeshRenderer>();
        // Fetched once and read after each change below, so it has to be a live view and not a
        // snapshot.
        var set = world.Rendering.MeshRenderers;
        Assert.Equal(1, set.Count);

        r.Enabled = false;
        Assert.Equal(0, set.Count);
        r.Enabled = true;
        go.SetActive(false);
        Assert.Equal(0, set.Count);
        go.SetActive(true);
        Assert.Same(r, set[0]);
        world.Destroy(go);
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(0, set.Count);
    }

    [Fact]
    public void Removing_from_the_middle_keeps_the_others_listed()
    {
        using var world = new GameWorld();
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 5; i++) renderers.Add(world.CreateObject("r" + i).AddComponent<MeshRenderer>());

        // Taking out indices 1 and 3 of five leaves gaps on both sides of a survivor, which would
        // expose a removal that loses track of the entries it moves.
        renderers[1].Enabled = false;
        renderers[3].Enabled = false;

        var listed = new List<ShapeRenderer>();
        world.Rendering.MeshRenderers.CopyTo(listed);
        // Both sides are sorted by hash code because the registry's listing order is not part of
        // the contract; only the set of renderers is compared.
        Assert.Equal(new ShapeRenderer[] { renderers[0], renderers[2], renderers[4] }.OrderBy(r => r.GetHashCode()), listed.OrderBy(r => r.GetHashCode()));
    }

    [Fact]
    public void A_body_renderer_is_drawn_like_a_mesh_but_is_not_found_as_one()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("humanoid");
        var body = go.AddComponent<SkinnedMeshRenderer>();

        // The registry lists both kinds under a common base type, yet a component lookup for
        // MeshRenderer must not match the skinned one. Code that needs either kind has to ask for
        // Renderer.
        Assert.Same(body, world.Rendering.MeshRenderers[0]);
        Assert.Null(go.GetComponent<MeshRenderer>());
        Assert.Same(body, go.GetComponent<Renderer>());
        Assert.Equal(PrimitiveMesh.Capsule, body.mesh);
    }

    [Fact]
    public void Outlines_show_without_an_outline_renderer_and_follow_its_switch_when_there_is_one()
    {
        using var world = new GameWorld();
        var registry = world.Rendering;
        Assert.True(registry.OutlinesOn);

        var switcher = world.CreateObject("cams").AddComponent<OutlineRenderer>();
        Assert.True(registry.OutlinesOn);
        switcher.Enabled = false;
        Assert.False(registry.OutlinesOn);
        switcher.Enabled = true;
        Assert.True(registry.OutlinesOn);
        // The switch is turned off before its object is destroyed, so outlines can only come back
        // because no switch is left, not because of its last state.
        switcher.Enabled = false;
        world.Destroy(switcher.GameObject);
        HeadlessRunner.RunFrames(world, 1);
        Assert.True(registry.OutlinesOn);
    }

    [Fact]
    public void The_main_light_is_the_marked_one_else_the_brightest_directional_one()
    {
        using var world = new GameWorld();
        var dim = world.CreateObject("dim").AddComponent<Light>();
        dim.intensity = 0.5f;
        var bright = world.CreateObject("bright").AddComponent<Light>();
        bright.intensity = 1.2f;
        var point = world.CreateObject("lamp").AddComponent<Light>();
        point.type = LightType.Point;
        // The point light is by far the strongest at 9, so picking by intensity alone would fail.
        // Among the other two, which keep their default type, 1.2 beats 0.5.
        point.intensity = 9f;
        Assert.Same(bright, world.Rendering.MainLight);

        // The mark outranks brightness: dim wins although 0.5 is less than 1.2.
        dim.isMainLight = true;
        Assert.Same(dim, world.Rendering.MainLight);
    }

    [Fact]
    public void The_post_processing_volume_in_force_obeys_the_world_switch_and_activation()
    {
        using var world = new GameWorld();
        var low = world.CreateObject("low").AddComponent<PostProcessVolume>();
        var high = world.CreateObject("high").AddComponent<PostProcessVolume>();
        high.priority = 5;
        Assert.Same(high, world.Rendering.ActiveVolume);

        // With the higher priority volume inactive, the choice falls back to the next one; the
        // world switch below overrides both and yields null.
        high.GameObject.SetActive(false);
        Assert.Same(low, world.Rendering.ActiveVolume);
        world.RenderSettings.postProcessingEnabled = false;
        Assert.Null(world.Rendering.ActiveVolume);
    }

    [Fact]
    public void Static_renderers_coming_and_going_move_the_static_version()
    {
        using var world = new GameWorld();
        var v = world.Rendering.StaticSetVersion;
        // The wall is built detached and marked static before it joins the scene, so the renderer
        // is already static when it enters the world.
        var go = world.CreateDetached("wall");
        go.AddComponent<MeshRenderer>().isStatic = true;
        world.Scenes.ActiveScene.AddRoot(go);
        Assert.NotEqual(v, world.Rendering.StaticSetVersion);
        v = world.Rendering.StaticSetVersion;

        world.CreateObject("moving").AddComponent<MeshRenderer>();
        // A renderer that is not static must leave the version alone, otherwise each moving object
        // would look like a change to the static set.
        Assert.Equal(v, world.Rendering.StaticSetVersion);
    }

    [Fact]
    public void World_bounds_cover_a_turned_and_scaled_primitive()
    {
        using var world = new GameWorld();
        var r = world.CreateObject("a").AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Capsule;
        r.Transform.Position = new Vector3(1, 2, 3);
        r.Transform.EulerAngles = new Vector3(0, 0, 90);
        r.Transform.LocalScale = new Vector3(2, 1, 1);

        var (min, max) = r.WorldBounds;

        // The expected box fits a capsule 1 wide, 2 tall and 1 deep. Scale comes first and makes
        // it 2 by 2 by 1, then the quarter turn about z swaps x and y. Half of that around (1, 2,
        // 3) gives (0, 1, 2.5) to (2, 3, 3.5). Scaling after the turn would give 4 by 1 instead.
        Assert.Equal(new Vector3(0, 1, 2.5f), min, new Vec3Tolerance());
        Assert.Equal(new Vector3(2, 3, 3.5f), max, new Vec3Tolerance());
        Assert.Equal(new Vector3(1, 2, 3), r.bounds.Center, new Vec3Tolerance());
    }

    [Fact]
    public void A_blob_shadow_lies_on_the_ground_under_it_and_fades_with_height()
    {
        var world = new GameWorld();
        using var _ = world;
        var probe = new FakeProbe { floor = world.CreateObject("floor").AddComponent<Marker>() };
        var shadow = world.CreateObject("ghost").AddComponent<BlobShadow>();
        shadow.maxDistance = 4f;
        shadow.opacity = 0.4f;
        shadow.Transform.Position = new Vector3(2, 2, -1);

        // Evaluated once before a probe is registered and once after, on the same shadow. It must
        // still give a ground point without physics, and must notice a probe that arrives later.
        var (pointNoPhysics, _, _) = shadow.Evaluate();
        world.Services.Register<IPhysicsProbe>(probe);
        var (point, normal, alpha) = shadow.Evaluate();

        Assert.Equal(0f, pointNoPhysics.Y, 1);
        Assert.Equal(2f, point.X, 4);
        // Compared to one decimal only, which leaves room for a small lift above the floor.
        Assert.Equal(0f, point.Y, 1);
        Assert.Equal(Vector3.UnitY, normal);
        // The shadow hangs 2 above the floor with a reach of 4, so half the opacity is left: 0.4 ×
        // (1 - 2/4) = 0.2.
        Assert.Equal(0.2f, alpha, 3);
    }

    /// <summary>
    /// Treats vectors closer than 1e-4 as equal, to absorb rounding in the rotation. The constant
    /// hash keeps the rule that equal values share a hash, which a hash of the components would
    /// break.
    /// </summary>
    private sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
