using Haunt.Engine;
using Xunit.Abstractions;

namespace Haunt.Game.Tests.Scratch;

public class TraceLevel(ITestOutputHelper output)
{
    [Theory]
    [InlineData(14, "solution", "Wolf", 10)]
    [InlineData(14, "losingSolution", "Wolf", 10)]
    public void Trace(int level, string script, string watch, int every)
    {
        using var run = new LevelRun(level, script: script);
        string last = "";
        var level0 = GameManager.Existing!.currentLevel!.Transform;
        for (var f = 0; f < 60 * 60 && run.Director!.Outcome == AutoplayOutcome.Running; f++)
        {
            HeadlessRunner.RunFrames(run.World, 1);
            var gm = GameManager.Existing!;
            var ghost = gm.currentMainCharacter!;
            var body = ghost.currentPossesedEntity;
            var extra = string.Join(" ", watch.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => { var t = level0.Find(n); return t == null ? n + "?" : $"{n}={t.Position.X:0.00},{t.Position.Y:0.00},{t.Position.Z:0.00}"; }));
            var wolf = body?.GetComponent<ControllableWolf>();
            if (wolf != null) extra += $" sel={wolf.lastSelectedPlatform?.Name} yaw={wolf.Transform.Rotation.ToEuler().Y:0} parent={wolf.Transform.Parent?.Name}";
            var line = $"{run.Director.CurrentStep} ghost {ghost.Transform.Position:0.00} poss={ghost.isPossessing} body={body?.Name} {body?.Transform.Position:0.00} {extra}";
            if (f % every == 0 || line.Split(' ')[0] != last.Split(' ')[0]) output.WriteLine($"{run.World.Time.FrameTime:0.00}s {line}");
            last = line;
        }
        output.WriteLine(run.Story);
    }
}
