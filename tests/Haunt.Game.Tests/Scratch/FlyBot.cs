/*
 * Plays level 42's falling-piece minigame with a simple height-keeping rule and prints the tap
 * times it used as a list. The level's own script drives the run up to the step numbered 5; from
 * there the loop reads the piece and the course after each tick and clicks through the same
 * autoplay finger. It asserts nothing, so the printed trace is the result.
 */
using System.Numerics;
using Haunt.Engine;
using Xunit.Abstractions;

namespace Haunt.Game.Tests.Scratch;

public class FlyBot(ITestOutputHelper output)
{
    private readonly Collider2D[] _hits = new Collider2D[8];

    [Fact]
    public void Fly()
    {
        float[] gaps = [0.0f, 1.6f, -1.2f, 2.0f, -1.8f, 0.4f];
        using var run = new LevelRun(42);
        // The cast needs a run with autoplay on, which is the LevelRun default.
        var finger = (AutoplayFinger)run.World.Input.Source!;
        // Negative means the tap step has not begun; once set, it is the zero point for the
        // printed and recorded times.
        double start = -1;
        double lastTap = -10;
        var times = new List<double>();
        var done = false;
        run.World.FindObjectOfType<MinigameController>()!.OnMiniGameCompletedEvent.AddListener(() => { done = true; output.WriteLine($"COMPLETED {run.World.Time.FrameTimeExact - start:0.000}"); });
        for (var f = 0; f < 60 * 40 && !(GameManager.Existing?.levelEnded ?? false); f++)
        {
            run.World.Tick(1f / 60f);
            var t = run.World.Time.FrameTimeExact;
            var step = run.Director!.CurrentStep;
            if (start < 0 && step.StartsWith("5:", StringComparison.Ordinal)) { start = t; output.WriteLine($"tap step starts {t:0.000}"); }
            if (start < 0 || done) continue;
            var controller = run.World.FindObjectOfType<MinigameController>();
            var copy = controller?.currentMinIGameContent;
            if (copy == null || copy.IsDestroyed || !copy.ActiveInHierarchy) continue;
            var piece = copy.GetComponentInChildren<MinigameCharacterController>();
            var course = copy.Transform.Find("Course");
            if (piece == null || course == null) continue;
            var body = piece.GetComponent<Rigidbody2D>()!;
            // Height is taken relative to the minigame content, so it can be compared with the gap
            // heights.
            var y = body.Position.Y - copy.Transform.Position.Y;
            var vy = body.Velocity.Y;
            var cx = course.LocalPosition.X;
            var target = 0f;
            for (var i = 0; i < gaps.Length; i++)
                if (cx + 4 + 4 * i + 0.4f + 0.3f > -1.5f) { target = gaps[i]; break; }
            if (piece.gameOver) output.WriteLine($"{t - start:0.000} CRASH y {y:0.00} cx {cx:0.00}");
            if (t - start > 12.4 && t - start < 13.2) output.WriteLine($"EXIT at {copy.GetComponentInChildren<MinigameExitTrigger>()!.Transform.Position} piece {body.Position} hits {Physics2D.OverlapCircleNonAlloc(body.Position, 0.3f, _hits)} {string.Join(",", _hits.Where(h => h != null).Select(h => h.Name))}");
            if (f % 6 == 0) output.WriteLine($"{t - start:0.000} y {y:0.00} vy {vy:0.00} cx {cx:0.00} target {target}");
            // Taps only when the piece is over 0.35 below target and not already rising at 0.5 or
            // more; the 0.12 s spacing keeps one dip from causing a burst of clicks.
            if (t - start > 0.25 && y < target - 0.35f && vy < 0.5f && t - lastTap > 0.12)
            {
                finger.Click(finger.ScreenSize * 0.5f);
                lastTap = t;
                // The click comes after this frame's tick, so the recorded time is one frame
                // later.
                times.Add(t - start + 1f / 60f);
            }
        }
        output.WriteLine($"ended: won {GameManager.Existing?.levelWon} ended {GameManager.Existing?.levelEnded}");
        output.WriteLine("times: [0.2, " + string.Join(", ", times.Select(x => x.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture))) + "]");
    }
}
