/*
 * Checks the motion that different kinds of tween produce: moves, jumps, rotations, shakes,
 * punches, paths, and plain values driven through getters and setters. A test usually sets up one
 * object, starts a tween, steps frames of 1/60 s and compares the pose midway and at the end.
 * Extremes between those points are found by sampling after every tick. Linear easing is chosen
 * where a midway value must be exact, and end values are often compared without tolerance because
 * a tween must land on its target.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Tweening;

/// <summary>What each kind of tween does to its target.</summary>
public class TweenKindTests
{
    /// <summary>
    /// The seed feeds the world's random numbers, which shakes draw on, so a fixed default keeps
    /// their results repeatable. The caller disposes the world.
    /// </summary>
    private static (GameWorld world, Transform t) Fixture(int seed = 12345)
    {
        var world = new GameWorld(seed);
        return (world, world.CreateObject("prop").Transform);
    }

    /// <summary>
    /// Advances the world itself, reading after each tick, so the frames it uses count towards the
    /// tween's duration. It has no minimum twin: callers negate both the reading and the result, as
    /// -max(-y) is the lowest y.
    /// </summary>
    private static float MaxOver(GameWorld world, int frames, Func<float> read)
    {
        var max = float.NegativeInfinity;
        for (var i = 0; i < frames; i++)
        {
            world.Tick(1f / 60f);
            max = MathF.Max(max, read());
        }
        return max;
    }

    // ----- moves -----

    [Fact]
    public void LocalMoveWorksInTheParentsSpace()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        // Without keeping the world position, the prop's local position stays zero under the
        // parent. The local target (0, 0, 2) then lies at (10, 0, 2) in the world.
        t.SetParent(parent, worldPositionStays: false);
        world.Tweens.MoveLocal(t, new Vector3(0, 0, 2), 0.1f);
        HeadlessRunner.RunFrames(world, 6);
        Assert.Equal(new Vector3(10, 0, 2), t.Position);
    }

    [Fact]
    public void SingleAxisMoveLeavesTheOtherAxesToWhateverElseMovesThem()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Tweens.MoveLocalX(t, 720f, 0.5f);
        for (var i = 0; i < 30; i++)
        {
            // Something else writes Y before each tick. The tween may only touch X; writing back a
            // whole stored vector would lose the last value, 29.
            t.LocalPosition = t.LocalPosition with { Y = i };
            world.Tick(1f / 60f);
        }
        Assert.Equal(new Vector3(720, 29, 0), t.LocalPosition);
    }

    // ----- jumps -----

    [Fact]
    public void JumpApexIsTheHeightAboveTheStraightLine()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // Landing 2 below the start: half way the line is at -1, so the apex is at -1 + 1.5.
        world.Tweens.Jump(t, new Vector3(0, -2, 4), 1.5f, 1, 1f).SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(0.5f, t.Position.Y, 1e-4f);
        Assert.Equal(2f, t.Position.Z, 1e-4f);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(new Vector3(0, -2, 4), t.Position);
    }

    [Fact]
    public void SeveralJumpsTouchTheLineBetweenHops()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // Three hops share 60 frames, 20 each, so the peaks fall at frames 10, 30 and 50 and the
        // object is back on the line at 20 and 40.
        world.Tweens.Jump(t, new Vector3(6, 0, 0), 1f, 3, 1f).SetEase(Ease.Linear);
        var apex = MaxOver(world, 10, () => t.Position.Y); // first hop's peak at frame 10
        Assert.Equal(1f, apex, 1e-3f);
        HeadlessRunner.RunFrames(world, 10); // one third: between hops
        Assert.Equal(0f, t.Position.Y, 1e-3f);
        Assert.Equal(2f, t.Position.X, 1e-3f);
        HeadlessRunner.RunFrames(world, 10); // the middle hop's peak
        Assert.Equal(1f, t.Position.Y, 1e-3f);
    }

    [Fact]
    public void LocalJumpWithNegativeHeightDipsBelowTheLine()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Tweens.JumpLocal(t, Vector3.Zero, -150f, 1, 0.75f).SetEase(Ease.Linear);
        // The object is moved after the tween is created but before it has run a frame; it must
        // still land on the requested zero.
        t.LocalPosition = new Vector3(300, 0, 0);
        var lowest = -MaxOver(world, 45, () => -t.LocalPosition.Y);
        // 45 frames put the lowest point between frames 22 and 23, so no sample hits it exactly;
        // hence the wide tolerance.
        Assert.Equal(-150f, lowest, 0.5f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    // ----- rotations -----

    [Fact]
    public void FastRotationGoesTheShortWay()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // 350 degrees is 10 degrees backwards by the short way, so half way is -5, read as 355.
        // The long way would give 175.
        world.Tweens.Rotate(t, new Vector3(0, 350, 0), 1f).SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(355f, t.EulerAngles.Y, 0.1f);
    }

    [Fact]
    public void BeyondModeSpinsThroughEveryDegreeAsked()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // The turn is not shortened: the angle runs linearly from 0 to -580 and is wrapped only
        // when read. So -290 + 360 = 70, and -435 + 720 = 285.
        world.Tweens.Rotate(t, new Vector3(0, -580, 0), 1f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 30); // -290
        Assert.Equal(70f, t.EulerAngles.Y, 0.1f);
        HeadlessRunner.RunFrames(world, 15); // -435
        Assert.Equal(285f, t.EulerAngles.Y, 0.1f);
        HeadlessRunner.RunFrames(world, 15); // -580 = 140
        Assert.Equal(140f, t.EulerAngles.Y, 0.1f);
    }

    [Fact]
    public void LocalRotationToAnAngleAboutX()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Tweens.RotateLocal(t, new Vector3(-60, 0, 0), 0.5f);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(300f, t.LocalEulerAngles.X, 0.1f);
    }

    [Fact]
    public void LocalAxisAddTurnsAboutTheObjectsOwnAxes()
    {
        var (world, t) = Fixture();
        using var _ = world;
        t.Rotation = QuaternionX.Euler(0, 0, 90); // its own up now points along world -X
        world.Tweens.Rotate(t, new Vector3(0, 90, 0), 0.5f, RotateMode.LocalAxisAdd);
        HeadlessRunner.RunFrames(world, 30);
        // The added turn stands on the right of the product, which applies it in the object's own
        // frame. Swapping the factors would turn about the world's Y instead.
        var expected = QuaternionX.Euler(0, 0, 90) * QuaternionX.Euler(0, 90, 0);
        Assert.True(QuaternionX.Angle(expected, t.Rotation) < 0.1f);
    }

    [Fact]
    public void LookAtEndsFacingThePoint()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // An unrotated object faces +Z, so facing +X is a 90 degree turn about Y, and 12 of the 24
        // frames give 45.
        world.Tweens.LookAt(t, new Vector3(10, 0, 0), 0.4f).SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 12);
        Assert.Equal(45f, t.EulerAngles.Y, 0.1f);
        HeadlessRunner.RunFrames(world, 12);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), t.Forward) < 1e-3f);
    }

    [Fact]
    public void LookAtWithAnAxisConstraintOnlyTurnsAboutThatAxis()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // The point lies 45 degrees above straight ahead. With only Y free there is nothing to
        // turn, so the object must keep facing +Z and not tilt up.
        world.Tweens.LookAt(t, new Vector3(0, 10, 10), 0.2f, AxisConstraint.Y);
        HeadlessRunner.RunFrames(world, 12);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), t.Forward) < 1e-3f);
    }

    // ----- shakes and punches -----

    [Fact]
    public void ShakeStaysWithinItsStrengthAndEndsAtTheStart()
    {
        var (world, t) = Fixture();
        using var _ = world;
        t.LocalPosition = new Vector3(1, 2, 3);
        world.Tweens.ShakePosition(t, 0.5f, 0.15f, 20, 90f, fadeOut: true);
        // Stops one frame short of the 30, because the last frame puts the object back at rest.
        var farthest = MaxOver(world, 29, () => Vector3.Distance(new Vector3(1, 2, 3), t.LocalPosition));
        Assert.True(farthest > 0.03f, "it shook");
        // The strength limits each axis separately, so the distance may reach the diagonal, 0.15
        // times the root of 3, about 0.26.
        Assert.True(farthest <= 0.15f * MathF.Sqrt(3f) + 1e-4f);
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
    }

    [Fact]
    public void FadingShakeDiesDownWhileASteadyOneDoesNot()
    {
        // Both runs use the same seed, so only the fade differs. Early covers frames 1 to 30 and
        // late covers frames 91 to 115 of 120, clear of the final return to rest.
        static (float early, float late) Reach(bool fade)
        {
            using var world = new GameWorld(7);
            var t = world.CreateObject("p").Transform;
            world.Tweens.ShakePosition(t, 2f, 1f, 10, 90f, fade);
            var early = MaxOver(world, 30, () => t.LocalPosition.Length());
            HeadlessRunner.RunFrames(world, 60);
            var late = MaxOver(world, 25, () => t.LocalPosition.Length());
            return (early, late);
        }
        var faded = Reach(true);
        var steady = Reach(false);
        Assert.True(faded.late < faded.early * 0.4f);
        Assert.True(steady.late > steady.early * 0.6f);
    }

    [Fact]
    public void ShakeRepeatsForTheSameSeed()
    {
        static Vector3 After(int seed)
        {
            using var world = new GameWorld(seed);
            var t = world.CreateObject("p").Transform;
            world.Tweens.ShakeRotation(t, 1.5f, 50f, 10, 90f, fadeOut: false);
            HeadlessRunner.RunFrames(world, 20);
            return t.LocalEulerAngles;
        }
        // The vectors must match exactly. The second check guards against a shake that ignores the
        // seed, which would also pass the first.
        Assert.Equal(After(3), After(3));
        Assert.NotEqual(After(3), After(4));
    }

    [Fact]
    public void EndlessIncrementalShakeKeepsShakingAboutTheSameRest()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var tween = world.Tweens.ShakeRotation(t, 0.5f, 35f, 10, 90f, fadeOut: false).SetLoops(-1, LoopType.Incremental);
        // Ends exactly on the boundary of the third 30-frame pass, where the shake is at rest. An
        // increment added per loop would show here as a leftover angle.
        HeadlessRunner.RunFrames(world, 30 * 3);
        Assert.True(QuaternionX.Angle(Quaternion.Identity, t.LocalRotation) < 1e-2f);
        Assert.True(tween.IsPlaying);
        // Samples the whole fourth pass, since being at rest on a boundary alone would not tell a
        // live shake from a stopped one.
        var reach = MaxOver(world, 30, () => QuaternionX.Angle(Quaternion.Identity, t.LocalRotation));
        Assert.True(reach > 10f);
    }

    [Fact]
    public void PunchPeaksAtItsAmountAndSettlesBack()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Tweens.Punch(t, TransformChannel.Scale, new Vector3(0.2f), 0.5f, 10, 1f);
        var below = float.PositiveInfinity;
        var peak = 0f;
        // 29 of the 30 frames, leaving the settling frame for the exact check below. The peak
        // should be 1 + 0.2 = 1.2, with tolerance because it can fall between frames.
        for (var i = 0; i < 29; i++)
        {
            world.Tick(1f / 60f);
            peak = MathF.Max(peak, t.LocalScale.X);
            below = MathF.Min(below, t.LocalScale.X);
        }
        Assert.Equal(1.2f, peak, 0.02f);
        Assert.True(below < 0.97f, "elastic swings pass the start");
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void PunchWithoutElasticityNeverPassesTheStart()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Tweens.Punch(t, TransformChannel.Position, new Vector3(0, 1, 0), 1f, 5, 0f);
        // The lowest Y over the full second. With zero elasticity the swing must stay on the
        // punched side, apart from a rounding error.
        var lowest = -MaxOver(world, 60, () => -t.LocalPosition.Y);
        Assert.True(lowest >= -1e-5f);
    }

    // ----- paths -----

    [Fact]
    public void PathPassesThroughItsPointsAtAnEvenSpeed()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // The start is not listed: the path runs from the object's own position, giving stretches
        // of 2 and 8. Half the length is Z 5, whereas equal time for each stretch would put it at
        // 2.
        var points = new[] { new Vector3(0, 0, 2), new Vector3(0, 0, 10) };
        world.Tweens.Path(t, points, 1f).SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(5f, t.Position.Z, 0.05f); // half the length, whatever the uneven spacing
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(new Vector3(0, 0, 10), t.Position);
    }

    [Fact]
    public void CurvedPathGoesThroughEachWaypoint()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var corner = new Vector3(0, 0, 5);
        world.Tweens.Path(t, [corner, new Vector3(5, 0, 5)], 2f).SetEase(Ease.Linear);
        // The closest approach to the corner over the whole run. Some slack is needed as frames
        // need not land on the waypoint: about 10 units in 120 frames is some 0.08 a step.
        var nearest = -MaxOver(world, 120, () => -Vector3.Distance(corner, t.Position));
        Assert.True(nearest < 0.05f);
        Assert.Equal(new Vector3(5, 0, 5), t.Position);
    }

    [Fact]
    public void ClosedPathComesBackToTheStart()
    {
        var (world, t) = Fixture();
        using var _ = world;
        t.Position = new Vector3(1, 0, 1);
        world.Tweens.Path(t, [new Vector3(5, 0, 1), new Vector3(5, 0, 5)], 1f, new PathOptions { closed = true });
        HeadlessRunner.RunFrames(world, 30);
        // Start and end coincide on a closed path, so this midway check is what shows that the
        // object travelled at all.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), t.Position) > 1f);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(new Vector3(1, 0, 1), t.Position);
    }

    [Fact]
    public void LookAheadFacesAlongThePath()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Tweens.Path(t, [new Vector3(10, 0, 0), new Vector3(10, 0, 10)], 1f, new PathOptions { lookAhead = 0.01f }).SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 10);
        Assert.True(Vector3.Dot(t.Forward, new Vector3(1, 0, 0)) > 0.95f);
        // At the end of an open path no point lies ahead, and the object must still face along the
        // last stretch, +Z.
        HeadlessRunner.RunFrames(world, 50);
        Assert.True(Vector3.Dot(t.Forward, new Vector3(0, 0, 1)) > 0.95f);
        Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) > 0.999f); // a stable roll
    }

    [Fact]
    public void SpeedBasedPathTakesItsLengthOverTheSpeed()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // When speed based, the last argument is read as units per second: a length of 8 at 4
        // gives 2 s. The start position is part of that length, so a frame is run before the
        // duration is read.
        var tween = world.Tweens.Path(t, [new Vector3(0, 0, 3), new Vector3(0, 0, 8)], 4f).SetSpeedBased();
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(2f, tween.Duration, 1e-3f);
    }

    [Fact]
    public void RelativePathPointsAreOffsetsFromTheStart()
    {
        var (world, t) = Fixture();
        using var _ = world;
        t.Position = new Vector3(3, 0, 0);
        world.Tweens.Path(t, [new Vector3(0, 0, 4)], 0.2f).SetRelative();
        HeadlessRunner.RunFrames(world, 12);
        Assert.Equal(new Vector3(3, 0, 4), t.Position);
    }

    // ----- values -----

    [Fact]
    public void ComponentsOfOtherPartsAddTheirOwnTweensThroughGetterAndSetter()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var lamp = t.GameObject.AddComponent<FakeLight>();
        // The starting value is the lamp's own intensity, 1. The first pass ends at 200 on frame
        // 30 and the yoyo returns it to 1 on frame 60.
        lamp.TweenIntensity(200f, 0.5f).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(200f, lamp.intensity, 1e-3f);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(1f, lamp.intensity, 1e-3f);
    }

    [Fact]
    public void ColorTweenBlendsEveryChannel()
    {
        var (world, t) = Fixture();
        using var _ = world;
        var lamp = t.GameObject.AddComponent<FakeLight>();
        lamp.TweenColor(new Color(0, 1, 0, 0), 0.2f).SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 6);
        // The lamp starts with all channels at 1. Half way, those heading for 0 read 0.5 and
        // green, whose target is also 1, does not move.
        Assert.Equal(0.5f, lamp.color.r, 1e-3f);
        Assert.Equal(1f, lamp.color.g, 1e-3f);
        Assert.Equal(0.5f, lamp.color.b, 1e-3f);
        Assert.Equal(0.5f, lamp.color.a, 1e-3f);
    }

    [Fact]
    public void Vector2AndQuaternionValuesTween()
    {
        using var world = new GameWorld();
        var anchored = new Vector2(0, -412.5f);
        var rotation = Quaternion.Identity;
        world.Tweens.To(() => anchored, v => anchored = v, new Vector2(0, 412.5f), 0.25f).SetEase(Ease.OutBack);
        world.Tweens.To(() => rotation, v => rotation = v, QuaternionX.Euler(0, 90, 0), 0.5f).SetEase(Ease.Linear);
        // 15 frames finish the 0.25 s tween and bring the other half way. OutBack overshoots on
        // its way, so the check is that it still settles on the target.
        HeadlessRunner.RunFrames(world, 15);
        Assert.Equal(412.5f, anchored.Y, 1e-2f);
        Assert.Equal(45f, QuaternionX.Angle(Quaternion.Identity, rotation), 0.1f);
    }

    [Fact]
    public void ValueTweenReportsEachFrame()
    {
        using var world = new GameWorld();
        var seen = new List<float>();
        world.Tweens.Value(10f, 0f, 0.05f, seen.Add).SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 4);
        // The duration is three frames and four are run: the setter is called neither at creation
        // nor after the end, so the first value seen is already below 10.
        Assert.Equal(3, seen.Count);
        Assert.Equal(0f, seen[^1]);
        Assert.True(seen[0] < 10f && seen[0] > seen[1]);
    }

    [Fact]
    public void DelayTweenIsAKillableTimer()
    {
        using var world = new GameWorld();
        var fired = 0;
        var timer = world.Tweens.Delay(0.5f).OnComplete(() => fired++);
        // One frame short of half a second, to show that the timer does not fire early. The killed
        // timer further down must not fire at all, leaving the count at 1.
        HeadlessRunner.RunFrames(world, 29);
        Assert.Equal(0, fired);
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(1, fired);
        var killed = world.Tweens.Delay(0.1f).OnComplete(() => fired++);
        killed.Kill();
        HeadlessRunner.RunFrames(world, 10);
        Assert.Equal(1, fired);
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void ClosedPathLooksAheadAcrossTheJoin()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Tweens.Path(t, [new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4)], 1f,
            new PathOptions { closed = true, lookAhead = 0.05f }).SetEase(Ease.Linear);
        HeadlessRunner.RunFrames(world, 59);
        var forward = t.Forward;
        // A look direction of zero length would normalise to NaN, which could happen if the point
        // ahead stopped at the end instead of wrapping round to the first side.
        Assert.False(float.IsNaN(forward.X));
        // Coming down the last side (-Z) to the start, it already looks at a point on the first side (+X).
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(1, 0, -1))) > 0.8f, forward.ToString());
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(Vector3.Zero, t.Position);
    }

    [Fact]
    public void PathFromStartsAtTheFarEndAndComesBack()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Tweens.Path(t, [new Vector3(0, 0, 3), new Vector3(3, 0, 3)], 0.5f).From();
        // No frame has run yet: From moves the object to the last waypoint at once, and the tween
        // then travels back to where it stood.
        Assert.Equal(new Vector3(3, 0, 3), t.Position);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(Vector3.Zero, t.Position);
    }

    [Fact]
    public void FromRotationStartsTurnedAndComesBack()
    {
        var (world, t) = Fixture();
        using var _ = world;
        world.Tweens.Rotate(t, new Vector3(0, 90, 0), 0.5f).From();
        // As with paths, the turned pose is applied immediately, before any tick.
        Assert.Equal(90f, t.EulerAngles.Y, 0.1f);
        HeadlessRunner.RunFrames(world, 30);
        Assert.True(QuaternionX.Angle(Quaternion.Identity, t.Rotation) < 0.05f);
    }

    [Fact]
    public void IncrementalJumpsCarryOnFromWhereTheLastLanded()
    {
        var (world, t) = Fixture();
        using var _ = world;
        // Each pass takes its offset from the previous landing, so the 15-frame hops land at 2, 4
        // and 6, with no height left over.
        world.Tweens.Jump(t, new Vector3(2, 0, 0), 1f, 1, 0.25f).SetLoops(3, LoopType.Incremental);
        HeadlessRunner.RunFrames(world, 45);
        Assert.Equal(new Vector3(6, 0, 0), t.Position);
    }
}
