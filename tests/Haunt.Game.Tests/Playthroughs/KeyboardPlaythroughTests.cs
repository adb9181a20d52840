/*
 * Plays the winning script stored in a level's own JSON through simulated keys, with autoplay off
 * so that nothing else steers. KeyPilot turns the script's steps into key input, and LevelRun then
 * runs on until the level is decided.
 */
using Haunt.Engine;
using Haunt.Game.Tests.Support;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>The first levels can be won with the keyboard alone, each with another way of possessing.</summary>
public class KeyboardPlaythroughTests
{
    [Theory]
    [InlineData(1, KeyCode.None)]
    [InlineData(2, KeyCode.None)]
    [InlineData(3, KeyCode.Return)]
    [InlineData(4, KeyCode.E)]
    public void TheLevelIsWonWithTheArrowsAndLettingGoOrALiftKey(int level, KeyCode liftKey)
    {
        using var run = new LevelRun(level, autoplay: false);
        var pilot = new KeyPilot(run.World, run.World.UseScriptedInput());
        var path = run.Game.currentLevelPath;
        var script = SolutionScript.Parse(run.World.Resources.LoadJson(path).GetProperty(SolutionScript.WinningKey), path);

        pilot.Play(script, liftKey);
        // The script can end with keys still held; they are released before the run waits up to
        // ten seconds for the outcome.
        pilot.LetGo();
        var outcome = run.Play(maxSeconds: 10f);
        Assert.True(outcome == AutoplayOutcome.Won, $"level {level}: {outcome}\n{run.Story}");
    }
}
