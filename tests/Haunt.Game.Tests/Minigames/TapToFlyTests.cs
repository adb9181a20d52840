/*
 * Runs the tap-to-fly screen from entry to failure or completion. Build makes an inactive template
 * with a piece, a floor and an exit, and gives it to the controller along with the room it
 * replaces. Entering, by ActivateContent at once or by SwitchToMinigameScreen through a fade,
 * makes a running copy, so tests act on the copy and use the template just for comparison. Extra
 * walls or crates must be added through addToScreen, before the template goes into the world, to
 * appear in the copies.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>The tap-to-fly screen: a piece thrown up by taps, walls that fail it, an exit that completes it, and the controller that swaps the level for fresh copies.</summary>
public class TapToFlyTests
{
    /// <summary>A level with a room and an arcade: the screen template (inactive, up at y 50) holds the piece, a floor wall and the exit.</summary>
    private sealed class Arcade
    {
        public required MinigameController Controller;
        public required GameObject Room;
        public required GameObject Template;

        /// <summary>
        /// Looked up afresh on each use, as are Piece, Body and Exit, so after a retry they point
        /// into the new copy. A test that needs the old one must keep it in a local first. Throws
        /// while no copy runs.
        /// </summary>
        public GameObject Copy => Controller.currentMinIGameContent ?? throw new InvalidOperationException("no copy runs");
        public MinigameCharacterController Piece => Copy.GetComponentInChildren<MinigameCharacterController>()!;
        public Rigidbody2D Body => Piece.GetComponent<Rigidbody2D>()!;
        public Transform Exit => Copy.GetComponentInChildren<MinigameExitTrigger>()!.Transform;
    }

    /// <summary>
    /// With the default gravity of 0 the piece hangs still until a tap, so a test can wait without
    /// it dropping to the floor.
    /// </summary>
    private static Arcade Build(MinigameWorld w, float dataGravity = 0f, Action<GameObject>? addToScreen = null)
    {
        var arcade = w.Child(null, "Arcade");
        var controller = arcade.AddComponent<MinigameController>();
        var room = w.Child(arcade, "Room");
        var screen = w.Child(arcade, "Screen", new Vector3(0, 50, 0));
        screen.SetActive(false);
        var piece = w.Child(screen, "Piece");
        piece.AddComponent<CircleCollider2D>().radius = 0.2f;
        piece.AddComponent<Rigidbody2D>().gravityScale = dataGravity;
        piece.AddComponent<MinigameCharacterController>();
        // The floor's top is at -2.5 within the screen, so a piece of radius 0.2 touches it once
        // its centre has sunk to -2.3, which is 47.7 in the world.
        var floor = w.Child(screen, "Floor", new Vector3(0, -3, 0));
        floor.Tag = MinigameCharacterController.WallTag;
        floor.AddComponent<BoxCollider2D>().size = new Vector2(20, 1);
        // The exit covers x from 5.5 to 6.5, well clear of the piece at x 0. Something has to
        // bring the two together before a test can complete.
        var exit = w.Child(screen, "Exit", new Vector3(6, 0, 0));
        var volume = exit.AddComponent<BoxCollider2D>();
        volume.size = new Vector2(1, 10);
        volume.isTrigger = true;
        exit.AddComponent<MinigameExitTrigger>();
        addToScreen?.Invoke(screen);
        controller.minigameContent = screen;
        controller.outsideContent = room;
        w.AddRoot(arcade);
        w.Frames(1);
        return new Arcade { Controller = controller, Room = room, Template = screen };
    }

    /// <summary>
    /// The place is relative to the parent, so a wall put under a scrolling course moves along with
    /// it.
    /// </summary>
    private static GameObject Wall(MinigameWorld w, GameObject screen, string name, Vector2 at, Vector2 size)
    {
        var wall = w.Child(screen, name, new Vector3(at, 0));
        wall.Tag = MinigameCharacterController.WallTag;
        wall.AddComponent<BoxCollider2D>().size = size;
        return wall;
    }

    /// <summary>A course that scrolls left at 5 units a second from the moment its copy starts, as the shipped screen's does.</summary>
    private static GameObject ScrollingCourse(MinigameWorld w, GameObject screen)
    {
        var course = w.Child(screen, "Course");
        var tween = course.AddComponent<TweenAnimation>();
        tween.animationType = TweenAnimationType.LocalMove;
        // Relative to the start: -10 units over 2 s with linear easing gives the steady 5 units a
        // second that the timings in the scrolling tests rest on.
        tween.endValue = new Vector3(-10, 0, 0);
        tween.isRelative = true;
        tween.duration = 2f;
        tween.easeType = Ease.Linear;
        return course;
    }

    /// <summary>
    /// Counts failures from the moment of registering, so call it before the step that may fail.
    /// </summary>
    private static MinigameWorld.FailCounter CountFails(MinigameWorld w)
    {
        var fails = new MinigameWorld.FailCounter();
        EventManager.Instance.RegisterClientEventListener(ClientEventType.MiniGameFail, fails);
        return fails;
    }

    [Fact]
    public void ThePieceHangsAsItsDataSaysUntilTheFirstTapThenEveryTapThrowsItUpAtTwoAndFallsHarder()
    {
        using var w = new MinigameWorld();
        var a = Build(w, dataGravity: 0.4f);
        a.Controller.ActivateContent();
        w.Seconds(0.5f);
        Assert.Equal(0.4f, a.Body.gravityScale);
        Assert.True(a.Body.Velocity.Y < -0.5f, "the data's own gravity pulls it before any tap");

        w.TapAt(new Vector2(270, 480));
        Assert.Equal(2.25f, a.Body.gravityScale);
        Assert.Equal(new Vector2(0, 2), a.Body.Velocity);

        w.Seconds(0.3f);
        // A sideways and downward speed is forced on the piece to show that a tap replaces the
        // velocity. Adding 2 to it would give (3, -3), not (0, 2).
        a.Body.Velocity = new Vector2(3, -5);
        w.TapKey();
        Assert.Equal(new Vector2(0, 2), a.Body.Velocity);
        Assert.Equal(2.25f, a.Body.gravityScale);
    }

    [Fact]
    public void ATapOnAButtonOfTheScreenIsNoTapOfThePiece()
    {
        using var w = new MinigameWorld();
        var a = Build(w);
        var canvas = w.Child(null, "Buttons");
        canvas.AddComponent<Canvas>().sortingOrder = 3;
        var button = w.Child(canvas, "Pause");
        var rt = button.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 200);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        w.AddRoot(canvas);
        a.Controller.ActivateContent();
        w.Frames(2);
        w.TapAt(rt.ScreenRect.Center);
        // The piece began with no gravity and no speed, so a tap reaching it would show as a
        // gravity of 2.25 or an upward speed.
        Assert.Equal(0f, a.Body.gravityScale);
        Assert.Equal(Vector2.Zero, a.Body.Velocity);
    }

    [Fact]
    public void TwoWallsTouchedInTheSameFrameFailTheGameOnce()
    {
        using var w = new MinigameWorld();
        // The inner faces of the walls are at x -0.15 and 0.15, and the piece reaches 0.2 to both
        // sides, so it overlaps both by 0.05 from the first physics step.
        var a = Build(w, addToScreen: screen =>
        {
            Wall(w, screen, "Left", new Vector2(-0.25f, 0), new Vector2(0.2f, 2));
            Wall(w, screen, "Right", new Vector2(0.25f, 0), new Vector2(0.2f, 2));
        });
        var fails = CountFails(w);
        a.Controller.ActivateContent();
        w.Frames(4); // well inside the 0.15 s fade: the retry's copy has not come yet
        Assert.Equal(1, fails.Count);
        Assert.Equal(1, w.LogCount("小游戏失败"));
        Assert.True(a.Piece.gameOver);
    }

    [Fact]
    public void AFailureDropsTheLevelsCoinsAndFadesToAFreshCopyInTheTemplatesOwnState()
    {
        using var w = new MinigameWorld();
        var coins = w.Child(null, "Currencies").AddComponent<CurrenciesManager>();
        w.AddRoot(coins.GameObject);
        var a = Build(w);
        w.Frames(1);
        coins.AddLevelCurrency(5);
        a.Controller.SwitchToMinigameScreen();
        // Longer than the 0.15 s fade, so the swap from room to copy is done when the checks
        // begin.
        w.Seconds(0.2f);
        Assert.False(a.Room.ActiveSelf);
        // Both are kept now because a.Copy and a.Piece will give the retry's objects after the
        // fade.
        var first = a.Copy;
        var firstPiece = a.Piece;
        w.TapKey(); // the first tap: the piece now falls hard, onto the floor
        Assert.True(HeadlessRunner.RunUntil(w.World, () => firstPiece.gameOver, 3f), "the piece never met the floor");

        // The coins go at the moment of failure, without waiting for the fade that brings the new
        // copy.
        Assert.Equal(0, coins.coinsThisLevel);
        Assert.Same(first, a.Copy); // the screen is only going black yet
        Assert.True(w.Fader!.fadeImage!.color.a < 1f);
        w.Seconds(0.2f);

        Assert.NotSame(first, a.Copy);
        Assert.True(first.IsDestroyed || !first.ActiveSelf);
        Assert.True(a.Copy.ActiveSelf);
        Assert.False(a.Piece.gameOver);
        // The gravity is the template's 0 again, not the 2.25 the first tap set, so the new piece
        // hangs until it is tapped.
        Assert.Equal(0f, a.Body.gravityScale);
        Assert.True(Vector2.Distance(new Vector2(0, 50), a.Body.Position) < 0.01f, $"the new piece starts where the template's does, not at {a.Body.Position}");
        Assert.False(a.Template.ActiveSelf);
        Assert.False(a.Room.ActiveSelf);
    }

    [Fact]
    public void OnlyThePieceCompletesAtTheExitAndTheCompletionRunsBeforeTheCopyIsPutAway()
    {
        using var w = new MinigameWorld();
        var a = Build(w, addToScreen: screen =>
        {
            var crate = w.Child(screen, "Crate", new Vector3(3, 0, 0));
            crate.AddComponent<CircleCollider2D>().radius = 0.2f;
            crate.AddComponent<Rigidbody2D>().gravityScale = 0f;
        });
        var completions = 0;
        var copyShownAtCompletion = false;
        // Reads the copy inside the listener, because by the time the test looks again it has been
        // put away.
        a.Controller.OnMiniGameCompletedEvent.AddListener(() =>
        {
            completions++;
            copyShownAtCompletion = a.Copy.ActiveSelf;
        });
        a.Controller.ActivateContent();
        w.Frames(1);
        var crate = a.Copy.Transform.Find("Crate")!.GetComponent<Rigidbody2D>()!;
        // World coordinates: the screen stands at y 50, so (6, 50) is the middle of the exit.
        crate.Position = new Vector2(6, 50);
        w.Seconds(0.5f);
        Assert.Equal(0, completions);
        Assert.False(a.Room.ActiveSelf);
        // The crate must not use up the exit: its collider stays enabled for the piece that comes
        // next.
        Assert.True(a.Exit.GetComponent<Collider2D>()!.enabled);

        // Copy and body are held in locals, since the controller puts the copy away during the
        // steps below.
        var copy = a.Copy;
        var piece = a.Body;
        piece.Position = new Vector2(6, 50);
        w.Frames(2);
        Assert.False(piece.GetComponent<Collider2D>()!.enabled);
        Assert.True(a.Room.ActiveSelf); // the level is back behind the fade
        w.Seconds(0.3f);
        Assert.Equal(1, completions);
        Assert.True(copyShownAtCompletion);
        Assert.True(copy.IsDestroyed || !copy.ActiveSelf);
    }

    [Fact]
    public void EachEntryPlaysANewCopyAndTheOutlinesGoOffWhileItRuns()
    {
        using var w = new MinigameWorld();
        var a = Build(w);
        var rig = w.Child(null, "CameraManager");
        var manager = rig.AddComponent<CameraManager>();
        var outline = rig.AddComponent<OutlineRenderer>();
        w.AddRoot(rig);
        // Set before the game is entered, so that the outline renderer on this rig is switched off
        // on entry and on again at completion.
        w.Game.cameraManager = manager;
        w.Frames(1);

        a.Controller.ActivateContent();
        var first = a.Copy;
        Assert.False(outline.enabled);
        a.Controller.OnMiniGameCompleted();
        Assert.True(outline.enabled);
        // Lets the fade of the first completion finish before the second entry starts its own.
        w.Seconds(0.4f);
        a.Controller.SwitchToMinigameScreen();
        w.Seconds(0.3f);
        Assert.NotSame(first, a.Copy);
        Assert.True(a.Copy.ActiveSelf);
        Assert.False(outline.enabled);
    }

    [Fact]
    public void AnExitScrollingOntoThePieceCompletesTheGame()
    {
        using var w = new MinigameWorld();
        var a = Build(w, addToScreen: screen =>
        {
            var course = ScrollingCourse(w, screen);
            screen.Transform.Find("Exit")!.SetParent(course.Transform);
        });
        var completions = 0;
        a.Controller.OnMiniGameCompletedEvent.AddListener(() => completions++);
        a.Controller.ActivateContent();
        // The exit's near edge starts at 5.5 and the piece's at 0.2, so they meet after 5.3 / 5 =
        // 1.06 s. The wait outlasts the whole 2 s scroll and still expects a single completion.
        w.Seconds(2.5f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void APillarScrollingOntoTheHangingPieceFailsTheGame()
    {
        using var w = new MinigameWorld();
        var a = Build(w, addToScreen: screen =>
        {
            var course = ScrollingCourse(w, screen);
            Wall(w, course, "Pillar", new Vector2(3, 0), new Vector2(0.8f, 4));
        });
        var fails = CountFails(w);
        a.Controller.ActivateContent();
        // The pillar's near edge is at 2.6, so it meets the piece after 2.4 / 5 = 0.48 s. The
        // retry's copy comes after a 0.15 s fade and would need another 0.48 s, about 1.11 s in
        // all, so one second sees one failure. A longer wait could count a second.
        w.Seconds(1f);
        Assert.Equal(1, fails.Count);
    }
}
