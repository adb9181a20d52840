/*
 * Replays a level with a chosen script and prints a running trace of the ghost, the body it
 * possesses and selected level objects. Each frame builds one line from whatever is present, and
 * the line is printed only at intervals or when the script moves on. The loop ends when the
 * director's outcome is no longer Running or after 3600 frames, and the run's story closes the
 * output. Nothing is asserted.
 */
using Haunt.Engine;
using Xunit.Abstractions;

namespace Haunt.Game.Tests.Scratch;

public class TraceLevel(ITestOutputHelper output)
{
    [Theory]
    [InlineData(18, "solution", "Spring,Swarm", 15)]
    [InlineData(18, "losingSolution", "Spring", 30)]
    public void Trace(int level, string script, string watch, int every)
    {
        using var run = new LevelRun(level, script: script);
        string last = "";
        // Taken once before the loop, since the level is already loaded when the LevelRun
        // constructor returns; the lookups below all search under it.
        var level0 = GameManager.Existing!.currentLevel!.Transform;
        for (var f = 0; f < 60 * 60 && run.Director!.Outcome == AutoplayOutcome.Running; f++)
        {
            HeadlessRunner.RunFrames(run.World, 1);
            var gm = GameManager.Existing!;
            var ghost = gm.currentMainCharacter!;
            var body = ghost.currentPossesedEntity;
            // A name that is not found prints with a question mark instead of stopping the trace.
            var extra = string.Join(" ", watch.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => { var t = level0.Find(n); return t == null ? n + "?" : $"{n}={t.Position.X:0.00},{t.Position.Y:0.00},{t.Position.Z:0.00}"; }));
            // The probes from here on add text only when their object or component exists, so one
            // trace serves levels with different contents.
            var g = level0.Find("GuardRight")?.GetComponent<HumanCharacter>();
            foreach (var wn in new[] { "LaneWatchman", "LoftWatchman" }) { var wm = level0.Find(wn)?.GetComponent<SimpleWatchmen>(); if (wm != null) extra += $" {wn}:{wm.impactPoints}/{wm.gameOver}"; }
            if (g != null) extra += $" gR: sees={g.visionSight?.visibleTargets.Count} r={g.visionSight?.viewRadius} att={g.isAttacking} st={g.characterAI?.currentState} ghostCol={ghost.selfCollider?.enabled} ghostAct={ghost.GameObject.ActiveSelf}";
            var mech = level0.Find("Wheel")?.GetComponent<MechanismActivator>(); if (mech != null) extra += $" wheel={mech.currentCount}";
            var crow = body?.GetComponent<ControllableScareCrow>();
            if (crow != null)
            {
                extra += $" crowRot={crow.Transform.Rotation.ToEuler():0} hit={crow.rayHit.collider?.Name} ptr={run.World.Input.PointerPosition:0} held={run.World.Input.PointerHeld}";
                foreach (var r in run.World.Scenes.ActiveScene.RootObjects) if (r.Name.StartsWith("ScareShot")) extra += $" shot@{r.Transform.Position:0.0}";
            }
            var wolf = body?.GetComponent<ControllableWolf>();
            if (wolf != null) extra += $" sel={wolf.lastSelectedPlatform?.Name} yaw={wolf.Transform.Rotation.ToEuler().Y:0} parent={wolf.Transform.Parent?.Name}";
            var line = $"{run.Director.CurrentStep} ghost {ghost.Transform.Position:0.00} poss={ghost.isPossessing} body={body?.Name} {body?.Transform.Position:0.00} {extra}";
            // The first word of the line comes from the current step, so a change of step prints
            // at once, even between intervals. With 15, frames 0, 15 and 30 print anyway.
            if (f % every == 0 || line.Split(' ')[0] != last.Split(' ')[0]) output.WriteLine($"{run.World.Time.FrameTime:0.00}s {line}");
            last = line;
        }
        output.WriteLine(run.Story);
    }
}
