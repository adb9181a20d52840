/*
 * Runs robots through simulated time and checks where they stand, what they fire and what stops
 * with them. A test builds its own RobotWorld, configures a robot through the set-up callback,
 * advances the clock with Frames or Seconds, then reads the robot's state. Wander choices are
 * checked by replaying the world's random sequence from the same seed, while the attack and patrol
 * tests rely on waits that fall between known moments of the charge, rest and walk times. The
 * possession test at the end checks that a ghost taking over a robot silences both its walk and
 * its attack.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

public class RobotCharacterTests
{
    /// <summary>
    /// BoxIn names no layer for its walls, so this mask sees them only while AddBox puts such boxes
    /// on layer 0.
    /// </summary>
    private const int Walls = 1 << 0;

    /// <summary>
    /// Replays the robot's draws to predict its choice: the same seed gives the same numbers, and
    /// the last candidate is returned. It resets the world's shared random source, so call it after
    /// the robot has chosen, not before.
    /// </summary>
    private static Vector3 CandidateAfterDraws(GameWorld world, int seed, int candidates, Vector3 from)
    {
        world.Random.SetSeed(seed);
        var c = Vector3.Zero;
        for (var i = 0; i < candidates; i++)
        {
            // X is drawn before Z and a candidate uses two numbers, so 101 candidates use 202.
            // Swapping these two draws, or adding another, would put the replay out of step with
            // the robot.
            var u = world.Random.Range(-RobotCharacter.WanderReach, RobotCharacter.WanderReach);
            var v = world.Random.Range(-RobotCharacter.WanderReach, RobotCharacter.WanderReach);
            // The offset is measured from the starting point, not from the previous candidate, so
            // retries do not drift away.
            c = from + new Vector3(u, 0, v);
        }
        return c;
    }

    /// <summary>
    /// Closes a square around the point. The walls are centred 1.2 units out and 0.3 thick, which
    /// puts their inner faces 1.05 units away, and their length of 6 makes them cross at the
    /// corners and leave no gap.
    /// </summary>
    private static void BoxIn(RobotWorld w, Vector3 around)
    {
        w.AddBox("North", around + new Vector3(0, 1, 1.2f), new Vector3(6, 3, 0.3f));
        w.AddBox("South", around + new Vector3(0, 1, -1.2f), new Vector3(6, 3, 0.3f));
        w.AddBox("East", around + new Vector3(1.2f, 1, 0), new Vector3(0.3f, 3, 6));
        w.AddBox("West", around + new Vector3(-1.2f, 1, 0), new Vector3(0.3f, 3, 6));
    }

    // ----- wandering -----

    [Fact]
    public void AFreeFirstDestinationIsTakenAtOnce()
    {
        using var w = new RobotWorld();
        var at = new Vector3(10, 0, 10);
        var robot = w.AddRobot("Robot", at, r => r.raycastLayer = Walls);
        // The robot gets its first frame before the seed is set, so numbers drawn while it starts
        // up cannot shift the sequence under test.
        w.Frames(1);
        w.World.Random.SetSeed(7);
        var chosen = robot.ChooseWanderDestination();
        Assert.Equal(CandidateAfterDraws(w.World, 7, 1, at), chosen);
    }

    [Fact]
    public void ABoxedInRobotTakesItsLastDrawAfterAHundredBlockedRetries()
    {
        using var w = new RobotWorld();
        var at = new Vector3(10, 0, 10);
        var robot = w.AddRobot("Robot", at, r => r.raycastLayer = Walls);
        BoxIn(w, at);
        w.Frames(1);
        w.World.Random.SetSeed(7);
        var chosen = robot.ChooseWanderDestination();
        // The first draw comes on top of the retries, hence the 1 +: a hundred retries make 101
        // candidates, and the last is taken even though it is blocked too.
        Assert.Equal(CandidateAfterDraws(w.World, 7, 1 + RobotCharacter.MaxWanderRetries, at), chosen);
    }

    [Fact]
    public void WallsOffTheRaycastLayerDoNotBlockTheWay()
    {
        using var w = new RobotWorld();
        var at = new Vector3(10, 0, 10);
        // The mask holds only layer 5, so the same walls that block the previous robot go unseen
        // and the first candidate stands.
        var robot = w.AddRobot("Robot", at, r => r.raycastLayer = 1 << 5);
        BoxIn(w, at);
        w.Frames(1);
        w.World.Random.SetSeed(3);
        var chosen = robot.ChooseWanderDestination();
        Assert.Equal(CandidateAfterDraws(w.World, 3, 1, at), chosen);
    }

    [Fact]
    public void AWanderingRobotKeepsToItsNeighbourhoodAndMoves()
    {
        using var w = new RobotWorld();
        var start = new Vector3(10, 0, 10);
        var robot = w.AddRobot("Robot", start, r =>
        {
            r.randomPatrolBehaviour = true;
            r.attackChargeTime = 0.2f;
            r.attackDuration = 0.2f;
        });
        // Sixty samples a quarter of a second apart cover fifteen seconds. Rests and attacks
        // repeat a position, which the set merges, so its count is the number of different places
        // seen.
        var positions = new HashSet<Vector3>();
        for (var i = 0; i < 60; i++)
        {
            w.Seconds(0.25f);
            positions.Add(robot.Transform.Position);
        }
        Assert.True(positions.Count > 10);
        // Wandering slides along the floor; it never lifts the robot.
        Assert.All(positions, p => Assert.Equal(0f, p.Y, 3));
    }

    // ----- the round attack -----

    private static (RobotCharacter robot, Weapon_Vacuum vacuum, GameObject circle, TweenAnimation head) ArmedRobot(RobotWorld w)
    {
        // Sets the timeline the attack tests count on: one second of charging, then two of firing,
        // so an attack is over three seconds after ChargeRoundAttack.
        var robot = w.AddRobot("Robot", Vector3.Zero, r =>
        {
            r.attackChargeTime = 1f;
            r.attackRadius = 4f;
            r.attackDuration = 2f;
        });
        var circle = w.World.CreateDetached("AttackCircle");
        circle.Transform.SetParent(robot.Transform, worldPositionStays: false);
        robot.attackZoneSprite = circle;
        var head = w.World.CreateDetached("Head");
        head.Transform.SetParent(robot.Transform, worldPositionStays: false);
        // The turn has to be in place before the first frames run, because the robot records it as
        // its resting rotation when it starts.
        head.Transform.LocalRotation = QuaternionX.Euler(0, 20, 0);
        var scan = head.AddComponent<TweenAnimation>();
        scan.animationType = TweenAnimationType.Rotate;
        scan.endValue = new Vector3(0, 90, 0);
        scan.autoPlay = false;
        scan.loops = -1;
        scan.loopType = LoopType.Yoyo;
        robot.headTween = scan;
        var vacuum = w.AddVacuum(robot, new Vector3(0, 1, 0), 2f);
        // These frames let the robot start, which hides the circle and stores the head's rotation,
        // so tests receive it ready to charge.
        w.Frames(2);
        return (robot, vacuum, circle, scan);
    }

    [Fact]
    public void TheCircleIsHiddenAtStartAndTheHeadsRestingTurnIsRemembered()
    {
        using var w = new RobotWorld();
        var (robot, _, circle, _) = ArmedRobot(w);
        Assert.False(circle.ActiveSelf);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(Quaternion.Dot(QuaternionX.Euler(0, 20, 0), robot.normalHeadRotation) > 0.9999f);
    }

    [Fact]
    public void TheCircleGrowsThenTheVacuumFiresForTheAttacksDurationThenTheRobotWalksOn()
    {
        using var w = new RobotWorld();
        var (robot, vacuum, circle, _) = ArmedRobot(w);
        robot.ChargeRoundAttack();
        w.Seconds(0.5f);
        Assert.True(circle.ActiveSelf);
        // Halfway through the one-second charge, steady growth from 0 to the attack radius of 4
        // gives a scale of 2.
        Assert.InRange(circle.Transform.LocalScale.X, 1.8f, 2.2f);
        Assert.False(vacuum.isActive);

        // Now 1.1 seconds in, just past the end of the charge.
        w.Seconds(0.6f);
        Assert.False(circle.ActiveSelf);
        Assert.True(vacuum.isActive);

        // At 2.6 seconds the attack still has 0.4 to run; the wait of 0.6 below then carries the
        // clock past its end at 3.
        w.Seconds(1.5f);
        Assert.True(vacuum.isActive);
        // Taken while the vacuum is still firing, so a different position later shows that the
        // robot went back to walking.
        var before = robot.Transform.Position;
        w.Seconds(0.6f);
        Assert.False(vacuum.isActive);
        w.Seconds(0.5f);
        Assert.NotEqual(before, robot.Transform.Position);
    }

    [Fact]
    public void APersonCaughtInTheRoundAttackIsSuckedIn()
    {
        using var w = new RobotWorld();
        var (robot, _, _, _) = ArmedRobot(w);
        // The vacuum's volume is centred one unit up with a radius of 2, and this spot is about
        // 1.56 units from that centre, so the person's origin lies inside it.
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(1.2f, 0, 0));
        robot.ChargeRoundAttack();
        // One second of charge and one of firing: the person is caught but not yet gone, which
        // takes the further second below.
        w.Seconds(2f);
        Assert.True(person.isBeingAbsorbed);
        w.Seconds(1f);
        Assert.False(person.GameObject.ActiveSelf);
    }

    [Fact]
    public void AKilledRobotStopsEverything()
    {
        using var w = new RobotWorld();
        var (robot, vacuum, circle, _) = ArmedRobot(w);
        var sightObject = w.World.CreateDetached("Sight");
        robot.visionSight = sightObject.AddComponent<LineOfSight>();
        sightObject.Transform.SetParent(robot.Transform, worldPositionStays: false);
        robot.ChargeRoundAttack();
        // The kill comes 0.2 seconds into the firing, so it has to cut short a live attack and not
        // merely prevent one.
        w.Seconds(1.2f);
        Assert.True(vacuum.isActive);

        robot.GetKilled();
        var at = robot.Transform.Position;
        // Longer than the 1.8 seconds the attack had left, so a leftover step that switched
        // something back on or moved the robot would show.
        w.Seconds(4f);
        Assert.False(vacuum.isActive);
        Assert.False(circle.ActiveSelf);
        Assert.False(sightObject.ActiveSelf);
        Assert.Equal(at, robot.Transform.Position);
        Assert.False(w.World.Tweens.IsTweening(robot.Transform));
    }

    // ----- back and forth -----

    private static RobotCharacter YoyoRobot(RobotWorld w, Action<RobotCharacter>? setUp = null)
    {
        // The waypoints lie 8 units apart, so at speed 4 a leg takes two seconds. The caller's
        // callback runs last and can override these values, and the path is added before any frame
        // runs.
        var robot = w.AddRobot("Robot", Vector3.Zero, r =>
        {
            r.yoyoPatrol = true;
            r.moveSpeed = 4f;
            setUp?.Invoke(r);
        });
        var path = robot.GameObject.AddComponent<WaypointPath>();
        path.waypoints.Add(new Waypoint(Vector3.Zero));
        path.waypoints.Add(new Waypoint(new Vector3(0, 0, 8)));
        return robot;
    }

    [Fact]
    public void TheBackAndForthWalkRestsThenGoesToTheSecondWaypointAndBack()
    {
        using var w = new RobotWorld();
        var robot = YoyoRobot(w);
        // The robot rests for 1.5 seconds before a leg, so at 1.4 it is patrolling but has not
        // moved.
        w.Seconds(1.4f);
        Assert.Equal(Vector3.Zero, robot.Transform.Position);
        Assert.True(robot.yoyoPatrolling);

        w.Seconds(0.1f + 2.05f); // rest, then eight units at four a second
        Assert.True(Vector3.Distance(new Vector3(0, 0, 8), robot.Transform.Position) < 0.05f);
        Assert.True(Vector3.Dot(robot.Transform.Forward, VectorX.Forward) > 0.99f);

        // A second rest and the two-second walk home, with a little slack. The wait must end
        // before the next rest does, or the robot would have left again.
        w.Seconds(1.5f + 2.1f);
        Assert.True(robot.Transform.Position.Length() < 0.05f);
        Assert.True(Vector3.Dot(robot.Transform.Forward, -VectorX.Forward) > 0.99f);
    }

    [Fact]
    public void StoppingTheBackAndForthWalkFreezesTheRobotWhereItIs()
    {
        using var w = new RobotWorld();
        var robot = YoyoRobot(w);
        // One second into the first leg, about halfway along it.
        w.Seconds(2.5f);
        robot.StopYoYoPatrol();
        var at = robot.Transform.Position;
        Assert.True(at.Z > 0.5f);
        // Longer than a rest and a leg together, so a patrol loop that survived the stop would
        // move the robot.
        w.Seconds(6f);
        Assert.Equal(at, robot.Transform.Position);
        Assert.False(robot.yoyoPatrolling);
    }

    [Fact]
    public void AnObstacleAheadEndsTheLegAndTheRobotHeadsBack()
    {
        using var w = new RobotWorld();
        var robot = YoyoRobot(w, r =>
        {
            r.useObstacleDetection = true;
            r.detectorMask = 1 << 6;
        });
        // The crate's near face is at z = 4.75, so the accepted stopping range of 2.5 to 3.2
        // leaves a gap of 1.55 to 2.25 units. It sits on layer 6 because the detector mask holds
        // only that layer.
        w.AddBox("Crate", new Vector3(0, 0.5f, 5f), new Vector3(2, 1, 0.5f), layer: 6);
        // The leg starts after a second and a half; about 0.8 s later the half-unit ball cast 1.5 units ahead meets the crate.
        w.Seconds(3f);
        var stopped = robot.Transform.Position;
        Assert.InRange(stopped.Z, 2.5f, 3.2f);
        w.Seconds(0.7f);
        Assert.Equal(stopped, robot.Transform.Position); // resting

        w.Seconds(1.5f);
        // The far waypoint was never reached, so a smaller Z shows that the blocked leg counted as
        // finished and the robot turned for the first waypoint.
        Assert.True(robot.Transform.Position.Z < stopped.Z - 0.5f);
    }

    [Fact]
    public void AnAlarmedRobotShakesThenFinishesTheInterruptedLegFasterWithANarrowerSight()
    {
        using var w = new RobotWorld();
        var robot = YoyoRobot(w);
        var sightObject = w.World.CreateDetached("Sight");
        var sight = sightObject.AddComponent<LineOfSight>();
        sightObject.Transform.SetParent(robot.Transform, worldPositionStays: false);
        w.Seconds(2.5f); // one second into the first leg
        robot.StopYoYoPatrol();

        // About four units of the leg remain, half a second's walk at speed 8. The wait below
        // covers the shake and that walk, yet ends before the robot has rested and turned back.
        robot.RestartPatrolWithNewSpeed(8f);
        // Checked before another frame runs: the narrower sight is set within the call itself, not
        // after the shake.
        Assert.Equal(3.75f, sight.viewRadius);
        Assert.Equal(65f, sight.viewAngle);
        w.Seconds(0.5f + 1.2f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 8), robot.Transform.Position) < 0.05f);
    }
}

public class RobotPossessionTests
{
    [Fact]
    public void APossessedRobotStopsItsOwnWalkAndRoundAttack()
    {
        using var w = new RobotWorld(ghostAt: new Vector3(0, 0, 0));
        var robot = w.AddRobot("Robot", new Vector3(0, 0, 0.5f), r =>
        {
            r.randomPatrolBehaviour = true;
            // Without a delay the first hop is under way within the 0.2 seconds below.
            r.initialRandomDelay = 0f;
            r.attackChargeTime = 0.3f;
        });
        var vacuum = w.AddVacuum(robot, new Vector3(0, 1, 0.5f));
        w.Seconds(0.2f);
        // Confirms there is a walk to interrupt; without it, finding no tween after the possession
        // would prove nothing.
        Assert.True(w.World.Tweens.IsTweening(robot.Transform));

        w.Ghost.PossessSpecificElement(robot.GetComponent<Possessable>()!);
        w.Frames(2);
        Assert.True(robot.isPossessed);
        Assert.False(w.World.Tweens.IsTweening(robot.Transform));
        Assert.False(vacuum.isActive);

        var at = robot.Transform.Position;
        // Ten times the charge time, so a round attack still pending would have fired by now.
        w.Seconds(3f);
        Assert.False(vacuum.isActive);
        // Left alone it stays put: no wander hop, no round attack.
        Assert.True(Vector3.Distance(at, robot.Transform.Position) < 1e-3f);
    }
}
