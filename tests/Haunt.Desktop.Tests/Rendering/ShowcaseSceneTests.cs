/*
 * Builds the showcase scene in a windowless world and checks what it puts on stage and how it
 * moves. Both tests attach the content first, build the scene and then run frames, since they read
 * state that the simulation fills or changes. One inspects the world's rendering lists after a
 * short run, the other compares positions and gathers clip names over a long one.
 */
using System.Numerics;
using Haunt.Desktop.Showcase;
using Haunt.Engine;

namespace Haunt.Desktop.Tests.Rendering;

public class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_file_loads_and_puts_every_kind_of_drawable_on_stage()
    {
        using var world = new GameWorld();
        ContentSetup.Attach(world);

        SceneShowcase.Build(world);
        HeadlessRunner.RunFrames(world, 30);

        var r = world.Rendering;
        Assert.NotNull(world.MainCamera);
        Assert.NotNull(r.MainLight);
        Assert.NotNull(r.ActiveVolume);
        Assert.True(r.MeshRenderers.Count >= 10);
        Assert.True(r.LineRenderers.Count >= 1);
        Assert.True(r.Sprites.Count >= 3);
        Assert.True(r.Outlines.Count >= 1);
        Assert.True(r.BlobShadows.Count >= 2);
        Assert.True(r.Poses.Count >= 2);
        // Read after the 30 frames, so the first system has had time to emit; its index relies on
        // that system being registered first.
        Assert.True(r.ParticleSystems[0].particleCount > 0);
        var wedge = world.Find("Sight Cone")!.GetComponent<DynamicMesh>()!;
        Assert.True(wedge.IndexCount > 0);
        Assert.True(r.OutlinesOn);
    }

    [Fact]
    public void The_prototype_corner_moves_by_itself_and_the_wizard_goes_through_every_clip()
    {
        using var world = new GameWorld();
        ContentSetup.Attach(world);
        SceneShowcase.Build(world);
        var sphere = world.Find("Red Sphere")!.Transform;
        var box = world.Find("Red Box")!.Transform;
        var wizard = world.Find("Wizard")!.GetComponent<Animator>()!;
        var sphereStart = sphere.Position;
        var boxStart = box.Position;

        var clips = new HashSet<string>();
        // Runs 720 frames one by one, because a clip that starts and ends between two samples
        // would be missed.
        for (var i = 0; i < 12 * 60; i++)
        {
            HeadlessRunner.RunFrames(world, 1);
            clips.Add(wizard.GetCurrentAnimatorStateInfo(0).Name);
        }

        Assert.True(Vector3.Distance(sphereStart, sphere.Position) > 0.5f, $"the sphere stayed at {sphere.Position}");
        Assert.True(MathF.Abs(boxStart.X - box.Position.X) > 0.3f, $"the box stayed at {box.Position}");
        Assert.InRange(box.Position.Y, 0.2f, 1.5f); // on its stage, not fallen through it
        // The set holds a name once however long it plays, so this counts distinct clips; names
        // without the prefix are left out.
        Assert.Equal(7, clips.Count(c => c.StartsWith("Wizard_", StringComparison.Ordinal)));
    }
}
