/*
 * Plays the statue puzzle with swipes and keys on a floor seen from above. Build places statues
 * around a trigger volume that lists those standing in the watched row, and counts wins. Tests
 * must call OnMiniGameStart before input has an effect. They then swipe or press keys, wait 0.7 s
 * for the slide to end, and compare grid places as (x, z). A step is 2 units, and a statue that
 * has no room for it shakes instead.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>The terracotta puzzle: press a statue and swipe to slide it one grid step; clear the watched row to win.</summary>
public class TerracottaTests
{
    private sealed class Hall
    {
        public required TerracotaMinigame Game;
        public required TerracotaRowDetector Row;
        public required Dictionary<string, TerracotaPiece> Pieces;
        public int Wins;
    }

    /// <summary>Statues at the given grid places (x, z) on the floor of a hall seen from straight above; the watched row is z = 0, x from -3 to 3.</summary>
    private static Hall Build(MinigameWorld w, params (string name, float x, float z)[] statues)
    {
        var hall = w.Child(null, "Hall");
        var game = hall.AddComponent<TerracotaMinigame>();
        var row = w.Child(hall, "Row", new Vector3(0, 0.9f, 0));
        row.Layer = 2;
        var volume = row.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // The volume reaches 0.9 to either side of z 0. A statue is 1.4 deep, so it leaves the row
        // when its centre passes 1.6, and one standing at z 2, from 1.3 to 2.7, is outside.
        volume.size = new Vector3(6, 2, 1.8f);
        var detector = row.AddComponent<TerracotaRowDetector>();
        var pieces = new Dictionary<string, TerracotaPiece>();
        foreach (var (name, x, z) in statues)
        {
            var statue = w.Child(hall, name, new Vector3(x, 0.9f, z));
            // Narrower than the grid step of 2, so neighbouring statues stand 0.6 apart and do not
            // touch.
            statue.AddComponent<BoxCollider>().size = new Vector3(1.4f, 1.8f, 1.4f);
            statue.AddComponent<Rigidbody>().isKinematic = true;
            pieces[name] = statue.AddComponent<TerracotaPiece>();
            statue.AddComponent<Outline>().enabled = false;
            var model = w.Child(statue, "Model", new Vector3(0, -0.9f, 0));
            model.AddComponent<Animator>().controller = HubWorld.LoadController("Statue");
        }
        var result = new Hall { Game = game, Row = detector, Pieces = pieces };
        game.onGameWinEvent.AddListener(() => result.Wins++);
        w.AddRoot(hall);
        // Frames have to pass before the detector's list can be relied on: the winning test reads
        // it straight after Build.
        w.Frames(2);
        return result;
    }

    /// <summary>Presses on a statue, then moves the held pointer through the given offsets (screen pixels, y down), a frame each, and lifts.</summary>
    private static void Swipe(MinigameWorld w, TerracotaPiece piece, params Vector2[] offsets)
    {
        // Taken once at the press, so offsets are total distances from there and do not add up: 20
        // then 45 is a swipe of 45 pixels, not 65. It also stays put while the statue slides away.
        var at = w.OnScreen(piece.Transform.Position);
        w.Input.Press(at);
        w.Frames(1);
        foreach (var d in offsets)
        {
            w.Input.MoveTo(at + d);
            w.Frames(1);
        }
        w.Input.Release();
        w.Frames(1);
    }

    private static Vector2 Place(TerracotaPiece p) => new(p.Transform.Position.X, p.Transform.Position.Z);

    [Fact]
    public void ASwipeUnderFiftyPixelsMovesNothingAndOnePressSlidesAtMostOnce()
    {
        using var w = new MinigameWorld();
        var hall = Build(w, ("A", 0, 2));
        var a = hall.Pieces["A"];
        hall.Game.OnMiniGameStart();
        // The longest reach is 45 pixels, just short of the 50 that starts a slide.
        Swipe(w, a, new Vector2(20, 0), new Vector2(45, 0));
        w.Seconds(0.7f);
        Assert.Equal(new Vector2(0, 2), Place(a));

        // The first move of 60 starts the slide. The pointer goes on to 400, yet the statue ends
        // one step away at x 2, because a press is spent once it has moved something.
        Swipe(w, a, new Vector2(60, 0), new Vector2(130, 0), new Vector2(260, 0), new Vector2(400, 0));
        w.Seconds(0.7f);
        Assert.Equal(new Vector2(2, 2), Place(a));

        Swipe(w, a, new Vector2(0, -70)); // up the screen: away from the camera's bottom edge, towards +z
        w.Seconds(0.7f);
        Assert.Equal(new Vector2(2, 4), Place(a));
    }

    [Fact]
    public void ADiagonalSwipePastBothThresholdsSlidesAlongX()
    {
        using var w = new MinigameWorld();
        var hall = Build(w, ("A", 0, 2));
        hall.Game.OnMiniGameStart();
        // Both axes are 80 pixels out. Had z been preferred, the statue would have ended at (0,
        // 4).
        Swipe(w, hall.Pieces["A"], new Vector2(-80, -80));
        w.Seconds(0.7f);
        Assert.Equal(new Vector2(-2, 2), Place(hall.Pieces["A"]));
    }

    [Fact]
    public void AStatueWithAnotherOrAWallWithinReachShakesAndStays()
    {
        using var w = new MinigameWorld();
        var hall = Build(w, ("A", 0, 2), ("B", 2, 2));
        // The wall's near face is at x -1.2 and A's left side at -0.7, so there is half a unit of
        // room where a step needs two.
        w.AddBox("Wall", new Vector3(-1.4f, 1, 2), new Vector3(0.4f, 2, 4));
        var a = hall.Pieces["A"];
        hall.Game.OnMiniGameStart();
        Swipe(w, a, new Vector2(80, 0));
        w.Frames(3);
        var shaken = a.Transform.Position;
        // Measured in the middle of the shake: the lower bound proves that A moves at all, the
        // upper one that it is no slide.
        Assert.True(Vector2.Distance(new Vector2(0, 2), Place(a)) is > 1e-4f and < 0.1f, $"A shakes in place: {shaken}");
        w.Seconds(0.6f);
        Assert.True(Vector2.Distance(new Vector2(0, 2), Place(a)) < 1e-3f);
        Assert.Equal(new Vector2(2, 2), Place(hall.Pieces["B"]));

        Swipe(w, a, new Vector2(-80, 0));
        w.Seconds(0.6f);
        Assert.True(Vector2.Distance(new Vector2(0, 2), Place(a)) < 1e-3f);
        // The argument is the step itself, not a target place. Towards +z the way is free, while
        // towards +x B still stands.
        Assert.True(a.CanBeMoved(new Vector3(0, 0, 2)));
        Assert.False(a.CanBeMoved(new Vector3(2, 0, 0)));
    }

    [Fact]
    public void PressingSomethingThatIsNoStatueStartsNoDragAndNothingMovesBeforeTheGameStarts()
    {
        using var w = new MinigameWorld();
        var hall = Build(w, ("A", 0, 2));
        var crate = w.AddBox("Crate", new Vector3(-2, 0.5f, -2), Vector3.One);
        var a = hall.Pieces["A"];
        // A swipe long enough to slide the statue, made before OnMiniGameStart, must leave it
        // where it is.
        Swipe(w, a, new Vector2(80, 0));
        w.Seconds(0.7f);
        Assert.Equal(new Vector2(0, 2), Place(a));

        hall.Game.OnMiniGameStart();
        var at = w.OnScreen(crate.Transform.Position);
        w.Input.Press(at);
        w.Frames(1);
        Assert.Null(hall.Game.dragginPiece);
        // Sliding the held pointer over onto the statue drags nothing: a drag is chosen by the press.
        w.Input.MoveTo(w.OnScreen(a.Transform.Position) + new Vector2(80, 0));
        w.Frames(2);
        w.Input.Release();
        w.Seconds(0.7f);
        Assert.Equal(new Vector2(0, 2), Place(a));
    }

    [Fact]
    public void ThePuzzleIsWonWhenTheLastStatueLeavesTheRowAndThenEveryStatueKneels()
    {
        using var w = new MinigameWorld();
        var hall = Build(w, ("A", 0, 0), ("B", -2, 0), ("C", 2, 4));
        // A and B stand in the row and C at z 4 does not, so two statues have to leave before the
        // puzzle is won.
        Assert.Equal(2, hall.Row.pieceList.Count);
        hall.Game.OnMiniGameStart();

        Swipe(w, hall.Pieces["A"], new Vector2(0, -80));
        w.Seconds(0.7f);
        Assert.Equal((1, 0), (hall.Row.pieceList.Count, hall.Wins));

        Swipe(w, hall.Pieces["B"], new Vector2(0, 80)); // down the screen, out of the row towards -z
        // The win waits for the statue to be out of the volume, not for the swipe that sends it
        // off.
        Assert.Equal(0, hall.Wins); // sliding, still inside the row
        w.Seconds(0.7f);
        Assert.Equal(1, hall.Wins);
        Assert.Equal(1, w.LogCount("WIN"));
        Assert.False(hall.Game.isPlaying);
        w.Seconds(0.5f);
        // C kneels as well, although it was never in the row.
        Assert.All(hall.Pieces.Values, p => Assert.True(p.GetComponentInChildren<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Kneel")));

        Swipe(w, hall.Pieces["C"], new Vector2(80, 0)); // solved: input has stopped
        w.Seconds(0.7f);
        Assert.Equal(new Vector2(2, 4), Place(hall.Pieces["C"]));
    }

    [Fact]
    public void AtAKeyboardSpacePicksTheNextStatueAndASteeringKeySlidesIt()
    {
        using var w = new MinigameWorld();
        var hall = Build(w, ("A", 0, 2), ("B", 2, -2));
        hall.Game.OnMiniGameStart();
        var (a, b) = (hall.Pieces["A"], hall.Pieces["B"]);
        // A steering key with no statue picked must do nothing, and must not be remembered for the
        // one picked next.
        w.Input.KeyTap(KeyCode.D);
        w.Frames(1);
        w.Seconds(0.7f);
        Assert.Equal(new Vector2(0, 2), Place(a)); // nothing picked yet

        w.TapKey();
        Assert.True(a.GetComponent<Outline>()!.enabled);
        w.Input.KeyTap(KeyCode.D);
        w.Frames(1);
        w.Seconds(0.7f);
        // The pick outlasts a slide: the same statue takes a second step, from (2, 2) to (2, 4),
        // with an arrow key in place of a letter.
        w.Input.KeyTap(KeyCode.UpArrow);
        w.Frames(1);
        w.Seconds(0.7f);
        Assert.Equal(new Vector2(2, 4), Place(a));

        // Picking again moves the outline from A to B, so the next key slides B from z -2 to -4
        // and leaves A alone.
        w.TapKey();
        Assert.False(a.GetComponent<Outline>()!.enabled);
        Assert.True(b.GetComponent<Outline>()!.enabled);
        w.Input.KeyTap(KeyCode.S);
        w.Frames(1);
        w.Seconds(0.7f);
        Assert.Equal(new Vector2(2, -4), Place(b));
    }
}
