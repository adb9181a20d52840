using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>
/// Random play inside each museum minigame: the ghost is put into the body that starts the game (the alarm box, the
/// kit, the general, the cabinet...) and the random player taps, drags, swipes and presses keys on from there, past
/// wins, losses and retries. Nothing it does may throw or log an error.
/// </summary>
public class MinigameRandomPlayTests
{
    /// <summary>The museum's levels by file, with the body whose possession starts each one's minigame.</summary>
    public static TheoryData<int, string> Levels => new()
    {
        { 35, "Level_035/Alarm" },
        { 36, "Level_036/Guide" },
        { 37, "Level_037/Strongman/Hammer" },
        { 38, "Level_038/Kit" },
        { 39, "Level_039/Army/General" },
        { 40, "Level_040/Orrery/InnerRing/Mars" },
        { 41, "Level_041/Ticket" },
        { 42, "Level_042/Room/Cabinet" },
        { 43, "Level_043/Stage/Kit" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void RandomPlayInsideTheMinigameMeetsNoError(int level, string body)
    {
        foreach (var seed in new[] { 3, 11 })
        {
            using var run = new LevelRun(level, autoplay: false, seed: seed);
            HeadlessRunner.RunFrames(run.World, 10);
            var target = run.World.Find(body)?.GetComponent<Possessable>();
            Assert.True(target != null, $"level {level} has no body {body}");
            run.Game.currentMainCharacter!.PossessSpecificElement(target);
            var monkey = MonkeyPlayer.Install(run.World, seed);
            for (var f = 0; f < 60 * 25 && monkey.FirstProblem == null; f++) run.World.Tick(HeadlessRunner.DefaultFrameTime);
            monkey.Detach();
            Assert.True(monkey.FirstProblem == null, $"level {level}, seed {seed}: {monkey.FirstProblem}\n{run.Story}");
        }
    }
}
