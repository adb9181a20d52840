/*
 * Tests two kinds of enemy around a ghost at the origin: watchmen, whose child cone ends the level
 * on sight, and bots, which fire at a ghost within range. MakeWorld supplies the level and puts
 * the ghost on the layer the masks expect. AddWatchman and AddBot assemble a detached object and
 * add it to the scene last, then frames are stepped to let it act. Hits, breaks and interruptions
 * are called directly between frames.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>Watchmen that end the level when they see the ghost, and detector bots that fire at it.</summary>
public class SightWatchmenTests
{
    /// <summary>
    /// These must match the masks set in the helpers; MakeWorld moves the ghost to its layer, and a
    /// wall has to be given its own by the test.
    /// </summary>
    private const int GhostLayer = 8;
    private const int WallLayer = 10;

    /// <summary>A watchman inside the level, three units behind the ghost and facing it, with its cone on a child.</summary>
    private static SimpleWatchmen AddWatchman(PossessionWorld w, Vector3 at, Action<SimpleWatchmen>? setUp = null)
    {
        // The caller's position decides what the watchman faces, since its rotation starts as
        // identity, looking along +Z: from z = -3 the ghost at the origin is ahead, from z = 3 it
        // is behind.
        var level = w.World.FindObjectOfType<LevelView>()!;
        var go = w.World.CreateDetached("Watchman");
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<Animator>().controller = PatrolWorld.MakeController();
        var cone = w.World.CreateDetached("Cone");
        cone.Transform.SetParent(go.Transform);
        cone.Transform.LocalPosition = Vector3.Zero;
        var sight = cone.AddComponent<LineOfSight>();
        sight.targetMask = 1 << GhostLayer;
        sight.obstacleMask = 1 << WallLayer;
        var watchman = go.AddComponent<SimpleWatchmen>();
        // Runs while the object is still detached, so fields set by the caller are in place before
        // the watchman enters the scene.
        setUp?.Invoke(watchman);
        w.World.Scenes.ActiveScene.AddRoot(go);
        go.Transform.SetParent(level.Transform);
        return watchman;
    }

    private static PossessionWorld MakeWorld()
    {
        var w = new PossessionWorld();
        w.Ghost.GameObject.Layer = GhostLayer;
        return w;
    }

    [Fact]
    public void SeeingTheGhostHidesItAndLosesTheLevelHalfASecondLater()
    {
        using var w = MakeWorld();
        var watchman = AddWatchman(w, new Vector3(0f, 0f, -3f));
        w.Frames(14); // the cone's first look comes a fifth of a second in
        Assert.True(watchman.gameOver);
        Assert.Same(w.Ghost.GameObject, watchman.target);
        // A radius of zero blinds the cone, so the same watchman cannot report a second sighting
        // while the loss is pending.
        Assert.Equal(0f, watchman.selfSight!.viewRadius);
        Assert.False(w.Ghost.GameObject.ActiveSelf);
        Assert.False(w.Game.levelEnded);
        // The sighting falls near frame 12 and half a second is 30 frames, so the loss is due near
        // frame 42. The checks at 41 and 47 sit on either side of it.
        w.Frames(27);
        Assert.False(w.Game.levelEnded);
        w.Frames(6);
        Assert.True(w.Game.levelEnded);
        Assert.False(w.Game.levelWon);
    }

    [Fact]
    public void AWatchmanFacingAwaySeesNothing()
    {
        using var w = MakeWorld();
        var watchman = AddWatchman(w, new Vector3(0f, 0f, 3f));
        // Ninety frames give the cone about seven looks, enough to rule out a sighting that merely
        // comes late.
        w.Frames(90);
        Assert.False(watchman.gameOver);
        Assert.True(w.Ghost.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnGameOverTheWatchmanTurnsToTheGhostShowsItsAlarmAndStopsItsSweep()
    {
        using var w = MakeWorld();
        var alarm = w.World.CreateDetached("Alarm");
        alarm.SetActive(false);
        var watchman = AddWatchman(w, new Vector3(2f, 0f, -3f), m => m.attackParticles = alarm);
        // The authored sweep would keep turning the head away; it is stopped when the ghost is seen.
        watchman.Transform.Rotation = QuaternionX.Euler(0f, -20f, 0f);
        var sweep = watchman.GameObject.AddComponent<TweenAnimation>();
        sweep.animationType = TweenAnimationType.Rotate;
        sweep.endValue = new Vector3(0f, 80f, 0f);
        // Far longer than the 44 frames run here, so the sweep cannot have finished by itself and
        // its stillness comes from being stopped.
        sweep.duration = 20f;
        w.Frames(14);
        Assert.True(watchman.gameOver);
        Assert.True(alarm.ActiveSelf);
        var facing = watchman.Transform.Forward;
        var toGhost = Vector3.Normalize(new Vector3(-2f, 0f, 3f));
        // A dot product of 0.999 allows an error of about 2.6 degrees.
        Assert.True(Vector3.Dot(facing, toGhost) > 0.999f, $"facing {facing}");
        w.Frames(30);
        Assert.True(Vector3.Dot(watchman.Transform.Forward, toGhost) > 0.999f, "the sweep kept turning");
    }

    [Fact]
    public void OneHitStunsAndBlindsForGoodAndRaisesTheLevelEventOnce()
    {
        using var w = MakeWorld();
        var watchman = AddWatchman(w, new Vector3(0f, 0f, -3f));
        // This frame must come before AddListener: a watchman replaces the static event as it
        // starts, and a listener added earlier would be lost with the old one.
        w.Frames(1);
        var raised = 0;
        SimpleWatchmen.possessionEventCounter.AddListener(() => raised++);
        watchman.GetHit();
        Assert.Equal(1, raised);
        // One point is left after the first hit and none after the second, so a watchman starts
        // with two.
        Assert.Equal(1, watchman.impactPoints);
        Assert.True(watchman.GetComponent<Animator>()!.GetBool("GetDizzy"));
        Assert.False(watchman.GetComponent<Animator>()!.GetBool("Die"));
        // Two seconds facing the ghost cover about ten looks, so a stun that wore off within them
        // would end the level.
        w.Frames(120);
        Assert.False(watchman.gameOver);
        Assert.False(w.Game.levelEnded);
        Assert.True(watchman.GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void TwoHitsKill()
    {
        using var w = MakeWorld();
        var watchman = AddWatchman(w, new Vector3(0f, 0f, -3f));
        w.Frames(1);
        var raised = 0;
        SimpleWatchmen.possessionEventCounter.AddListener(() => raised++);
        watchman.GetHit();
        watchman.GetHit();
        // Still one after two hits: the event belongs to the first hit, and the killing blow does
        // not raise it again.
        Assert.Equal(1, raised);
        Assert.Equal(0, watchman.impactPoints);
        Assert.True(watchman.GetComponent<Animator>()!.GetBool("Die"));
        Assert.False(watchman.GetComponent<Collider>()!.enabled);
        w.Frames(60);
        Assert.False(w.Game.levelEnded);
    }

    [Fact]
    public void EachWatchmanStartsTheLevelWithAFreshEvent()
    {
        using var w = MakeWorld();
        var early = 0;
        // Subscribed before the watchman exists, so this listener sits on the event that its start
        // discards.
        SimpleWatchmen.possessionEventCounter.AddListener(() => early++);
        var watchman = AddWatchman(w, new Vector3(0f, 0f, 3f));
        w.Frames(1);
        watchman.GetHit();
        Assert.Equal(0, early);
    }

    [Fact]
    public void InterruptingTheWatchBlindsIt()
    {
        using var w = MakeWorld();
        var watchman = AddWatchman(w, new Vector3(0f, 0f, -3f));
        // One frame is enough to start the watchman but too short for the cone's first look, so
        // the interruption comes before any sighting.
        w.Frames(1);
        watchman.InterrumptWatch();
        w.Frames(60);
        Assert.False(watchman.gameOver);
    }

    [Fact]
    public void AWallBetweenKeepsTheWatchmanFromSeeing()
    {
        using var w = MakeWorld();
        var wall = w.World.CreateObject("Wall");
        wall.Layer = WallLayer;
        // Halfway between watchman and ghost. The box reaches 1.5 units above and below the cone's
        // height, across the line of sight.
        wall.Transform.Position = new Vector3(0f, 0f, -1.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(3f, 3f, 0.2f);
        var watchman = AddWatchman(w, new Vector3(0f, 0f, -3f));
        w.Frames(60);
        Assert.False(watchman.gameOver);
    }

    // ----- detector bots -----

    private sealed class CountingVacuum : Weapon
    {
        public int fired;

        /// <summary>
        /// Counts calls in place of firing, which lets a test compare shots with frames exactly.
        /// </summary>
        public override void FireWeapon() => fired++;
    }

    private static SimpleDetectorBotBehaviour AddBot(PossessionWorld w, Vector3 at, out CountingVacuum vacuum, out GameObject area)
    {
        var go = w.World.CreateDetached("Bot");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
        go.AddComponent<Animator>().controller = PatrolWorld.MakeController();
        // The area is attached first and the vacuum second, giving them child indexes 0 and 1.
        // ABrokenBotStopsForGood relies on this order to find the particles at index 2.
        area = w.World.CreateDetached("Area");
        area.Transform.SetParent(go.Transform);
        area.AddComponent<WorldSprite>();
        var gun = w.World.CreateDetached("Vacuum");
        gun.Transform.SetParent(go.Transform);
        vacuum = gun.AddComponent<CountingVacuum>();
        var bot = go.AddComponent<SimpleDetectorBotBehaviour>();
        bot.detectionMask = 1 << GhostLayer;
        w.World.Scenes.ActiveScene.AddRoot(go);
        return bot;
    }

    [Fact]
    public void ABotFiresAtTheGhostEveryFrameItIsInRangeAndTurnsToIt()
    {
        using var w = MakeWorld();
        var bot = AddBot(w, new Vector3(1.5f, 0f, 0f), out var vacuum, out var area);
        // Set beforehand so that finding it false later shows the bot cleared it, not that it was
        // never set.
        bot.GetComponent<Animator>()!.SetBool("IsMoving", true);
        w.Frames(20);
        // Twenty shots in twenty frames means firing starts on the very first frame, with no wait
        // for a scheduled look.
        Assert.Equal(20, vacuum.fired);
        Assert.False(area.ActiveSelf);
        Assert.False(bot.GetComponent<Animator>()!.GetBool("IsMoving"));
        Assert.True(Vector3.Dot(bot.Transform.Forward, -VectorX.Right) > 0.99f, $"facing {bot.Transform.Forward}");
    }

    [Fact]
    public void ABotIgnoresAGhostOutsideItsRadius()
    {
        using var w = MakeWorld();
        // The ghost is hit at 1.5 units and ignored at 3, so the bot's default radius lies
        // between; changing it past either value breaks one of these tests.
        var bot = AddBot(w, new Vector3(3f, 0f, 0f), out var vacuum, out var area);
        w.Frames(30);
        Assert.Equal(0, vacuum.fired);
        Assert.True(area.ActiveSelf);
        Assert.True(bot.isPatroling);
    }

    [Fact]
    public void ABrokenBotStopsForGood()
    {
        using var w = MakeWorld();
        var haptics = new RecordingHaptics();
        w.World.Services.Register<IHaptics>(haptics);
        var sparks = w.World.CreateDetached("Sparks");
        // A tilt unlike the bot's own rotation, so the last check can tell whether the copy kept
        // the particles' rotation or took the bot's.
        sparks.Transform.Rotation = QuaternionX.Euler(-90f, 0f, 0f);
        var bot = AddBot(w, new Vector3(1.5f, 0f, 0f), out var vacuum, out var area);
        bot.destroyingParticles = sparks;
        w.Frames(1);
        bot.BreakRobot();
        // Taken after the break with the ghost still in range, so any shot in the next 30 frames
        // would show up as a difference.
        var fired = vacuum.fired;
        w.Frames(30);
        Assert.Equal(fired, vacuum.fired);
        Assert.False(bot.isPatroling);
        Assert.True(bot.GetComponent<Animator>()!.GetBool("Die"));
        Assert.False(bot.GetComponent<Collider>()!.enabled);
        Assert.False(area.ActiveSelf);
        Assert.Contains(HapticType.MediumImpact, haptics.Played);
        // Area, vacuum and the new copy of the particles, which is appended last.
        Assert.Equal(3, bot.Transform.ChildCount);
        var copy = bot.Transform.GetChild(2);
        Assert.Equal(bot.Transform.Position, copy.Position);
        Assert.True(QuaternionX.Angle(sparks.Transform.Rotation, copy.Rotation) < 0.01f);
    }
}
