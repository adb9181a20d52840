/*
 * Fires projectiles at ghosts, people, shields and bosses, and checks who is hurt, what becomes of
 * the shot and which effects appear. AddShot builds a weightless ball that flies straight, so
 * targets placed along Z are met at times that follow from the speed. Copies of effects and shots
 * are found by searching the scene's root objects for the template's name. Several tests pair a
 * hit with its exception, such as a shot already spent on a post. The launcher tests at the end
 * check the aim, the landing point and the effects that go with a shot.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

public class WeaponProjectileTests
{
    /// <summary>
    /// In units a second: a target 3 units away is met in under 0.4 seconds, well inside the
    /// one-second waits.
    /// </summary>
    private const float ShotSpeed = 8f;

    /// <summary>A hit-effect template named so its copies can be counted.</summary>
    private static GameObject AddEffectTemplate(RobotWorld w, string name)
    {
        var go = w.World.CreateDetached(name);
        go.SetActive(false);
        w.World.Scenes.ActiveScene.AddRoot(go);
        return go;
    }

    /// <summary>
    /// Matches by name prefix among root objects, so the template's name must not begin the name of
    /// another root object, and a copy parented elsewhere is not counted.
    /// </summary>
    private static int CopiesOf(RobotWorld w, GameObject template)
    {
        var n = 0;
        foreach (var go in w.World.Scenes.ActiveScene.RootObjects)
            if (go != template && go.Name.StartsWith(template.Name, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// The callback runs before the object joins the scene, so values read at start-up, such as a
    /// collider delay, are already set.
    /// </summary>
    private static T AddShot<T>(RobotWorld w, Vector3 at, Vector3 velocity, Action<T>? setUp = null) where T : Behaviour, new()
    {
        var go = w.World.CreateDetached(typeof(T).Name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().radius = 0.2f;
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity the shot keeps its starting height, and the targets are placed to match.
        rb.useGravity = false;
        var shot = go.AddComponent<T>();
        setUp?.Invoke(shot);
        w.World.Scenes.ActiveScene.AddRoot(go);
        // Set last, once the object is in the scene with its components complete.
        rb.Velocity = velocity;
        return shot;
    }

    // ----- black holes -----

    [Fact]
    public void ABlackHoleStrikingTheGhostTakesItAndLosesTheLevel()
    {
        using var w = new RobotWorld(ghostAt: new Vector3(0, 0, 3));
        var boom = AddEffectTemplate(w, "Boom");
        var hole = AddShot<BlackHoleProjectile>(w, new Vector3(0, 0.5f, 0), Vector3.Zero, s => s.onHitObject = boom);
        hole.SetVelocity(new Vector3(0, 0, ShotSpeed));
        w.Seconds(1f);

        Assert.True(hole.alreadyCollided);
        Assert.False(w.Ghost.GameObject.ActiveSelf);
        Assert.True(w.Game.levelEnded);
        Assert.False(w.Game.levelWon);
        // A single copy shows that the hit effect was made once, even if the contact lasted for
        // several frames.
        Assert.Equal(1, CopiesOf(w, boom));
    }

    [Fact]
    public void ABlackHoleThatAlreadyStruckSomethingSparesTheGhost()
    {
        using var w = new RobotWorld(ghostAt: new Vector3(0, 0, 6));
        var boom = AddEffectTemplate(w, "Boom");
        // A thin post in the path: the hole strikes it, bounces on and then meets the ghost.
        w.AddBox("Post", new Vector3(0, 0.5f, 2), new Vector3(0.2f, 2f, 0.2f));
        // The shot flies 0.15 to the side of the post's centre. With its radius of 0.2 and the
        // post's half width of 0.1 it still strikes, but off centre, so it glances aside.
        var hole = AddShot<BlackHoleProjectile>(w, new Vector3(0.15f, 0.5f, 0), new Vector3(0, 0, ShotSpeed), s => s.onHitObject = boom);
        w.Seconds(0.5f);
        Assert.True(hole.alreadyCollided);
        // Send the spent hole straight through the ghost.
        hole.Transform.Position = new Vector3(0, 0.5f, 4);
        // The bounce changed the velocity, so it is set again to make sure the hole heads for the
        // ghost at z = 6.
        hole.SetVelocity(new Vector3(0, 0, ShotSpeed));
        w.Seconds(1f);

        Assert.True(w.Ghost.GameObject.ActiveSelf);
        Assert.False(w.Game.levelEnded);
        // Still the one copy made at the post: meeting the ghost added no second effect.
        Assert.Equal(1, CopiesOf(w, boom));
    }

    [Fact]
    public void ABlackHoleMakesAPersonSlipAndFadeAndIsGone()
    {
        using var w = new RobotWorld();
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(0, 0, 3));
        var reactions = person.GameObject.AddComponent<RecordingHumanoid>();
        var hole = AddShot<BlackHoleProjectile>(w, new Vector3(0, 0.8f, 0), new Vector3(0, 0, ShotSpeed));
        w.Seconds(1f);

        // Compares the whole list, so a missing, repeated or reordered reaction fails.
        Assert.Equal(["Slip", "FadeOut"], reactions.calls);
        Assert.False(hole.GameObject.ActiveSelf);
        Assert.False(w.Game.levelEnded);
    }

    [Fact]
    public void ABlackHoleStunsAWatchmanAndIsGone()
    {
        using var w = new RobotWorld();
        // A plain box with the component added is enough here, since the hole only needs a
        // collider to strike and a watchman on it.
        var watcher = w.AddBox("Watchman", new Vector3(0, 0.8f, 3), new Vector3(0.6f, 1.6f, 0.6f));
        var watchman = watcher.AddComponent<SimpleWatchmen>();
        var hole = AddShot<BlackHoleProjectile>(w, new Vector3(0, 0.8f, 0), new Vector3(0, 0, ShotSpeed));
        w.Seconds(1f);

        // One strike scores exactly one impact point, so a contact counted twice would fail.
        Assert.Equal(1, watchman.impactPoints);
        Assert.False(hole.GameObject.ActiveSelf);
        Assert.False(w.Game.levelEnded);
    }

    [Fact]
    public void TheBlackHolesLauncherAimsAtTheTargetsChest()
    {
        using var w = new RobotWorld();
        // Parked far below and then switched off, so the template itself takes no part in the
        // scene.
        var template = AddShot<BlackHoleProjectile>(w, new Vector3(0, -50, 0), Vector3.Zero);
        template.GameObject.SetActive(false);
        var launcherObject = w.World.CreateDetached("Launcher");
        launcherObject.Transform.Position = new Vector3(0, 1, 0);
        var launcher = launcherObject.AddComponent<BlackHolesLauncher>();
        launcher.plasmaProjectile = template;
        launcher.bHolesVelocity = 6f;
        w.World.Scenes.ActiveScene.AddRoot(launcherObject);
        var target = w.World.CreateDetached("Target");
        target.Transform.Position = new Vector3(4, 0, 3);
        w.Frames(1);

        launcher.Shoot(target.Transform);
        // The launcher's copy is found by its component; the template carries the same one and is
        // left out by identity.
        BlackHoleProjectile? fired = null;
        foreach (var go in w.World.Scenes.ActiveScene.RootObjects)
            if (go != template.GameObject && go.GetComponent<BlackHoleProjectile>() is { } b) fired = b;

        Assert.NotNull(fired);
        // The chest is taken as one unit above the target's origin. From the launcher that is (4,
        // 0, 3), of length 5, so at speed 6 the velocity is (4.8, 0, 3.6).
        var expected = Vector3.Normalize(new Vector3(4, 0, 3) + VectorX.Up - new Vector3(0, 1, 0)) * 6f;
        Assert.True(Vector3.Distance(expected, fired!.GetComponent<Rigidbody>()!.Velocity) < 1e-3f);
    }

    // ----- generic projectiles -----

    [Fact]
    public void AGenericProjectileStrikingTheGhostLosesTheLevelAndStaysInPlay()
    {
        using var w = new RobotWorld(ghostAt: new Vector3(0, 0, 3));
        var shot = AddShot<GenericProjectile>(w, new Vector3(0, 0.5f, 0), new Vector3(0, 0, ShotSpeed));
        w.Seconds(1f);
        Assert.True(shot.alreadyCollided);
        Assert.False(w.Ghost.GameObject.ActiveSelf);
        Assert.True(w.Game.levelEnded);
        // The shot is spent but stays active, so code that looks for live projectiles must check
        // alreadyCollided too.
        Assert.True(shot.GameObject.ActiveSelf);
    }

    [Fact]
    public void AGenericProjectileHitsNothingBeforeItsColliderWakes()
    {
        // The ghost sits right where the shot is made: too early to count.
        using var w = new RobotWorld(ghostAt: new Vector3(0, 0, 0.5f));
        // The shot starts 0.2 units from the ghost in Z, so an awake collider would touch it at
        // once. After 0.3 of the 0.5 seconds of delay it must still be unarmed.
        var shot = AddShot<GenericProjectile>(w, new Vector3(0, 0.5f, 0.3f), new Vector3(0, 0, ShotSpeed),
            s => s.colliderActivationDelay = 0.5f);
        w.Seconds(0.3f);
        Assert.False(shot.IsArmed);
        Assert.False(shot.alreadyCollided);
        Assert.True(w.Ghost.GameObject.ActiveSelf);

        // Now 0.6 seconds in, past the delay.
        w.Seconds(0.3f);
        Assert.True(shot.IsArmed);
        // By now the shot has flown past the ghost, so it is taken back to z = -2 and sent again,
        // this time armed.
        shot.Transform.Position = new Vector3(0, 0.5f, -2);
        shot.SetVelocity(new Vector3(0, 0, ShotSpeed));
        w.Seconds(1f);
        Assert.True(w.Game.levelEnded);
    }

    [Fact]
    public void AGenericProjectileThatAlreadyStruckSomethingSparesTheGhost()
    {
        using var w = new RobotWorld(ghostAt: new Vector3(0, 0, 6));
        // The same off-centre post as in the black hole's test: the first strike spends the shot
        // before it is sent at the ghost.
        w.AddBox("Post", new Vector3(0, 0.5f, 2), new Vector3(0.2f, 2f, 0.2f));
        var shot = AddShot<GenericProjectile>(w, new Vector3(0.15f, 0.5f, 0), new Vector3(0, 0, ShotSpeed));
        w.Seconds(0.5f);
        Assert.True(shot.alreadyCollided);
        shot.Transform.Position = new Vector3(0, 0.5f, 4);
        shot.SetVelocity(new Vector3(0, 0, ShotSpeed));
        w.Seconds(1f);
        Assert.True(w.Ghost.GameObject.ActiveSelf);
        Assert.False(w.Game.levelEnded);
    }

    [Fact]
    public void ChangingDirectionKeepsTheSpeed()
    {
        using var w = new RobotWorld();
        // The velocity (3, 0, 4) has length 5, so a turn to straight back must give (0, 0, -5).
        // The shot is far to the side, clear of the hub's ghost.
        var shot = AddShot<GenericProjectile>(w, new Vector3(10, 0.5f, 0), new Vector3(3, 0, 4));
        w.Frames(1);
        shot.ChangeDirection(new Vector3(0, 0, -1));
        var v = shot.rb!.Velocity;
        Assert.Equal(5f, v.Length(), 3);
        Assert.True(v.Z < -4.99f);
    }

    [Fact]
    public void AShieldSwallowsAGenericProjectileBeforeItReachesTheGhost()
    {
        using var w = new RobotWorld(ghostAt: new Vector3(0, 0, 5));
        var shieldObject = w.World.CreateDetached("Shield");
        shieldObject.Transform.Position = new Vector3(0, 0.5f, 2.5f);
        var volume = shieldObject.AddComponent<BoxCollider>();
        // A trigger does not bounce the shot, so its disappearance is the shield's doing and not a
        // collision's.
        volume.isTrigger = true;
        volume.size = new Vector3(3f, 3f, 0.5f);
        shieldObject.AddComponent<Shield>();
        w.World.Scenes.ActiveScene.AddRoot(shieldObject);
        var shot = AddShot<GenericProjectile>(w, new Vector3(0, 0.5f, 0), new Vector3(0, 0, ShotSpeed));
        // Time for 12 units of flight, well beyond the ghost at z = 5, so a shot that got through
        // would have hit it.
        w.Seconds(1.5f);

        Assert.False(shot.GameObject.ActiveSelf);
        Assert.True(w.Ghost.GameObject.ActiveSelf);
        Assert.False(w.Game.levelEnded);
    }

    // ----- the boss shot and the cake -----

    [Fact]
    public void ThePlayersShotBurstsOnTheBossAndTellsItWhere()
    {
        using var w = new RobotWorld();
        var bossObject = w.World.CreateDetached("Boss");
        bossObject.Transform.Position = new Vector3(0, 0.5f, 3);
        var volume = bossObject.AddComponent<BoxCollider>();
        // The boss is a trigger volume as well, so the shot must burst on entering it and not on a
        // solid impact.
        volume.isTrigger = true;
        volume.size = new Vector3(2, 2, 1);
        var boss = bossObject.AddComponent<RecordingBoss>();
        w.World.Scenes.ActiveScene.AddRoot(bossObject);
        var shot = AddShot<Projectile>(w, new Vector3(0, 0.5f, 0), new Vector3(0, 0, ShotSpeed));
        w.Seconds(1f);

        Assert.True(shot.alreadyCollided);
        Assert.False(shot.GameObject.ActiveSelf);
        // Single fails on no hit and on more than one, so the boss is told exactly once.
        var hit = Assert.Single(boss.hits);
        // The volume's front face is at z = 2.5; the range allows for the shot's radius and for
        // the distance covered in a step.
        Assert.InRange(hit.Z, 1.5f, 3f);
    }

    [Fact]
    public void ACakeStopsAPersonsAttackAndBurstsIntoItsSplash()
    {
        using var w = new RobotWorld();
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(0, 0, 3));
        var brain = person.GameObject.AddComponent<AIBehaviour>();
        // With no velocity and no gravity the cake hangs still until SetDirection throws it, which
        // leaves time to attach the splash and start the person.
        var cake = AddShot<CakeProjectile>(w, new Vector3(0, 0.8f, 0), Vector3.Zero);
        var splashObject = w.World.CreateDetached("Splash");
        splashObject.AddComponent<ParticleSystem>().playOnAwake = false;
        splashObject.Transform.SetParent(cake.Transform, worldPositionStays: false);
        // Hidden until the hit, so finding it active afterwards shows that the cake switched it
        // on.
        splashObject.SetActive(false);
        cake.cakeSplash = splashObject.GetComponent<ParticleSystem>();
        w.Frames(1);
        // Set after the first frame and just before the throw, so that start-up code cannot clear
        // the flag and make the test pass by itself.
        person.isAttacking = true;
        cake.SetDirection(new Vector3(0, 0, 1));
        w.Seconds(1.5f);

        Assert.True(cake.alreadyCollided);
        Assert.False(person.isAttacking);
        Assert.Equal(State.ScaredRun, brain.currentState);
        Assert.False(cake.GameObject.ActiveSelf);
        // An active object under an inactive parent is not active in the hierarchy. The splash
        // must therefore leave the cake, which the null parent below confirms, or it would vanish
        // with it.
        Assert.True(splashObject.ActiveInHierarchy);
        Assert.Null(splashObject.Transform.Parent);
        Assert.True(cake.cakeSplash!.isPlaying);
    }
}

/// <summary>
/// Covers the plasma launcher: where its ball lands, how the marker and explosion are timed, and
/// the charging effect.
/// </summary>
public class WeaponLauncherTests
{
    [Fact]
    public void APlasmaBallLandsAheadOfTheTargetAndExplodesWhileTheMarkerComesAndGoes()
    {
        using var w = new RobotWorld();
        var boom = w.World.CreateDetached("Boom");
        // A scale other than 1, so the check on the explosion can tell whether the copy kept the
        // template's size.
        boom.Transform.LocalScale = new Vector3(2f);
        boom.SetActive(false);
        var ballObject = w.World.CreateDetached("Plasma");
        var ball = ballObject.AddComponent<PlasmaProjectile>();
        ball.onHitObject = boom;
        ballObject.SetActive(false);
        var marker = w.World.CreateDetached("Marker");
        marker.Transform.LocalScale = new Vector3(1.5f, 0.1f, 1.5f);
        marker.SetActive(false);
        w.World.Scenes.ActiveScene.AddRoots([boom, ballObject, marker]);

        var launcherObject = w.World.CreateDetached("Launcher");
        launcherObject.Transform.Position = new Vector3(0, 2, 0);
        var launcher = launcherObject.AddComponent<PlasmaLauncher>();
        launcher.plasmaProjectile = ball;
        launcher.positionMarker = marker;
        // The aim point lies this many units along the target's facing: from (4, 0, 0) looking
        // along +X, the ball must land at (6, 0, 0).
        launcher.predictionFactor = 2f;
        w.World.Scenes.ActiveScene.AddRoot(launcherObject);
        var target = w.World.CreateDetached("Target");
        target.Transform.Position = new Vector3(4, 0, 0);
        target.Transform.Rotation = QuaternionX.Euler(0, 90, 0); // facing +X
        w.World.Scenes.ActiveScene.AddRoot(target);
        w.Frames(1);

        launcher.Shoot(target.Transform);
        // Taken in mid-flight: the marker is out at only part of its full 1.5 width, and nothing
        // has exploded.
        w.Seconds(0.75f);
        var markerCopy = FindCopy(w, "Marker", marker);
        Assert.NotNull(markerCopy);
        Assert.InRange(markerCopy!.Transform.LocalScale.X, 0.5f, 1f);
        Assert.Null(FindCopy(w, "Boom", boom));

        // At 1.75 seconds the flight is over; the ball's copy is still in the scene, so its
        // landing place can be read.
        w.Seconds(1f);
        var landed = FindCopy(w, "Plasma", ballObject)!;
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), landed.Transform.Position) < 1e-3f);
        var explosion = FindCopy(w, "Boom", boom);
        Assert.NotNull(explosion);
        Assert.True(Vector3.Distance(new Vector3(2f), explosion!.Transform.LocalScale) < 1e-3f);
        Assert.Null(FindCopy(w, "Marker", marker)); // shrunk away and gone
    }

    [Fact]
    public void ChargingPlaysAndStopsTheChargeEffect()
    {
        using var w = new RobotWorld();
        var launcherObject = w.World.CreateDetached("Launcher");
        var charge = launcherObject.AddComponent<ParticleSystem>();
        charge.playOnAwake = false;
        var launcher = launcherObject.AddComponent<PlasmaLauncher>();
        launcher.chargingParticles = charge;
        w.World.Scenes.ActiveScene.AddRoot(launcherObject);
        w.Frames(1);
        launcher.BeginCharging();
        // Read straight after the call with no frame between, so the effect must start and stop
        // within the calls themselves.
        Assert.True(charge.isEmitting);
        launcher.StopCharging();
        Assert.False(charge.isEmitting);
    }

    /// <summary>
    /// Returns the first live root object whose name starts with the given text, or null if there
    /// is none. Destroyed objects are skipped, so null can stand for a copy that has come and gone.
    /// </summary>
    private static GameObject? FindCopy(RobotWorld w, string name, GameObject template)
    {
        foreach (var go in w.World.Scenes.ActiveScene.RootObjects)
            if (go != template && !go.IsDestroyed && go.Name.StartsWith(name, StringComparison.Ordinal)) return go;
        return null;
    }
}
