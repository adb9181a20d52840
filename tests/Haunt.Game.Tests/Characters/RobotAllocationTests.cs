using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

/// <summary>
/// A robot walks every frame, and rests, hops and attacks every few seconds: none of it may feed the garbage
/// collector (hundreds of robots do it at once).
/// </summary>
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

    /// <summary>Counts the times the weapon on its object starts firing.</summary>
    private sealed class ShotCounter : Behaviour
    {
        public int shots;
        private bool _wasFiring;

        protected override void Update()
        {
            var firing = GetComponent<Weapon>()!.isActive;
            if (firing && !_wasFiring) shots++;
            _wasFiring = firing;
        }
    }

    private static long AllocatedWhileBusy(bool withRobots)
    {
        using var w = new RobotWorld();
        ShotCounter? shots = null;
        if (withRobots)
        {
            // One walking short legs back and forth (a rest at each end), one wandering and charging round attacks.
            var pacer = w.AddRobot("Pacer", Vector3.Zero, r =>
            {
                r.yoyoPatrol = true;
                r.randomPatrolBehaviour = false;
                r.moveSpeed = 8f;
            });
            var path = pacer.GameObject.AddComponent<WaypointPath>();
            path.waypoints.Add(new Waypoint(Vector3.Zero));
            path.waypoints.Add(new Waypoint(new Vector3(0, 0, 2)));
            var wanderer = w.AddRobot("Wanderer", new Vector3(6f, 0f, 0f), r =>
            {
                r.randomPatrolBehaviour = true;
                r.attackChargeTime = 0.2f;
                r.attackDuration = 0.2f;
                r.moveSpeed = 10f;
                r.initialRandomDelay = 0.1f;
            });
            // Its vacuum's volume goes live for every attack and dead after it.
            shots = w.AddVacuum(wanderer, wanderer.Transform.Position, radius: 2f).GameObject.AddComponent<ShotCounter>();
        }
        w.Seconds(6f); // every kind of step has happened once: pools and lists have grown
        var bytes = Allocations.Least(3, () => w.Seconds(4f));
        if (shots != null) Assert.True(shots.shots >= 3, $"the wanderer fired {shots.shots} times");
        return bytes;
    }

    [Fact]
    public void RestingHoppingAndAttackingRobotsAllocateNothing()
    {
        var baseline = AllocatedWhileBusy(withRobots: false);
        var busy = AllocatedWhileBusy(withRobots: true);
        Assert.True(busy <= baseline, $"the robots allocated {busy - baseline} bytes in four seconds");
    }
}
