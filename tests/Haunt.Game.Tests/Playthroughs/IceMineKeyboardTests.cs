using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Support;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>
/// The ice caves' and the mine's bodies are driven from the keyboard too: each level below is won by its own solution
/// played without a finger. Steering, lifts, holds and waits go to the arrows as everywhere; a swipe is a tap of the
/// left or right arrow; pointing the golem's eyes at someone is the mouse resting on them while W is held.
/// </summary>
public class IceMineKeyboardTests
{
    /// <summary>The levels by their files, with the body each one is about.</summary>
    public static TheoryData<string, string> Levels => new()
    {
        { "Levels/Level_019", "the mine cart, hopped from rail to rail by the arrows" },
        { "Levels/Level_020", "the mammoth, walked into the ice" },
        { "Levels/Level_021", "the golem, its eyes aimed with the mouse and lit by a held key" },
        { "Levels/Level_022", "the mirror, walked to face the guard" },
        { "Levels/Level_023", "the cake robot, possessed with the lift key" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelIsWonOnTheKeys(string level, string body)
    {
        using var run = new LevelRun(level, autoplay: false);
        var input = run.World.UseScriptedInput();
        var pilot = new KeyPilot(run.World, input);
        var script = SolutionScript.Parse(run.World.Resources.LoadJson(level).GetProperty(SolutionScript.WinningKey), level);

        var keySteps = new List<SolutionStep>();
        foreach (var step in script.Steps)
        {
            if (step.Kind is not (SolutionStepKind.Swipe or SolutionStepKind.Point))
            {
                keySteps.Add(step);
                continue;
            }
            pilot.Play(new SolutionScript(keySteps), KeyCode.E);
            keySteps.Clear();
            if (step.Kind == SolutionStepKind.Swipe) Swipe(pilot, step.Text);
            else PointWithTheMouse(run.World, pilot, step.Text, step.Seconds);
        }
        pilot.Play(new SolutionScript(keySteps), KeyCode.E);
        pilot.LetGo();
        var outcome = run.Play(maxSeconds: 12f);
        Assert.True(outcome == AutoplayOutcome.Won, $"{level} ({body}): {outcome}\n{run.Story}");
    }

    private static void Swipe(KeyPilot pilot, string direction)
    {
        pilot.Input.KeyTap(direction == "left" ? KeyCode.LeftArrow : KeyCode.RightArrow);
        pilot.Run(3 / 60f);
    }

    /// <summary>The mouse rests on the object (following it as the camera moves) while W is held, then W is let go.</summary>
    private static void PointWithTheMouse(GameWorld world, KeyPilot pilot, string target, float seconds)
    {
        pilot.Input.KeyDown(KeyCode.W);
        for (var t = 0f; t < seconds; t += 1 / 60f)
        {
            var what = world.Find(target);
            var cam = world.MainCamera;
            if (what != null && cam != null)
            {
                var p = cam.WorldToScreenPoint(what.Transform.Position, world.Input.ScreenSize);
                pilot.Input.MoveTo(new Vector2(p.X, p.Y));
            }
            world.Tick(1 / 60f);
        }
        pilot.Input.KeyUp(KeyCode.W);
        world.Tick(1 / 60f);
    }
}
