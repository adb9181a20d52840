/*
 * Feeds NaN and both infinities to the 3D and 2D physics worlds and checks that bodies stay
 * finite, nothing false is touched and the log names the culprit. The two Entries tables map a
 * label to an action that passes a bad number through one entry point, and the Cases methods cross
 * those labels with BadNumbers to make the theories' rows. Scene and AssertSaneAfterSteps frame
 * most of the 3D tests. To test recovery instead of refusal, other tests write NaN straight into
 * the library's own body, past the engine's setters, and then step.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Physics;

/// <summary>
/// No value that is not a finite number crosses into either physics library: every entry point refuses it, says so
/// once naming the object, and leaves the body as it was. A body the step itself leaves broken is put back; one that
/// keeps breaking is taken out of play; an exception from inside the library's step ends nothing.
/// </summary>
public class PhysicsBoundaryRobustnessTests
{
    /// <summary>
    /// All three are needed: comparisons with NaN are false, so a plain range check can let it
    /// through, while the infinities compare normally but turn into NaN in later sums such as
    /// infinity minus infinity.
    /// </summary>
    public static readonly float[] BadNumbers = [float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    /// <summary>
    /// Each action puts the bad number into one component or argument and keeps the others finite,
    /// so a check that looks at only part of a value is caught. Methods with several arguments get
    /// one row per argument. A new entry point needs only a row here to be covered.
    /// </summary>
    private static readonly Dictionary<string, Action<Rigidbody, float>> Entries3D = new()
    {
        ["position"] = (rb, x) => rb.Position = new Vector3(x, 0, 0),
        ["rotation"] = (rb, x) => rb.Rotation = new Quaternion(0, x, 0, 1),
        ["velocity"] = (rb, x) => rb.Velocity = new Vector3(0, x, 0),
        ["angular velocity"] = (rb, x) => rb.AngularVelocity = new Vector3(x, 0, 0),
        ["force"] = (rb, x) => rb.AddForce(new Vector3(x, 0, 0)),
        ["acceleration"] = (rb, x) => rb.AddForce(new Vector3(x, 0, 0), ForceMode.Acceleration),
        ["impulse"] = (rb, x) => rb.AddForce(new Vector3(0, 0, x), ForceMode.Impulse),
        ["velocity change"] = (rb, x) => rb.AddForce(new Vector3(0, x, 0), ForceMode.VelocityChange),
        ["relative force"] = (rb, x) => rb.AddRelativeForce(new Vector3(x, 1, 0)),
        ["force at a position (force)"] = (rb, x) => rb.AddForceAtPosition(new Vector3(x, 0, 0), Vector3.One),
        ["force at a position (position)"] = (rb, x) => rb.AddForceAtPosition(Vector3.UnitX, new Vector3(0, x, 0), ForceMode.Impulse),
        ["torque"] = (rb, x) => rb.AddTorque(new Vector3(0, x, 0)),
        ["torque impulse"] = (rb, x) => rb.AddTorque(new Vector3(0, x, 0), ForceMode.Impulse),
        ["relative torque"] = (rb, x) => rb.AddRelativeTorque(new Vector3(x, 0, 0), ForceMode.VelocityChange),
        ["explosion (force)"] = (rb, x) => rb.AddExplosionForce(x, new Vector3(1, 0, 0), 5f, 0f, ForceMode.Impulse),
        ["explosion (position)"] = (rb, x) => rb.AddExplosionForce(5f, new Vector3(x, 0, 0), 5f, 0f, ForceMode.Impulse),
        ["explosion (radius)"] = (rb, x) => rb.AddExplosionForce(5f, new Vector3(1, 0, 0), x, 0f, ForceMode.Impulse),
        ["explosion (upwards)"] = (rb, x) => rb.AddExplosionForce(5f, new Vector3(1, 0, 0), 5f, x, ForceMode.Impulse),
        ["move position"] = (rb, x) => rb.MovePosition(new Vector3(0, 0, x)),
        ["move rotation"] = (rb, x) => rb.MoveRotation(new Quaternion(x, 0, 0, 1)),
        ["transform position"] = (rb, x) => rb.Transform.Position = new Vector3(x, 0, 0),
        ["transform rotation"] = (rb, x) => rb.Transform.Rotation = new Quaternion(0, 0, x, 1),
        ["mass"] = (rb, x) => rb.Mass = x,
    };

    /// <summary>
    /// Passes the label instead of the delegate, so each case has a readable name, and the test
    /// looks the action up again. With 23 entries and 3 bad numbers this gives 69 cases.
    /// </summary>
    public static IEnumerable<object[]> Cases3D() =>
        from entry in Entries3D.Keys from bad in BadNumbers select new object[] { entry, bad };

    /// <summary>A resting ball at (0, 1, 0) without gravity, beside a wall it could be thrown into, and a trigger far away.</summary>
    private static (GameWorld world, Rigidbody ball, ContactLog farTrigger) Scene()
    {
        var world = new GameWorld();
        world.Physics.gravity = Vector3.Zero;
        Scene3D.Box(world, "wall", new Vector3(2, 1, 0), new Vector3(0.5f, 2, 4));
        var far = Scene3D.Box(world, "far", new Vector3(50, 0, 50), Vector3.One, trigger: true).AddComponent<ContactLog>();
        var ball = Scene3D.Dynamic(Scene3D.Sphere(world, "ball", new Vector3(0, 1, 0), 0.4f));
        // One clean step first, so the bad value meets a body that is already being simulated. The
        // world is returned undisposed and each caller takes over disposing it.
        world.Physics.Step(0.02f);
        return (world, ball, far);
    }

    /// <summary>
    /// Steps five more times so that a value which was stored or queued, not refused, has a chance
    /// to do harm. The ball must still be within 0.001 of its start, which also catches a bad value
    /// that was swapped for some finite one.
    /// </summary>
    private static void AssertSaneAfterSteps(GameWorld world, Rigidbody ball, ContactLog far)
    {
        for (var i = 0; i < 5; i++) world.Physics.Step(0.02f);
        Assert.True(Finite(ball.Position) && Finite(ball.Velocity) && Finite(ball.AngularVelocity), $"{ball.Position} {ball.Velocity}");
        Assert.True(Finite(ball.Transform.Position), $"transform {ball.Transform.Position}");
        Assert.True(Vector3.Distance(ball.Position, new Vector3(0, 1, 0)) < 1e-3f, $"moved to {ball.Position}");
        // The far trigger is some 70 units from the ball, so an entry here can only come from an
        // overlap test upset by a broken position.
        Assert.Empty(far.entries);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [MemberData(nameof(Cases3D))]
    public void Every3DEntryPointRefusesANonFiniteValueNamingTheBody(string entry, float bad)
    {
        var (world, ball, far) = Scene();
        // Scene hands the world over in a tuple, so this declaration is what disposes it at the
        // end of the test.
        using var _ = world;
        Entries3D[entry](ball, bad);
        AssertSaneAfterSteps(world, ball, far);
        var said = world.Log.Lines.Where(l => l.Contains("non-finite", StringComparison.Ordinal)).ToList();
        // Compares the count by hand, where Assert.Single would do, so that a failure prints the
        // entry and all the lines found. More than one line would mean the value got further than
        // its entry point.
        Assert.True(said.Count == 1, $"{entry}: {string.Join(" | ", said)}");
        Assert.Contains("ball (Rigidbody)", said[0]);
    }

    [Fact]
    public void ARefusalIsLoggedOnceHoweverOftenItRepeats()
    {
        var (world, ball, far) = Scene();
        using var _ = world;
        // Each round offers the same bad velocity and steps, so both the refusal and the step get
        // 50 chances to log.
        for (var i = 0; i < 50; i++)
        {
            ball.Velocity = new Vector3(float.NaN, 0, 0);
            world.Physics.Step(0.02f);
        }
        Assert.Single(world.Log.Lines, l => l.Contains("non-finite velocity", StringComparison.Ordinal));
        // The log is silenced after the first line but the fault counter is not: 50 refusals count
        // as 50.
        Assert.Equal(50, world.Physics.Faults.Count);
        AssertSaneAfterSteps(world, ball, far);
    }

    /// <summary>
    /// The labels must match the switch in the test below. "scale" has no case of its own there and
    /// is handled by the default branch, so a misspelt label would silently test scale as well.
    /// </summary>
    public static IEnumerable<object[]> ColliderSizes()
    {
        foreach (var bad in BadNumbers)
        {
            yield return ["box size", bad];
            yield return ["sphere radius", bad];
            yield return ["capsule height", bad];
            yield return ["scale", bad];
        }
    }

    [Theory]
    [MemberData(nameof(ColliderSizes))]
    public void AVolumeOfNonFiniteSizeIsNotBuiltAndTouchesNothing(string what, float bad)
    {
        using var world = new GameWorld();
        // The zone covers x from -3 to 3 and y from 0 to 2, with the odd object at its centre. Had
        // any volume been built for it, the zone would have logged an Enter.
        var zone = Scene3D.Box(world, "zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true).AddComponent<ContactLog>();
        var go = world.CreateObject("odd");
        go.Transform.Position = new Vector3(0, 1, 0);
        switch (what)
        {
            case "box size": go.AddComponent<BoxCollider>().size = new Vector3(1, bad, 1); break;
            case "sphere radius": go.AddComponent<SphereCollider>().radius = bad; break;
            case "capsule height": go.AddComponent<CapsuleCollider>().height = bad; break;
            default:
                // Here the collider's own size is finite and the transform's scale spoils it, so
                // the check has to look at the scaled result.
                go.AddComponent<SphereCollider>();
                go.Transform.LocalScale = new Vector3(1, bad, 1);
                break;
        }
        Scene3D.Dynamic(go).useGravity = false;
        for (var i = 0; i < 5; i++) world.Physics.Step(0.02f);
        Assert.Empty(zone.entries);
        // The ray may well hit the zone on its way, so a hit alone is no failure. Only a hit on
        // "odd" is.
        Assert.False(world.Physics.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out var hit, 10f) && hit.collider.Name == "odd");
        // Five steps pass with the bad volume in place, yet it may be reported only once. The
        // filter stops at the bracket because the collider type differs from case to case.
        Assert.Single(world.Log.Lines, l => l.Contains("odd (", StringComparison.Ordinal) && l.Contains("non-finite size or placement", StringComparison.Ordinal));
    }

    /// <summary>
    /// A refused query answers as if it had found nothing, false or 0, and does not throw. Origin,
    /// direction, radius and centre are each tried with a bad value.
    /// </summary>
    [Fact]
    public void QueriesAndGravityRefuseNonFiniteInput()
    {
        using var world = new GameWorld();
        Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var nan = new Vector3(float.NaN, 0, 0);
        Assert.False(world.Physics.Raycast(nan, Vector3.UnitY, 5f));
        Assert.False(world.Physics.Raycast(new Vector3(0, 2, 0), nan, 5f));
        Assert.False(world.Physics.SphereCast(new Vector3(0, 2, 0), float.NaN, -Vector3.UnitY, out _, 5f));
        Assert.Equal(0, world.Physics.OverlapSphereNonAlloc(nan, 1f, new Collider[4]));
        Assert.False(world.Physics.CheckSphere(Vector3.Zero, float.PositiveInfinity));
        Assert.Equal(0, world.Physics.QueryBroadphase(nan, 1f, new Collider[4]));
        world.Physics.gravity = new Vector3(0, float.NegativeInfinity, 0);
        // A refused gravity leaves the previous value, here the default, and does not become zero.
        Assert.Equal(new Vector3(0, -9.81f, 0), world.Physics.gravity);
        Assert.True(world.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, 5f), "a sane query still works");
        // Once per kind: both rays are one line, the overlap and the check one more, then the cast, the broadphase and gravity.
        Assert.Equal(5, world.Log.Lines.Count(l => l.Contains("non-finite", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABodyTheStepLeavesNonFiniteIsPutBackAndTouchesNoTrigger()
    {
        var (world, ball, far) = Scene();
        using var _ = world;
        world.Physics.Step(0.02f);
        // What the library does to a locked body pressed into a corner, done by hand: its velocity turns NaN in the step.
        ball.body!.Data.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, float.NaN);
        // The guard on the setters can't help here, because the value is already inside the body.
        // The step has to notice it and restore the ball.
        world.Physics.Step(0.02f);
        AssertSaneAfterSteps(world, ball, far);
        Assert.Single(world.Log.Lines, l => l.Contains("ball (Rigidbody) came out of the step non-finite", StringComparison.Ordinal));
        // The ball was repaired, not removed. The wall and the far trigger have no Rigidbody and
        // are not counted.
        Assert.Equal(1, world.Physics.BodyCount);
    }

    [Fact]
    public void ABodyThatKeepsBreakingIsTakenOutOfPlay()
    {
        var (world, ball, _) = Scene();
        using var __ = world;
        // The position has to be broken again each round, because the step puts the body back.
        // Only reaching the limit takes it out, and using the constant keeps the test right if the
        // limit changes.
        for (var i = 0; i < Rigidbody.BadStepsBeforeRemoval; i++)
        {
            ball.body!.Data.Position = new Jitter2.LinearMath.JVector(float.NaN);
            world.Physics.Step(0.02f);
        }
        Assert.Equal(0, world.Physics.BodyCount);
        Assert.Single(world.Log.Lines, l => l.Contains("ball (Rigidbody) went non-finite", StringComparison.Ordinal) && l.Contains("out of play", StringComparison.Ordinal));
        // The transform must keep a finite place after removal, since other code can still read
        // it.
        Assert.True(Finite(ball.Transform.Position));
        for (var i = 0; i < 10; i++) world.Physics.Step(0.02f); // and the world goes on without it
    }

    [Fact]
    public void AnExceptionFromInsideTheLibrarysStepEndsNothing()
    {
        // The crash as it was: a NaN ghost beside a capsule; the library's support map throws on the capsule.
        using var world = new GameWorld();
        world.Physics.gravity = Vector3.Zero;
        var ghost = Scene3D.Dynamic(Scene3D.Sphere(world, "ghost", new Vector3(0, 0.5f, 0), 0.35f));
        var walker = Scene3D.Walker(world, "walker", new Vector3(0.5f, 0, 0));
        // Walker builds a kinematic body. It is made dynamic here, without gravity, so that the
        // pair of it and the ghost is one the solver deals with.
        walker.isKinematic = false;
        walker.useGravity = false;
        // Steps once while both are sound. The bodies overlap from the start: their axes are 0.5
        // apart and the radii add up to 0.35 + 0.4 = 0.75.
        world.Physics.Step(0.02f);
        ghost.body!.Data.Position = new Jitter2.LinearMath.JVector(float.NaN);
        // An exception that escaped Step would fail the test on this line. The later rounds show
        // that the world can still be stepped afterwards.
        for (var i = 0; i < 10; i++) world.Physics.Step(0.02f);
        Assert.True(Finite(ghost.Position) && Finite(walker.Position), $"{ghost.Position} {walker.Position}");
        Assert.Contains(world.Log.Lines, l => l.Contains("the step threw at ghost (Rigidbody)", StringComparison.Ordinal));
    }

    // ----- the 2D world -----

    private static readonly Dictionary<string, Action<Rigidbody2D, float>> Entries2D = new()
    {
        ["position"] = (rb, x) => rb.Position = new Vector2(x, 0),
        ["velocity"] = (rb, x) => rb.Velocity = new Vector2(0, x),
        ["angular velocity"] = (rb, x) => rb.AngularVelocity = x,
        ["force"] = (rb, x) => rb.AddForce(new Vector2(x, 0)),
        ["impulse"] = (rb, x) => rb.AddForce(new Vector2(0, x), ForceMode2D.Impulse),
        ["torque"] = (rb, x) => rb.AddTorque(x),
        ["torque impulse"] = (rb, x) => rb.AddTorque(x, ForceMode2D.Impulse),
        ["move position"] = (rb, x) => rb.MovePosition(new Vector2(x, 1)),
        ["transform position"] = (rb, x) => rb.Transform.Position = new Vector3(0, x, 0),
        ["transform rotation"] = (rb, x) => rb.Transform.Rotation = new Quaternion(0, 0, x, 1),
        ["mass"] = (rb, x) => rb.mass = x,
    };

    /// <summary>
    /// The same crossing as for 3D: 11 entries and 3 bad numbers give 33 cases.
    /// </summary>
    public static IEnumerable<object[]> Cases2D() =>
        from entry in Entries2D.Keys from bad in BadNumbers select new object[] { entry, bad };

    [Theory]
    [MemberData(nameof(Cases2D))]
    public void Every2DEntryPointRefusesANonFiniteValueNamingTheBody(string entry, float bad)
    {
        using var world = new GameWorld();
        // Without gravity the piece stays at the origin, so the distance check below measures only
        // what the bad value did.
        world.Physics2D.gravity = Vector2.Zero;
        var far = world.CreateObject("far");
        far.Transform.Position = new Vector3(40, 40, 0);
        far.AddComponent<BoxCollider2D>().isTrigger = true;
        var farLog = far.AddComponent<Physics2DTests.Log2D>();
        var go = world.CreateObject("piece");
        go.AddComponent<CircleCollider2D>().radius = 0.3f;
        var rb = go.AddComponent<Rigidbody2D>();
        // As in the 3D scene, one clean step comes before the bad value and five follow it.
        world.Physics2D.Step(0.02f);
        Entries2D[entry](rb, bad);
        for (var i = 0; i < 5; i++) world.Physics2D.Step(0.02f);
        Assert.True(float.IsFinite(rb.Position.X) && float.IsFinite(rb.Position.Y) && rb.Position.Length() < 1e-3f, $"{rb.Position}");
        Assert.True(float.IsFinite(rb.Velocity.X) && float.IsFinite(rb.Velocity.Y) && float.IsFinite(rb.AngularVelocity));
        Assert.True(float.IsFinite(go.Transform.Position.Y));
        Assert.Empty(farLog.entries);
        // A single line must hold both the body's name and "non-finite", although five more steps
        // have run since the refusal.
        Assert.Single(world.Log.Lines, l => l.Contains("piece (Rigidbody2D)", StringComparison.Ordinal) && l.Contains("non-finite", StringComparison.Ordinal));
    }

    [Fact]
    public void The2DWorldPutsBackABrokenBodyAndRefusesBadShapesAndQueries()
    {
        using var world = new GameWorld();
        world.Physics2D.gravity = Vector2.Zero;
        var go = world.CreateObject("piece");
        go.AddComponent<CircleCollider2D>().radius = 0.3f;
        var rb = go.AddComponent<Rigidbody2D>();
        var odd = world.CreateObject("odd");
        odd.AddComponent<BoxCollider2D>().size = new Vector2(float.NaN, 1);
        world.Physics2D.Step(0.02f);
        // Written into the library's body directly, past the Velocity setter that would refuse it,
        // so the next step has to do the repair.
        rb.body!.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(float.NaN, 0);
        world.Physics2D.Step(0.02f);
        world.Physics2D.gravity = new Vector2(float.NaN, 0);
        Assert.Equal(0, world.Physics2D.OverlapCircleNonAlloc(new Vector2(float.NaN, 0), 1f, new Collider2D[2]));
        Assert.False(world.Physics2D.Raycast(Vector2.Zero, new Vector2(float.PositiveInfinity, 0), 5f));
        for (var i = 0; i < 5; i++) world.Physics2D.Step(0.02f);
        Assert.True(rb.Position.Length() < 1e-3f && float.IsFinite(rb.Velocity.X), $"{rb.Position} {rb.Velocity}");
        // The bad gravity was refused, so the zero set at the start still stands.
        Assert.Equal(Vector2.Zero, world.Physics2D.gravity);
        var lines = world.Log.Lines;
        Assert.Contains(lines, l => l.Contains("piece (Rigidbody2D) came out of the step non-finite", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("odd (BoxCollider2D) refused a non-finite size or placement", StringComparison.Ordinal));
        // One line for each fault: the odd box, the broken body, gravity, the overlap and the ray.
        // The extra steps must add none, although the odd box is still there.
        Assert.Equal(5, lines.Count(l => l.StartsWith("error: 2D physics:", StringComparison.Ordinal)));
    }
}
