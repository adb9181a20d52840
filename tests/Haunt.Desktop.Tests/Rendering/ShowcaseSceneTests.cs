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
        Assert.True(r.ParticleSystems[0].particleCount > 0);
        var wedge = world.Find("Sight Cone")!.GetComponent<DynamicMesh>()!;
        Assert.True(wedge.IndexCount > 0);
        Assert.True(r.OutlinesOn);
    }
}
