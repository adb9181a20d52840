/*
 * Checks the super guard's attack loop: charge for 2 seconds, shoot, pause, then charge again. The
 * fixture gives the guard a recording launcher, so the order of calls can be read from a list
 * without real projectiles. StartAttackSequence starts the loop, and StopAttacking or the end of
 * the level breaks it. Timings are picked to fall shortly before or after a step of the loop.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

/// <summary>The super guard's charge-and-shoot loop.</summary>
public class HumanoidSuperGuardTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly BrainWorld w = new();
        public readonly SuperGuardCharacter guard;
        public readonly RecordingLauncher launcher;

        public Fixture(bool withSound = true)
        {
            RecordingLauncher? l = null;
            guard = w.AddBody<SuperGuardCharacter>("SuperGuard", new Vector3(0, 0, 6), go =>
            {
                l = w.AddChild<RecordingLauncher>(go, "Launcher");
                // Leaves the guard without an audio source, for the test that expects it to shoot
                // in silence.
                if (!withSound) return;
                var s = go.AddComponent<AudioSource>();
                s.playOnAwake = false;
                s.clip = TestClips.Long();
            }, controller: "Person");
            launcher = l!;
            // The launcher is set before the first frame runs, so the guard has it from the start.
            guard.launcher = launcher;
            w.Frames(1);
        }

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void ItChargesShootsAtTheGhostAndWaitsInALoop()
    {
        using var f = new Fixture();
        // The test never sets a target: the guard has found the ghost by itself during the first
        // frame.
        Assert.Same(f.w.Ghost.Transform, f.guard.targetPlayer);
        f.guard.StartAttackSequence();
        Assert.True(f.launcher.charging);

        // 1.9 seconds is inside the 2 second charge, so no shot is recorded yet.
        f.w.Seconds(1.9f);
        Assert.Empty(f.launcher.shotAt);
        f.w.Seconds(0.2f);
        // The charge is stopped before the shot, so the launcher never shoots while still
        // charging.
        Assert.Equal(["BeginCharging", "StopCharging", "Shoot"], f.launcher.calls);
        Assert.Same(f.w.Ghost.Transform, Assert.Single(f.launcher.shotAt));
        Assert.True(f.guard.audioSource!.IsPlaying);

        // At 3.1 seconds the pause is over and a second charge is running, which makes the fourth
        // call.
        f.w.Seconds(1f); // the pause after the shot, then the next charge
        Assert.Equal(4, f.launcher.calls.Count);
        Assert.Equal("BeginCharging", f.launcher.calls[3]);
        // The second charge had begun by 3.1 seconds, so its 2 seconds are over by 5.1 and the
        // second shot is in.
        f.w.Seconds(2f);
        Assert.Equal(2, f.launcher.shotAt.Count);
    }

    [Fact]
    public void StoppingDuringAChargeLetsItEndWithoutAShot()
    {
        using var f = new Fixture();
        f.guard.StartAttackSequence();
        f.w.Seconds(1f);
        f.guard.StopAttacking();
        f.w.Seconds(5f);
        // The running charge still gets its StopCharging, so the launcher is not left charging,
        // but the shot is dropped and no new charge follows.
        Assert.Equal(["BeginCharging", "StopCharging"], f.launcher.calls);
        Assert.True(f.guard.isAiming); // it keeps facing the ghost
    }

    [Fact]
    public void TheLoopEndsWithTheLevel()
    {
        using var f = new Fixture();
        f.guard.StartAttackSequence();
        f.w.Seconds(2.1f);
        // Set just after the first shot; five more seconds would be enough for another one if the
        // loop went on.
        f.w.Game.levelEnded = true;
        f.w.Seconds(5f);
        Assert.Single(f.launcher.shotAt);
    }

    [Fact]
    public void StartingTwiceRunsOneLoop()
    {
        using var f = new Fixture();
        f.guard.StartAttackSequence();
        f.w.Seconds(0.5f);
        f.guard.StartAttackSequence();
        // 2.5 seconds in all is enough for one charge and shot but too short for a second round,
        // so a second shot could only come from a second loop.
        f.w.Seconds(2f);
        Assert.Single(f.launcher.shotAt);
    }

    [Fact]
    public void TheShotSoundsPitchStaysWithinFifteenPercentOfNormal()
    {
        using var f = new Fixture();
        // Charge and pause add up to about 0.1 seconds, so 300 frames hold enough shots to show
        // the spread of the pitch.
        f.guard.chargingTime = 0.05f;
        f.guard.timeBetweenAttacks = 0.05f;
        f.guard.StartAttackSequence();
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < 300; i++)
        {
            f.w.Frames(1);
            // Sampled every frame, because the source keeps only the latest pitch.
            min = MathF.Min(min, f.guard.audioSource!.pitch);
            max = MathF.Max(max, f.guard.audioSource.pitch);
        }
        Assert.True(f.launcher.shotAt.Count > 20);
        Assert.InRange(min, 0.85f, 1f);
        Assert.InRange(max, 1f, 1.15f);
        // The full range is 0.3 wide; a spread above 0.2 rules out a fixed or barely changing
        // pitch.
        Assert.True(max - min > 0.2f, "the pitch wanders across the range");
    }

    [Fact]
    public void WithoutASoundSourceItStillShoots()
    {
        using var f = new Fixture(withSound: false);
        f.guard.StartAttackSequence();
        f.w.Seconds(2.1f);
        Assert.Single(f.launcher.shotAt);
    }

    [Fact]
    public void WhileAimingItTurnsToFollowTheGhostAtItsOwnHeight()
    {
        using var f = new Fixture();
        f.guard.StartAttackSequence();
        // The guard stands at (0, 0, 6), so the ghost is now straight along positive x.
        f.w.Ghost.Transform.Position = new Vector3(6, 0, 6);
        f.w.Frames(3);
        var forward = f.guard.Transform.Forward;
        // A dot product above 0.99 means within about 8 degrees of that direction, reached in
        // three frames.
        Assert.True(Vector3.Dot(forward, Vector3.UnitX) > 0.99f, $"{forward}");
        Assert.Equal(0f, forward.Y, 3);
    }

    [Fact]
    public void SeeingTheGhostDoesNotStartTheLauncherOnlyALevelEventDoes()
    {
        using var f = new Fixture();
        f.guard.AttackTarget(f.w.Ghost.GameObject);
        // Longer than a full charge, so a loop started by AttackTarget would have left calls in
        // the list.
        f.w.Seconds(2.5f);
        Assert.False(f.guard.keepAttacking);
        Assert.Empty(f.launcher.calls);
    }
}
