using Haunt.Engine;
using Haunt.Game.Tests.Support;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>
/// The wilds' bodies are driven from the keyboard too: each level below is won by its own solution played on the
/// arrows (a hold is a fresh press of the arrows, a lift lets go of them), with a lift key for the possessions.
/// </summary>
public class WildsKeyboardTests
{
    /// <summary>The wilds' levels by their files, with the body each one is about.</summary>
    public static TheoryData<string, string> Levels => new()
    {
        { "Levels/Level_011", "the boat, steered sideways" },
        { "Levels/Level_012", "the fish, dashed by fresh presses" },
        { "Levels/Level_013", "the eagle, lifted and lowered" },
        { "Levels/Level_014", "the wolf, turned and leapt by letting go" },
        { "Levels/Level_015", "the rhino, slid sideways" },
        { "Levels/Level_017", "the biting plant, walked and bitten by letting go" },
        { "Levels/Level_018", "the stream aimed and the swarm flown" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelIsWonOnTheKeys(string level, string body)
    {
        using var run = new LevelRun(level, autoplay: false);
        var pilot = new KeyPilot(run.World, run.World.UseScriptedInput());
        var script = SolutionScript.Parse(run.World.Resources.LoadJson(level).GetProperty(SolutionScript.WinningKey), level);

        pilot.Play(script, KeyCode.E);
        pilot.LetGo();
        var outcome = run.Play(maxSeconds: 10f);
        Assert.True(outcome == AutoplayOutcome.Won, $"{level} ({body}): {outcome}\n{run.Story}");
    }
}
