/*
 * Drives the boss robot and its minions through simulated time and checks when they change state,
 * turn, shoot and die. Each test class has its own Fixture, which wires one enemy by hand in a
 * HubWorld, adds it to the active scene and runs a frame before the test starts. The tests then
 * alternate between advancing the clock with Seconds or Frames and reading the public state.
 * Elapsed time therefore adds up across calls, and many of the figures only make sense as a
 * running total from the fixture's first frame.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The boss's rhythm, its head and its hits; the minions' limited shots.</summary>
public class BossRobotTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HubWorld w = new(new HubOptions { GhostAt = new Vector3(0, 0, 0) });
        public readonly BossRobotBehaviour boss;
        public readonly Transform head;
        public readonly ParticleSystem charge;
        public readonly GameObject ray;
        public int deaths;

        public Fixture()
        {
            // The boss stays detached while its head, particles, ray and death listener are wired,
            // and joins the scene only afterwards, so all of them are in place before the first
            // frame runs.
            var go = w.World.CreateDetached("Boss");
            go.Transform.Position = new Vector3(0, 0, 10);
            // Half a turn makes the boss at z = 10 face back down the Z axis, toward the ghost at
            // the origin.
            go.Transform.Rotation = QuaternionX.Euler(0, 180, 0);
            head = w.World.CreateDetached("Head").Transform;
            head.SetParent(go.Transform);
            head.LocalPosition = new Vector3(0, 4, 0);
            charge = w.AddChild<ParticleSystem>(go, "Charge");
            charge.playOnAwake = false;
            ray = w.World.CreateDetached("Ray");
            ray.Transform.SetParent(go.Transform);
            ray.SetActive(false);
            boss = go.AddComponent<BossRobotBehaviour>();
            boss.headController = head;
            boss.chargingParticles = charge;
            boss.attackRay = ray;
            boss.OnBossDie.AddListener(() => deaths++);
            w.World.Scenes.ActiveScene.AddRoot(go);
            w.Frames(1);
        }

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void ItChargesFirstAtThreeAndAHalfSecondsFiresASecondLaterThenChargesEveryFourSeconds()
    {
        using var f = new Fixture();
        // The samples sit 0.05 s either side of the changes at 1.5, 3.5, 4.5, 5.5 and 7.5 s. The
        // last one, at 11.55 s, skips a whole cycle: charges start at 3.5, 7.5 and 11.5 s, four
        // seconds apart.
        Assert.Equal(BossRobotBehaviour.BossState.Initial, f.boss.currentState);
        (float at, BossRobotBehaviour.BossState state, bool ray)[] timeline =
        [
            (1.45f, BossRobotBehaviour.BossState.Initial, false),
            (1.55f, BossRobotBehaviour.BossState.Targeting, false),
            (3.45f, BossRobotBehaviour.BossState.Targeting, false),
            (3.55f, BossRobotBehaviour.BossState.Charging, false),
            (4.45f, BossRobotBehaviour.BossState.Charging, false),
            (4.55f, BossRobotBehaviour.BossState.Attacking, true),
            (5.45f, BossRobotBehaviour.BossState.Attacking, true),
            (5.55f, BossRobotBehaviour.BossState.Targeting, false),
            (7.45f, BossRobotBehaviour.BossState.Targeting, false),
            (7.55f, BossRobotBehaviour.BossState.Charging, false),
            (11.55f, BossRobotBehaviour.BossState.Charging, false),
        ];
        var now = 0f;
        foreach (var (at, state, ray) in timeline)
        {
            // The table holds absolute times, so only the difference is run: from 1.45 to 1.55
            // that is 0.1 s.
            f.w.Seconds(at - now);
            now = at;
            Assert.True(state == f.boss.currentState, $"at {at} s: {f.boss.currentState}, expected {state}");
            Assert.True(ray == f.ray.ActiveSelf, $"at {at} s the ray is {(f.ray.ActiveSelf ? "on" : "off")}");
            Assert.Equal(state == BossRobotBehaviour.BossState.Charging, f.charge.isPlaying);
        }
    }

    [Theory]
    [InlineData(4.0f)] // while charging
    [InlineData(5.0f)] // while the ray is on
    public void AHitCancelsTheChargeOrTheRayAtOnceAndTheNextChargeComesOneAndAHalfSecondsOfTargetingLater(float hitAt)
    {
        using var f = new Fixture();
        f.w.Seconds(hitAt);
        // The shot comes from five units along +X and one unit up. Aimed straight at that point,
        // the forward vector would score 5 / 5.1, about 0.98, against UnitX and miss the 0.99
        // bound, so the height has to be dropped.
        f.boss.GetHit(new Vector3(5, 1, 10));
        Assert.Equal(BossRobotBehaviour.BossState.Targeting, f.boss.currentState);
        Assert.False(f.ray.ActiveSelf);
        Assert.False(f.charge.isPlaying);
        Assert.Equal(3, f.boss.healthImpacts);
        Assert.True(Vector3.Dot(f.boss.Transform.Forward, Vector3.UnitX) > 0.99f, "it turns to where the shot came from, level");
        // 1.45 s and then 0.1 s more bracket the 1.5 s wait. That is shorter than the two seconds
        // of targeting in the undisturbed cycle, so a hit has a delay of its own.
        f.w.Seconds(1.45f);
        Assert.Equal(BossRobotBehaviour.BossState.Targeting, f.boss.currentState);
        f.w.Seconds(0.1f);
        Assert.Equal(BossRobotBehaviour.BossState.Charging, f.boss.currentState);
    }

    [Fact]
    public void FourHitsBringItDownForGoodAndAFurtherHitRunsTheDeathAgain()
    {
        using var f = new Fixture();
        f.w.Seconds(2f);
        for (var i = 0; i < 3; i++)
        {
            f.boss.GetHit(Vector3.Zero);
            // Half a second is less than the 1.5 s wait after a hit, so the boss is still
            // targeting when the next hit lands.
            f.w.Seconds(0.5f);
        }
        Assert.Equal(0, f.deaths);
        f.boss.GetHit(Vector3.Zero);
        Assert.Equal(BossRobotBehaviour.BossState.Dead, f.boss.currentState);
        Assert.Equal(1, f.deaths);
        // Ten seconds cover more than two attack cycles, so a loop that outlived the death would
        // have had time to change the state again.
        f.w.Seconds(10f);
        Assert.Equal(BossRobotBehaviour.BossState.Dead, f.boss.currentState);
        Assert.False(f.ray.ActiveSelf);
        // Death does not latch the event: a fifth hit invokes OnBossDie once more, so a listener
        // has to expect repeated calls.
        f.boss.GetHit(Vector3.Zero);
        Assert.Equal(2, f.deaths);
    }

    [Fact]
    public void TheHeadTurnsSixTimesFasterWhileTargetingThanWhileChargingAndNotAtAllBeforeItWakes()
    {
        using var f = new Fixture();
        f.w.Ghost.Transform.Position = new Vector3(30, 0, 10); // off to the boss's side: a quarter turn away
        var before = f.head.Rotation;
        // One second is still inside the Initial state, which lasts until 1.5 s, so the head must
        // not have moved at all.
        f.w.Seconds(1f);
        Assert.Equal(before, f.head.Rotation);
        f.w.Seconds(1f); // half a second of targeting, at 30 degrees a second
        var targeting = QuaternionX.Angle(before, f.head.Rotation);
        Assert.InRange(targeting, 12f, 16f);
        f.w.Seconds(2f); // into the charge
        Assert.Equal(BossRobotBehaviour.BossState.Charging, f.boss.currentState);
        var atCharge = f.head.Rotation;
        // This window runs from 4.0 to 4.8 s. A sixth of 30 is 5 degrees a second, which gives
        // about 4 degrees. The charge ends at 4.5 s and would account for only 2.5 of them, so the
        // head also has to keep turning while the ray is on. It is still well short of the ghost
        // here, so arriving does not cut the angle.
        f.w.Seconds(0.8f);
        Assert.InRange(QuaternionX.Angle(atCharge, f.head.Rotation), 3f, 4.5f);
    }
}

/// <summary>The minions' limited black-hole shots.</summary>
public class MinionTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HubWorld w = new(new HubOptions { GhostAt = new Vector3(0, 0, 20) });
        public readonly MinionBehaviour minion;
        public readonly ParticleSystem charge;
        public readonly List<float> outOfShotsAt = new();

        public Fixture()
        {
            var shot = w.World.CreateDetached("BlackHole");
            shot.AddComponent<SphereCollider>().radius = 0.2f;
            shot.AddComponent<Rigidbody>().useGravity = false;
            var template = shot.AddComponent<BlackHoleProjectile>();
            // The template is inactive, which keeps it out of the Shots count; only fired copies
            // are found.
            shot.SetActive(false);
            var go = w.World.CreateDetached("Minion");
            charge = w.AddChild<ParticleSystem>(go, "Muzzle");
            charge.playOnAwake = false;
            charge.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
            minion = go.AddComponent<MinionBehaviour>();
            minion.projectile = template;
            // Stores the time of each call, so a test can check both how often the event fired and
            // when.
            minion.OnOutOfShots.AddListener(() => outOfShotsAt.Add(w.World.Time.FrameTime));
            w.World.Scenes.ActiveScene.AddRoot(go);
            w.Frames(1);
        }

        public int Shots => w.World.FindObjectsOfType<BlackHoleProjectile>().Length;

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void TheThirdShotEndsTheLoopAndOutOfShotsFiresOnceOneAndAQuarterSecondsLater()
    {
        using var f = new Fixture();
        f.minion.StartAttackSequence();
        var thirdShotAt = -1f;
        // Twenty seconds at 60 frames a second, stepped one frame at a time so the moment of the
        // third shot is known to within a frame. The -1 marks it as not seen yet and keeps later
        // frames from overwriting it.
        for (var i = 0; i < 60 * 20; i++)
        {
            f.w.Frames(1);
            if (thirdShotAt < 0 && f.Shots == 3) thirdShotAt = f.w.World.Time.FrameTime;
        }
        Assert.Equal(3, f.Shots);
        Assert.False(f.minion.keepAttacking);
        var fired = Assert.Single(f.outOfShotsAt);
        // The 0.02 s margin is a little more than one frame of 1/60 s.
        Assert.InRange(fired - thirdShotAt, 1.25f - 0.02f, 1.25f + 0.02f);
        Assert.False(f.w.Game.levelEnded, "the loop ended on its own, the level goes on");
    }

    [Fact]
    public void ShotsFlyAtTheGhostsChestAtTheirSpeed()
    {
        using var f = new Fixture();
        f.minion.proyVelocity = 7f;
        f.minion.StartAttackSequence();
        f.w.Seconds(2.2f);
        var shot = Assert.Single(f.w.World.FindObjectsOfType<BlackHoleProjectile>());
        var v = shot.GetComponent<Rigidbody>()!.Velocity;
        Assert.InRange(v.Length(), 6.9f, 7.1f);
        // The muzzle is one unit up and the ghost about twenty units ahead, so the path is almost
        // level and nearly the whole speed of 7 lies along Z.
        Assert.True(v.Z > 6.8f, $"toward the ghost: {v}");
        Assert.True(f.minion.isAiming);
    }

    [Fact]
    public void AMinionStoppedWhileChargingStopsItsParticlesAndDoesNotShoot()
    {
        using var f = new Fixture();
        f.minion.StartAttackSequence();
        f.w.Seconds(1f);
        Assert.True(f.charge.isPlaying);
        f.minion.StopAttacking();
        // The first shot is out within 2.2 s in the speed test, so five more seconds would reveal
        // a loop that had survived the stop.
        f.w.Seconds(5f);
        Assert.False(f.charge.isPlaying);
        Assert.Equal(0, f.Shots);
        Assert.Empty(f.outOfShotsAt);
    }

    [Fact]
    public void AJumpLandsOnThePointAndTakesTheMinionAway()
    {
        using var f = new Fixture();
        var spot = f.w.World.CreateObject("Spot").Transform;
        spot.Position = new Vector3(4, 0, 2);
        f.minion.DoJumpIntoPoint(spot);
        // 0.9 s and then 0.2 s more bracket a jump of about one second. Landing deactivates the
        // minion, so the last assert reads the position of an inactive object.
        f.w.Seconds(0.9f);
        Assert.True(f.minion.GameObject.ActiveSelf);
        f.w.Seconds(0.2f);
        Assert.False(f.minion.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(spot.Position, f.minion.Transform.Position) < 0.01f);
    }
}
