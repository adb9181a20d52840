/*
 * Tests patrols that send a third object across between walks, and the one-shot SimplePath and
 * AnimalSimplePath walks. Objects are built detached, given a route and settings, and only then
 * added to the scene, so that start-up code sees the finished set-up. Time is then counted in
 * frames, 60 to the second, and the tests look at position, animator bools, events and the bodies
 * that get struck.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>Walkers that send something else across, and the one-shot walks of people and animals.</summary>
public class PatrolPathTests
{
    /// <summary>
    /// The car is kept out of the scene and serves only as a template, so any "Car" among the
    /// scene's roots is a copy that a walker sent.
    /// </summary>
    private static GameObject Car(PatrolWorld w)
    {
        var car = w.World.CreateDetached("Car");
        car.AddComponent<BoxCollider>();
        return car;
    }

    /// <summary>
    /// Matches by the start of the name, so a copy with something added after "Car" still counts.
    /// Only root objects are searched, not children.
    /// </summary>
    private static int CountObjectsNamed(GameWorld world, string name)
    {
        var n = 0;
        foreach (var root in world.Scenes.ActiveScene.RootObjects)
            if (root.Name.StartsWith(name, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void ASideToSideWalkerAlwaysStartsAgainFromTheFirstWaypoint()
    {
        using var w = new PatrolWorld();
        var p = w.AddWalker<SideToSidePatrol>(Vector3.Zero, PatrolWorld.Straight(3f), c => c.startPathOnStart = true);
        w.WaitForNextEnd(p);
        // Right after the end of a walk the path position is already back near zero and, as
        // checked below, the path is not inverted: the walker jumps back rather than walking home.
        Assert.InRange(p.currentPathPosition, 0f, 0.2f);
        w.Frames(2);
        Assert.True(p.followingPath);
        Assert.InRange(p.Transform.Position.Z, 0f, 0.5f);
        Assert.False(p.invertedPath);
    }

    /// <summary>
    /// The limit caps a certain chance at 2, a limit of 0 blocks even a certain chance, and a
    /// chance of 0 sends nothing however high the limit. With only 0 and 1 as chances the outcome
    /// does not depend on luck.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 2)]
    [InlineData(1f, 0f, 0)]
    [InlineData(0f, 2f, 0)]
    public void ThirdObjectsAreSentByChanceAndNeverMoreThanTheLimit(float chance, float maxSpawns, int expected)
    {
        using var w = new PatrolWorld();
        var car = Car(w);
        var p = w.AddWalker<SideToSidePatrol>(Vector3.Zero, PatrolWorld.Straight(2f), c =>
        {
            c.startPathOnStart = true;
            c.combineWithThirdObject = true;
            c.thirdObject = car;
            c.thirdObjectChance = chance;
            c.maxNumOfSpawns = maxSpawns;
            c.thirdObjectDuration = 0.5f;
        });
        // Six walks give more chances to send than the limit of 2 allows, so the cap is really
        // reached and then held.
        for (var i = 0; i < 6; i++) w.WaitForNextEnd(p);
        // Waiting for the next walk lets a send from the last end finish before the copies are
        // counted.
        Assert.True(w.FramesUntil(() => p.followingPath) >= 0, "the walker never walked again");
        Assert.Equal(expected, p.currentThirdObjectSpawns);
        Assert.Equal(expected, CountObjectsNamed(w.World, "Car"));
    }

    [Fact]
    public void TheThirdObjectCrossesFromTheFirstToTheSecondWaypointBeforeTheWalkerGoesAgain()
    {
        using var w = new PatrolWorld();
        var car = Car(w);
        var p = w.AddWalker<SideToSidePatrol>(new Vector3(1f, 0f, 0f), PatrolWorld.Straight(2f), c =>
        {
            c.startPathOnStart = true;
            c.combineWithThirdObject = true;
            c.thirdObject = car;
            c.thirdObjectChance = 1f;
            c.maxNumOfSpawns = 1f;
            c.thirdObjectDuration = 1f;
        });
        w.WalkToEnd(p);
        var waited = w.FramesUntil(() => p.followingPath);
        // The walker stands still for as long as the car takes: thirdObjectDuration is one second,
        // so about 57 to 66 frames pass before it walks again.
        Assert.InRange(waited / 60f, 0.95f, 1.1f);
        GameObject? copy = null;
        foreach (var root in w.World.Scenes.ActiveScene.RootObjects)
            if (root.Name.StartsWith("Car", StringComparison.Ordinal)) copy = root;
        Assert.NotNull(copy);
        // The walker stands at x = 1 and its route runs 2 units along Z, so the second waypoint is
        // (1, 0, 2) in the world. The copy has stopped there and stays in the scene.
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 2f), copy!.Transform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(false, "Walking")]
    [InlineData(true, "Running")]
    public void ASimplePathWalksThePersonThroughTheWaypointsAndReports(bool running, string animationBool)
    {
        using var w = new PatrolWorld();
        var person = w.World.CreateDetached("Person");
        person.AddComponent<Animator>().controller = w.Controller;
        var route = w.World.CreateDetached("Route");
        route.Transform.Position = new Vector3(2f, 0f, 0f);
        var path = route.AddComponent<WaypointPath>();
        path.waypoints.Add(new Waypoint(new Vector3(0f, 0f, 2f)));
        path.waypoints.Add(new Waypoint(new Vector3(0f, 0f, 6f)));
        var walk = person.AddComponent<SimplePath>();
        walk.path = path;
        walk.autostart = true;
        walk.runningPath = running;
        walk.pathDuration = 1f;
        var completed = 0;
        walk.onPathCompleted.AddListener(() => completed++);
        w.World.Scenes.ActiveScene.AddRoots([route, person]);

        // Waypoints are stored relative to the route object: (0, 0, 2) under a route at x = 2
        // becomes (2, 0, 2). This is read before a frame has run, so the conversion must be done
        // as the objects join the scene.
        Assert.Equal(new Vector3(2f, 0f, 2f), walk.pathWayPoints[0]);
        w.Frames(2);
        // The walk or run bool comes on before the movement does; isPathing stays false until the
        // start delay is over.
        Assert.True(person.GetComponent<Animator>()!.GetBool(animationBool));
        Assert.False(walk.isPathing);
        w.Frames(30); // past the half-second start delay
        Assert.True(walk.isPathing);
        // 90 frames are 1.5 seconds, enough for the one-second path to end, and a completed count
        // of exactly 1 shows that it does not repeat.
        w.Frames(90);
        Assert.Equal(1, completed);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 6f), person.Transform.Position) < 1e-3f);
        Assert.True(person.GetComponent<Animator>()!.GetBool(animationBool), "the walk bool is left for what follows");
    }

    [Fact]
    public void ASimplePathClearsABystandersPoseOnceAsItStarts()
    {
        using var w = new PatrolWorld();
        var person = w.World.CreateDetached("Person");
        person.AddComponent<Animator>().controller = w.Controller;
        // RecordingHumanoid stands in for the bystander and lists the calls it receives, so the
        // test can check the number of resets as well as the fact of one.
        var bystander = person.AddComponent<RecordingHumanoid>();
        var walk = person.AddComponent<SimplePath>();
        w.World.Scenes.ActiveScene.AddRoot(person);
        w.Frames(1);
        Assert.Empty(bystander.calls);

        walk.BeginPathing();
        // A full second runs past the start delay, so a reset repeated on each frame of the walk
        // would show as extra entries in the list.
        w.Frames(60);
        Assert.Equal(["ResetAllStates"], bystander.calls);
    }

    [Fact]
    public void StoppingASimplePathLeavesThePersonWhereTheyAre()
    {
        using var w = new PatrolWorld();
        var person = w.World.CreateDetached("Person");
        var path = person.AddComponent<WaypointPath>();
        path.waypoints.Add(new Waypoint(new Vector3(0f, 0f, 10f)));
        var walk = person.AddComponent<SimplePath>();
        walk.path = path;
        // With no delay, 60 frames are half of the two-second path, so the person is stopped part
        // way. The wide range of 1 to 9 checked at the end leaves room for easing.
        walk.startDelay = 0f;
        walk.pathDuration = 2f;
        w.World.Scenes.ActiveScene.AddRoot(person);
        walk.BeginPathing();
        w.Frames(60);
        walk.StopPathing();
        var where = person.Transform.Position;
        // Two more seconds would be enough to finish the route if the walk were still running
        // underneath.
        w.Frames(120);
        Assert.False(walk.isPathing);
        Assert.Equal(where, person.Transform.Position);
        Assert.InRange(where.Z, 1f, 9f);
    }

    /// <summary>A drone hovering in place: what an animal's damager knocks out of the air.</summary>
    private static Rigidbody AddDrone(PatrolWorld w)
    {
        var drone = w.World.CreateObject("Drone");
        drone.Transform.Position = new Vector3(0f, 2f, 5f);
        var rb = drone.AddComponent<Rigidbody>();
        // The body starts kinematic, so IsKinematic turning false is the sign that the damager has
        // struck.
        rb.isKinematic = true;
        rb.useGravity = false;
        drone.AddComponent<SphereCollider>();
        drone.AddComponent<DroneCharacter>();
        return rb;
    }

    [Fact]
    public void AnAnimalRunsItsPathThenAttacksAndItsDamagerStrikesAfterTheDelay()
    {
        using var w = new PatrolWorld();
        var droneBody = AddDrone(w);
        var animal = w.World.CreateDetached("Wolf");
        animal.AddComponent<Animator>().controller = w.Controller;
        var path = animal.AddComponent<WaypointPath>();
        path.waypoints.Add(new Waypoint(new Vector3(0f, 0f, 4f)));
        var run = animal.AddComponent<AnimalSimplePath>();
        run.path = path;
        run.autostart = true;
        run.attackAfterFirstPath = true;
        run.pathDuration = 1f;
        run.attackByTimeDelay = 0.5f;
        var jaws = w.World.CreateDetached("Jaws");
        // The jaws hang under the animal but start inactive, so the blow has to be set off by the
        // animal's attack and not by the damager waking with the scene.
        jaws.Transform.SetParent(animal.Transform);
        jaws.SetActive(false);
        var damager = jaws.AddComponent<Damager>();
        damager.target = droneBody;
        damager.forceAndDirection = new Vector3(0f, 2f, 3f);
        w.World.Scenes.ActiveScene.AddRoot(animal);
        var anim = animal.GetComponent<Animator>()!;

        // The run starts somewhere between frame 10 and frame 20, after a short delay that the
        // test leaves at its default.
        w.Frames(10);
        Assert.False(anim.GetBool("isRunning"));
        w.Frames(10);
        Assert.True(anim.GetBool("isRunning"));
        Assert.True(run.isPathing);
        // This is frame 80. The one-second run ended between frames 70 and 80, and the blow is due
        // 30 frames after that, at 100 to 110, so the attack has begun but nothing is hit yet.
        // Frame 115, below, is past the latest moment.
        w.Frames(60);
        Assert.True(anim.GetBool("Attack"));
        Assert.True(droneBody.IsKinematic, "the blow landed before the delay");
        w.Frames(35);
        Assert.False(droneBody.IsKinematic);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4f), animal.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void AnAnimalThatDoesNotAttackJustArrives()
    {
        using var w = new PatrolWorld();
        var droneBody = AddDrone(w);
        var animal = w.World.CreateDetached("Deer");
        animal.AddComponent<Animator>().controller = w.Controller;
        var path = animal.AddComponent<WaypointPath>();
        path.waypoints.Add(new Waypoint(new Vector3(3f, 0f, 0f)));
        var run = animal.AddComponent<AnimalSimplePath>();
        run.path = path;
        run.pathDuration = 0.5f;
        // The damager is present and aimed at the drone, so an unwanted attack would have
        // something to strike and would be noticed.
        animal.AddComponent<Damager>().target = droneBody;
        w.World.Scenes.ActiveScene.AddRoot(animal);
        run.BeginPathing();
        // Two seconds cover the half-second run with ample time left for a late attack to show
        // itself.
        w.Frames(120);
        Assert.False(animal.GetComponent<Animator>()!.GetBool("Attack"));
        Assert.True(droneBody.IsKinematic);
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 0f), animal.Transform.Position) < 1e-3f);
    }
}
