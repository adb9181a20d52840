/*
 * Checks how a MovableCubeBehaviour block slides when pushed, what blocks it, and what Explode
 * leaves in the scene. The tests build a HubWorld without a ghost, add a block at or near the
 * origin through AddBlock, run one frame so the physics knows it, then call Push, CanBeMoved or
 * Explode directly. Results are read from the block's position or the scene's root objects once
 * enough simulated time has passed.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

public class MovableCubeTests
{
    internal const int ObstaclesLayer = 10;

    /// <summary>An ice block as the caves place one: a 1.2-unit box on a kinematic body, stopped by obstacles.</summary>
    internal static MovableCubeBehaviour AddBlock(HubWorld w, string name, Vector3 at, bool bonus = false)
    {
        // The object stays detached until AddRoot, so its collider, body, mask and bonus flag are
        // set before the block enters the scene.
        var go = w.World.CreateDetached(name);
        go.Layer = ObstaclesLayer;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        // Half the 1.2 height, so the box stands on the object's origin, with its bottom at y = 0
        // and its sides 0.6 out.
        box.center = new Vector3(0, 0.6f, 0);
        box.size = new Vector3(1.2f, 1.2f, 1.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var block = go.AddComponent<MovableCubeBehaviour>();
        // The block's own layer is in its mask, so blocks stop one another, yet CanBeMoved must
        // not count the block itself.
        block.mask = 1 << ObstaclesLayer;
        block.isBonus = bonus;
        w.World.Scenes.ActiveScene.AddRoot(go);
        return block;
    }

    [Theory]
    [InlineData(-1f, -1f, 0f, 1.8f)]   // an exact diagonal: along z
    [InlineData(1f, 1f, 0f, -1.8f)]
    [InlineData(-1f, 1f, 0f, -1.8f)]
    [InlineData(-2f, -1f, 1.8f, 0f)]   // further along x: along x
    [InlineData(0.3f, 2f, 0f, -1.8f)]
    [InlineData(3f, 2.9f, -1.8f, 0f)]
    public void AShoveMovesTheBlockOneLengthStraightAwayAlongTheLargerAxis(float fromX, float fromZ, float dx, float dz)
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var block = AddBlock(w, "Ice", Vector3.Zero);
        w.Frames(1);
        // Push takes the point the shove comes from, not a direction: from (-2, -1) the block goes
        // to +1.8 on x. The 0.7 height must not lift it.
        block.Push(new Vector3(fromX, 0.7f, fromZ));
        w.Seconds(0.7f);
        Assert.Equal(dx, block.Transform.Position.X, 2);
        Assert.Equal(0f, block.Transform.Position.Y, 2);
        Assert.Equal(dz, block.Transform.Position.Z, 2);
    }

    [Fact]
    public void TheShoveTakesHalfASecond()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var block = AddBlock(w, "Ice", Vector3.Zero);
        w.Frames(1);
        block.Push(new Vector3(0, 0, -1));
        w.Seconds(0.25f);
        // The range is wide because the test requires the block to be under way at half time,
        // without fixing how it eases. The next wait brings the total to 0.6 seconds, past the
        // end.
        Assert.InRange(block.Transform.Position.Z, 0.3f, 1.7f);
        w.Seconds(0.35f);
        Assert.Equal(1.8f, block.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(0.9f, false)]  // the next block sits right behind: stuck
    [InlineData(1.1f, false)]  // within the half unit the check sweeps ahead
    [InlineData(1.3f, true)]   // just past it: the block slides
    public void ABlockWithSomethingJustBehindItDoesNotMove(float gap, bool moves)
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var block = AddBlock(w, "Ice", Vector3.Zero);
        // Half the wall's 0.4 depth is added to its centre, so its near face lies at z = gap. The
        // block's face is at 0.6, leaving 0.3, 0.5 or 0.7 between them.
        w.AddBox("Wall", new Vector3(0, 0.6f, gap + 0.2f), new Vector3(4, 1.2f, 0.4f), ObstaclesLayer);
        w.Frames(1);
        Assert.Equal(moves, block.CanBeMoved(VectorX.Forward));
        block.Push(new Vector3(0, 0, -1));
        w.Seconds(0.7f);
        Assert.Equal(moves, block.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void WallsOffTheMaskDoNotStopIt()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var block = AddBlock(w, "Ice", Vector3.Zero);
        // The near face is at z = 1.0, 0.4 ahead of the block, close enough to stop it if layer 17
        // were in the mask.
        w.AddBox("Rug", new Vector3(0, 0.6f, 1.1f), new Vector3(4, 1.2f, 0.2f), layer: 17);
        w.Frames(1);
        Assert.True(block.CanBeMoved(VectorX.Forward));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void OnlyABonusBlockBurstsIntoCoins(bool bonus, int bursts)
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var coins = w.World.CreateDetached("CoinsBurst");
        // The template stays detached, so the root objects counted below include copies but not
        // the template itself.
        w.Fx.pickableCoinsExplosion = coins;
        var block = AddBlock(w, "Ice", new Vector3(2, 0, 3), bonus);
        w.Frames(1);
        block.Explode();
        var made = w.World.Scenes.ActiveScene.RootObjects.Where(o => o.Name.StartsWith("CoinsBurst", StringComparison.Ordinal)).ToList();
        Assert.Equal(bursts, made.Count);
        if (bonus) Assert.Equal(new Vector3(2, 1, 3), made[0].Transform.Position);
        Assert.True(block.GameObject.ActiveSelf); // taking it away is the caller's business
    }
}
