/*
 * Drives running tweens through their handles and through the world's tween manager, and checks
 * both the resulting value and the callbacks fired. A test takes a fresh world and one object from
 * the fixture, starts a tween, steps whole frames of 1/60 s, then steers it and looks again.
 * Durations are picked to fall on frame counts, so 0.25 s is 15 frames. By default a finished
 * tween is killed and its handle goes inactive, which many of the final assertions rely on.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Tweening;

/// <summary>Kill, complete, pause, restart, rewind, callbacks and handles.</summary>
public class TweenControlTests
{
    /// <summary>
    /// The caller owns the world and must dispose it, which the tests do with a discarded using
    /// variable. The prop starts at the origin, so expected positions equal the distance moved.
    /// </summary>
    private static (GameWorld world, Transform t) Fixture()
    {
        var world = new GameWorld();
        return (world, world.CreateObject("prop").Transform);
    }

    [Fact]
    public void KillWithoutCompletingLeavesTheValueWhereItIsAndSkipsOnComplete()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var events = new List<string>();
        var tween = world.Tweens.MoveX(t, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        // Half of the one-second linear move to 10, hence 5. The 30 frames after the kill would
        // carry it to 10 if the tween were still running.
        HeadlessRunner.RunFrames(world, 30);
        tween.Kill();
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(5f, t.Position.X, 3);
        Assert.Equal(["kill"], events);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillWithCompletingJumpsToTheEndOfAllLoops()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var events = new List<string>();
        // Incremental loops add up: three passes of 2 end at 6, so completing must account for the
        // passes not yet played, not just the current one.
        var tween = world.Tweens.MoveX(t, 2f, 1f).SetLoops(3, LoopType.Incremental)
            .OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        HeadlessRunner.RunFrames(world, 10);
        tween.Kill(complete: true);
        Assert.Equal(6f, t.Position.X, 4);
        Assert.Equal(["complete", "kill"], events);
    }

    [Fact]
    public void KillingBeforeTheFirstFrameStillCompletesToTheEnd()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.Move(t, new Vector3(1, 2, 3), 1f).SetDelay(5f);
        // The tween is still inside its 5 s delay and has not moved anything. Completing must
        // therefore work out its start and end first, then apply the end.
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
    }

    [Fact]
    public void CallbacksComeInOrder()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var events = new List<string>();
        // A pass lasts 0.05 s, or three frames. When a frame crosses into the next pass, the step
        // callback comes before that frame's update; on the last frame the update comes first,
        // then step, complete and kill.
        world.Tweens.MoveX(t, 1f, 0.05f).SetLoops(2).SetDelay(0.02f)
            .OnStart(() => events.Add("start"))
            .OnUpdate(() => events.Add("update"))
            .OnStepComplete(() => events.Add("step"))
            .OnComplete(() => events.Add("complete"))
            .OnKill(() => events.Add("kill"));
        HeadlessRunner.RunFrames(world, 10);
        // Frame 1 is all delay; frame 2 starts 0.0133 s in; frame 5 crosses into pass two; frame 8 ends it.
        Assert.Equal(["start", "update", "update", "update", "step", "update", "update", "update", "update", "step", "complete", "kill"], events);
    }

    [Fact]
    public void PauseFreezesAndPlayResumes()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.MoveX(t, 1f, 1f).SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 15);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // 60 frames would finish the tween if the pause leaked. It must hold at 15/60 = 0.25, and
        // the next 15 frames then take it to 0.5.
        HeadlessRunner.RunFrames(world, 60);
        Assert.Equal(0.25f, t.Position.X, 3);
        tween.Play();
        HeadlessRunner.RunFrames(world, 15);
        Assert.Equal(0.5f, t.Position.X, 3);
    }

    [Fact]
    public void RestartGoesBackToTheOriginalStartEvenAfterIncrements()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.MoveX(t, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetDelay(0.1f);
        // Six frames of delay, two passes of 15 and three frames of a third put X at about 2.2.
        HeadlessRunner.RunFrames(world, 6 + 15 * 2 + 3);
        Assert.True(t.Position.X > 2f);
        // Restarting must go back to the first start, 0, rather than to the start of the current
        // increment, and must clear the loop count.
        tween.Restart();
        HeadlessRunner.RunFrames(world, 6); // the delay again
        Assert.Equal(0f, t.Position.X, 4);
        Assert.Equal(0, tween.CompletedLoops);
    }

    [Fact]
    public void RewindPutsTheStartBackAndPauses()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // Without auto-kill the finished tween stays usable, so the same handle can be rewound and
        // played again.
        var tween = world.Tweens.MoveX(t, 1f, 1f).SetAutoKill(false);
        HeadlessRunner.RunFrames(world, 70);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive); // kept: auto-kill is off
        tween.Rewind();
        Assert.Equal(0f, t.Position.X);
        // Ten idle frames show that rewinding also pauses; a tween left playing would have moved X
        // off 0.
        HeadlessRunner.RunFrames(world, 10);
        Assert.Equal(0f, t.Position.X);
        tween.Restart();
        HeadlessRunner.RunFrames(world, 60);
        Assert.Equal(1f, t.Position.X);
    }

    [Fact]
    public void CompleteFiresOnCompleteOnce()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var completions = 0;
        var tween = world.Tweens.MoveX(t, 3f, 1f).OnComplete(() => completions++);
        HeadlessRunner.RunFrames(world, 5);
        tween.Complete();
        // The first call completes and kills the tween, so this second one acts on a dead handle
        // and must not fire the callback again.
        tween.Complete();
        HeadlessRunner.RunFrames(world, 5);
        Assert.Equal(3f, t.Position.X);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AStaleHandleCannotSteerTheTweenThatReusesItsSlot()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var old = world.Tweens.MoveX(t, 1f, 0.1f);
        HeadlessRunner.RunFrames(world, 10); // completes, is recycled
        var fresh = world.Tweens.MoveY(t, 1f, 1f);
        // If handles were matched by slot alone, these two calls would stop the fresh tween.
        old.Kill();
        old.Pause();
        Assert.False(old.IsActive);
        Assert.True(fresh.IsPlaying);
        Assert.NotEqual(old, fresh);
        // A default handle belongs to no tween. It must report inactive and accept calls, since
        // fields often hold one before a tween is started.
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill(); // harmless
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var other = world.CreateObject("other").Transform;
        var a = world.Tweens.MoveX(t, 1f, 1f);
        var b = world.Tweens.Scale(t, 2f, 1f);
        var c = world.Tweens.MoveX(other, 1f, 1f);
        // The return value is the number of tweens killed: the move and the scale on this target,
        // not the move on the other.
        Assert.Equal(2, world.Tweens.Kill(t));
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.True(c.IsActive);
        Assert.False(world.Tweens.IsTweening(t));
        Assert.True(world.Tweens.IsTweening(other));
    }

    [Fact]
    public void KillByGameObjectCoversItsTransformAndComponentTargets()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var lamp = t.GameObject.AddComponent<FakeLight>();
        world.Tweens.MoveX(t, 1f, 1f);
        lamp.TweenIntensity(5f, 1f);
        // One call on the game object reaches both the tween on its transform and the one on its
        // light, and completes them to their end values before they go.
        world.Tweens.Kill(t.GameObject, complete: true);
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(5f, lamp.intensity);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndTheTweenGoesOn()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var completed = false;
        // The update callback throws on every frame of the six-frame tween, yet completion must
        // still be reached and the message must land in the world's log.
        world.Tweens.MoveX(t, 1f, 0.1f)
            .OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completed = true);
        HeadlessRunner.RunFrames(world, 10);
        Assert.True(completed);
        Assert.True(world.Log.Contains("boom"));
    }

    [Fact]
    public void TweenStartedInACallbackBeginsOnTheNextPass()
    {
        var (world, t) = Fixture();
        using var _ = world;
        Tween second = default;
        // The first tween has zero duration and completes in the first tick, starting the second
        // from inside that tick. The second lasts two frames.
        world.Tweens.MoveX(t, 1f, 0f).OnComplete(() => second = world.Tweens.MoveY(t, 1f, 1f / 60f * 2f).SetEase(Ease.Linear));
        HeadlessRunner.RunFrames(world, 1);
        Assert.True(second.IsActive);
        // Still 0 because a tween born during a tick is not advanced by it. The next tick covers
        // one of its two frames, giving 0.5.
        Assert.Equal(0f, t.Position.Y);
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(0.5f, t.Position.Y, 3);
    }

    [Fact]
    public void KillFromInsideItsOwnUpdateStopsAtOnce()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // Declared ahead of the tween so that the lambda can capture it. The callback runs during
        // a tick, by which time the real handle has been assigned.
        Tween self = default;
        var updates = 0;
        self = world.Tweens.MoveX(t, 1f, 1f).OnUpdate(() =>
        {
            updates++;
            self.Kill();
        });
        HeadlessRunner.RunFrames(world, 5);
        Assert.Equal(1, updates);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void TogglePauseFlips()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.MoveX(t, 1f, 1f);
        tween.TogglePause();
        Assert.False(tween.IsPlaying);
        tween.TogglePause();
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void PauseAndPlayByTarget()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.MoveX(t, 1f, 1f);
        // Pausing by target returns how many tweens it reached. X stays at 0 because the pause
        // comes before the first frame.
        Assert.Equal(1, world.Tweens.Pause(t));
        HeadlessRunner.RunFrames(world, 10);
        Assert.Equal(0f, t.Position.X);
        world.Tweens.Play(t);
        HeadlessRunner.RunFrames(world, 10);
        Assert.True(t.Position.X > 0f);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void RestartCanSkipTheDelay()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.MoveX(t, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(1f);
        // 60 frames of delay plus 15 of movement reach the middle. After the restart another 15
        // frames must reach 0.5 again; with the delay kept, X would still be 0.
        HeadlessRunner.RunFrames(world, 60 + 15);
        tween.Restart(includeDelay: false);
        HeadlessRunner.RunFrames(world, 15);
        Assert.Equal(0.5f, t.Position.X, 1e-3f);
    }

    [Fact]
    public void CompletingAnEndlessYoyoEndsOnTheFarSide()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var completed = false;
        var tween = world.Tweens.MoveX(t, 4f, 0.25f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // A pass is 15 frames, so frame 20 is five frames into the return.
        HeadlessRunner.RunFrames(world, 20); // on the way back
        tween.Complete();
        // An endless tween has no last pass to jump to; completing settles on the end value 4, not
        // back at the start.
        Assert.Equal(4f, t.Position.X);
        Assert.True(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void ZeroLoopsMeansOnePass()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.MoveX(t, 1f, 0.1f).SetLoops(0);
        // A count of zero is stored as one, so the tween plays once and dies after its six frames.
        Assert.Equal(1, tween.Loops);
        HeadlessRunner.RunFrames(world, 6);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void SettingsThatShapeTheStartAreIgnoredOnceItHasStarted()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.MoveX(t, 1f, 0.5f).SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 15);
        // The tween is half way through. If any of these took effect, it could not be both
        // finished and at exactly 1 after 15 more frames.
        tween.SetRelative().SetDelay(3f).SetLoops(5);
        HeadlessRunner.RunFrames(world, 15);
        Assert.Equal(1f, t.Position.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillInTheLastUpdateSilencesOnComplete()
    {
        var (world, t) = Fixture();
        using var _ = world;
        Tween self = default;
        var events = new List<string>();
        // The duration is a single frame, so the first update is also the last. The kill made
        // there must win over the completion that would follow in the same tick.
        self = world.Tweens.MoveX(t, 1f, 1f / 60f).OnUpdate(() => self.Kill())
            .OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        HeadlessRunner.RunFrames(world, 2);
        Assert.Equal(["kill"], events);
    }

    [Fact]
    public void RestartFromOnCompleteKeepsTheTweenAlive()
    {
        var (world, t) = Fixture();
        using var _ = world;
        Tween self = default;
        var rounds = 0;
        self = world.Tweens.MoveX(t, 1f, 0.1f).OnComplete(() =>
        {
            // The restart happens inside the completion callback, so the automatic kill must
            // notice it and spare the tween. Rounds end at frames 6, 12 and 18; the third does not
            // restart and lets it die.
            if (++rounds < 3) self.Restart();
        });
        HeadlessRunner.RunFrames(world, 6);
        Assert.True(self.IsActive);
        HeadlessRunner.RunFrames(world, 12);
        Assert.Equal(3, rounds);
        Assert.False(self.IsActive);
    }
}
