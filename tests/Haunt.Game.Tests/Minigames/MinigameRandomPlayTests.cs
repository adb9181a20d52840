using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>
/// Random play inside each museum minigame: the ghost is put into the body that starts the game (the alarm box, the
/// kit, the general, the cabinet...) and the random player taps, drags, swipes and presses keys on from there, past
/// wins, losses and retries. Nothing it does may throw or log an error.
/// </summary>
public class MinigameRandomPlayTests
{
    /// <summary>The museum's levels by file, with the body (by its name, one of a kind in its level) whose possession starts each one's minigame.</summary>
    public static TheoryData<int, string> Levels => new()
    {
        { 35, "Alarm" },
        { 36, "Guide" },
        { 37, "Hammer" },
        { 38, "Kit" },
        { 39, "General" },
        { 40, "Mars" },
        { 41, "Ticket" },
        { 42, "Cabinet" },
        { 43, "Kit" },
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
