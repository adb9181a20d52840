using Haunt.Engine;
using Haunt.Game.Tests.Support;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>
/// The laboratory's mechanisms work from the keyboard too: each level below is won by its own solution played on the
/// arrows, with a lift key for the possessions. (The bellows are pumped by swipes of the pointer, so their level is
/// not among them.)
/// </summary>
public class LabKeyboardTests
{
    /// <summary>The laboratory's levels by their files, with the mechanism each one is about.</summary>
    public static TheoryData<string, string> Levels => new()
    {
        { "Levels/Level_024", "the portal pair" },
        { "Levels/Level_025", "the wind tunnel" },
        { "Levels/Level_026", "the dominoes, tipped by a possession and left by a push" },
        { "Levels/Level_027", "the detonator and the barrels" },
        { "Levels/Level_029", "the trolley, driven into the guards" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelIsWonOnTheKeys(string level, string mechanism)
    {
        using var run = new LevelRun(level, autoplay: false);
        var pilot = new KeyPilot(run.World, run.World.UseScriptedInput());
        var script = SolutionScript.Parse(run.World.Resources.LoadJson(level).GetProperty(SolutionScript.WinningKey), level);

        pilot.Play(script, KeyCode.E);
        pilot.LetGo();
        var outcome = run.Play(maxSeconds: 10f);
        Assert.True(outcome == AutoplayOutcome.Won, $"{level} ({mechanism}): {outcome}\n{run.Story}");
    }
}
