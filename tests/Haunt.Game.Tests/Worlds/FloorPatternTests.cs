/*
 * Checks how a floor is split into tiles and what geometry FloorPattern then adds under it. The
 * first test calls the counting function directly; the others go through Lay, which builds a
 * floor, puts it in the scene and returns the renderers found beneath it. Assertions read world
 * bounds rather than local scales, so the floor's own stretching is part of what is tested.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Worlds;

/// <summary>Floor tiles are laid in world units, so every room of a world shows the same tiles whatever its size.</summary>
public class FloorPatternTests
{
    /// <summary>
    /// The counts are the floor size divided by the tile size, rounded, and at least 1: 24 / 2.2 =
    /// 10.9 gives 11, and 0.3 / 1.5 = 0.2 gives 1. A tile size of zero must still give a finite
    /// count.
    /// </summary>
    [Theory]
    [InlineData(9, 24, 1.5f, 6, 16)]
    [InlineData(9, 24, 2.2f, 4, 11)]
    [InlineData(0.3f, 0.3f, 1.5f, 1, 1)]
    [InlineData(10, 10, 0f, 200, 200)]
    public void AFloorGetsAWholeNumberOfTilesCloseToTheWantedSize(float x, float z, float tile, int across, int along) =>
        Assert.Equal((across, along), FloorPattern.TileCounts(new Vector2(x, z), tile));

    /// <summary>
    /// The floor stays detached until its fields are set, because the pattern has to be laid by the
    /// time AddRoots returns: the renderers are read straight after it, with no frame run.
    /// </summary>
    private static List<ShapeRenderer> Lay(GameWorld world, FloorPatternKind kind, Vector3 scale, float tile)
    {
        var floor = world.CreateDetached("Floor");
        floor.Transform.LocalScale = scale;
        floor.Transform.LocalPosition = new Vector3(5, 0, -3);
        var pattern = floor.AddComponent<FloorPattern>();
        pattern.pattern = kind;
        pattern.tileSize = tile;
        pattern.lineWidth = 0.1f;
        world.Scenes.ActiveScene.AddRoots([floor]);
        return floor.GetComponentsInChildren<ShapeRenderer>().ToList();
    }

    [Fact]
    public void ACheckerCoversEveryOtherTileWithSquaresOfTheWantedSizeJustAboveTheTop()
    {
        using var world = new GameWorld();
        var tiles = Lay(world, FloorPatternKind.Checker, new Vector3(6, 1, 3), 1.5f);
        Assert.Equal(4, tiles.Count); // 4 × 2 tiles, half of them laid
        foreach (var t in tiles)
        {
            var (lo, hi) = t.WorldBounds;
            Assert.Equal(1.5f, hi.X - lo.X, 3);
            Assert.Equal(1.5f, hi.Z - lo.Z, 3);
            Assert.InRange(lo.Y, 0.001f, 0.01f);
            Assert.True(t.isStatic);
        }
        // A floor 6 by 3 centred on (5, -3) starts at x = 2 and z = -4.5, so these offsets turn a
        // tile's corner into its column and row. A corner at (3.5, -4.5) is cell (1, 0), whose sum
        // is odd as required.
        var cells = tiles.Select(t => ((int)MathF.Floor((t.WorldBounds.min.X - 2f) / 1.5f), (int)MathF.Floor((t.WorldBounds.min.Z + 4.5f) / 1.5f))).ToList();
        Assert.All(cells, c => Assert.Equal(1, (c.Item1 + c.Item2) % 2));
        Assert.Equal(cells.Count, cells.Distinct().Count());
    }

    [Fact]
    public void AGridDrawsTheLinesBetweenTilesAcrossTheWholeFloor()
    {
        using var world = new GameWorld();
        var lines = Lay(world, FloorPatternKind.Grid, new Vector3(9, 1, 24), 1.5f);
        // 9 / 1.5 is 6 tiles and 24 / 1.5 is 16, and only the seams between them get a line: 5 and
        // 15, none on the outer edges.
        Assert.Equal(5 + 15, lines.Count);
        var along = lines.Where(l => l.WorldBounds.max.Z - l.WorldBounds.min.Z > 20f).ToList();
        Assert.Equal(5, along.Count);
        Assert.All(along, l => Assert.Equal(0.1f, l.WorldBounds.max.X - l.WorldBounds.min.X, 3));
    }

    [Fact]
    public void ACopyOfALaidFloorIsNotLaidTwice()
    {
        using var world = new GameWorld();
        var tiles = Lay(world, FloorPatternKind.Checker, new Vector3(6, 1, 3), 1.5f);
        // The laid tiles sit two levels below the floor, so the grandparent is the floor itself.
        // Its copy already carries 4 tiles, and the frame gives the copied pattern its chance to
        // lay 4 more.
        var copy = world.Instantiate(tiles[0].Transform.Parent!.Parent!.GameObject);
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(tiles.Count, copy.GetComponentsInChildren<ShapeRenderer>().Length);
    }
}
