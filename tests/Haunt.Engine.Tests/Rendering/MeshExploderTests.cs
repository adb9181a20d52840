/*
 * Checks that MeshExploder hides an object's renderers and puts ExplodedPiece bodies in their
 * place, which fly apart, land on the floor and vanish after pieceLifetime. Crate builds a floor,
 * a box and a flat lid parented to the box, and runs one frame before returning them. The caller
 * owns the returned world and has to dispose it. MeshExploder.Grid sets how many blocks a shape is
 * cut into, and the expected piece counts rest on it.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Engine.Tests.Rendering;

public class MeshExploderTests
{
    private static (GameWorld world, MeshExploder exploder, MeshRenderer body, MeshRenderer lid) Crate(int fragments = 6, float lifetime = 1f)
    {
        var world = new GameWorld();
        var floor = world.CreateObject("floor");
        // The floor is 1 thick and centred at -0.5, which puts its top at y = 0, where the crate
        // centred at 0.5 stands.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(40, 1, 40);
        floor.AddComponent<BoxCollider>();
        var crate = world.CreateObject("crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        var body = crate.AddComponent<MeshRenderer>();
        body.sharedMaterial = new Material { color = Color.Red };
        var lidObject = world.CreateObject("lid");
        lidObject.Transform.SetParent(crate.Transform, worldPositionStays: false);
        // Half the box (0.5) plus half the lid's thickness (0.1) sets the lid exactly on top of
        // the box.
        lidObject.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        lidObject.Transform.LocalScale = new Vector3(1, 0.2f, 1);
        var lid = lidObject.AddComponent<MeshRenderer>();
        var exploder = crate.AddComponent<MeshExploder>();
        exploder.fragmentsPerRenderer = fragments;
        exploder.pieceLifetime = lifetime;
        HeadlessRunner.RunFrames(world, 1);
        return (world, exploder, body, lid);
    }

    /// <summary>
    /// The piece count can be exceeded: 6 for a cube gives 2 × 2 × 2 = 8. The sheet 0.04 thick is
    /// cut 4 × 1 × 2 into 0.5 × 0.5 tiles and never through its thin side.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 6, 2, 2, 2)]
    [InlineData(4f, 1f, 1f, 4, 4, 1, 1)]
    [InlineData(2f, 0.04f, 1f, 8, 4, 1, 2)]
    [InlineData(1f, 1f, 1f, 1, 1, 1, 1)]
    public void AShapeIsCutIntoBlocksAsNearCubesAsTheCountAllows(float x, float y, float z, int pieces, int nx, int ny, int nz) =>
        Assert.Equal((nx, ny, nz), MeshExploder.Grid(new Vector3(x, y, z), pieces));

    [Fact]
    public void ExplodingHidesEveryPartAndCutsItIntoBodiesOfItsMaterialThatFlyApartAndAreGoneAfterTheirLifetime()
    {
        var (world, exploder, body, lid) = Crate(fragments: 6, lifetime: 1f);
        using var _ = world;
        exploder.Explode();
        // The pieces must not depend on the crate being active, since they still have to be found
        // and keep flying after this.
        exploder.GameObject.SetActive(false);
        var pieces = world.FindObjectsOfType<ExplodedPiece>();
        // A unit box in 2 × 2 × 2 blocks; the flat lid in 2 × 1 × 2 and then its longest side again.
        Assert.Equal(8 + MeshExploder.Grid(new Vector3(1, 0.2f, 1), 6) switch { var (a, b, c) => a * b * c }, pieces.Length);
        Assert.False(body.Enabled);
        Assert.False(lid.Enabled);
        Assert.All(pieces, p => Assert.False(p.GetComponent<Rigidbody>()!.isKinematic));
        Assert.Contains(pieces, p => p.GetComponentInChildren<MeshRenderer>()!.sharedMaterial == body.sharedMaterial);
        var boxVolume = 0f;
        foreach (var p in pieces)
        {
            var s = p.Transform.LocalScale;
            // The lid's blocks are left out by material. Eight blocks of 0.5 × 0.5 × 0.5 add up to
            // the box's volume of 1.
            if (p.GetComponentInChildren<MeshRenderer>()!.sharedMaterial == body.sharedMaterial) boxVolume += s.X * s.Y * s.Z;
        }
        Assert.Equal(1f, boxVolume, 3); // the box's blocks fill it exactly

        HeadlessRunner.RunSeconds(world, 0.3f);
        var spread = 0f;
        foreach (var p in world.FindObjectsOfType<ExplodedPiece>()) spread = MathF.Max(spread, Vector3.Distance(p.Transform.Position, new Vector3(0, 0.5f, 0)));
        // Block centres start at most about 0.75 from the crate's centre, the farthest being in
        // the lid, so passing 0.8 takes real movement.
        Assert.True(spread > 0.8f, $"pieces only reached {spread}");
        // Together with the 0.3 above this makes 1.1 seconds, just past the lifetime of 1.
        HeadlessRunner.RunSeconds(world, 0.8f);
        Assert.Empty(world.FindObjectsOfType<ExplodedPiece>());
    }

    [Fact]
    public void PiecesComeToRestOnTheGroundInsteadOfFallingThrough()
    {
        // A lifetime of 4 outlasts the 2.5 seconds run below, so there are still pieces to check.
        var (world, exploder, _, _) = Crate(lifetime: 4f);
        using var _ = world;
        exploder.Explode(new Vector3(0, 0.2f, 0));
        HeadlessRunner.RunSeconds(world, 2.5f);
        foreach (var p in world.FindObjectsOfType<ExplodedPiece>()) Assert.True(p.Transform.Position.Y > -0.05f, $"a piece fell to {p.Transform.Position.Y}");
    }

    [Fact]
    public void ABallKeepsOnlyTheBlocksInsideItAndPiecesFlyOnTheDebrisLayerWhenTheGameHasOne()
    {
        using var world = new GameWorld();
        // The layer has to be named before Explode for the pieces to end up on it.
        world.Layers[21] = MeshExploder.DebrisLayer;
        var ball = world.CreateObject("ball");
        ball.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Sphere;
        var exploder = ball.AddComponent<MeshExploder>();
        exploder.fragmentsPerRenderer = 27;
        HeadlessRunner.RunFrames(world, 1);
        exploder.Explode();
        var pieces = world.FindObjectsOfType<ExplodedPiece>();
        // Of 3 × 3 × 3 blocks the eight corners lie outside the ball.
        Assert.Equal(19, pieces.Length);
        Assert.All(pieces, p => Assert.Equal(21, p.GameObject.Layer));
    }
}
