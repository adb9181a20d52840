/*
 * Exercises the 2D physics world: sensor and collision callbacks, forces and gravity, overlap and
 * ray queries, disabled colliders and allocation while stepping. Box2D builds a collider without a
 * body and Piece builds a circle with one, so a scene is usually one of each. Log2D keeps the
 * callbacks in order for comparison, and Quiet2D only counts them, for the allocation test. Tests
 * either run simulated seconds through HeadlessRunner or call Physics2D.Step themselves when the
 * number of steps matters.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Physics;

/// <summary>The 2D world follows the 3D rules: triggers from our own pass, one side needs a body, both sides hear.</summary>
public class Physics2DTests
{
    /// <summary>
    /// Records callbacks as "Kind:other" in order of arrival. Collision Stay is not recorded, so a
    /// lasting solid contact shows only its Enter and, later, its Exit. The robustness tests use it
    /// too, hence internal.
    /// </summary>
    internal sealed class Log2D : Behaviour
    {
        public readonly List<string> entries = new();
        public Vector2 lastNormal;
        protected override void OnTriggerEnter2D(Collider2D other) => entries.Add("TriggerEnter2D:" + other.Name);
        protected override void OnTriggerStay2D(Collider2D other) => entries.Add("TriggerStay2D:" + other.Name);
        protected override void OnTriggerExit2D(Collider2D other) => entries.Add("TriggerExit2D:" + other.Name);

        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            entries.Add("CollisionEnter2D:" + collision.Collider.Name);
            // Overwritten by each Enter, so it belongs to the latest contact begun, not the first.
            lastNormal = collision.Normal;
        }

        protected override void OnCollisionExit2D(Collision2D collision) => entries.Add("CollisionExit2D:" + collision.Collider.Name);

        /// <summary>
        /// Folds only neighbouring repeats, unlike LINQ's Distinct: Enter, Stay, Stay, Exit becomes
        /// Enter, Stay, Exit, but a second Enter after the Exit stays visible. That hides how many
        /// steps an overlap lasted and still exposes flicker.
        /// </summary>
        public List<string> Distinct() => entries.Where((e, i) => i == 0 || entries[i - 1] != e).ToList();
    }

    /// <summary>
    /// Adds no Rigidbody2D, so the box can only touch things that have one. The position is its
    /// centre, at z = 0.
    /// </summary>
    private static GameObject Box2D(GameWorld world, string name, Vector2 at, Vector2 size, bool trigger = false)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The radius of 0.25 is what the distances in the tests rest on. The body type is set right
    /// after the component is added, before the world is stepped.
    /// </summary>
    private static Rigidbody2D Piece(GameWorld world, string name, Vector2 at, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>().radius = 0.25f;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        return rb;
    }

    /// <summary>
    /// The sensor covers y from -2.5 to -1.5. Falling from 0, the piece touches it after about 0.5
    /// s and clears it at -2.75 after about 0.75 s, so there is time for Stay, and both sides must
    /// log the same sequence.
    /// </summary>
    [Fact]
    public void AFallingPieceEntersASensorOnceAndLeavesIt()
    {
        using var world = new GameWorld();
        var exit = Box2D(world, "exit", new Vector2(0, -2), new Vector2(4, 1), trigger: true);
        var log = exit.AddComponent<Log2D>();
        var piece = Piece(world, "piece", new Vector2(0, 0));
        var pieceLog = piece.GameObject.AddComponent<Log2D>();
        HeadlessRunner.RunSeconds(world, 2f);
        Assert.Equal(["TriggerEnter2D:piece", "TriggerStay2D:piece", "TriggerExit2D:piece"], log.Distinct());
        Assert.Equal(["TriggerEnter2D:exit", "TriggerStay2D:exit", "TriggerExit2D:exit"], pieceLog.Distinct());
        Assert.True(piece.Transform.Position.Y < -3f, "sensors do not hold anything up");
    }

    [Fact]
    public void AKinematicPieceMovedIntoAStaticSensorReportsToo()
    {
        using var world = new GameWorld();
        var zone = Box2D(world, "zone", new Vector2(3, 0), new Vector2(1, 1), trigger: true);
        var log = zone.AddComponent<Log2D>();
        var piece = Piece(world, "piece", Vector2.Zero, RigidbodyType2D.Kinematic);
        for (var i = 1; i <= 30; i++)
        {
            // Moves 0.1 a step, from 0 to 3. The sensor's near edge is at 2.5, so the circle
            // reaches it at x = 2.25, and the last step leaves the piece at the sensor's centre.
            piece.MovePosition(new Vector2(0.1f * i, 0));
            world.Physics2D.Step(0.02f);
        }
        Assert.Equal("TriggerEnter2D:piece", log.entries[0]);
        Assert.Equal(3f, piece.Transform.Position.X, 3);
    }

    /// <summary>
    /// Here the sensor moves, through its transform, and the piece stays still. Forty shifts of 0.1
    /// take the sensor from x = 2 to -2, overlapping the piece while its centre is within 0.5 +
    /// 0.25 = 0.75 of it. A pass that kept using the sensor's old place would miss Enter or Exit.
    /// </summary>
    [Fact]
    public void ASensorMovedOntoAPieceAtRestReportsWhereItIsNow()
    {
        using var world = new GameWorld();
        var exit = Box2D(world, "exit", new Vector2(2, 0), new Vector2(1, 10), trigger: true);
        var log = exit.AddComponent<Log2D>();
        var piece = Piece(world, "piece", Vector2.Zero);
        piece.gravityScale = 0f;
        for (var i = 0; i < 40; i++)
        {
            exit.Transform.Position -= new Vector3(0.1f, 0, 0);
            world.Tick(1f / 60f);
        }
        Assert.Equal(["TriggerEnter2D:piece", "TriggerStay2D:piece", "TriggerExit2D:piece"], log.Distinct());
    }

    [Fact]
    public void ALandingReportsCollisionEnterWithTheNormalPointingAtTheLander()
    {
        using var world = new GameWorld();
        var wall = Box2D(world, "floor", new Vector2(0, -1), new Vector2(10, 1));
        wall.Tag = "Wall";
        var piece = Piece(world, "piece", new Vector2(0, 1));
        var log = piece.GameObject.AddComponent<Log2D>();
        HeadlessRunner.RunSeconds(world, 1.5f);
        // Only the first entry is compared, so a small bounce after landing does not fail the
        // test.
        Assert.Equal(["CollisionEnter2D:floor"], log.Distinct().Take(1));
        Assert.True(Vector2.Dot(log.lastNormal, Vector2.UnitY) > 0.99f, $"normal {log.lastNormal}");
        // The floor's top is at -0.5, which puts the centre of a resting piece at -0.5 + 0.25 =
        // -0.25.
        Assert.InRange(piece.Transform.Position.Y, -0.3f, -0.2f);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2.25f, 0.5f)]
    [InlineData(0f, 0.5f)]
    public void GravityScaleScalesTheFall(float scale, float seconds)
    {
        using var world = new GameWorld();
        var rb = Piece(world, "piece", Vector2.Zero);
        rb.gravityScale = scale;
        // Half a second is 25 steps, so a scale of 2.25 should give about -11.04. One step too
        // many or too few at scale 1 changes the speed by 0.196, far more than the 0.01 allowed.
        for (var i = 0; i < seconds / 0.02f; i++) world.Physics2D.Step(0.02f);
        Assert.InRange(rb.Velocity.Y, -9.81f * scale * seconds - 0.01f, -9.81f * scale * seconds + 0.01f);
    }

    [Fact]
    public void ATapSetsTheVelocityStraightAway()
    {
        using var world = new GameWorld();
        var rb = Piece(world, "piece", Vector2.Zero);
        rb.Velocity = new Vector2(0, 2);
        // Read back before any step: a velocity that is set must be visible at once, not after the
        // next step.
        Assert.Equal(new Vector2(0, 2), rb.Velocity);
        rb.AddForce(new Vector2(0, 400));
        world.Physics2D.Step(0.02f);
        // A force acts over the step together with gravity: 2 + (400 - 9.81) * 0.02 = 9.80. Force
        // counts directly as acceleration here, so the sum holds only for a mass of 1.
        Assert.Equal(2f + (400f - 9.81f) * 0.02f, rb.Velocity.Y, 2);
    }

    [Fact]
    public void OverlapCircleFillsAtMostTheBufferAndHonoursTheMask()
    {
        using var world = new GameWorld();
        // Centres run from x = 0 to 1.4, all well within 2 of the query centre at 0.7, as is
        // "masked". "far" is 4.3 away. Nine colliders therefore match and the buffer of five has
        // to cut them short.
        for (var i = 0; i < 8; i++) Box2D(world, "b" + i, new Vector2(i * 0.2f, 0), new Vector2(0.1f, 0.1f));
        Box2D(world, "masked", new Vector2(0, 0.2f), new Vector2(0.1f, 0.1f)).Layer = 9;
        Box2D(world, "far", new Vector2(5, 0), new Vector2(0.1f, 0.1f));
        var buffer = new Collider2D[5];
        Assert.Equal(5, world.Physics2D.OverlapCircleNonAlloc(new Vector2(0.7f, 0), 2f, buffer));
        var big = new Collider2D[20];
        // The mask has every bit but layer 9 set, which drops "masked" and leaves the eight boxes.
        var n = world.Physics2D.OverlapCircleNonAlloc(new Vector2(0.7f, 0), 2f, big, ~(1 << 9));
        Assert.Equal(8, n);
        // Only the first n slots are results, so the rest of the buffer is not looked at.
        Assert.DoesNotContain(big.Take(n), c => c.Name is "masked" or "far");
    }

    [Fact]
    public void ARayFindsTheNearestColliderOnItsMask()
    {
        using var world = new GameWorld();
        Box2D(world, "near", new Vector2(2, 0), new Vector2(0.5f, 2)).Layer = 9;
        Box2D(world, "far", new Vector2(5, 0), new Vector2(0.5f, 2));
        var hit = world.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f);
        Assert.True(hit);
        Assert.Equal("near", hit.collider!.Name);
        // The near box is 0.5 wide and centred at 2, so the ray meets its face at 1.75, with the
        // normal pointing back at the origin.
        Assert.Equal(1.75f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 3);
        // Masking out the near box must let the ray go on to the one behind it, not end in a miss.
        hit = world.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, ~(1 << 9));
        Assert.Equal("far", hit.collider!.Name);
        Assert.False(world.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1f));
    }

    [Fact]
    public void ADisabledColliderEndsItsPairAndStopsBlocking()
    {
        using var world = new GameWorld();
        var zone = Box2D(world, "zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var log = zone.AddComponent<Log2D>();
        var piece = Piece(world, "piece", Vector2.Zero);
        piece.gravityScale = 0f;
        // One step begins the pair and the next, with the collider disabled, ends it. No step lies
        // between them, so the log holds exactly Enter and Exit with no Stay.
        world.Physics2D.Step(0.02f);
        piece.GetComponent<CircleCollider2D>()!.Enabled = false;
        world.Physics2D.Step(0.02f);
        Assert.Equal(["TriggerEnter2D:piece", "TriggerExit2D:piece"], log.entries);
        // The ray starts outside the zone and would meet it first. With triggers left out of
        // queries, only the disabled piece remains to be hit, so a miss shows that it no longer
        // blocks.
        world.Physics2D.queriesHitTriggers = false;
        Assert.False(world.Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10f, PhysicsWorld.AllLayers));
        // Queried again without a step in between, so enabling a collider must take effect for
        // queries at once.
        piece.GetComponent<CircleCollider2D>()!.Enabled = true;
        Assert.Equal("piece", world.Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10f, PhysicsWorld.AllLayers).collider?.Name);
    }

    /// <summary>
    /// Counts touches in an integer because Log2D builds a string and grows a list on each
    /// callback, which would show up as allocations in the measurement.
    /// </summary>
    private sealed class Quiet2D : Behaviour
    {
        public int touches;
        protected override void OnTriggerStay2D(Collider2D other) => touches++;
        protected override void OnCollisionStay2D(Collision2D collision) => touches++;
    }

    [Fact]
    public void SteadySteppingWithContactsAndMovesAllocatesNothing()
    {
        // No sensor here: the library's own overlap test (which our trigger pass calls) allocates 88 bytes a pair.
        using var world = new GameWorld();
        var floor = Box2D(world, "floor", new Vector2(0, -1), new Vector2(40, 1));
        var quiet = floor.AddComponent<Quiet2D>();
        var movers = new List<Rigidbody2D>();
        // Ten balls drop onto the floor, whose top is at -0.5, and stay in contact. Ten kinematic
        // movers travel above them at y = 1.5, so resting contacts and moves are both part of each
        // step.
        for (var i = 0; i < 10; i++)
        {
            Piece(world, "ball", new Vector2(i * 2f - 9f, 0.5f)).GameObject.AddComponent<Quiet2D>();
            movers.Add(Piece(world, "mover", new Vector2(i * 2f - 9f, 1.5f), RigidbodyType2D.Kinematic));
        }
        var t = 0;
        void Steps(int n)
        {
            for (var s = 0; s < n; s++, t++)
            {
                // The direction flips every 50 steps, so a mover goes 1 unit right and then back.
                // Because t lives outside Steps, the pattern carries on from one call to the next
                // and the movers don't drift away.
                foreach (var m in movers) m.MovePosition(m.Position + new Vector2((t / 50) % 2 == 0 ? 0.02f : -0.02f, 0));
                world.Physics2D.Step(0.02f);
            }
        }
        // Warms up before measuring: the balls land and whatever grows or is set up on first use
        // does so here, outside the measured calls.
        Steps(200);
        Assert.Equal(0, Allocations.Least(4, () => Steps(50)));
        // Guards against an empty result: zero allocations would mean little if nothing had been
        // touching.
        Assert.True(quiet.touches > 0);
    }
}
