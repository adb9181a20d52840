/*
 * Checks what becomes of a tween when its target, its linked object or its scene goes away, and
 * when a routine that waits on a tween wakes up. Each test builds a world of its own and usually
 * moves time on with HeadlessRunner.RunFrames, then reads the tween handle, its callbacks or the
 * animated value. A frame is 1/60 s, so a 0.25 s tween takes 15 frames, and the frame counts
 * decide whether a tween could have ended by itself. TwoScenes feeds the scene-unload test, and
 * Waiter records the frame in which its routine goes on.
 */
using System.Collections;
using System.Numerics;

namespace Haunt.Engine.Tests.Tweening;

/// <summary>Tweens whose targets die, linked objects, scene unloads, routines waiting on tweens.</summary>
public class TweenLifetimeTests
{
    [Fact]
    public void TweenOnADestroyedObjectStopsQuietly()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("ghost");
        var events = new List<string>();
        var tween = world.Tweens.Scale(go.Transform, 0f, 0.5f)
            .OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        HeadlessRunner.RunFrames(world, 5);
        world.Destroy(go);
        // The tween needs 30 frames and has had 5, so 60 more would bring the complete callback if
        // it still ran on the dead object.
        HeadlessRunner.RunFrames(world, 60);
        Assert.False(tween.IsActive);
        Assert.Equal(["kill"], events);
        Assert.Empty(world.Log.Lines);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void KillWithCompleteOnADestroyedTargetDoesNotTouchIt()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("door");
        var completed = false;
        var tween = world.Tweens.MoveX(go.Transform, 3f, 1f).OnComplete(() => completed = true);
        HeadlessRunner.RunFrames(world, 2);
        world.DestroyImmediate(go);
        // No frame runs between the destruction and this call, so the request to complete meets a
        // target that is already dead. The tween has to end without firing OnComplete.
        tween.Kill(complete: true);
        Assert.False(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void ValueTweenTargetingADestroyedComponentStops()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("lamp");
        var lamp = go.AddComponent<FakeLight>();
        lamp.TweenIntensity(10f, 1f);
        HeadlessRunner.RunFrames(world, 6);
        var before = lamp.intensity;
        // Only the component goes, not the object that holds it. A climb of 10 units in 60 frames
        // averages about 0.17 a frame, so the tolerance of 0.3 below lets one last step through
        // but not ten.
        world.Destroy(lamp);
        HeadlessRunner.RunFrames(world, 10);
        Assert.Equal(before, lamp.intensity, 0.3f); // at most the frame it was destroyed in
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void DestroyingALinkedObjectKillsItsTween()
    {
        using var world = new GameWorld();
        var owner = world.CreateObject("owner");
        var value = 0f;
        // Getter and setter work on a local variable, so the tween has no object of its own to
        // watch; SetLink is what ties its life to owner.
        var tween = world.Tweens.To(() => value, v => value = v, 1f, 1f).SetLink(owner);
        HeadlessRunner.RunFrames(world, 6);
        world.Destroy(owner);
        HeadlessRunner.RunFrames(world, 1);
        // Read one frame after Destroy, so a last step within that frame is allowed. From here on
        // the value must stand still.
        var at = value;
        HeadlessRunner.RunFrames(world, 30);
        Assert.False(tween.IsActive);
        Assert.Equal(at, value);
    }

    /// <summary>
    /// The tween lasts 60 frames and the test runs 15 (6 active, 6 inactive, 3 active again), so a
    /// tween that is gone at the end was killed by its link and did not simply finish.
    /// </summary>
    [Theory]
    [InlineData(LinkBehaviour.KillOnDestroy, true, true)]       // keeps running while inactive
    [InlineData(LinkBehaviour.PauseWhileInactive, false, true)] // waits, then goes on
    [InlineData(LinkBehaviour.KillOnDisable, false, false)]     // gone for good
    public void LinkedObjectBeingInactive(LinkBehaviour behaviour, bool movesWhileInactive, bool aliveAfter)
    {
        using var world = new GameWorld();
        var go = world.CreateObject("prop");
        var tween = world.Tweens.MoveX(go.Transform, 1f, 1f).SetLink(go, behaviour);
        HeadlessRunner.RunFrames(world, 6);
        var x = go.Transform.Position.X;
        go.SetActive(false);
        HeadlessRunner.RunFrames(world, 6);
        Assert.Equal(movesWhileInactive, go.Transform.Position.X > x);
        go.SetActive(true);
        HeadlessRunner.RunFrames(world, 3);
        Assert.Equal(aliveAfter, tween.IsActive);
    }

    [Fact]
    public void UnlinkedTweenRunsOnAnInactiveObject()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("hidden");
        go.SetActive(false);
        // With no link set, inactivity has no say: 0.1 s is 6 frames, and the scale arrives at
        // exactly 2.
        world.Tweens.Scale(go.Transform, 2f, 0.1f);
        HeadlessRunner.RunFrames(world, 6);
        Assert.Equal(2f, go.Transform.LocalScale.X);
    }

    private sealed class TwoScenes : ISceneSource
    {
        public int SceneCount => 2;
        public string NameOf(int buildIndex) => "s" + buildIndex;

        /// <summary>
        /// Makes a new detached root at each call, so scene 0 and scene 1 share no object.
        /// </summary>
        public IReadOnlyList<GameObject> Build(GameWorld world, int buildIndex) => [world.CreateDetached("root" + buildIndex)];
    }

    [Fact]
    public void UnloadingASceneKillsTheTweensOfItsObjectsButNotOfSurvivors()
    {
        using var world = new GameWorld();
        world.Scenes.Source = new TwoScenes();
        var scene = world.Scenes.LoadSceneNow(0);
        var local = scene.RootObjects[0];
        var survivor = world.CreateObject("survivor");
        // Has to come before the second load, or the survivor would not yet be exempt when the
        // first scene is torn down.
        world.DontDestroyOnLoad(survivor);
        var killed = false;
        world.Tweens.MoveX(local.Transform, 1f, 1f).OnKill(() => killed = true);
        var lasting = world.Tweens.MoveX(survivor.Transform, 1f, 1f);
        world.Scenes.LoadSceneNow(1);
        // No frame has run since the load, so OnKill must have fired inside LoadSceneNow itself.
        Assert.True(killed);
        HeadlessRunner.RunFrames(world, 3);
        Assert.True(lasting.IsPlaying);
    }

    [Fact]
    public void ASetterThatThrowsEndsOnlyItsOwnTween()
    {
        using var world = new GameWorld();
        var fine = 0f;
        // Lasts 60 frames while only 6 are run, so it can be inactive by then only because its
        // setter threw. The good tween has to get all of its 6 steps regardless.
        var broken = world.Tweens.To(() => 0f, _ => throw new ObjectDisposedException("material"), 1f, 1f);
        var ok = world.Tweens.To(() => fine, v => fine = v, 1f, 0.1f);
        HeadlessRunner.RunFrames(world, 6);
        Assert.False(broken.IsActive);
        Assert.Equal(1f, fine);
        // The exception carries this object name in its message, which is how the logged line is
        // recognised.
        Assert.True(world.Log.Contains("material"));
        Assert.False(ok.IsActive);
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// -1 means the routine has not got past its wait. Frame counts start at 0, so 0 is a real
        /// result.
        /// </summary>
        public int resumedAtFrame = -1;

        /// <summary>
        /// The wait ends once the tween is no longer active, whether it completed or was killed; a
        /// handle with no running tween behind it does not wait at all.
        /// </summary>
        public IEnumerator WaitFor(Tween tween)
        {
            yield return tween.WaitForCompletion();
            resumedAtFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void RoutineWaitsForATweenToComplete()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("door");
        var waiter = go.AddComponent<Waiter>();
        var tween = world.Tweens.MoveY(go.Transform, 2f, 0.25f);
        waiter.StartRoutine(waiter.WaitFor(tween));
        HeadlessRunner.RunFrames(world, 15); // completes in the tween pass of frame 14
        Assert.Equal(-1, waiter.resumedAtFrame);
        HeadlessRunner.RunFrames(world, 1); // routines run before tweens: the next frame sees it
        Assert.Equal(15, waiter.resumedAtFrame);
        Assert.Equal(2f, go.Transform.Position.Y);
    }

    [Fact]
    public void RoutineWaitingOnAKilledTweenResumes()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("door");
        var waiter = go.AddComponent<Waiter>();
        // Ten seconds are 600 frames, so after 3 of them only the Kill can let the routine go on.
        var tween = world.Tweens.MoveY(go.Transform, 2f, 10f);
        waiter.StartRoutine(waiter.WaitFor(tween));
        HeadlessRunner.RunFrames(world, 3);
        tween.Kill();
        HeadlessRunner.RunFrames(world, 1);
        Assert.True(waiter.resumedAtFrame >= 0);
    }

    [Fact]
    public void RoutineWaitingOnAnAlreadyFinishedTweenGoesOnAtOnce()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("door");
        var waiter = go.AddComponent<Waiter>();
        // A default handle stands for no running tween. No frame is run here, so StartRoutine
        // itself must carry the routine past its yield, at frame count 0.
        waiter.StartRoutine(waiter.WaitFor(default));
        Assert.Equal(0, waiter.resumedAtFrame);
    }

    [Fact]
    public void SteadyStateAllocatesNothing()
    {
        using var world = new GameWorld();
        var lamp = world.CreateObject("lamp").AddComponent<FakeLight>();
        // Seven tweens for each i and two on the lamp make 142. They all loop without end, so none
        // finishes while allocations are counted.
        for (var i = 0; i < 20; i++)
        {
            var t = world.CreateObject("p").Transform;
            world.Tweens.Move(t, new Vector3(i, 1, 0), 0.3f).SetLoops(-1, LoopType.Yoyo);
            world.Tweens.Rotate(t, new Vector3(0, 720, 0), 0.7f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental);
            world.Tweens.Jump(world.CreateObject("j").Transform, new Vector3(0, 0, 3), 1f, 2, 0.4f).SetLoops(-1);
            world.Tweens.ShakeScale(world.CreateObject("s").Transform, 0.5f).SetLoops(-1);
            world.Tweens.Punch(world.CreateObject("u").Transform, TransformChannel.Rotation, new Vector3(0, 30, 0), 0.5f).SetLoops(-1);
            world.Tweens.Path(world.CreateObject("w").Transform, [new Vector3(1, 0, 0), new Vector3(1, 0, 1)], 0.6f,
                new PathOptions { lookAhead = 0.05f, closed = true }).SetLoops(-1);
            world.Tweens.LookAt(world.CreateObject("l").Transform, new Vector3(i, 0, 5), 0.2f).SetLoops(-1, LoopType.Yoyo);
        }
        lamp.TweenColor(Color.Red, 0.3f).SetLoops(-1, LoopType.Yoyo);
        lamp.TweenIntensity(3f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        // These 2 s take the longest pass, the 1 s jump, through twice and the 0.3 s yoyos both
        // ways, so one-time allocations at the start or at a first loop change fall before the
        // measured runs.
        HeadlessRunner.RunFrames(world, 120);
        Assert.Equal(0, Allocations.Least(4, () => HeadlessRunner.RunFrames(world, 30)));
    }
}
