using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

/// <summary>A robot walks every frame; in the middle of a walk it must not feed the garbage collector.</summary>
public class RobotAllocationTests
{
    private static long AllocatedDuringALeg(bool withRobot)
    {
        using var w = new RobotWorld();
        if (withRobot)
        {
            var robot = w.AddRobot("Robot", Vector3.Zero, r =>
            {
                r.yoyoPatrol = true;
                r.moveSpeed = 1f;
                r.useObstacleDetection = true;
                r.detectorMask = 1 << 6;
            });
            var path = robot.GameObject.AddComponent<WaypointPath>();
            path.waypoints.Add(new Waypoint(Vector3.Zero));
            path.waypoints.Add(new Waypoint(new Vector3(0, 0, 20)));
        }
        w.Seconds(3f); // rest, then well into a twenty-second leg
        return Allocations.Least(4, () => w.Seconds(1.25f));
    }

    [Fact]
    public void AWalkingRobotThatWatchesForObstaclesAllocatesNothingPerFrame()
    {
        var baseline = AllocatedDuringALeg(withRobot: false);
        var walking = AllocatedDuringALeg(withRobot: true);
        Assert.True(walking <= baseline, $"the walk allocated {walking - baseline} bytes in five seconds");
    }
}
