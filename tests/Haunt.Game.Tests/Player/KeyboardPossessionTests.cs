using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Playthroughs;
using Haunt.Game.Tests.Support;

namespace Haunt.Game.Tests.Player;

/// <summary>
/// A player without a mouse: letting go of the steering keys, a lift key, or the controller's A or centred stick do
/// what lifting the finger does, and the body they enter answers the next keys. Played on the shipped levels.
/// </summary>
public class KeyboardPossessionTests
{
    private const float LeverX = 3.3f, LeverZ = -2f;

    // Each way of lifting, after the ghost was steered by the arrows to the lever of level 2. The finger is the yard-
    // stick: it takes over from the keys (which is no lift), then lifts.
    [Theory]
    [InlineData("finger")]
    [InlineData("let go of the keys")]
    [InlineData("Return")]
    [InlineData("E")]
    [InlineData("controller A")]
    [InlineData("centre the stick")]
    public void EveryWayOfLiftingEntersTheHighlightedBodyInTheFrameItHappens(string way)
    {
        using var run = new LevelRun(2, autoplay: false);
        var input = run.World.UseScriptedInput();
        var pilot = new KeyPilot(run.World, input);
        if (way == "centre the stick") SteerWithTheStick(run.World, input, pilot);
        else pilot.SteerTo(LeverX, LeverZ);

        switch (way)
        {
            case "finger":
                input.Press(270, 500);
                run.World.Tick(1 / 60f);
                pilot.LetGo();
                HeadlessRunner.RunFrames(run.World, 3);
                Assert.False(pilot.Ghost.isPossessing); // a finger taking over from the keys is not a lift
                input.Release();
                break;
            case "let go of the keys": pilot.LetGo(); break;
            case "Return": input.KeyTap(KeyCode.Return); break;
            case "E": input.KeyTap(KeyCode.E); break;
            case "controller A": input.SetGamepadButtons(GamepadButtons.A, true); break;
            case "centre the stick": input.SetStick(Vector2.Zero); break;
        }
        run.World.Tick(1 / 60f);

        Assert.True(pilot.Ghost.isPossessing, $"{way}: the ghost is at {pilot.Ghost.Transform.Position}");
        Assert.Equal("Lever", pilot.Ghost.currentPossesedEntity?.GameObject.Name);
    }

    private static void SteerWithTheStick(GameWorld world, ScriptedInput input, KeyPilot pilot)
    {
        for (var i = 0; i < 900; i++)
        {
            var p = pilot.Ghost.Transform.Position;
            var to = new Vector2(LeverX - p.X, LeverZ - p.Z);
            if (to.Length() <= 0.25f) return;
            input.SetStick(Vector2.Normalize(to) * 0.9f);
            world.Tick(1 / 60f);
        }
        throw new InvalidOperationException("the stick did not get the ghost to the lever");
    }

    // The lever lets the ghost go at the first push: a push that comes too early throws the ghost straight out.
    [Fact]
    public void KeysStillHeldWhenALiftKeyEntersABodyAreNoPushUntilTheyArePressedAnew()
    {
        using var run = new LevelRun(2, autoplay: false);
        var input = run.World.UseScriptedInput();
        var pilot = new KeyPilot(run.World, input);
        pilot.SteerTo(LeverX, LeverZ);
        input.KeyTap(KeyCode.Return); // the arrows stay held
        pilot.Run(0.5f);
        Assert.True(pilot.Ghost.isPossessing);

        pilot.LetGo();
        pilot.Run(0.2f);
        Assert.True(pilot.Ghost.isPossessing); // letting go inside a body is a lift that changes nothing
        pilot.Hold(new Vector2(-1, 0));
        pilot.Run(0.3f);
        Assert.False(pilot.Ghost.isPossessing);
    }

    [Fact]
    public void LiftingWithNothingInReachEntersNothing()
    {
        using var run = new LevelRun(2, autoplay: false);
        var input = run.World.UseScriptedInput();
        var pilot = new KeyPilot(run.World, input);
        pilot.Hold(new Vector2(0, 1));
        pilot.Run(0.3f);
        pilot.LetGo();
        input.KeyTap(KeyCode.E).SetGamepadButtons(GamepadButtons.A, true);
        pilot.Run(0.3f);
        Assert.False(pilot.Ghost.isPossessing);
    }
}
