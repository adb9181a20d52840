/*
 * Checks the arithmetic of tween time: in which frame a tween starts, where its value stands
 * midway and when it ends. Fixture gives each test a new world with one object; the test takes
 * over the world for disposal, configures a tween by chained calls and runs a counted number of
 * frames. A frame is 1/60 s, so 0.5 s is 30 frames, and linear easing turns the expected midpoints
 * into plain fractions. Tweens on the fixed clock advance with physics steps instead, which do not
 * fall in step with frames.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Tweening;

/// <summary>Durations, delays, speeds, relative and From modes, loops and clocks.</summary>
public class TweenTimingTests
{
    /// <summary>
    /// The caller owns the returned world. A deconstructed tuple cannot itself be a using
    /// declaration, so the tests follow this call with a second line that disposes of it.
    /// </summary>
    private static (GameWorld world, Transform t) Fixture(Vector3 start = default)
    {
        var world = new GameWorld();
        var t = world.CreateObject("prop").Transform;
        t.Position = start;
        return (world, t);
    }

    [Fact]
    public void ReachesTheEndOnTheLastFrameOfItsDurationAndDies()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.Move(t, new Vector3(6, 0, 0), 0.5f).SetEase(Ease.Linear);
        // Linear over 30 frames is 0.2 a frame: 3 after 15, 5.8 after 29 and 6 in the 30th, in
        // which the tween also dies. The last comparison is exact, so rounding left over from the
        // steps must not show in the end value.
        HeadlessRunner.RunFrames(world, 15);
        Assert.Equal(3f, t.Position.X, 3);
        HeadlessRunner.RunFrames(world, 14);
        Assert.True(tween.IsPlaying);
        Assert.True(t.Position.X < 6f);
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(new Vector3(6, 0, 0), t.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void DelayHoldsTheStartThenRunsTheFullDuration()
    {
        var (world, t) = Fixture(new Vector3(1, 0, 0));
        using var _ = world;
        var started = false;
        // The delay takes 15 frames and the move 30 more. OnStart fires in frame 15 with X still
        // to move, frame 30 is halfway from 1 to 3, and frame 45 is the end. A delay that ate into
        // the duration would already show 3 at frame 30.
        world.Tweens.MoveX(t, 3f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).OnStart(() => started = true);
        HeadlessRunner.RunFrames(world, 14);
        Assert.False(started);
        Assert.Equal(1f, t.Position.X);
        HeadlessRunner.RunFrames(world, 1);
        Assert.True(started);
        HeadlessRunner.RunFrames(world, 15);
        Assert.Equal(2f, t.Position.X, 3);
        HeadlessRunner.RunFrames(world, 15);
        Assert.Equal(3f, t.Position.X, 4);
    }

    [Fact]
    public void StartIsReadWhenTheDelayEndsNotWhenTheTweenIsMade()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Tweens.Move(t, new Vector3(0, 0, 10), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        t.Position = new Vector3(0, 0, 4); // moved by something else during the delay
        HeadlessRunner.RunFrames(world, 30 + 15);
        // Halfway from 4 to 10 is 7. Had the start been taken as 0 when the tween was made, this
        // would be 5.
        Assert.Equal(7f, t.Position.Z, 3);
    }

    [Theory]
    [InlineData(6f, 3f, 2f)]
    [InlineData(5f, 10f, 0.5f)]
    public void SpeedBasedDurationIsDistanceOverSpeed(float distance, float speed, float expectedDuration)
    {
        var (world, t) = Fixture();
        using var _ = world;
        // The third argument is a speed here, in units per second: 6 units at 3 take 2 s, or 120
        // frames.
        var tween = world.Tweens.Move(t, new Vector3(0, 0, distance), speed).SetSpeedBased().SetEase(Ease.Linear);
        // Duration is asked for only after a frame, because it depends on the distance and so on
        // the start value, which is read when the tween begins to run.
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(expectedDuration, tween.Duration, 4);
        var frames = (int)MathF.Round(expectedDuration * 60f);
        // One frame is already spent, so frames - 2 stops one short of the end: 1 + 118 + 1 = 120.
        HeadlessRunner.RunFrames(world, frames - 2);
        Assert.True(tween.IsActive);
        HeadlessRunner.RunFrames(world, 1);
        Assert.False(tween.IsActive);
        Assert.Equal(distance, t.Position.Z, 4);
    }

    [Fact]
    public void SpeedBasedTweenThatHasNowhereToGoCompletesAtOnce()
    {
        var (world, t) = Fixture(new Vector3(2, 0, 0));
        using var _ = world;
        var completed = false;
        // A distance of zero gives a duration of zero whatever the speed, so the first frame
        // completes the tween.
        world.Tweens.Move(t, new Vector3(2, 0, 0), 4f).SetSpeedBased().OnComplete(() => completed = true);
        HeadlessRunner.RunFrames(world, 1);
        Assert.True(completed);
    }

    [Fact]
    public void RelativeEndIsAnOffsetFromTheStart()
    {
        var (world, t) = Fixture(new Vector3(1, 2, 3));
        using var _ = world;
        world.Tweens.Move(t, new Vector3(0, 3, 0), 0.2f).SetRelative();
        HeadlessRunner.RunFrames(world, 12);
        Assert.Equal(new Vector3(1, 5, 3), t.Position);
    }

    [Fact]
    public void FromJumpsToTheGivenValueAtOnceAndComesBack()
    {
        var (world, t) = Fixture();
        using var _ = world;
        t.LocalScale = new Vector3(2, 2, 2);
        // From turns the tween round: the given value becomes the start and the current scale of 2
        // the end. The jump happens within the call, as the next check runs before any frame does.
        world.Tweens.Scale(t, Vector3.Zero, 0.5f).SetEase(Ease.Linear).From();
        Assert.Equal(Vector3.Zero, t.LocalScale);
        HeadlessRunner.RunFrames(world, 15);
        Assert.Equal(1f, t.LocalScale.X, 3);
        HeadlessRunner.RunFrames(world, 15);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
    }

    [Fact]
    public void RelativeFromStartsAtTheOffsetFromTheCurrentValue()
    {
        var (world, t) = Fixture(new Vector3(0, 1, 0));
        using var _ = world;
        // SetRelative comes first because From acts at once and has to know that (0, 3, 0) is an
        // offset: Y jumps to 1 + 3 = 4 and then returns to 1.
        world.Tweens.Move(t, new Vector3(0, 3, 0), 0.2f).SetRelative().From();
        Assert.Equal(new Vector3(0, 4, 0), t.Position);
        HeadlessRunner.RunFrames(world, 12);
        Assert.Equal(new Vector3(0, 1, 0), t.Position);
    }

    /// <summary>
    /// A pass takes 15 frames. Restart ends on 5, Yoyo on 5 after an odd and on 0 after an even
    /// number of passes, and Incremental adds 5 per pass, so three give 15. OnStepComplete fires
    /// for the last pass too, so steps equals loops.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 5f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]    // there and back
    [InlineData(LoopType.Yoyo, 3, 5f)]    // there, back and there again
    [InlineData(LoopType.Incremental, 3, 15f)]
    public void LoopsEndWhereTheyShould(LoopType type, int loops, float expectedEnd)
    {
        var (world, t) = Fixture();
        using var _ = world;
        var steps = 0;
        var tween = world.Tweens.MoveX(t, 5f, 0.25f).SetLoops(loops, type).OnStepComplete(() => steps++);
        HeadlessRunner.RunFrames(world, 15 * loops);
        Assert.False(tween.IsActive);
        Assert.Equal(expectedEnd, t.Position.X, 4);
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void YoyoPlaysTheEaseBackwardsOnTheReturn()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Tweens.MoveX(t, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        HeadlessRunner.RunFrames(world, 15); // a quarter of the way out: InQuad(0.25)
        Assert.Equal(0.0625f, t.Position.X, 1e-3f);
        // Frame 105 is 45 frames into the return, which leaves a quarter of it: 0.25 squared is
        // 0.0625. Starting the ease afresh from the far end would give 1 - 0.75 squared = 0.4375.
        HeadlessRunner.RunFrames(world, 90); // a quarter before the end of the return: mirrors the way out
        Assert.Equal(0.0625f, t.Position.X, 1e-3f);
    }

    [Fact]
    public void IncrementalRotationKeepsSpinningBeyond360()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // Each pass begins where the last one ended. A plain restart would show 90 after 45 frames
        // instead of 270, so the first check tells the two apart; the second, at 90, would hold
        // for both.
        world.Tweens.RotateLocal(t, new Vector3(0, 180, 0), 0.5f, RotateMode.FastBeyond360)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        HeadlessRunner.RunFrames(world, 30 + 15); // one and a half passes: 270 degrees
        Assert.Equal(270f, t.LocalEulerAngles.Y, 1);
        HeadlessRunner.RunFrames(world, 30); // 450 = 90
        Assert.Equal(90f, t.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void EndlessLoopsCountPassesAndReportElapsedOfTheCurrentOne()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.MoveX(t, 240f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // These 210 frames are 3.5 passes. Elapsed begins again with each pass, so it reads 0.5
        // and not 3.5. InOutSine is at its middle there, so X is 120 in whichever direction the
        // pass runs.
        HeadlessRunner.RunFrames(world, 60 * 3 + 30);
        Assert.True(tween.IsPlaying);
        Assert.Equal(3, tween.CompletedLoops);
        Assert.Equal(0.5f, tween.Elapsed, 3);
        Assert.Equal(120f, t.Position.X, 2);
    }

    [Fact]
    public void UnscaledTweenRunsWhileTimeIsStopped()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var frozen = world.CreateObject("frozen").Transform;
        world.Time.TimeScale = 0f;
        // SetUpdate(true) puts the tween on unscaled time, so it finishes in its 30 frames, while
        // the other one gets steps of zero and stays at its start.
        var menu = world.Tweens.MoveY(t, 1f, 0.5f).SetUpdate(true);
        var game = world.Tweens.MoveY(frozen, 1f, 0.5f);
        HeadlessRunner.RunFrames(world, 30);
        Assert.False(menu.IsActive);
        Assert.Equal(1f, t.Position.Y);
        Assert.True(game.IsActive);
        Assert.Equal(0f, frozen.Position.Y);
    }

    [Fact]
    public void ScaledTweenFollowsTheTimeScale()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Time.TimeScale = 0.5f;
        // At half scale 30 frames are only 0.25 s of game time, half of the duration.
        world.Tweens.MoveY(t, 1f, 0.5f).SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(0.5f, t.Position.Y, 3);
    }

    [Fact]
    public void FixedTweenStepsWithThePhysicsStep()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.Scale(t, 3f, 0.12f).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed);
        // A frame of 1/60 s is shorter than the fixed step of 0.02 s, so a Tick may make no step,
        // and the loops below count steps instead of frames. The tween needs 0.12 / 0.02 = 6 of
        // them: after 5 the scale is 1 + 2 × 5/6, about 2.67, and the sixth ends it at 3.
        var stepsAtStart = world.FixedStepCount;
        while (world.FixedStepCount - stepsAtStart < 5) world.Tick(1f / 60f);
        Assert.True(tween.IsActive);
        Assert.Equal(1f + 2f * 5f / 6f, t.LocalScale.X, 3);
        while (world.FixedStepCount - stepsAtStart < 6) world.Tick(1f / 60f);
        Assert.False(tween.IsActive);
        Assert.Equal(3f, t.LocalScale.X, 4);
    }

    [Fact]
    public void ZeroDurationCompletesOnTheFirstPass()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var order = new List<string>();
        // With no time to spend, the end value and both callbacks fall into one frame, and OnStart
        // still comes before OnComplete.
        world.Tweens.MoveX(t, 4f, 0f).OnStart(() => order.Add("start")).OnComplete(() => order.Add("complete"));
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(4f, t.Position.X);
        Assert.Equal(["start", "complete"], order);
    }

    [Fact]
    public void EndlessLoopWithZeroDurationDoesNotHang()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // A pass of zero length uses up no time, so playing passes until the frame's time is spent
        // would never end. The test needs RunFrames to return with the tween still active.
        var tween = world.Tweens.MoveX(t, 4f, 0f).SetLoops(-1);
        HeadlessRunner.RunFrames(world, 3);
        Assert.True(tween.IsActive);
    }

    /// <summary>
    /// NaN compares false with any number, so a bare elapsed &gt;= duration would never hold for
    /// it, and infinity would never be reached. These durations, like the NaN delay, have to count
    /// as nothing, which puts the end value in place in the first frame.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-2f)]
    [InlineData(float.PositiveInfinity)]
    public void BrokenDurationsFinishAtOnceInsteadOfHanging(float duration)
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.MoveX(t, 2f, duration).SetDelay(float.NaN);
        HeadlessRunner.RunFrames(world, 1);
        Assert.False(tween.IsActive);
        Assert.Equal(2f, t.Position.X);
    }

    [Fact]
    public void FixedTweensMadeLaterStillStep()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // Ends after 6 of the 10 frames, which leaves no tween in the list before the fixed one is
        // added.
        world.Tweens.MoveX(t, 1f, 0.1f);
        HeadlessRunner.RunFrames(world, 10); // the list has been compacted with no fixed tween in it
        var grow = world.Tweens.Scale(t, 2f, 0.04f).SetUpdate(UpdateType.Fixed);
        // Five frames are about 0.083 s, enough for the two steps of 0.02 s that this tween needs.
        HeadlessRunner.RunFrames(world, 5);
        Assert.False(grow.IsActive);
        Assert.Equal(2f, t.LocalScale.X);
    }
}
