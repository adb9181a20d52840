using System.Numerics;
using Haunt.Engine;

namespace Haunt.Engine.Tests.Rendering;

public class MeshExploderTests
{
    [Fact]
    public void Exploding_hides_every_part_and_throws_chunks_that_fly_apart_and_are_gone_after_their_lifetime()
    {
        using var world = new GameWorld();
        var crate = world.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, 1, 0);
        var lid = world.CreateObject("lid");
        lid.Transform.SetParent(crate.Transform, worldPositionStays: false);
        lid.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var body = crate.AddComponent<MeshRenderer>();
        body.sharedMaterial = new Material { color = Color.Red };
        var top = lid.AddComponent<MeshRenderer>();
        var exploder = crate.AddComponent<MeshExploder>();
        exploder.fragmentsPerRenderer = 5;
        exploder.pieceLifetime = 1f;

        exploder.Explode();
        crate.SetActive(false);
        HeadlessRunner.RunSeconds(world, 0.3f);

        Assert.False(body.Enabled);
        Assert.False(top.Enabled);
        var chunks = world.FindObjectsOfType<ExplodedPiece>();
        Assert.Equal(10, chunks.Length);
        Assert.Contains(chunks, c => c.GetComponent<MeshRenderer>()!.sharedMaterial == body.sharedMaterial);
        var spread = 0f;
        foreach (var c in chunks) spread = MathF.Max(spread, Vector3.Distance(c.Transform.Position, new Vector3(0, 1, 0)));
        Assert.True(spread > 0.8f, $"chunks only reached {spread}");

        HeadlessRunner.RunSeconds(world, 0.8f);
        Assert.Empty(world.FindObjectsOfType<ExplodedPiece>());
    }

    [Fact]
    public void Chunks_bounce_on_the_ground_instead_of_falling_through()
    {
        using var world = new GameWorld();
        var floor = world.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(40, 1, 40);
        floor.AddComponent<BoxCollider>();
        HeadlessRunner.RunFrames(world, 2);
        var crate = world.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<MeshRenderer>();
        var exploder = crate.AddComponent<MeshExploder>();
        exploder.pieceLifetime = 3f;

        exploder.Explode(new Vector3(0, 0.5f, 0));
        HeadlessRunner.RunSeconds(world, 2f);

        foreach (var c in world.FindObjectsOfType<ExplodedPiece>()) Assert.True(c.Transform.Position.Y > -0.05f, $"a chunk fell to {c.Transform.Position.Y}");
    }
}
