/*
 * Runs solid 3D contacts end to end: each test builds a small scene in its own world, steps it,
 * then reads the callbacks and the final transforms. The Scene3D helpers make colliders that have
 * no body until Dynamic, Walker or a direct AddComponent gives them one, and ContactLog records
 * what a collider hears. Logs are attached before the first step, because an Enter raised earlier
 * would be missed. Most scenes run for simulated seconds through HeadlessRunner, while the pushing
 * test calls the physics step itself to pair one move with one step.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Physics;

/// <summary>
/// Solid contacts: reported when at least one side is a dynamic body, to both sides, with contact points whose
/// normals point from the other collider towards the receiver.
/// </summary>
public class CollisionTests
{
    /// <summary>
    /// The floor's top face is at y = -0.5 + 0.5 = 0 and the crate's underside starts at 2.5. Under
    /// the default gravity of 9.81 that fall takes about 0.7 s, so a 2 s run leaves over a second
    /// for the crate to settle with its centre near 0.5.
    /// </summary>
    [Fact]
    public void ADroppedBoxReportsCollisionEnterWithAContactOnTheFloor()
    {
        using var world = new GameWorld();
        var floor = Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorLog = floor.AddComponent<ContactLog>();
        var crate = Scene3D.Box(world, "crate", new Vector3(0, 3, 0), Vector3.One);
        var rb = Scene3D.Dynamic(crate);
        var crateLog = crate.AddComponent<ContactLog>();

        HeadlessRunner.RunSeconds(world, 2f);

        // An exact count of one also rules out a contact that flickers: a crate that lost the
        // floor and found it again would log a second Enter.
        Assert.Equal(1, crateLog.Count("CollisionEnter:floor"));
        Assert.Equal(1, floorLog.Count("CollisionEnter:crate"));
        Assert.NotEmpty(crateLog.firstContacts);
        foreach (var c in crateLog.firstContacts)
        {
            Assert.InRange(c.Point.Y, -0.1f, 0.1f); // the floor's top face
            Assert.InRange(c.Point.X, -0.6f, 0.6f);
            // The crate is the receiver, so the normal points up from the floor to it. The floor's
            // own copy is checked below with the sign reversed.
            Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"normal {c.Normal}");
            Assert.Equal("crate", c.ThisCollider.Name);
            Assert.Equal("floor", c.OtherCollider.Name);
        }
        foreach (var c in floorLog.firstContacts) Assert.True(Vector3.Dot(c.Normal, -Vector3.UnitY) > 0.99f, $"floor sees {c.Normal}");
        // It came to rest on the floor, and the transform followed the body.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);
        Assert.Equal(0, crateLog.Count("CollisionExit:floor"));
    }

    /// <summary>
    /// The crate starts with its underside exactly on the floor's top face, so the first 0.2 s
    /// yields Enter and Stay without a fall. The knock is straight up, not sideways.
    /// </summary>
    [Fact]
    public void ABoxKnockedOffAFloorReportsExit()
    {
        using var world = new GameWorld();
        Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var crate = Scene3D.Box(world, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Scene3D.Dynamic(crate);
        var log = crate.AddComponent<ContactLog>();
        HeadlessRunner.RunSeconds(world, 0.2f);
        // VelocityChange sets the speed regardless of mass. At 8 m/s upwards the crate is still
        // about 8 * 0.5 - 4.9 * 0.25 = 2.8 above the floor when the run ends, so it can't land
        // again and blur the order.
        rb.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        HeadlessRunner.RunSeconds(world, 0.5f);
        Assert.Equal(["CollisionEnter:floor", "CollisionStay:floor", "CollisionExit:floor"], log.Distinct().Take(3).ToList());
    }

    [Fact]
    public void TriggersNeverPushAndKinematicAgainstStaticNeverCollides()
    {
        // Two separate scenes share this world, five units apart. The crate drops onto a floor
        // that is only a trigger, while a kinematic walker stands inside a wall that has no body.
        using var world = new GameWorld();
        Scene3D.Box(world, "ghostFloor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), trigger: true);
        var crate = Scene3D.Box(world, "crate", new Vector3(0, 2, 0), Vector3.One);
        Scene3D.Dynamic(crate);
        var walker = Scene3D.Walker(world, "walker", new Vector3(5, 0, 0));
        Scene3D.Box(world, "wall", new Vector3(5, 1, 0), new Vector3(1, 2, 1));
        var walkerLog = walker.GameObject.AddComponent<ContactLog>();
        HeadlessRunner.RunSeconds(world, 1f);
        // A solid floor would hold the crate at 0.5. Free fall from 2 for one second reaches about
        // -2.9, well beyond the limit.
        Assert.True(crate.Transform.Position.Y < -1f, "the crate fell through the trigger");
        // Only entries starting with "Collision" are banned, since the walker also stands on the
        // trigger floor and may log trigger entries.
        Assert.DoesNotContain(walkerLog.entries, e => e.StartsWith("Collision", StringComparison.Ordinal));
    }

    [Fact]
    public void AKinematicBodyMovedWithMovePositionPushesADynamicOne()
    {
        using var world = new GameWorld();
        // Without gravity the ball stays at the pusher's height, so a push is the only thing that
        // can move it.
        world.Physics.gravity = Vector3.Zero;
        var pusher = Scene3D.Box(world, "pusher", new Vector3(-2, 0, 0), Vector3.One);
        var prb = pusher.AddComponent<Rigidbody>();
        prb.isKinematic = true;
        var ball = Scene3D.Sphere(world, "ball", Vector3.Zero, 0.5f);
        var brb = Scene3D.Dynamic(ball);
        var log = ball.AddComponent<ContactLog>();
        for (var i = 1; i <= 50; i++)
        {
            // The target is set before each step, which then carries the body there. Moving 0.04
            // per 0.02 s is 2 units a second, and 50 steps take the pusher from -2 to 0.
            prb.MovePosition(new Vector3(-2 + 0.04f * i, 0, 0));
            world.Physics.Step(0.02f);
        }
        Assert.InRange(pusher.Transform.Position.X, -0.01f, 0.01f);
        // With the pusher's centre at 0 its front face is at 0.5, so a ball of radius 0.5 has to
        // be at about 1 or further. The limit leaves 0.1 for penetration.
        Assert.True(ball.Transform.Position.X > 0.9f, $"ball at {ball.Transform.Position}");
        Assert.Contains("CollisionEnter:pusher", log.entries);
        Assert.True(brb.Velocity.X > 0f);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var world = new GameWorld();
        var floor = Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        floor.Layer = 9;
        var shot = Scene3D.Sphere(world, "shot", new Vector3(0, 2, 0), 0.2f);
        shot.Layer = 13;
        Scene3D.Dynamic(shot);
        // The ignored pair is set before anything is stepped. After 1.5 s of free fall the shot is
        // near -9, while a floor that still blocked it would hold it at 0.2.
        world.Physics.IgnoreLayerCollision(9, 13);
        HeadlessRunner.RunSeconds(world, 1.5f);
        Assert.True(shot.Transform.Position.Y < -1f);
    }
}
