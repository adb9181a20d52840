/*
 * Runs small scenes through the physics world and checks behaviour that depends on several parts
 * at once: callback delivery, allocation, waking, parented colliders, copied bodies and wall
 * contacts. Each test builds its own GameWorld, disposes it at the end, and drives time by calling
 * Step or the headless runner, so no state passes between tests. Behaviours nested here count,
 * throw or step again from inside callbacks, and the test reads their fields afterwards. The
 * corner tests share Ghost and Corner, whose sizes fix the wall and resting positions used in the
 * assertions.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Physics;

/// <summary>Situations levels run into: copies, blasts that grow, sleeping crates, moving platforms, steady-state cost.</summary>
public class PhysicsRegressionTests
{
    /// <summary>
    /// Its callbacks only bump integers, so an allocation seen while it is attached does not come
    /// from the callback bodies.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public int triggers;
        public int collisions;
        protected override void OnTriggerStay(Collider other) => triggers++;
        /// <summary>
        /// Adds one per callback that has at least one contact, not one per contact point.
        /// </summary>
        protected override void OnCollisionStay(Collision collision) => collisions += collision.ContactCount > 0 ? 1 : 0;
    }

    [Fact]
    public void SteadySteppingWithContactsAndTriggersAllocatesNothing()
    {
        using var world = new GameWorld();
        // The floor is 1 thick and centred at -0.5, so its top is at y = 0, where the crates rest
        // with their centres at 0.5.
        Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)).AddComponent<Quiet>();
        var zone = Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(30, 2, 30), trigger: true);
        var quiet = zone.AddComponent<Quiet>();
        var walkers = new List<Rigidbody>();
        for (var i = 0; i < 10; i++)
        {
            Scene3D.Dynamic(Scene3D.Box(world, "crate", new Vector3(i * 2f, 0.5f, 3), Vector3.One)).GameObject.AddComponent<Quiet>();
            walkers.Add(Scene3D.Walker(world, "w", new Vector3(i * 2f, 0, -3)));
        }
        // The counter is captured by Steps and runs on between calls, so the walkers' direction
        // carries over. They go 50 steps one way (50 × 0.02 = 1 unit), then 50 back; after the 200
        // warm-up steps they are at the start of a forward leg.
        var t = 0;
        void Steps(int n)
        {
            for (var s = 0; s < n; s++, t++)
            {
                foreach (var w in walkers) w.MovePosition(w.Transform.Position + new Vector3(0, 0, (t / 50) % 2 == 0 ? 0.02f : -0.02f));
                world.Physics.Step(0.02f);
            }
        }
        // Warms up outside the measurement: crates settle, contacts form and the walkers make two
        // round trips, so first-use costs are not counted below.
        Steps(200);
        Assert.Equal(0, Allocations.Least(4, () => Steps(50)));
        // Guards against an empty pass: zero allocation would prove nothing if no trigger callback
        // had been delivered.
        Assert.True(quiet.triggers > 0);
    }

    [Fact]
    public void ABlastVolumeGrowingFromNothingCatchesWhatItReaches()
    {
        using var world = new GameWorld();
        var blast = Scene3D.Sphere(world, "blast", Vector3.Zero, 0.5f, trigger: true);
        // The collider starts with no extent at all, so the entry has to come from scaling it up
        // between steps, not from moving it.
        blast.Transform.LocalScale = Vector3.Zero;
        var log = blast.AddComponent<ContactLog>();
        var near = Scene3D.Dynamic(Scene3D.Sphere(world, "near", new Vector3(2, 0, 0), 0.3f));
        near.useGravity = false;
        var far = Scene3D.Dynamic(Scene3D.Sphere(world, "far", new Vector3(9, 0, 0), 0.3f));
        far.useGravity = false;
        for (var i = 1; i <= 6; i++)
        {
            // The unscaled radius is 0.5, so step 2 reaches 1.67 and step 3 reaches 2.5. The near
            // ball's closest point is at 2 - 0.3 = 1.7, so it is first touched on step 3; the far
            // one's is at 8.7, beyond the final 5.
            blast.Transform.LocalScale = Vector3.One * (10f * i / 6f); // radius up to 5
            world.Physics.Step(0.02f);
        }
        Assert.Contains("TriggerEnter:near", log.entries);
        Assert.DoesNotContain("TriggerEnter:far", log.entries);
    }

    [Fact]
    public void AKinematicPusherWakesASleepingCrate()
    {
        using var world = new GameWorld();
        Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var crate = Scene3D.Dynamic(Scene3D.Box(world, "crate", new Vector3(0, 0.5f, 0), Vector3.One));
        HeadlessRunner.RunSeconds(world, 3f);
        // A precondition of the test: without a sleeping crate the push below would show nothing
        // about waking.
        Assert.True(crate.IsSleeping());
        var pusher = Scene3D.Walker(world, "pusher", new Vector3(-2, 0, 0));
        for (var i = 1; i <= 60; i++)
        {
            // Targets are absolute and run from x = -1.95 to x = 1, at 0.05 / 0.02 = 2.5 units a
            // second. The crate's near face is at -0.5, so the pusher meets it on the way and has
            // to carry it along.
            pusher.MovePosition(new Vector3(-2 + i * 0.05f, 0, 0));
            world.Physics.Step(0.02f);
        }
        Assert.True(crate.Position.X > 0.5f, $"crate at {crate.Position}");
    }

    [Fact]
    public void APlatformWithoutABodyCarriesItsColliderWhereverItIsMoved()
    {
        using var world = new GameWorld();
        var platform = Scene3D.Box(world, "platform", Vector3.Zero, new Vector3(2, 0.2f, 2));
        var plank = world.CreateObject("plank");
        plank.Transform.SetParent(platform.Transform, false);
        // Puts the plank clear of the platform, which ends at x = 1, so the ray at x = 3 can only
        // meet the plank.
        plank.Transform.LocalPosition = new Vector3(3, 0, 0);
        plank.AddComponent<BoxCollider>().size = new Vector3(1, 0.2f, 1);
        world.Physics.Step(0.02f);
        // Only the parent is moved and no step follows, so the ray must find the child's collider
        // through the changed hierarchy. The plank's top is then at 5.1, which is 10 - 5.1 = 4.9
        // below the ray's start.
        platform.Transform.Position = new Vector3(0, 5, 0);
        Assert.True(world.Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("plank", hit.collider.Name);
        Assert.Equal(4.9f, hit.distance, 3);
    }

    [Fact]
    public void CopiesOfABodyTemplateAreSeparateBodies()
    {
        using var world = new GameWorld();
        var template = world.CreateDetached("shot");
        template.AddComponent<SphereCollider>().radius = 0.2f;
        var rb = template.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = 3f;
        var a = world.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var b = world.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        // Different velocities on the two copies show that they share no body: after 0.5 s one has
        // moved 0.5 along X and the other 0.5 along Z.
        a.GetComponent<Rigidbody>()!.Velocity = new Vector3(1, 0, 0);
        b.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 1);
        world.Physics.Step(0.5f);
        Assert.Equal(new Vector3(0.5f, 0, 0), a.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 0.5f), b.Transform.Position);
        Assert.Equal(3f, b.GetComponent<Rigidbody>()!.mass);
        // Two, not three: the detached template does not count as a body in the world.
        Assert.Equal(2, world.Physics.BodyCount);
    }

    /// <summary>
    /// Fails on entry, to show what a throwing callback does to the step and to its neighbours.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOthersStillRun()
    {
        using var world = new GameWorld();
        var zone = Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        // Added before the log, on the same object, so the log's entry shows that delivery goes on
        // after the exception. Step is called without a catch, so an exception escaping it would
        // fail the test as well.
        zone.AddComponent<Thrower>();
        var log = zone.AddComponent<ContactLog>();
        Scene3D.Walker(world, "walker", Vector3.Zero);
        world.Physics.Step(0.02f);
        Assert.Equal(["TriggerEnter:walker"], log.entries);
    }

    [Fact]
    public void AStepFromInsideACallbackIsRefused()
    {
        using var world = new GameWorld();
        var zone = Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        var stepper = zone.AddComponent<Stepper>();
        Scene3D.Walker(world, "walker", Vector3.Zero);
        world.Physics.Step(0.02f);
        Assert.True(stepper.queried);
        // The exact type is required, and a null error, meaning that the nested step went through,
        // fails here too.
        Assert.IsType<InvalidOperationException>(stepper.error);
    }

    // ----- the ghost in the corner -----

    /// <summary>
    /// The player's ghost as the game builds it: a ball sitting 0.55 above its origin, floating (no gravity), locked in
    /// height and in every turn.
    /// </summary>
    private static Rigidbody Ghost(GameWorld world, Vector3 at, RigidbodyConstraints constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY)
    {
        var go = world.CreateObject("ghost");
        go.Transform.Position = at;
        var ball = go.AddComponent<SphereCollider>();
        ball.radius = 0.35f;
        // With radius 0.35 the ball spans 0.2 to 0.9 above the origin, so at height 0 it meets the
        // walls, which stand from 0 to 2.2.
        ball.center = new Vector3(0, 0.55f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = constraints;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        return rb;
    }

    /// <summary>A level's back wall (z = -11, 0.4 thick) and its left wall, meeting in a corner.</summary>
    private static void Corner(GameWorld world)
    {
        // The faces towards the room are at z = -11 + 0.2 = -10.8 and x = -4.5 + 0.2 = -4.3. The
        // corner test repeats both numbers, so change them together.
        Scene3D.Box(world, "back wall", new Vector3(0, 1.1f, -11), new Vector3(9.4f, 2.2f, 0.4f));
        Scene3D.Box(world, "left wall", new Vector3(-4.5f, 1.1f, 0), new Vector3(0.4f, 2.2f, 24));
    }

    /// <summary>
    /// The first row is Ghost's default. FreezeAll also locks Z, so that row skips the push-out
    /// check; the last two rows leave Y free and skip the height check. The third row leaves
    /// turning about Y free.
    /// </summary>
    public static IEnumerable<object[]> Locks() =>
    [
        [RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY],
        [RigidbodyConstraints.FreezeAll],
        [RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ],
        [RigidbodyConstraints.FreezeRotation],
        [RigidbodyConstraints.None],
    ];

    [Theory]
    [MemberData(nameof(Locks))]
    public void ALockedGhostPushedOutOfAWallStaysFinite(RigidbodyConstraints constraints)
    {
        // Where random play left the ghost in level 1: 0.27 into the back wall. With the height and turns locked the
        // library gave it a NaN velocity on the fourth step out, and the next contact threw inside the step.
        using var world = new GameWorld();
        Corner(world);
        // The ball's centre is still in front of the face at -10.8, but its surface reaches -10.72
        // - 0.35 = -11.07, hence the 0.27 overlap.
        var ghost = Ghost(world, new Vector3(-2.1184576f, 0, -10.721581f), constraints);
        for (var i = 0; i < 100; i++)
        {
            // Checked after every step, so that a failure names the step on which the value
            // stopped being finite.
            world.Physics.Step(0.02f);
            Assert.True(float.IsFinite(ghost.Position.Z) && float.IsFinite(ghost.Velocity.Z), $"step {i}: {ghost.Position} {ghost.Velocity}");
        }
        // Asks for 0.1 of movement, less than the 0.27 needed to get fully clear, so the test does
        // not depend on how fast the overlap is resolved.
        if ((constraints & RigidbodyConstraints.FreezePositionZ) == 0)
            Assert.True(ghost.Position.Z > -10.721581f + 0.1f, $"not pushed out of the wall: {ghost.Position}");
        Assert.Equal(0, world.Physics.Faults.Count); // the body was never broken, not merely repaired
        // Compared exactly: a locked axis must not drift even by a rounding error.
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) Assert.Equal(0f, ghost.Position.Y);
    }

    [Fact]
    public void AGhostSteeredIntoACornerStopsAtTheWallsAndLeavesFreely()
    {
        using var world = new GameWorld();
        Corner(world);
        var ghost = Ghost(world, new Vector3(-2, 0, -8));
        var deepest = 0f;
        // A diagonal move of 0.07 is about 0.0495 on each axis. The ball can go 1.95 to the left
        // wall and 2.45 to the back wall, so it touches both after about 50 steps and is pressed
        // into the corner for the remaining 150 or so.
        for (var i = 0; i < 200; i++)
        {
            // Full speed into the corner, as a held joystick does: 3.5 units a second.
            ghost.MovePosition(ghost.Position + Vector3.Normalize(new Vector3(-1, 0, -1)) * 0.07f);
            world.Physics.Step(0.02f);
            var p = ghost.Position;
            // Touching the walls, the centre is at z = -10.45 and x = -3.95; anything beyond is
            // depth. At z = -10.46 the first term is 0.01. Starting from 0 keeps the negative
            // values of open space out of the maximum.
            deepest = MathF.Max(deepest, MathF.Max(-10.8f + 0.35f - p.Z, -4.3f + 0.35f - p.X));
        }
        Assert.True(deepest < 0.03f, $"pressed {deepest} into a wall");
        // Fifty free moves would cover 3.5 on each axis. The check asks for a little under 1,
        // enough to show that the ghost does not stick to the walls.
        for (var i = 0; i < 50; i++)
        {
            ghost.MovePosition(ghost.Position + new Vector3(0.07f, 0, 0.07f));
            world.Physics.Step(0.02f);
        }
        Assert.True(ghost.Position.X > -3f && ghost.Position.Z > -9.5f, $"stuck at {ghost.Position}");
        Assert.Equal(0, world.Physics.Faults.Count);
    }

    /// <summary>
    /// Runs a query and then a nested step on trigger entry. The result is kept in fields because
    /// an exception leaving a callback does not reach the caller of Step, so the test could not see
    /// it otherwise.
    /// </summary>
    private sealed class Stepper : Behaviour
    {
        public Exception? error;
        public bool queried;
        protected override void OnTriggerEnter(Collider other)
        {
            // Queries are fine in callbacks; stepping again is not.
            queried = World.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, Engine.Physics.AllLayers);
            try { World.Physics.Step(0.02f); } catch (InvalidOperationException ex) { error = ex; }
        }
    }
}
