using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Playthroughs;

namespace Haunt.Game.Tests.Player;

/// <summary>The ways players ended the game or lost the ghost in shipped levels, played again by hand.</summary>
public class GhostRegressionTests
{
    private static string[] Problems(GameWorld world) =>
        world.Log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal)).ToArray();

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void RandomPlaysFirstCrashIsGone()
    {
        // Seed 1 slid the ghost along the first hall's back wall and lifted the finger: two steps later its velocity
        // was NaN, "level won" was logged (a NaN body overlaps every trigger) and the next step threw.
        Assert.Null(RandomPlay.PlayInput(RandomPlay.Fixture("first-crash")));
    }

    [Fact]
    public void TheCaretakerShakingTheGhostOffIntoTheFenceLosesTheLevelAndTheGameGoesOn()
    {
        // The reported way through the spirit-fence hall: ride the caretaker up to the fence and let him shake the
        // ghost off into it, fly on, wait through the advert. It used to end the process from inside the physics step.
        using var run = new LevelRun(3, autoplay: false);
        var steer = new LevelSteering(run.World);
        run.World.Tick(HeadlessRunner.DefaultFrameTime);
        Assert.True(steer.SteerTo(1.5f, -2.85f));
        steer.Lift();
        steer.Wait(0.4f);
        steer.SteerTo(1.5f, 0.6f, within: 0.05f, seconds: 3.2f);
        steer.Wait(4f);
        Assert.False(steer.Ghost.isPossessing, "the caretaker shook the ghost off");
        steer.Hold(new Vector2(0, 1), 0.3f);
        steer.Lift();
        steer.Hold(new Vector2(0.3f, 1), 1f);
        steer.Wait(12f);
        Assert.True(run.Game.levelEnded && !run.Game.levelWon, "the fence burns the ghost");
        Assert.DoesNotContain(Problems(run.World), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.True(Finite(steer.Ghost.Transform.Position));
    }

    [Fact]
    public void ACaretakerShakingTheGhostOffAtTheBackWallKeepsItInTheHall()
    {
        // Level 5: the caretaker walked into the back wall; half a unit ahead put the ghost through it, out of the hall.
        using var run = new LevelRun(5, autoplay: false);
        var steer = new LevelSteering(run.World);
        run.World.Tick(HeadlessRunner.DefaultFrameTime);
        steer.Wait(1.6f);
        Assert.True(steer.SteerTo(-3.4f, -3f, within: 0.4f));
        Assert.True(steer.SteerTo(-3f, -0.6f));
        steer.Lift();
        steer.Wait(0.4f);
        Assert.True(steer.Ghost.isPossessing);
        steer.SteerTo(-3f, -10.9f, within: 0.05f, seconds: 3f);
        steer.Hold(new Vector2(0, -1), 0.5f); // walking on into the wall until he lets go
        steer.Wait(1.5f);
        Assert.False(steer.Ghost.isPossessing, "the caretaker shook the ghost off");
        var ghost = steer.Ghost.Transform.Position;
        Assert.True(ghost.Z > -10.8f + 0.3f, $"the ghost went into or through the back wall: {ghost}");
        // On to the ray that bars the hall: the level is lost in plain view, the camera over the hall, not over the void.
        steer.SteerTo(-1f, 1.5f, seconds: 8f);
        steer.Wait(2f);
        Assert.True(run.Game.levelEnded && !run.Game.levelWon);
        var camera = run.World.MainCamera!.Transform.Position;
        Assert.True(Finite(camera) && MathF.Abs(camera.X) < 5f && camera.Z is > -13f and < 15f, $"camera at {camera}");
        Assert.Empty(Problems(run.World));
    }
}
