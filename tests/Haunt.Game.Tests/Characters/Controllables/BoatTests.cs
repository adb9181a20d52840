/*
 * Sails a boat through a simulated water world and checks its drift, its speed limits and the two
 * ways it is lost. Every test makes its own world, floats a boat through AddBoat, runs one frame,
 * hands over control and then advances physics steps or seconds. The order matters: settings go in
 * through the setUp callback before the first frame, and the stick is pushed only afterwards.
 * Timed outcomes are checked just before and just after the moment they fall due.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

public class BoatTests
{
    /// <summary>A boat as the prefab floats one: a dynamic body held to the water's surface, without turning.</summary>
    private static ControllableBoat AddBoat(ControllableWorld w, Vector3 at, Action<ControllableBoat>? setUp = null) =>
        w.AddControllable<ControllableBoat>("Boat", at, b =>
        {
            // Height and turning are frozen on the body, so the tests can expect a vertical
            // velocity of exactly zero and a heading that changes only when something else turns
            // the boat. setUp runs last, so a test can override the force and speed given here.
            var rb = b.GetComponent<Rigidbody>()!;
            rb.isKinematic = false;
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            b.permaForce = new Vector3(0, 0, 3);
            b.moveSpeed = 0.5f;
            setUp?.Invoke(b);
        });

    /// <summary>
    /// Returns where a boat from the origin ends up with the stick held. Each call uses a fresh
    /// world, so two runs differ only by the stick and their positions can be compared exactly.
    /// </summary>
    private static Vector3 SailFor(Vector2 stick, int steps)
    {
        using var w = new ControllableWorld();
        var boat = AddBoat(w, Vector3.Zero);
        w.Frames(1);
        boat.ControlEntity(true);
        w.Stick(stick.X, stick.Y);
        w.Steps(steps);
        return boat.Transform.Position;
    }

    [Fact]
    public void AForwardOrBackwardPushOfTheStickChangesNothing()
    {
        // The run with a centred stick is the baseline. It must have travelled more than 1
        // forward, otherwise three boats that never moved would also compare equal.
        var still = SailFor(Vector2.Zero, 60);
        Assert.True(still.Z > 1f); // the current carries it on regardless
        Assert.Equal(still, SailFor(new Vector2(0, 1), 60));
        Assert.Equal(still, SailFor(new Vector2(0, -1), 60));
    }

    /// <summary>
    /// The sign of x picks the sideways limit expected at the end, so x must not be zero. A push of
    /// 40 drives against the forward limit and -40 against the backward one.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 40f)]
    [InlineData(-1f, 1f, 40f)]
    [InlineData(0.6f, -0.8f, -40f)]
    [InlineData(-1f, 0f, -40f)]
    public void ItNeverDriftsFasterThanThreeSidewaysOrOneBackwardAndNeverLeavesTheSurface(float x, float y, float push)
    {
        using var w = new ControllableWorld();
        // Starting at height 0.5 rather than 0 shows that the boat keeps the height it was given.
        var boat = AddBoat(w, new Vector3(0, 0.5f, 0), b =>
        {
            b.permaForce = new Vector3(0, 0, push);
            b.moveSpeed = 5f;
        });
        w.Frames(1);
        boat.ControlEntity(true);
        w.Stick(x, y);
        var rb = boat.selfBody!;
        for (var i = 0; i < 120; i++)
        {
            // One step at a time, so a speed that overshoots and is pulled back later is still
            // caught. The 1e-4 margin only absorbs rounding.
            w.Steps(1);
            var v = rb.Velocity;
            Assert.InRange(v.X, -ControllableBoat.MaxSideways - 1e-4f, ControllableBoat.MaxSideways + 1e-4f);
            Assert.InRange(v.Z, -ControllableBoat.MaxBackward - 1e-4f, ControllableBoat.MaxForward + 1e-4f);
            Assert.Equal(0f, v.Y);
        }
        Assert.Equal(0.5f, boat.Transform.Position.Y, 4);
        // Pushed hard the whole way, it is at the limit, not short of it.
        Assert.Equal(Math.Sign(x) * ControllableBoat.MaxSideways, rb.Velocity.X, 2);
    }

    [Fact]
    public void EachHitShowsTheNextDamageAndTheLastSinksTheBoatAndLosesTheLevelHalfASecondLater()
    {
        using var w = new ControllableWorld();
        var splinters = w.World.CreateDetached("Splinters");
        var cracks = new List<GameObject>();
        var boat = AddBoat(w, Vector3.Zero, b =>
        {
            b.woodExplosionFX = splinters;
            for (var i = 0; i < 2; i++)
            {
                var crack = w.World.CreateDetached("Crack" + i);
                // Cracks start hidden, so an active one can only have been shown by a hit.
                crack.SetActive(false);
                crack.Transform.SetParent(b.Transform);
                cracks.Add(crack);
            }
            // The boat gets its own copy of the list, which keeps the test's indexes valid
            // whatever the boat does with its list.
            b.damageEffects = new List<GameObject>(cracks);
        });
        w.Frames(1);
        boat.ControlEntity(true);

        boat.GetHit(new Vector3(0.5f, 0, 1));
        Assert.True(cracks[0].ActiveSelf);
        Assert.False(cracks[1].ActiveSelf);
        // The template is detached and so is not among the scene's roots; a root with its name at
        // the hit point is a spawned copy.
        Assert.Contains(w.World.Scenes.ActiveScene.RootObjects, go => go.Name.StartsWith("Splinters", StringComparison.Ordinal) && go.Transform.Position == new Vector3(0.5f, 0, 1));
        boat.GetHit(Vector3.Zero);
        Assert.True(cracks[1].ActiveSelf);
        Assert.True(boat.isBeingControlled);

        w.Steps(5);
        // Taken before the last hit, as the height from which the sinking depth is measured.
        var afloat = boat.Transform.Position;
        boat.GetHit(Vector3.Zero); // the third: beyond the list, nothing more to show
        Assert.Equal(0, boat.impactPoints);
        Assert.False(boat.isBeingControlled);
        Assert.True(boat.selfBody!.IsKinematic);
        // 0.45 seconds is short of the half second and 0.55 is past it, so the two checks bracket
        // the delay.
        w.Seconds(0.45f);
        Assert.False(w.Game.levelEnded);
        w.Seconds(0.1f);
        Assert.True(w.Lost);
        Assert.Equal(afloat.Y - ControllableBoat.SinkDepth, boat.Transform.Position.Y, 3);

        boat.GetHit(Vector3.Zero); // a sunk boat takes no more
        Assert.Equal(0, boat.impactPoints);
    }

    [Fact]
    public void AWhirlpoolSwallowsTheFirstBoatAndLosesTheLevelOneAndAQuarterSecondsLater()
    {
        using var w = new ControllableWorld();
        var pool = w.World.CreateDetached("Whirlpool");
        // With radius 1 around z 2.5, the trigger begins near z 1.5, on the line along which the
        // current carries the boat.
        pool.Transform.Position = new Vector3(0, 0, 2.5f);
        var volume = pool.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 1f;
        var whirl = pool.AddComponent<Waterwhirl>();
        w.World.Scenes.ActiveScene.AddRoot(pool);
        var boat = AddBoat(w, Vector3.Zero);
        w.Frames(1);
        boat.ControlEntity(true);
        // The cap of 200 steps makes a boat that never arrives fail the next assertion instead of
        // looping forever.
        var steps = 0;
        while (!whirl.activated && steps++ < 200) w.Steps(1);
        Assert.True(whirl.activated);
        Assert.True(boat.selfBody!.IsKinematic);
        // 1.2 and then 1.3 seconds after the swallowing bracket the delay of 1.25.
        w.Seconds(1.2f);
        Assert.False(w.Game.levelEnded);
        w.Seconds(0.1f);
        Assert.True(w.Lost);
        Assert.Equal(-1f, boat.Transform.Position.Y, 3);
        Assert.Equal(2.5f, boat.Transform.Position.Z, 3);
        // The heading is read about 1.5 seconds after the swallowing. Repeat brings both angles
        // into one turn, so -580 is compared as 140.
        w.Seconds(0.2f);
        // A boat never turns by itself, so all of its heading is the whirl's -580 degrees: a turn and a half and more.
        Assert.Equal(MathX.Repeat(-580f, 360f), MathX.Repeat(boat.Transform.Rotation.ToEuler().Y, 360f), 1);
    }
}
