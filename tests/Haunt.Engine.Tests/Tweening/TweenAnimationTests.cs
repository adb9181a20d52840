/*
 * Checks the component that builds a tween from its settings and plays it on its own object's
 * transform. Each test configures a prop, runs a number of frames and compares the transform with
 * where the tween should be; sixty frames make one second. Autoplay begins once the world runs
 * frames, after which Play, Pause, Restart, Rewind and Kill control the tween by hand. The last
 * tests tie its life to the object: inactive holds it, destruction kills it and a copy gets its
 * own.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Tweening;

/// <summary>The prepared tween that content files put on props.</summary>
public class TweenAnimationTests
{
    /// <summary>
    /// Returns a prop whose settings were filled in before it woke. The caller owns the world and
    /// has to dispose it, which each test does right after unpacking the tuple.
    /// </summary>
    private static (GameWorld world, GameObject go, TweenAnimation anim) Fixture(Action<TweenAnimation> configure)
    {
        var world = new GameWorld();
        var go = world.CreateObject("prop");
        go.SetActive(false); // settings are filled before the object wakes, as a content load does
        var anim = go.AddComponent<TweenAnimation>();
        configure(anim);
        go.SetActive(true);
        return (world, go, anim);
    }

    [Fact]
    public void AutoplayStartsOnStartWithItsSettings()
    {
        var (world, go, anim) = Fixture(a =>
        {
            a.animationType = TweenAnimationType.LocalMove;
            a.endValue = new Vector3(0, 3, 0);
            a.duration = 0.5f;
            a.easeType = Ease.Linear;
            a.delay = 0.25f;
        });
        using var _ = world;
        var completed = 0;
        // Added after the object is active but before any frame has run, so the listener is in
        // place before the tween can complete.
        anim.onComplete.AddListener(() => completed++);
        // The first 15 frames use up the 0.25 s delay, and the next 15 cover half of the 0.5 s
        // move: half of 3 is 1.5.
        HeadlessRunner.RunFrames(world, 15 + 15);
        Assert.Equal(1.5f, go.Transform.LocalPosition.Y, 1e-3f);
        HeadlessRunner.RunFrames(world, 15);
        Assert.Equal(3f, go.Transform.LocalPosition.Y);
        Assert.Equal(1, completed);
        Assert.True(anim.Tween.IsActive); // kept so it can be replayed
    }

    [Fact]
    public void WithoutAutoplayNothingMovesUntilPlay()
    {
        var (world, go, anim) = Fixture(a =>
        {
            a.animationType = TweenAnimationType.Scale;
            a.endValue = new Vector3(2, 2, 2);
            a.duration = 0.1f;
            a.autoPlay = false;
        });
        using var _ = world;
        // Thirty frames are five times the tween's duration, so an unwanted autoplay would have
        // finished by now.
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        anim.Play();
        HeadlessRunner.RunFrames(world, 6);
        // Compared exactly: the last step has to land on the end value itself, without leftover
        // rounding.
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
    }

    [Fact]
    public void RestartReplaysAndRewindGoesBackPaused()
    {
        var (world, go, anim) = Fixture(a =>
        {
            a.animationType = TweenAnimationType.Move;
            a.endValue = new Vector3(4, 0, 0);
            a.duration = 0.2f;
            a.easeType = Ease.Linear;
        });
        using var _ = world;
        // The move takes 12 frames, so it is complete here, and Restart has to work on a finished
        // tween.
        HeadlessRunner.RunFrames(world, 20);
        Assert.Equal(4f, go.Transform.Position.X);
        anim.Restart();
        HeadlessRunner.RunFrames(world, 6);
        // Six of twelve frames from the original start give half of 4.
        Assert.Equal(2f, go.Transform.Position.X, 1e-3f);
        anim.Rewind();
        // Read without running a frame, so Rewind itself must put the transform back. The ten
        // frames after it show that the tween stays paused.
        Assert.Equal(0f, go.Transform.Position.X);
        HeadlessRunner.RunFrames(world, 10);
        Assert.Equal(0f, go.Transform.Position.X);
    }

    [Fact]
    public void PauseHoldsAndKillThenPlayStartsAfreshFromWhereItStands()
    {
        var (world, go, anim) = Fixture(a =>
        {
            a.animationType = TweenAnimationType.Rotate;
            a.endValue = new Vector3(0, 90, 0);
            // The 90 degrees are added to the rotation the tween starts from, which matters for
            // the second Play below.
            a.isRelative = true;
            a.duration = 1f;
            a.easeType = Ease.Linear;
        });
        using var _ = world;
        HeadlessRunner.RunFrames(world, 30);
        anim.Pause();
        HeadlessRunner.RunFrames(world, 30);
        // Half of the turn was done before the pause, and the thirty paused frames added nothing.
        Assert.Equal(45f, go.Transform.EulerAngles.Y, 0.1f);
        anim.Kill();
        Assert.False(anim.Tween.IsActive);
        anim.Play();
        HeadlessRunner.RunFrames(world, 60);
        // The killed tween is not resumed. Play builds a new one from the present 45 degrees, and
        // 45 + 90 = 135.
        Assert.Equal(135f, go.Transform.EulerAngles.Y, 0.1f);
    }

    [Fact]
    public void LoopsAndFromComeFromTheSettings()
    {
        var (world, go, anim) = Fixture(a =>
        {
            a.animationType = TweenAnimationType.Scale;
            a.endValue = Vector3.Zero;
            // Turns the direction round: the end value of zero becomes the start, and the object's
            // present scale of 1 becomes the goal.
            a.isFrom = true;
            a.duration = 0.25f;
            a.loops = 2;
            a.loopType = LoopType.Yoyo;
        });
        using var _ = world;
        var steps = 0;
        anim.onStepComplete.AddListener(() => steps++);
        HeadlessRunner.RunFrames(world, 1);
        // One frame in, the scale has jumped close to zero; the bound leaves room for the default
        // ease, which is not linear here by setting.
        Assert.True(go.Transform.LocalScale.X < 0.2f);
        HeadlessRunner.RunFrames(world, 14);
        // Fifteen frames complete the first loop at 1, then the yoyo runs back to 0 in the next
        // fifteen. Each loop counts as one step.
        Assert.Equal(1f, go.Transform.LocalScale.X, 1e-4f);
        HeadlessRunner.RunFrames(world, 15);
        Assert.Equal(0f, go.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void ShakeKindUsesStrengthFromTheEndValue()
    {
        var (world, go, anim) = Fixture(a =>
        {
            a.animationType = TweenAnimationType.ShakePosition;
            // For a shake this is the strength on each axis and not a position to reach.
            a.endValue = new Vector3(0, 0.5f, 0);
            a.duration = 0.5f;
        });
        using var _ = world;
        var reach = 0f;
        // One frame short of the 30 the shake lasts, so each sample is taken while it is still
        // running.
        for (var i = 0; i < 29; i++)
        {
            world.Tick(1f / 60f);
            Assert.Equal(0f, go.Transform.LocalPosition.X); // no strength on x
            reach = MathF.Max(reach, MathF.Abs(go.Transform.LocalPosition.Y));
        }
        // The lower bound proves that it moved at all, the upper one that it stayed within its
        // strength.
        Assert.InRange(reach, 0.05f, 0.5f);
    }

    [Fact]
    public void PausedWhileItsObjectIsInactiveAndKilledWithIt()
    {
        var (world, go, anim) = Fixture(a =>
        {
            a.animationType = TweenAnimationType.Move;
            a.endValue = new Vector3(1, 0, 0);
            a.duration = 1f;
            a.loops = -1;
        });
        using var _ = world;
        HeadlessRunner.RunFrames(world, 10);
        var x = go.Transform.Position.X;
        go.SetActive(false);
        HeadlessRunner.RunFrames(world, 10);
        // Exact equality, since not even one step may be applied while the object is inactive.
        // Activation below must resume the same motion without a call to Play.
        Assert.Equal(x, go.Transform.Position.X);
        go.SetActive(true);
        HeadlessRunner.RunFrames(world, 1);
        Assert.True(go.Transform.Position.X > x);
        // Taken before the object is destroyed, so its state can still be read afterwards. The
        // one-second move is far from done, so only the destruction can have ended it.
        var tween = anim.Tween;
        world.Destroy(go);
        HeadlessRunner.RunFrames(world, 1);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void ACopyAnimatesItsOwnTransformWithACopiedCurve()
    {
        using var world = new GameWorld();
        // Detached from any scene, so the template itself does not play while frames run.
        var template = world.CreateDetached("template");
        var anim = template.AddComponent<TweenAnimation>();
        anim.animationType = TweenAnimationType.LocalMove;
        anim.endValue = new Vector3(0, 0, 2);
        anim.duration = 0.5f;
        anim.easeCurve = AnimationCurve.Linear(0, 0, 1, 1);
        var copy = world.Instantiate(template);
        HeadlessRunner.RunFrames(world, 15);
        // Fifteen of thirty frames on a straight curve give half of 2. The template staying at
        // zero shows that the copy's tween drives the copy's transform.
        Assert.Equal(1f, copy.Transform.LocalPosition.Z, 1e-3f);
        Assert.Equal(Vector3.Zero, template.Transform.LocalPosition);
        // Each component has its own curve object, so editing the keys of one cannot change how
        // the other eases.
        Assert.NotSame(anim.easeCurve, copy.GetComponent<TweenAnimation>()!.easeCurve);
    }
}
