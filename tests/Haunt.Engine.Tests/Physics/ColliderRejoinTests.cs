/*
 * Checks that switching a collider off and on costs no memory and loses no change made in between,
 * in the 3D and the 2D world. The allocation tests hand two local functions, plain steps and
 * switching cycles, to SwitchingCost, then query the world to see that the collider still works.
 * The change tests measure everything as a ray's distance along +X: before, while off, and after
 * the return. The last test counts the library's bodies to show that a kept one goes when its
 * collider is destroyed.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Physics;

/// <summary>
/// A collider switched off and on again (a weapon's volume on every shot, a door's blocker) rejoins its world with the
/// library shapes it kept: switching allocates nothing, and whatever changed while it was off is still seen.
/// </summary>
public class ColliderRejoinTests
{
    /// <summary>
    /// Has to sit on the object that holds the trigger. It counts 3D and 2D enters in one field, so
    /// both allocation tests can use it.
    /// </summary>
    private sealed class EnterCount : Behaviour
    {
        public int enters;
        protected override void OnTriggerEnter(Collider other) => enters++;
        protected override void OnTriggerEnter2D(Collider2D other) => enters++;
    }

    private const float Step = 0.02f;

    /// <summary>Bytes <paramref name="cycles"/> off-and-on cycles allocate, less what as many plain steps allocate.</summary>
    private static long SwitchingCost(Action<int> steps, Action<int> switching)
    {
        // With the measured runs below this makes 20 + 4 × 10 = 60 cycles, which is where the
        // tests' limit of 60 enters comes from.
        switching(20); // lists, pools and the library's tree have grown
        steps(40);
        // Ten cycles take two steps each, so 20 plain steps match them and the cost of stepping
        // cancels out. Changing one number without the other spoils the comparison.
        var plain = Allocations.Least(4, () => steps(20));
        var switched = Allocations.Least(4, () => switching(10));
        // Can be negative, when the steps with the collider off allocate less than the plain ones.
        return switched - plain;
    }

    /// <summary>
    /// The cases cover the three ways a collider can be held: as a trigger on a driven body,
    /// without a body, and on a dynamic body with a lasting contact.
    /// </summary>
    [Theory]
    [InlineData("volume on a moving body")]
    [InlineData("static wall")]
    [InlineData("crate resting on the floor")]
    public void SwitchingA3DColliderOffAndOnAgainAllocatesNothing(string which)
    {
        using var world = new GameWorld();
        // The centre at -0.5 and the height of 1 put the floor's top at y = 0, where the crate
        // rests.
        Scene3D.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var robot = Scene3D.Walker(world, "robot", Vector3.Zero);
        var nozzle = world.CreateObject("nozzle");
        nozzle.Transform.SetParent(robot.Transform, false);
        var volume = nozzle.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 3f;
        var counter = nozzle.AddComponent<EnterCount>();
        // Stands 1.5 from the nozzle, inside the radius of 3. The robot's moves of up to 0.5 along
        // Z make that at most about 1.58, so moving never takes the victim out and its repeated
        // enters come from switching.
        Scene3D.Walker(world, "victim", new Vector3(1.5f, 0, 0));
        var wall = Scene3D.Box(world, "wall", new Vector3(3, 1, 6), Vector3.One).GetComponent<BoxCollider>()!;
        var crate = Scene3D.Dynamic(Scene3D.Box(world, "crate", new Vector3(-6, 0.5f, 0), Vector3.One));
        Collider switched = which switch
        {
            "volume on a moving body" => volume,
            "static wall" => wall,
            _ => crate.GetComponent<BoxCollider>()!,
        };
        // Lives outside Steps so that the robot's path continues from one call to the next.
        var t = 0;
        void Steps(int n)
        {
            for (var i = 0; i < n; i++, t++)
            {
                // The target changes every 25 steps: z = 0.5 for steps 0 to 24, then 0 for 25 to
                // 49, and so on. It is set before the step that carries it out.
                robot.MovePosition(new Vector3(0, 0, (t / 25) % 2 == 0 ? 0.5f : 0f));
                world.Physics.Step(Step);
            }
        }
        // Each half of a cycle needs its own step, so that the world sees the collider gone and
        // then back. A cycle ends with the collider on, ready for the checks after the
        // measurement.
        void Switching(int cycles)
        {
            for (var i = 0; i < cycles; i++)
            {
                switched.enabled = false;
                Steps(1);
                switched.enabled = true;
                Steps(1);
            }
        }
        Steps(100); // the crate settles

        Assert.Equal(0, SwitchingCost(Steps, Switching));

        // The kept shapes are really back: the volume catches the victim each time, the wall blocks, the crate stands.
        if (switched == volume) Assert.True(counter.enters >= 60, $"{counter.enters} enters");
        Assert.True(world.Physics.Raycast(new Vector3(3, 1, 0), Vector3.UnitZ, out var hit, 10f, 1 << 0, QueryTriggerInteraction.Ignore));
        // The wall's near face is at z = 6 - 0.5, and the ray starts at z = 0.
        Assert.Equal(5.5f, hit.distance, 3);
        // Half the crate's height above the floor's top; one decimal leaves room for settling.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData("sensor on a body")]
    [InlineData("static wall")]
    public void SwitchingA2DColliderOffAndOnAgainAllocatesNothing(string which)
    {
        // No touching solid pair here: the library allocates for every new touching contact, switched or not.
        using var world = new GameWorld();
        var floor = world.CreateObject("floor");
        // Its top is at y = 0.5, while the sensor at y = 3 reaches down only to 2, so the floor
        // touches nothing.
        floor.AddComponent<BoxCollider2D>().size = new Vector2(40, 1);
        var holder = world.CreateObject("holder");
        holder.Transform.Position = new Vector3(0, 3, 0);
        holder.AddComponent<CircleCollider2D>().radius = 0.25f;
        var body = holder.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var nozzle = world.CreateObject("nozzle");
        nozzle.Transform.SetParent(holder.Transform, false);
        var sensor = nozzle.AddComponent<CircleCollider2D>();
        sensor.radius = 1f;
        sensor.isTrigger = true;
        var counter = nozzle.AddComponent<EnterCount>();
        var target = world.CreateObject("target");
        target.Transform.Position = new Vector3(0.5f, 3, 0);
        // Spans x = 0.4 to 0.6: within the sensor's radius of 1 but clear of the holder's solid
        // circle of 0.25, so it is sensed without a solid contact.
        target.AddComponent<BoxCollider2D>().size = new Vector2(0.2f, 0.2f);
        var wall = world.CreateObject("wall");
        wall.Transform.Position = new Vector3(6, 3, 0);
        var wallBox = wall.AddComponent<BoxCollider2D>();
        Collider2D switched = which == "static wall" ? wallBox : sensor;
        void Steps(int n)
        {
            for (var i = 0; i < n; i++) world.Physics2D.Step(Step);
        }
        // Same rhythm as in 3D: one step off, one step on, ending with the collider on.
        void Switching(int cycles)
        {
            for (var i = 0; i < cycles; i++)
            {
                switched.enabled = false;
                Steps(1);
                switched.enabled = true;
                Steps(1);
            }
        }

        // The sensor's overlap test allocates in the library while it is on, so switching may cost less than plain steps.
        Assert.True(SwitchingCost(Steps, Switching) <= 0);

        if (switched == sensor) Assert.True(counter.enters >= 60, $"{counter.enters} enters");
        world.Physics2D.queriesHitTriggers = false;
        // The wall's near face is at x = 5.5 and the ray starts at 3, which leaves 2.5.
        Assert.Equal(2.5f, world.Physics2D.Raycast(new Vector2(3, 3.1f), Vector2.UnitX, 10f, 1 << 0).distance, 3);
    }

    /// <summary>What may change while a collider is off; none of it may be lost when the kept shape comes back.</summary>
    public static TheoryData<string, bool, float> Changes3D => new()
    {
        // change, on a moving body?, distance from the origin along +X at which the ray then hits
        { "nothing", false, 4.5f },
        { "nothing", true, 4.5f },
        { "size", false, 3.5f },
        { "size", true, 3.5f },
        { "scale", false, 3.5f },
        { "scale", true, 3.5f },
        { "moved", false, 7.5f },
        { "moved", true, 7.5f },
        { "body moved", true, 6.5f },
        { "body removed", true, 4.5f },
    };

    /// <summary>
    /// The wall is centred at x = 5 and 1 wide, so its near face is at 4.5. A width of 3, by size
    /// or scale, brings the face to 3.5; moving the wall to 8 gives 7.5; moving the cart from 2 to
    /// 4 carries the wall to 7 and gives 6.5. Removing the body moves nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes3D))]
    public void WhatChangedWhileA3DColliderWasOffIsSeenWhenItIsBackOn(string change, bool onBody, float hitAt)
    {
        using var world = new GameWorld();
        var wall = Scene3D.Box(world, "wall", new Vector3(5, 0, 0), Vector3.One);
        var box = wall.GetComponent<BoxCollider>()!;
        Rigidbody? cart = null;
        if (onBody)
        {
            // At y = -5 the cart stays clear of the ray along y = 0. The wall keeps its world
            // position when parented, so both variants start from the same 4.5.
            cart = Scene3D.Walker(world, "cart", new Vector3(2, -5, 0));
            wall.Transform.SetParent(cart.Transform, worldPositionStays: true);
        }
        world.Physics.Step(Step);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var before, 20f));
        Assert.Equal(4.5f, before.distance, 3);

        box.enabled = false;
        world.Physics.Step(Step);
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f));
        // While off, a collider reports empty bounds and not its last ones.
        Assert.Equal(default, box.bounds);
        switch (change)
        {
            case "size": box.size = new Vector3(3, 1, 1); break;
            case "scale": wall.Transform.LocalScale = new Vector3(3, 1, 1); break;
            case "moved": wall.Transform.Position = new Vector3(8, 0, 0); break;
            case "body moved": cart!.Transform.Position = new Vector3(4, -5, 0); break;
            case "body removed":
                // Destroys the Rigidbody component, not its object, so the wall keeps its parent
                // and place but has no body to return to. The frame lets the removal finish before
                // the collider comes back.
                world.Destroy(cart!);
                HeadlessRunner.RunFrames(world, 1);
                break;
        }
        // Steps with the collider still off, so the change is already in the past when it returns
        // and has to be noticed then.
        world.Physics.Step(Step);
        box.enabled = true;

        // There is no step between switching on and this ray, so the query itself must see the
        // returned collider in its new state.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var after, 20f));
        Assert.Same(box, after.collider);
        Assert.Equal(hitAt, after.distance, 3);
        // Without a cart both sides are null. With one, the collider must have joined its body
        // again, unless that body was removed.
        Assert.Equal(change == "body removed" ? null : cart, box.attachedRigidbody);
        // Once back it follows its transform again.
        wall.Transform.Position += new Vector3(1, 0, 0);
        // Again without a step: the moved transform must reach the query directly.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var followed, 20f));
        Assert.Equal(hitAt + 1f, followed.distance, 3);
    }

    /// <summary>
    /// The distances follow from the same wall as in 3D; null means that the ray must hit nothing.
    /// </summary>
    public static TheoryData<string, bool, float?> Changes2D => new()
    {
        { "nothing", false, 4.5f },
        { "nothing", true, 4.5f },
        { "size", false, 3.5f },
        { "size", true, 3.5f },
        { "moved", false, 7.5f },
        { "moved", true, 7.5f },
        { "made a trigger", false, null },
        { "made a trigger", true, null },
    };

    [Theory]
    [MemberData(nameof(Changes2D))]
    public void WhatChangedWhileA2DColliderWasOffIsSeenWhenItIsBackOn(string change, bool onBody, float? hitAt)
    {
        using var world = new GameWorld();
        // Makes the trigger rows meaningful: a wall turned into a trigger while off must come back
        // as one, and the ray then passes through it.
        world.Physics2D.queriesHitTriggers = false;
        var wall = world.CreateObject("wall");
        wall.Transform.Position = new Vector3(5, 0, 0);
        var box = wall.AddComponent<BoxCollider2D>();
        if (onBody)
        {
            var cart = world.CreateObject("cart");
            cart.Transform.Position = new Vector3(2, -5, 0);
            // Kinematic, so gravity doesn't pull the cart and its wall down between the steps.
            cart.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            wall.Transform.SetParent(cart.Transform, worldPositionStays: true);
        }
        world.Physics2D.Step(Step);
        Assert.Equal(4.5f, world.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f).distance, 3);

        box.enabled = false;
        world.Physics2D.Step(Step);
        Assert.False(world.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f));
        switch (change)
        {
            case "size": box.size = new Vector2(3, 1); break;
            case "moved": wall.Transform.Position = new Vector3(8, 0, 0); break;
            case "made a trigger": box.isTrigger = true; break;
        }
        world.Physics2D.Step(Step);
        box.enabled = true;

        var hit = world.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f);
        // The hit converts to true only if something was struck; its distance is compared only in
        // the rows that expect a hit.
        Assert.Equal(hitAt.HasValue, (bool)hit);
        if (hitAt is { } at) Assert.Equal(at, hit.distance, 3);
    }

    [Fact]
    public void AColliderDestroyedWhileOffLetsGoOfWhatItKept()
    {
        using var world = new GameWorld();
        // Both worlds step once before counting, so that bodies the libraries hold without any
        // collider are part of the baseline.
        world.Physics.Step(Step);
        world.Physics2D.Step(Step);
        var bodies3D = world.Physics.Simulation.RigidBodies.Count;
        var bodies2D = world.Physics2D.LibraryBodyCount;
        var wall = Scene3D.Box(world, "wall", Vector3.Zero, Vector3.One);
        var wall2D = world.CreateObject("wall2D");
        wall2D.AddComponent<BoxCollider2D>();
        world.Physics.Step(Step);
        world.Physics2D.Step(Step);
        wall.GetComponent<BoxCollider>()!.enabled = false;
        wall2D.GetComponent<BoxCollider2D>()!.enabled = false;
        // A step after switching off gives each world its chance to drop the body, so the counts
        // below show that it is kept.
        world.Physics.Step(Step);
        world.Physics2D.Step(Step);
        // Kept while off, empty, for a cheap return...
        Assert.Equal(bodies3D + 1, world.Physics.Simulation.RigidBodies.Count);
        Assert.Equal(bodies2D + 1, world.Physics2D.LibraryBodyCount);

        world.Destroy(wall);
        // The 3D side destroys the whole object and the 2D side only the component; both ways have
        // to release the kept body.
        world.Destroy(wall2D.GetComponent<BoxCollider2D>()!);
        HeadlessRunner.RunFrames(world, 2);
        // ...and gone with the collider.
        Assert.Equal(bodies3D, world.Physics.Simulation.RigidBodies.Count);
        Assert.Equal(bodies2D, world.Physics2D.LibraryBodyCount);
        // These two are compared with 0 and not with a baseline, because the test adds no other
        // colliders.
        Assert.Equal(0, world.Physics.ColliderCount);
        Assert.Equal(0, world.Physics2D.ColliderCount);
    }
}
