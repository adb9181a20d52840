/*
 * Checks WaypointPath as a curve measured by length: positions by distance, by fraction or by
 * waypoint index, the nearest point, and the orientation along the way. MakePath builds a path in
 * a fresh world, and the tests query it directly without ticking. Most shapes are straight-sided,
 * so the expected numbers can be worked out by hand. Waypoints are local to the path's object,
 * while lengths and positions come back in world units.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Cameras;

public class WaypointPathTests
{
    /// <summary>
    /// Leaves the object at the origin with no scaling, so local and world points agree until a
    /// test moves it. Passing no points gives an empty path.
    /// </summary>
    private static WaypointPath MakePath(GameWorld world, bool smooth, bool looped, params Vector3[] points)
    {
        var path = world.CreateObject("path").AddComponent<WaypointPath>();
        path.smooth = smooth;
        path.looped = looped;
        foreach (var p in points) path.waypoints.Add(new Waypoint(p));
        return path;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void APolylineIsMeasuredAndWalkedByArcLength()
    {
        using var world = new GameWorld();
        // The sides are 3 and 4 long, 7 in all. Distance 5 is therefore 2 up the second side, and
        // the fraction 0.5 means distance 3.5, half a unit up it.
        var path = MakePath(world, smooth: false, looped: false, new(0, 0, 0), new(3, 0, 0), new(3, 4, 0));
        Assert.Equal(7f, path.PathLength, 4);
        Near(new Vector3(1.5f, 0, 0), path.EvaluatePositionAtDistance(1.5f));
        Near(new Vector3(3, 2, 0), path.EvaluatePositionAtDistance(5f));
        Near(new Vector3(3, 0.5f, 0), path.EvaluatePositionAtNormalized(0.5f));
        Near(new Vector3(3, 4, 0), path.EvaluatePositionAtDistance(100f)); // clamped to the end
        Near(Vector3.Zero, path.EvaluatePositionAtDistance(-3f));
        // In waypoint units 1.5 is halfway between the second and third points, whatever the
        // length of that side.
        Near(new Vector3(3, 2, 0), path.EvaluatePosition(1.5f, PathUnits.Waypoints));
    }

    [Fact]
    public void ALoopedSquareClosesAndWrapsDistances()
    {
        using var world = new GameWorld();
        // Looping adds the side from the last point back to the first, making four sides of 2.
        // Distances wrap at 8, so 9 means 1 and -1 means 7.
        var path = MakePath(world, smooth: false, looped: true, new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2));
        Assert.Equal(8f, path.PathLength, 4);
        Near(new Vector3(0, 0, 1), path.EvaluatePositionAtDistance(7f)); // on the closing side
        Near(new Vector3(1, 0, 0), path.EvaluatePositionAtDistance(9f));
        Near(new Vector3(0, 0, 1), path.EvaluatePositionAtDistance(-1f));
        Assert.Equal(7f, path.StandardizeDistance(-1f), 4);
    }

    [Fact]
    public void SmoothingPassesThroughEveryWaypointAndEvenlySpacedLinesStayExact()
    {
        using var world = new GameWorld();
        var line = MakePath(world, smooth: true, looped: false, new(0, 0, 0), new(0, 0, 2), new(0, 0, 4), new(0, 0, 6));
        Assert.Equal(6f, line.PathLength, 3);
        Near(new Vector3(0, 0, 4.5f), line.EvaluatePositionAtDistance(4.5f));

        var bend = MakePath(world, smooth: true, looped: false, new(0, 0, 0), new(4, 0, 0), new(4, 0, 4));
        Assert.InRange(bend.PathLength, 5.657f, 8.5f); // longer than the chord; the curve swings a little wide of the corner
        // The corner's distance along a curve is not known beforehand, so it is searched for.
        // Evaluating there must give the corner back, which fails if smoothing cuts it off.
        var d = bend.FindClosestDistance(new Vector3(4, 0, 0));
        Near(new Vector3(4, 0, 0), bend.EvaluatePositionAtDistance(d), 1e-2f);
    }

    [Fact]
    public void TheClosestPointIsFoundOnTheRightSegment()
    {
        using var world = new GameWorld();
        var path = MakePath(world, smooth: false, looped: false, new(0, 0, 0), new(3, 0, 0), new(3, 4, 0));
        // The point is 2 away from the second side at (3, 2, 0) but about 2.8 from the first, so
        // the answer is 3 + 2 = 5 along the path.
        Assert.Equal(5f, path.FindClosestDistance(new Vector3(5, 2, 0)), 2);
        Near(new Vector3(1, 0, 0), path.ClosestPoint(new Vector3(1, -3, 0)), 1e-2f);
        Near(new Vector3(3, 4, 0), path.ClosestPoint(new Vector3(10, 10, 0)), 1e-2f);
    }

    [Fact]
    public void ThePathMovesAndScalesWithItsObjectAndNoticesEditedWaypoints()
    {
        using var world = new GameWorld();
        var path = MakePath(world, smooth: false, looped: false, new(0, 0, 0), new(1, 0, 0));
        path.Transform.Position = new Vector3(10, 0, 0);
        // Scale 2 doubles the one-unit side. Distance is counted after scaling, so 1 along the
        // path is x = 11, not 12.
        path.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(2f, path.PathLength, 4);
        Near(new Vector3(11, 0, 0), path.EvaluatePositionAtDistance(1f));
        Near(new Vector3(12, 0, 0), path.WaypointWorldPosition(1));

        // The length was already read above as 2, so a value kept from then would be wrong: the
        // side is now 3 units, 6 when scaled. The list element is replaced with no call to tell
        // the path.
        path.waypoints[1] = new Waypoint(new Vector3(3, 0, 0));
        Assert.Equal(6f, path.PathLength, 4);
    }

    [Fact]
    public void OrientationLooksAlongTheWayWithTheWaypointsRoll()
    {
        using var world = new GameWorld();
        var path = MakePath(world, smooth: false, looped: false, new(0, 0, 0), new(5, 0, 0));
        var q = path.EvaluateOrientationAtDistance(2f);
        Near(VectorX.Right, Vector3.Transform(VectorX.Forward, q));
        Near(VectorX.Up, Vector3.Transform(VectorX.Up, q));

        // Both ends get the same roll, so it is 90° anywhere between them. Only the flatness of
        // the up vector is tested, so a roll to either side passes.
        path.waypoints[0] = new Waypoint(Vector3.Zero, 90f);
        path.waypoints[1] = new Waypoint(new Vector3(5, 0, 0), 90f);
        var rolled = path.EvaluateOrientationAtDistance(2f);
        Near(VectorX.Right, Vector3.Transform(VectorX.Forward, rolled));
        Assert.True(MathF.Abs(Vector3.Transform(VectorX.Up, rolled).Y) < 1e-3f, "a 90° roll lays the up vector flat");
    }

    [Fact]
    public void DegeneratePathsAnswerWithoutFailing()
    {
        using var world = new GameWorld();
        // Looped with zero length is the awkward case: wrapping distance 5 by a length of 0 would
        // yield NaN. The path answers with its object's position instead.
        var empty = MakePath(world, smooth: true, looped: true);
        empty.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(0f, empty.PathLength);
        Assert.Equal(new Vector3(1, 2, 3), empty.EvaluatePositionAtDistance(5f));
        Assert.Equal(0f, empty.FindClosestDistance(Vector3.Zero));

        // A single point has no side to walk, so any fraction returns that point.
        var single = MakePath(world, smooth: true, looped: false, new Vector3(4, 0, 0));
        Assert.Equal(0f, single.PathLength);
        Assert.Equal(new Vector3(4, 0, 0), single.EvaluatePositionAtNormalized(0.7f));
    }
}
