/*
 * Checks the mine cart's hops between three rails, its ride on a moving runner, the two ways to
 * lose the level, and the swipes and keys that steer it. AddCart builds the pair the tests share:
 * the runner travels through the world while the cart, its child, hops in local space. Rail tests
 * therefore read the cart's local position and ride tests the runner's world position. The early
 * tests call the swipe methods directly; the last ones feed touches and keys to the input and let
 * the SwipeDetector make the calls.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

public class MineCartTests
{
    /// <summary>
    /// Local x of each rail on the runner, from left to right, so a lower index is further left.
    /// </summary>
    private static readonly float[] Rails = [-1.5f, 0f, 1.5f];

    /// <summary>A cart on its runner at the world's origin, on the middle rail, with a swipe reader bound to it.</summary>
    private static (ControllableMineCart cart, Transform runner) AddCart(ControllableWorld w, int rail = 1, float speed = 1f)
    {
        var runner = w.World.CreateDetached("Runner");
        w.World.Scenes.ActiveScene.AddRoot(runner);
        var cart = w.AddControllable<ControllableMineCart>("Cart", Vector3.Zero, c =>
        {
            // The spread makes a new array for each cart, so a change made through one cart cannot
            // reach the shared Rails or another test.
            c.railPositions = [.. Rails];
            c.currentRailIndex = rail;
            c.constantForwardVel = speed;
            c.forwardParentRunner = runner.Transform;
            c.Transform.SetParent(runner.Transform, worldPositionStays: false);
            // The start position has to agree with currentRailIndex: rail 0 puts the cart at local
            // x -1.5, rail 2 at 1.5.
            c.Transform.LocalPosition = new Vector3(Rails[rail], 0, 0);
            c.GameObject.AddComponent<SwipeDetector>().cartController = c;
        });
        w.Frames(1);
        return (cart, runner.Transform);
    }

    // ----- rails -----

    [Theory]
    [InlineData(1, "left", 0)]
    [InlineData(1, "right", 2)]
    [InlineData(0, "left", 0)]
    [InlineData(2, "right", 2)]
    [InlineData(0, "right", 1)]
    public void ASwipeHopsOneRailOverAndNeverPastTheOuterRails(int from, string swipe, int to)
    {
        using var w = new ControllableWorld();
        var (cart, _) = AddCart(w, from);
        cart.ControlEntity(true);
        if (swipe == "left") cart.OnSwipeLeft();
        else cart.OnSwipeRight();
        Assert.Equal(to, cart.currentRailIndex);
        Assert.False(cart.canJump); // even a hop in place at the edge takes its time
        // The tests below put the cooldown between 0.2 and 0.3 s, so after 0.4 s the hop is over,
        // the cart is back at height 0 and canJump is true again.
        w.Seconds(0.4f);
        Assert.Equal(Rails[to], cart.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, cart.Transform.LocalPosition.Y, 3);
        Assert.True(cart.canJump);
    }

    [Fact]
    public void TheHopRisesOneAndAHalfUnitsHalfWay()
    {
        using var w = new ControllableWorld();
        var (cart, _) = AddCart(w);
        cart.customJumpcurve = AnimationCurve.Linear(0, 0, 1, 1);
        cart.ControlEntity(true);
        cart.OnSwipeRight();
        var top = 0f;
        for (var i = 0; i < 20; i++)
        {
            w.Frames(1);
            // The peak may fall between two frames, so the highest of 20 readings is kept and the
            // range accepts up to 0.15 below the full 1.5.
            top = MathF.Max(top, cart.Transform.LocalPosition.Y);
        }
        Assert.InRange(top, 1.35f, 1.5f);
    }

    [Fact]
    public void ASecondSwipeInsideTheCooldownIsIgnoredAndOneAfterItCounts()
    {
        using var w = new ControllableWorld();
        var (cart, _) = AddCart(w);
        cart.ControlEntity(true);
        cart.OnSwipeRight();
        w.Seconds(0.2f);
        cart.OnSwipeLeft(); // 0.2 s in: still in the air
        // Had the early swipe counted, the index would already be back at 1.
        Assert.Equal(2, cart.currentRailIndex);
        w.Seconds(0.1f);
        cart.OnSwipeLeft(); // 0.3 s in: landed
        Assert.Equal(1, cart.currentRailIndex);
        w.Seconds(0.4f);
        // Rail 1 is the middle one at x 0, so the cart ends where it began after one hop right and
        // one left.
        Assert.Equal(0f, cart.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void ACartNobodyRidesIgnoresSwipesAndStandsStill()
    {
        using var w = new ControllableWorld();
        var (cart, runner) = AddCart(w);
        cart.OnSwipeLeft();
        w.Seconds(1f);
        Assert.Equal(1, cart.currentRailIndex);
        Assert.True(cart.canJump);
        // With a speed of 1 the runner would be about one unit along by now, so an exact zero
        // shows that the ride waits for a rider.
        Assert.Equal(Vector3.Zero, runner.Position);
    }

    // ----- the ride -----

    [Fact]
    public void TheRunnerCarriesTheCartForwardAtItsSpeedWhileRiddenWhateverTheStickSays()
    {
        using var w = new ControllableWorld();
        var (cart, runner) = AddCart(w, speed: 2f);
        cart.ControlEntity(true);
        w.Stick(1, -1);
        w.Seconds(1.5f);
        // 2 units a second for 1.5 s gives 3. The stick is held right and backwards all the while,
        // so a cart that listened to it would show up in the x of the runner or in the cart's
        // local position.
        Assert.Equal(3f, runner.Position.Z, 1);
        Assert.Equal(0f, runner.Position.X, 4);
        Assert.Equal(Vector3.Zero, cart.Transform.LocalPosition); // the stick never moves the cart on its runner
        Assert.True(cart.selfAnimator!.GetBool(AnimatorParams.IsMoving));
        cart.ControlEntity(false);
        // Taken right after control is dropped and compared exactly below, so the runner must stop
        // at once and not coast.
        var stopped = runner.Position;
        w.Seconds(0.5f);
        Assert.Equal(stopped, runner.Position);
        Assert.False(cart.selfAnimator.GetBool(AnimatorParams.IsMoving));
    }

    [Fact]
    public void ACrashEndsTheRideCrumplesTheCartAndLosesTheLevelATenthOfASecondLater()
    {
        using var w = new ControllableWorld();
        var (cart, runner) = AddCart(w);
        var sparks = w.World.CreateDetached("Sparks");
        sparks.SetActive(false);
        w.World.Scenes.ActiveScene.AddRoot(sparks);
        // The sparks begin inactive, so finding them active after the crash can only be the
        // crash's doing.
        cart.collisionParticles = sparks;
        cart.ControlEntity(true);
        w.Seconds(0.5f);
        cart.CartCollision();
        Assert.False(cart.isBeingControlled);
        Assert.True(sparks.ActiveSelf);
        w.Seconds(0.05f);
        // Only 0.05 s have passed since the crash, before the tenth of a second is up. The next
        // wait brings the total to 0.2 s, well beyond it, so neither check depends on the exact
        // frame.
        Assert.False(w.Game.levelEnded);
        w.Seconds(0.15f);
        Assert.True(w.Game.levelEnded);
        Assert.False(w.Game.levelWon);
        // The cart is squashed along its length only: z shrinks to 0.75 while x keeps its full 1.
        Assert.Equal(0.75f, cart.Transform.LocalScale.Z, 3);
        Assert.Equal(1f, cart.Transform.LocalScale.X, 3);
        var stopped = runner.Position;
        w.Seconds(0.5f);
        Assert.Equal(stopped, runner.Position);
    }

    [Fact]
    public void AFallDropsTheRollingCartAtTwoUnitsASecondAndLosesTheLevel()
    {
        using var w = new ControllableWorld();
        var (cart, runner) = AddCart(w);
        cart.ControlEntity(true);
        cart.CartFall();
        Assert.True(cart.isFalling);
        w.Seconds(1f);
        Assert.True(w.Game.levelEnded);
        Assert.False(w.Game.levelWon);
        // Unlike a crash, a fall does not stop the ride: after one second the runner is 2 units
        // down and, at speed 1, still 1 unit further along.
        Assert.Equal(-2f, runner.Position.Y, 1);
        Assert.Equal(1f, runner.Position.Z, 1);
    }

    // ----- swipes as a player gives them -----

    [Theory]
    [InlineData(60f, 2)]
    [InlineData(-60f, 0)]
    [InlineData(10f, 1)] // under the threshold: no swipe
    public void AQuickDragLeftOrRightIsASwipe(float dragX, int rail)
    {
        using var w = new ControllableWorld();
        var (cart, _) = AddCart(w);
        cart.ControlEntity(true);
        w.Input.Press(new Vector2(270, 500));
        // A frame runs after the press, after the move and after the release, so the reader sees
        // each as a separate state. Without the frame in between, the finger would seem to have
        // landed at the end of the drag.
        w.Frames(1);
        w.Input.MoveTo(new Vector2(270 + dragX, 505));
        w.Frames(1);
        w.Input.Release();
        w.Frames(1);
        Assert.Equal(rail, cart.currentRailIndex);
    }

    [Fact]
    public void OneLongDragHopsOnlyOnceBecauseTheCooldownSwallowsTheRest()
    {
        using var w = new ControllableWorld();
        // Starting on the left rail leaves room for two hops to the right. From the middle, a
        // second hop would be hidden by the stop at the outer rail.
        var (cart, _) = AddCart(w, rail: 0);
        cart.ControlEntity(true);
        w.Input.Press(new Vector2(100, 500));
        w.Frames(1);
        for (var i = 1; i <= 4; i++)
        {
            // Four moves of 40 make a drag of 160 in all, done within four frames and so inside
            // the cooldown of the first hop.
            w.Input.MoveTo(new Vector2(100 + 40 * i, 500));
            w.Frames(1);
        }
        w.Input.Release();
        w.Frames(1);
        Assert.Equal(1, cart.currentRailIndex);
    }

    [Theory]
    [InlineData(KeyCode.LeftArrow, 0)]
    [InlineData(KeyCode.A, 0)]
    [InlineData(KeyCode.RightArrow, 2)]
    [InlineData(KeyCode.D, 2)]
    [InlineData(KeyCode.W, 1)]
    public void ATapOfASideKeyIsASwipe(KeyCode key, int rail)
    {
        using var w = new ControllableWorld();
        var (cart, _) = AddCart(w);
        cart.ControlEntity(true);
        w.Input.KeyTap(key);
        w.Frames(2);
        // W is the control case: it is a key, but not a side key, so the cart stays on rail 1.
        Assert.Equal(rail, cart.currentRailIndex);
    }
}
