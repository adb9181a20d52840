/*
 * Replays a minigame level by script and prints what its pieces do over time, without asserting
 * anything. Changes such as a new step, a drum switching or a press are printed on the frame they
 * are seen, while positions are sampled at fixed intervals. Win and lose lines come from listeners
 * attached before the first tick of the loop. Kinds of object the level lacks simply add no lines.
 */
using Haunt.Engine;
using Xunit.Abstractions;

namespace Haunt.Game.Tests.Scratch;

public class TraceMinigame(ITestOutputHelper output)
{
    [Theory]
    [InlineData(41, "solution")]
    public void Trace(int level, string script)
    {
        using var run = new LevelRun(level, script: script);
        var lastStep = "";
        // Last seen state of each drum, so only changes are printed.
        var drums = new Dictionary<DrumTrigger, bool>();
        // May be null on a level without drums, hence the conditional calls on it.
        var game = run.World.FindObjectOfType<DrumsMinigame>();
        game?.onGameWinEvent.AddListener(() => output.WriteLine($"{run.World.Time.FrameTimeExact:0.00} WIN"));
        game?.onGameLoseEvent.AddListener(() => output.WriteLine($"{run.World.Time.FrameTimeExact:0.00} LOSE"));
        var ghost = GameManager.Existing?.currentMainCharacter;
        // At most 2400 ticks of 1/60 s, or 40 s of game time; a missing game manager counts as a
        // level not yet ended.
        for (var f = 0; f < 60 * 40 && !(GameManager.Existing?.levelEnded ?? false); f++)
        {
            run.World.Tick(1f / 60f);
            var t = run.World.Time.FrameTimeExact;
            if (run.Director!.CurrentStep != lastStep) { lastStep = run.Director.CurrentStep; output.WriteLine($"{t:0.00} step {lastStep}"); }
            foreach (var d in run.World.FindObjectsOfType<DrumTrigger>())
            {
                // A drum not seen before yields false, so its first line appears only once it is
                // active.
                drums.TryGetValue(d, out var was);
                if (d.isActive != was) output.WriteLine($"{t:0.00} {d.Name} active={d.isActive}");
                drums[d] = d.isActive;
            }
            // Every 15 frames is 0.25 s; carts below are sampled each 0.5 s and the ghost each
            // second.
            if (f % 15 == 0)
                foreach (var pl in run.World.FindObjectsOfType<PlanetsGameController>())
                    foreach (var x in pl.allPlanets) output.WriteLine($"{t:0.00}   planet {x.Name} {x.Transform.Position.X:0.00},{x.Transform.Position.Z:0.00} possessed {x.isPossessed} count {pl.currentEnchantedPlanets}");
            if (f % 30 == 0)
                foreach (var c in run.World.FindObjectsOfType<ControllableMineCart>())
                    output.WriteLine($"{t:0.00}   cart {c.Transform.Position} controlled {c.isBeingControlled} rail {c.currentRailIndex}");
            if (f % 60 == 0 && ghost != null) output.WriteLine($"{t:0.00} ghost {ghost.Transform.Position} possessing {ghost.isPossessing} part {game?.partIndex}");
            // Names the object under the pointer at the press, which shows whether a scripted tap
            // landed on its target.
            if (run.World.Input.PointerDown) output.WriteLine($"{t:0.00} down at {run.World.Input.PointerPosition} over {MinigameTap.UnderPointer(run.World)?.Name}");
        }
        // The log's tail comes last, so it reads as the ending of the trace.
        foreach (var l in run.World.Log.Lines.TakeLast(15)) output.WriteLine(l);
    }
}
