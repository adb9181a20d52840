/*
 * Runs shooters in a hub world and checks their timing, their shot count and how a hit or an
 * expulsion ends the action. The turret tests share a fixture that builds a shot template and a
 * turret, sets the turret up while detached and then adds it to the scene. Each test starts the
 * attack, lets seconds pass and reads the shooter's counters and flags. The cannon test builds its
 * own scene and follows one shot along a timeline, so its steps depend on the time already spent.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>Turrets and guardians: the shot loop, its limit, and being stunned by their own shot sent back.</summary>
public class ShooterTests
{
    /// <summary>
    /// Owns one hub world with the ghost 40 units ahead and a turret at the origin. The turret
    /// joins the scene only after its limits and times are set, and one frame then runs so that its
    /// components are ready before a test begins.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HubWorld w = new(new HubOptions { GhostAt = new Vector3(0, 0, 40) });
        public readonly GenericShooterBehaviour shooter;
        public readonly ParticleSystem charge;
        public int outOfShots;

        public Fixture(int maxShots, float charging = 2f, float pause = 1f)
        {
            var shot = w.World.CreateDetached("Shot");
            shot.AddComponent<SphereCollider>().radius = 0.2f;
            shot.AddComponent<Rigidbody>().useGravity = false;
            var template = shot.AddComponent<GenericProjectile>();
            // The template is kept inactive so that it does not act as a shot itself; a copy made
            // by hand has to be switched on.
            shot.SetActive(false);
            var go = w.World.CreateDetached("Turret");
            go.AddComponent<SphereCollider>().isTrigger = true;
            go.AddComponent<OnGuardianTrigger>();
            charge = w.AddChild<ParticleSystem>(go, "Muzzle");
            charge.playOnAwake = false;
            charge.Transform.LocalPosition = new Vector3(0, 1, 1.5f);
            shooter = go.AddComponent<GenericShooterBehaviour>();
            shooter.projectile = template;
            shooter.maxNShots = maxShots;
            shooter.chargingTime = charging;
            shooter.timeBetweenAttacks = pause;
            shooter.OnOutOfShots.AddListener(() => outOfShots++);
            w.World.Scenes.ActiveScene.AddRoot(go);
            w.Frames(1);
        }

        /// <summary>
        /// Lists active shots only: a shot that has been put away drops out although its object
        /// still exists.
        /// </summary>
        public GenericProjectile[] Flying => w.World.FindObjectsOfType<GenericProjectile>();

        public void Dispose() => w.Dispose();
    }

    [Theory]
    [InlineData(3, 3, false, 1)]
    [InlineData(0, 12, true, 0)]
    [InlineData(-1, 12, true, 0)]
    public void TheLoopStopsAfterMaxShotsUnlessThereIsNoLimit(int maxShots, int atLeast, bool stillShooting, int outOfShotEvents)
    {
        // A cycle of charge and pause takes 0.8 seconds, so 20 seconds hold about 25 shots. That
        // is well above the 12 asked for, and ample time for a limit of 3 to be reached. Both 0
        // and -1 mean no limit.
        using var f = new Fixture(maxShots, charging: 0.4f, pause: 0.4f);
        f.shooter.StartAttackSequence();
        f.w.Seconds(20f);
        if (stillShooting) Assert.True(f.shooter.currentNShots >= atLeast, $"{f.shooter.currentNShots} shots");
        else Assert.Equal(atLeast, f.shooter.currentNShots);
        Assert.Equal(stillShooting, f.shooter.keepAttacking);
        Assert.Equal(outOfShotEvents, f.outOfShots);
    }

    [Fact]
    public void AHitRemovesEveryShotInTheAirLeavesSpentOnesAndStopsAimingAtOnce()
    {
        using var f = new Fixture(0, charging: 0.5f, pause: 0.2f);
        f.shooter.StartAttackSequence();
        // Each cycle takes 0.5 + 0.2 = 0.7 seconds, so three fit into 2.4.
        f.w.Seconds(2.4f); // three shots, at most
        var shots = f.Flying;
        Assert.True(shots.Length >= 2, $"{shots.Length} shots in the air");
        var spent = shots[0];
        spent.GameObject.SetActive(false); // it struck a wall and was put away
        f.shooter.OnBeingHit();
        Assert.Empty(f.Flying);
        Assert.False(spent.GameObject.ActiveSelf);
        Assert.False(f.shooter.isAiming);
        Assert.False(f.shooter.keepAttacking);
        // The count is taken after the hit and compared 5 seconds later, time enough for about
        // seven more shots if the loop were still alive.
        var fired = f.shooter.currentNShots;
        f.w.Seconds(5f);
        Assert.Equal(fired, f.shooter.currentNShots);
    }

    [Fact]
    public void AHitDuringAChargeLetsTheChargeEndWithNoShot()
    {
        using var f = new Fixture(3);
        f.shooter.StartAttackSequence();
        // The charge lasts 2 seconds, so the hit lands halfway through it. The 3 seconds
        // afterwards run past its end, where the shot would have been fired.
        f.w.Seconds(1f);
        Assert.True(f.charge.isPlaying);
        f.shooter.OnBeingHit();
        f.w.Seconds(3f);
        Assert.False(f.charge.isPlaying);
        Assert.Equal(0, f.shooter.currentNShots);
    }

    [Fact]
    public void ItsOwnShotFlyingIntoItIsCaughtAndStunsIt()
    {
        using var f = new Fixture(0);
        f.shooter.StartAttackSequence();
        // The turret is still in its 2-second charge, so this copy is the only shot about. From 4
        // units away at 8 units a second it arrives in about half a second.
        var back = f.w.World.Instantiate(f.shooter.projectile!, new Vector3(0, 0, 4), Quaternion.Identity);
        back.GameObject.SetActive(true);
        back.SetVelocity(new Vector3(0, 0, -8));
        f.w.Seconds(1f);
        Assert.False(back.GameObject.ActiveSelf);
        Assert.False(f.shooter.keepAttacking);
        Assert.False(f.shooter.isAiming);
    }
}

/// <summary>The laser cannon's one shot.</summary>
public class LaserCannonTests
{
    [Fact]
    public void TheCannonFiresItsBoltThrowsTheGhostOutAfterOnePointOneSecondsAndNeverTakesItAgain()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = new Vector3(0, 0, -1) });
        var bolt = w.World.CreateDetached("Bolt").AddComponent<ParticleSystem>();
        w.Fx.electricProjectile = bolt;
        var go = w.World.CreateDetached("Cannon");
        go.Transform.Position = Vector3.Zero;
        go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var possessable = go.AddComponent<Possessable>();
        var outline = go.AddComponent<Outline>();
        var muzzle = w.World.CreateDetached("Muzzle").Transform;
        muzzle.SetParent(go.Transform);
        muzzle.LocalPosition = new Vector3(0, 0.5f, 0.8f);
        var cannon = go.AddComponent<LaserBehaviour>();
        cannon.proyectileOrigin = muzzle;
        w.World.Scenes.ActiveScene.AddRoot(go);
        w.Frames(1);

        w.Ghost.PossessSpecificElement(possessable);
        cannon.ShootLaser();
        // The checks straddle the 1.1 seconds: at 1.05 the ghost is still inside, and after 0.1
        // more it is out.
        w.Seconds(1.05f);
        Assert.True(possessable.isPossessed);
        // The template is detached and so is not among the scene's root objects; the single match
        // is the copy that was fired.
        var copy = Assert.Single(w.World.Scenes.ActiveScene.RootObjects, o => o.Name.StartsWith("Bolt", StringComparison.Ordinal));

        w.Seconds(0.1f);
        Assert.False(possessable.isPossessed);
        Assert.True(possessable.inmuneToPossesion);
        Assert.False(possessable.enabled);
        Assert.False(outline.enabled);
        var marker = w.World.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "unpossesPosition");
        Assert.Equal(new Vector3(0, 0, 2.25f), marker.Transform.Position);

        w.Seconds(0.5f); // the bolt has flown its five units along the muzzle
        Assert.True(Vector3.Distance(copy.Transform.Position, muzzle.Position + new Vector3(0, 0, 5)) < 0.01f, $"{copy.Transform.Position}");
        w.Seconds(0.5f);
        // The ghost is put back 0.8 units from the cannon, closer than where it began, so distance
        // is not what keeps it out.
        w.Ghost.Transform.Position = new Vector3(0, 0, -0.8f);
        w.Lift();
        w.Seconds(0.5f);
        Assert.False(possessable.isPossessed);
        Assert.False(w.Ghost.isPossessing);
    }
}
