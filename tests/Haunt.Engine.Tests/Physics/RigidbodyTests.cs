/*
 * Checks how rigid bodies answer to forces, moves, constraints, gravity, drag, sleep and being
 * created or removed. Tests usually set up a body, apply an input, advance time with Step or the
 * headless runner, and compare the result with a value worked out by hand. Moves made with
 * MovePosition take effect in the next step and last for that step, so tests that steer a body
 * repeat the call before each one. Every test has its own world and disposes it.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Without gravity or other colliders, a change in velocity comes from the test's own input.
    /// The caller must dispose the world; the default mass of 2 is what the expected speeds in the
    /// force test are based on.
    /// </summary>
    private static (GameWorld world, Rigidbody rb) FloatingBall(float mass = 2f)
    {
        var world = new GameWorld();
        world.Physics.gravity = Vector3.Zero;
        var ball = Scene3D.Sphere(world, "ball", Vector3.Zero, 0.5f);
        var rb = Scene3D.Dynamic(ball, mass);
        return (world, rb);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]          // 2 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 100f, 1f)]          // 100 N for one 0.02 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 50f, 1f)]    // 50 m/s² for one step
    public void ForceModesChangeVelocityAsTheirNamesSay(ForceMode mode, float amount, float expectedSpeed)
    {
        var (world, rb) = FloatingBall();
        using (world)
        {
            rb.AddForce(new Vector3(amount, 0, 0), mode);
            // Force and Acceleration need a step to act over: 100 × 0.02 / 2 = 1 and 50 × 0.02 =
            // 1. Impulse and VelocityChange ignore the step length: 2 / 2 = 1, and 2 as given.
            world.Physics.Step(0.02f);
            Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
            // Continuous modes last one step only.
            world.Physics.Step(0.02f);
            // Had the force stayed on, the speed would now be 2 in the Force and Acceleration
            // cases.
            Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        }
    }

    [Fact]
    public void RelativeTorqueTurnsAboutTheBodysOwnAxes()
    {
        var (world, rb) = FloatingBall();
        using (world)
        {
            rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // local X now points along world -Z
            // No step follows: a velocity change shows in AngularVelocity at once, and the turn
            // about local X comes out along world -Z.
            rb.AddRelativeTorque(new Vector3(1, 0, 0), ForceMode.VelocityChange);
            Assert.True(Vector3.Distance(rb.AngularVelocity, new Vector3(0, 0, -1)) < 1e-4f, $"{rb.AngularVelocity}");
            // Cleared so that the world-axis torque below is measured alone and not added to the
            // first one.
            rb.AngularVelocity = Vector3.Zero;
            rb.AddTorque(new Vector3(1, 0, 0), ForceMode.VelocityChange);
            Assert.True(Vector3.Distance(rb.AngularVelocity, Vector3.UnitX) < 1e-4f);
        }
    }

    [Fact]
    public void ExplosionThrowsBodiesAwayWithAnUpwardBiasAndFallsOffWithDistance()
    {
        using var world = new GameWorld();
        world.Physics.gravity = Vector3.Zero;
        var nearBall = Scene3D.Dynamic(Scene3D.Sphere(world, "near", new Vector3(2, 0, 0), 0.5f));
        var farBall = Scene3D.Dynamic(Scene3D.Sphere(world, "far", new Vector3(-4, 0, 0), 0.5f));
        // The surface is at 7 - 0.5 = 6.5, beyond the blast radius of 6, so this ball must not
        // move at all.
        var outside = Scene3D.Dynamic(Scene3D.Sphere(world, "outside", new Vector3(0, 0, 7), 0.5f));

        foreach (var rb in new[] { nearBall, farBall, outside })
            rb.AddExplosionForce(10f, Vector3.Zero, 6f, 5f, ForceMode.Impulse);

        Assert.True(nearBall.Velocity.X > 0f && farBall.Velocity.X < 0f, "pushed away from the centre");
        Assert.True(nearBall.Velocity.Y > 0f && farBall.Velocity.Y > 0f, "thrown upwards although level with the blast");
        Assert.True(nearBall.Velocity.Length() > farBall.Velocity.Length(), "weaker further away");
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // Distance counts to the ball's surface: 1.5 of 6 units, so three quarters of the force.
        Assert.Equal(7.5f, nearBall.Velocity.Length(), 2);
    }

    [Fact]
    public void FrozenRotationStaysFrozenWhenKnockedAndFrozenPositionAxesStayPut()
    {
        using var world = new GameWorld();
        Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Scene3D.Box(world, "crate", new Vector3(0, 2, 0), Vector3.One);
        // Starts tilted, so that the lock must hold the angle the body had and not merely return
        // it to level.
        crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var start = crate.Transform.Rotation;
        var rb = Scene3D.Dynamic(crate);
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        HeadlessRunner.RunFrames(world, 2);
        // Applied above and behind the centre, so a free body would spin as well as slide; the Z
        // part of the impulse pushes straight against the position lock.
        rb.AddForceAtPosition(new Vector3(3, 0, 3), crate.Transform.Position + new Vector3(0, 0.5f, 0.5f), ForceMode.Impulse);
        rb.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        HeadlessRunner.RunSeconds(world, 2f);
        // The absolute value is needed because a quaternion and its negative stand for the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(start, crate.Transform.Rotation)) > 0.99999f, $"turned to {crate.Transform.Rotation}");
        Assert.Equal(0f, crate.Transform.Position.Z, 4);
        Assert.True(crate.Transform.Position.X > 0.5f, "still slides along free axes");
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void GravityCanBeSwitchedOffAndKinematicBodiesIgnoreIt()
    {
        using var world = new GameWorld();
        var a = Scene3D.Dynamic(Scene3D.Sphere(world, "a", Vector3.Zero, 0.5f));
        var b = Scene3D.Dynamic(Scene3D.Sphere(world, "b", new Vector3(5, 0, 0), 0.5f));
        var c = Scene3D.Dynamic(Scene3D.Sphere(world, "c", new Vector3(10, 0, 0), 0.5f));
        b.useGravity = false;
        c.IsKinematic = true;
        HeadlessRunner.RunSeconds(world, 1f);
        // After one second ½ × 9.81 is 4.9; the half-unit margins leave room for the error of
        // adding up in steps.
        Assert.InRange(a.Position.Y, -5.5f, -4.5f); // ½ g t²
        Assert.Equal(0f, b.Position.Y, 4);
        Assert.Equal(0f, c.Position.Y, 4);

        // Switching a kinematic body back lets it fall from where it is.
        c.IsKinematic = false;
        HeadlessRunner.RunSeconds(world, 0.5f);
        // Half a second of free fall from rest is about 1.2, so this passes only if the body
        // really started to fall again.
        Assert.True(c.Position.Y < -0.5f);
    }

    [Fact]
    public void MoveRotationTurnsAKinematicBodyInOneStep()
    {
        using var world = new GameWorld();
        var rb = Scene3D.Walker(world, "guard", Vector3.Zero);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);
        rb.MoveRotation(target);
        rb.MovePosition(new Vector3(0, 0, 0.1f));
        // Both moves are carried out in this step, so the reported speed is 0.1 / 0.02 = 5 along
        // Z.
        world.Physics.Step(0.02f);
        Assert.True(MathF.Abs(Quaternion.Dot(target, rb.Transform.Rotation)) > 0.9999f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.1f), rb.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5f), rb.Velocity) < 1e-3f, "reports the speed of its last move");
        // No new move is given, so the speed must drop to zero and the body must stay where it is.
        world.Physics.Step(0.02f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.1f), rb.Transform.Position) < 1e-4f, "a move lasts one step");
    }

    // ----- moving a dynamic body -----

    [Fact]
    public void ADynamicBodyMovedIntoAWallStopsAtItAndSlidesAlong()
    {
        using var world = new GameWorld();
        world.Physics.gravity = Vector3.Zero;
        // The near face is at 1 - 0.15 = 0.85, so a ball of radius 0.35 touches it with its centre
        // at 0.5.
        Scene3D.Box(world, "wall", new Vector3(0, 1, 1), new Vector3(8, 2, 0.3f));
        var rb = Scene3D.Dynamic(Scene3D.Sphere(world, "ball", new Vector3(0, 1, 0), 0.35f));
        for (var i = 0; i < 40; i++)
        {
            // Diagonally into the wall: the wall takes the part across it, the part along it remains.
            rb.MovePosition(rb.Position + new Vector3(0.05f, 0, 0.05f));
            world.Physics.Step(0.02f);
        }
        Assert.True(rb.Position.Z < 0.85f - 0.35f + 0.03f, $"inside the wall at {rb.Position}");
        // Forty free moves would give 2.0 along X. Asking for 1.5 allows some friction but not
        // sticking.
        Assert.True(rb.Position.X > 1.5f, $"did not slide: {rb.Position}");
    }

    [Fact]
    public void ADynamicBodyKeepsNoSpeedFromItsMovesButKeepsItsOwn()
    {
        using var world = new GameWorld();
        // The floating ball touches this wall at z = 0.5, after ten moves, and is pressed against
        // it for the other twenty. The falling ball starts well away from it at z = -3.
        Scene3D.Box(world, "wall", new Vector3(0, 1, 1), new Vector3(8, 2, 0.3f));
        var floating = Scene3D.Dynamic(Scene3D.Sphere(world, "floating", new Vector3(0, 1, 0), 0.35f));
        floating.useGravity = false;
        var falling = Scene3D.Dynamic(Scene3D.Sphere(world, "falling", new Vector3(-3, 5, -3), 0.35f));
        for (var i = 0; i < 30; i++)
        {
            floating.MovePosition(floating.Position + new Vector3(0, 0, 0.05f)); // into the wall, then pressed on it
            falling.MovePosition(falling.Position + new Vector3(0.05f, 0, 0));
            world.Physics.Step(0.02f);
        }
        Assert.True(floating.Velocity.Length() < 0.05f, $"moved body kept {floating.Velocity}; it would drift or bounce off the wall");
        // Gravity is the body's own: moving it sideways does not hold it up (30 steps of 0.02 s of falling).
        Assert.InRange(falling.Velocity.Y, -9.81f * 0.6f - 0.2f, -9.81f * 0.6f + 0.2f);
        // From -3, thirty moves of 0.05 lead to -1.5; the limit leaves 0.1 to spare.
        Assert.True(falling.Position.X > -1.6f, "and the sideways moves happened");
        // One step without a move, so the last move has ended before the resting position is
        // taken.
        world.Physics.Step(0.02f);
        var resting = floating.Position;
        HeadlessRunner.RunSeconds(world, 0.5f);
        Assert.True(Vector3.Distance(resting, floating.Position) < 0.02f, $"drifted from {resting} to {floating.Position}");
    }

    [Fact]
    public void ADynamicBodyMovedIntoAnotherPushesIt()
    {
        using var world = new GameWorld();
        world.Physics.gravity = Vector3.Zero;
        // Sixty times as heavy as a crate of mass 1, so the crate gives way and the pusher is
        // hardly slowed.
        var pusher = Scene3D.Dynamic(Scene3D.Sphere(world, "pusher", Vector3.Zero, 0.4f), mass: 60f);
        var crate = Scene3D.Dynamic(Scene3D.Box(world, "crate", new Vector3(1.2f, 0, 0), Vector3.One));
        for (var i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0, 0));
            world.Physics.Step(0.02f);
        }
        Assert.True(crate.Position.X > 2.5f, $"crate at {crate.Position}");
        // In contact the centres are 0.4 + 0.5 = 0.9 apart, so 0.85 allows an overlap of 0.05.
        Assert.True(crate.Position.X - pusher.Position.X > 0.85f, "and the pusher is not inside it");
    }

    [Fact]
    public void APositionLockHoldsWhateverPushesTheBodyAndTheBodyStillSleeps()
    {
        using var world = new GameWorld();
        Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var locked = Scene3D.Dynamic(Scene3D.Sphere(world, "locked", new Vector3(0, 0.4f, 0), 0.4f));
        locked.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // Heavy and 0.3 off centre, so it strikes the locked ball both downwards, against the
        // lock, and sideways, along an axis left free.
        var ball = Scene3D.Dynamic(Scene3D.Sphere(world, "ball", new Vector3(0.3f, 3, 0), 0.4f), mass: 20f);
        HeadlessRunner.RunSeconds(world, 1f);
        Assert.Equal(0.4f, locked.Position.Y, 4);
        Assert.Equal(0f, locked.Velocity.Y);
        Assert.True(MathF.Abs(locked.Position.X) > 0.01f, "knocked along the free axes");
        HeadlessRunner.RunSeconds(world, 4f);
        // Holding an axis must not keep the body awake: after the knock it has to come to rest and
        // sleep like any other.
        Assert.True(locked.IsSleeping(), "a locked body at rest sleeps");
    }

    [Fact]
    public void ADynamicBodyTeleportedThroughItsTransformContinuesFromThere()
    {
        using var world = new GameWorld();
        var ball = Scene3D.Sphere(world, "ball", Vector3.Zero, 0.5f);
        var rb = Scene3D.Dynamic(ball);
        // Lets the ball gather about 4.9 units a second first, so the check below also covers the
        // speed it carries through the teleport.
        HeadlessRunner.RunSeconds(world, 0.5f);
        ball.Transform.Position = new Vector3(0, 100, 0);
        // Read before a step: the body reports the transform's new position at once.
        Assert.Equal(100f, rb.Position.Y, 3);
        world.Physics.Step(0.02f);
        // At about 5 units a second one step falls roughly 0.1, so the ball should be near 99.9
        // and not back near its old height.
        Assert.InRange(ball.Transform.Position.Y, 99.8f, 100f);
    }

    [Fact]
    public void ChildCollidersMakeACompoundBodyAndLeaveItWhenTheBodyGoes()
    {
        using var world = new GameWorld();
        var root = world.CreateObject("cart");
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var wheel = world.CreateObject("wheel");
        wheel.Transform.SetParent(root.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(2, 0, 0);
        var wheelCollider = wheel.AddComponent<SphereCollider>();
        root.AddComponent<BoxCollider>();
        // The wheel has no body of its own, so its collider attaches to the one on its parent.
        Assert.Same(rb, wheelCollider.attachedRigidbody);
        Assert.Equal(2, rb.colliders.Count);
        rb.Velocity = new Vector3(0, 0, 1);
        world.Physics.Step(0.5f);
        Assert.Equal(0.5f, wheel.Transform.Position.Z, 3);
        // Two units to the side of the cart's centre the ray can meet only the wheel, and the hit
        // must name the wheel's collider although it moves as part of the cart.
        Assert.True(world.Physics.Raycast(new Vector3(2, 5, 0.5f), -Vector3.UnitY, out var hit));
        Assert.Same(wheelCollider, hit.collider);

        world.DestroyImmediate(root.GetComponent<Rigidbody>() is { } r ? r.GameObject : null);
        // The wheel is a child of the destroyed object, so its collider must leave the world
        // together with the root's.
        Assert.Equal(0, world.Physics.ColliderCount);
    }

    [Fact]
    public void RemovingTheBodyLeavesItsCollidersAsStaticGeometry()
    {
        using var world = new GameWorld();
        var go = Scene3D.Box(world, "crate", Vector3.Zero, Vector3.One);
        var rb = Scene3D.Dynamic(go);
        var box = go.GetComponent<BoxCollider>()!;
        Assert.Same(rb, box.attachedRigidbody);
        world.Destroy(rb);
        // Destroy takes effect with the frame, so one has to run before the collider reads as
        // detached.
        HeadlessRunner.RunFrames(world, 1);
        Assert.Null(box.attachedRigidbody);
        // Taken after that frame because the crate may still have fallen a little while it had a
        // body. From here on the height must not change at all.
        var y = go.Transform.Position.Y;
        HeadlessRunner.RunSeconds(world, 0.5f);
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.True(world.Physics.Raycast(new Vector3(0, y + 5, 0), -Vector3.UnitY));
    }

    [Fact]
    public void ABodyAtRestFallsAsleepAndWakesWhenPushed()
    {
        using var world = new GameWorld();
        Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var rb = Scene3D.Dynamic(Scene3D.Box(world, "crate", new Vector3(0, 0.5f, 0), Vector3.One));
        HeadlessRunner.RunSeconds(world, 3f);
        Assert.True(rb.IsSleeping());
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.VelocityChange);
        // Accepts either an awake body or one that already shows a velocity, so waking may happen
        // at the call or at the next step.
        Assert.False(rb.IsSleeping() && rb.Velocity == Vector3.Zero);
        HeadlessRunner.RunSeconds(world, 0.2f);
        // At 4 units a second 0.2 s would cover 0.8; friction with the floor takes some of that.
        Assert.True(rb.Position.X > 0.3f);
    }

    [Fact]
    public void DragSlowsABodyDown()
    {
        var (world, rb) = FloatingBall();
        using (world)
        {
            rb.drag = 1f;
            rb.Velocity = new Vector3(10, 0, 0);
            for (var i = 0; i < 50; i++) world.Physics.Step(0.02f);
            Assert.InRange(rb.Velocity.X, 3.5f, 3.8f); // (1 / 1.02)^50 × 10 ≈ 3.7
        }
    }

    /// <summary>
    /// The wall's near face is at z = 4.5. At 60 units a second a 0.02 s step covers 1.2, more than
    /// the wall's thickness of 1, so the continuous modes must catch the hit between steps;
    /// Discrete gets 10, or 0.2 a step.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.Continuous)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void AFastBallStopsAtAWallInEveryDetectionMode(CollisionDetectionMode mode)
    {
        using var world = new GameWorld();
        world.Physics.gravity = Vector3.Zero;
        Scene3D.Box(world, "wall", new Vector3(0, 0, 5), new Vector3(10, 10, 1));
        var rb = Scene3D.Dynamic(Scene3D.Sphere(world, "ball", Vector3.Zero, 0.25f));
        rb.CollisionDetectionMode = mode;
        rb.Velocity = new Vector3(0, 0, mode == CollisionDetectionMode.Discrete ? 10f : 60f);
        HeadlessRunner.RunSeconds(world, 1f);
        Assert.True(rb.Position.Z < 5f, $"{mode}: ball at {rb.Position}");
    }

    [Fact]
    public void AStepIsDeterministic()
    {
        // Builds a fresh world on each call and returns the final positions as text, so both runs
        // start from the same state and share nothing.
        static string Run()
        {
            using var world = new GameWorld();
            Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var bodies = new List<Rigidbody>();
            // Each crate starts 1.1 above the last and shifted sideways, so the pile topples and
            // collides. That makes the result sensitive to the order in which contacts are solved.
            for (var i = 0; i < 10; i++)
                bodies.Add(Scene3D.Dynamic(Scene3D.Box(world, "c" + i, new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f), Vector3.One)));
            HeadlessRunner.RunSeconds(world, 2f);
            // The R format writes a float so that it reads back as the same value, so even a
            // last-digit difference makes the strings differ.
            return string.Join(";", bodies.Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Position.Z:R}"));
        }
        Assert.Equal(Run(), Run());
    }
}

/// <summary>
/// Covers a body that is given a velocity by a sibling component while its object is still being
/// set up.
/// </summary>
public class RigidbodyLifecycleTests
{
    /// <summary>
    /// Sets the velocity on waking. It needs the Rigidbody to be on the object already, so it
    /// cannot wake while the template is still being put together.
    /// </summary>
    private sealed class Launcher : Behaviour
    {
        // Added before the body, so it wakes before the body has joined the world.
        protected override void Awake() => GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 3);
    }

    [Fact]
    public void AVelocitySetFromASiblingsAwakeIsKept()
    {
        using var world = new GameWorld();
        var template = world.CreateDetached("shot");
        // The order of these calls is what the test is about: with the launcher added first, its
        // Awake writes to a body that has yet to join the world.
        template.AddComponent<Launcher>();
        template.AddComponent<Rigidbody>().useGravity = false;
        template.AddComponent<SphereCollider>();
        var shot = world.Instantiate(template);
        // Read before a step, to tell a velocity lost on joining the world from one lost during
        // stepping. The step then moves the shot 3 × 0.5 = 1.5.
        Assert.Equal(3f, shot.GetComponent<Rigidbody>()!.Velocity.Z, 4);
        world.Physics.Step(0.5f);
        Assert.Equal(1.5f, shot.Transform.Position.Z, 3);
    }
}
