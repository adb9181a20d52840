/*
 * Checks the wolf's platform hopping: turning to a platform selects and lights it, lifting the
 * finger leaps there, and a platform already used can be selected but not lit or leapt to. The
 * tests share one setup, AddWolf, and the Aim helper, which holds the stick long enough to finish
 * the turn. A leap needs this order: control, aim, centre the stick, lift, then wait out the jump.
 * The last test throws a platform and checks when the level is lost.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

public class WolfTests
{
    private static readonly Color Selecting = new(1f, 0.8f, 0.2f, 1f);

    private static ControllableWolf AddWolf(ControllableWorld w, Vector3 at) =>
        w.AddControllable<ControllableWolf>("Wolf", at, wolf =>
        {
            // The mask holds one bit per layer, so this shift selects the platforms layer alone.
            wolf.platformsMask = 1 << ControllableWorld.PlatformsLayer;
            wolf.selectingPlatformColor = Selecting;
            wolf.hasActionOnRelease = true;
            wolf.rotationSpeed = 10f;
        }, solid: false);

    /// <summary>
    /// Reads the first mesh found on the platform or below it; a platform without one fails the
    /// test with a null reference.
    /// </summary>
    private static Color ColourOf(GameObject platform) => platform.GetComponentInChildren<MeshRenderer>()!.material.color;

    /// <summary>Holds the stick one way long enough for the wolf to face it and look, then lets it go.</summary>
    private static void Aim(ControllableWorld w, float x, float y)
    {
        w.Stick(x, y);
        w.Steps(25);
    }

    [Fact]
    public void TheFacedPlatformLightsUpAndALiftLeapsTheWolfThereWhereItStaysAndTheStoneTurnsWhite()
    {
        using var w = new ControllableWorld();
        var wolf = AddWolf(w, Vector3.Zero);
        var near = w.AddPlatform("Near", new Vector3(0, 0, 3));
        var far = w.AddPlatform("Far", new Vector3(0, 0, 6));
        w.Frames(1);
        wolf.ControlEntity(true);

        // Near is 3 units away and Far is 6, so the look of 4 units reaches only the first.
        Aim(w, 0, 1);
        Assert.Same(near, wolf.lastSelectedPlatform);
        Assert.Equal(Selecting, ColourOf(near));
        Assert.NotEqual(Selecting, ColourOf(far)); // beyond the four units of the look

        w.Stick(0, 0);
        w.LiftFinger();
        Assert.True(wolf.selfAnimator!.GetBool(AnimatorParams.Jump));
        // The extra 0.05 seconds carries the clock past the end of the jump, so the position can
        // be compared exactly with the platform's.
        w.Seconds(ControllableWolf.JumpSeconds + 0.05f);
        Assert.Equal(near.Transform.Position, wolf.Transform.Position);
        // The wolf becomes a child of the stone it lands on, so it moves with it.
        Assert.Same(near.Transform, wolf.Transform.Parent);
        Assert.Contains(near, wolf.passedPlatforms);
        Assert.Equal(Color.White, ColourOf(near));
        Assert.Null(wolf.lastSelectedPlatform);

        // From its new place at z = 3 the wolf has Far only 3 units ahead, so the same look now
        // reaches it.
        Aim(w, 0, 1);
        Assert.Same(far, wolf.lastSelectedPlatform);
    }

    [Fact]
    public void APassedPlatformIsNeverLitOrLeaptToAgain()
    {
        using var w = new ControllableWorld();
        var wolf = AddWolf(w, Vector3.Zero);
        var first = w.AddPlatform("First", new Vector3(0, 0, 3));
        w.Frames(1);
        wolf.ControlEntity(true);
        Aim(w, 0, 1);
        w.Stick(0, 0);
        w.LiftFinger();
        w.Seconds(1f);

        // Walk it back by hand to where it stood and face the stone it came from.
        wolf.Transform.SetParent(null);
        // Set after the wolf is detached from the stone, so this is a position in the world and
        // not an offset from the platform.
        wolf.Transform.Position = Vector3.Zero;
        w.Steps(1);
        Aim(w, 0, 1);
        // A passed stone is still recorded as selected. Its white colour and the failed leap below
        // show that the passed list is what holds back both.
        Assert.Same(first, wolf.lastSelectedPlatform);
        Assert.Equal(Color.White, ColourOf(first));
        w.Stick(0, 0);
        w.LiftFinger();
        w.Seconds(1f);
        Assert.Equal(Vector3.Zero, wolf.Transform.Position);
    }

    [Fact]
    public void FacingAnotherPlatformGivesTheLastOneItsWhiteBack()
    {
        using var w = new ControllableWorld();
        var wolf = AddWolf(w, Vector3.Zero);
        var ahead = w.AddPlatform("Ahead", new Vector3(0, 0, 3));
        var right = w.AddPlatform("Right", new Vector3(3, 0, 0));
        w.Frames(1);
        wolf.ControlEntity(true);
        Aim(w, 0, 1);
        Assert.Equal(Selecting, ColourOf(ahead));
        // Ahead was never leapt to, so its white comes from losing the selection and not from
        // being passed.
        Aim(w, 1, 0);
        Assert.Same(right, wolf.lastSelectedPlatform);
        Assert.Equal(Selecting, ColourOf(right));
        Assert.Equal(Color.White, ColourOf(ahead));
    }

    [Theory]
    [InlineData("facing it", true)]
    [InlineData("standing on it", true)]
    [InlineData("elsewhere", false)]
    public void AThrownPlatformShakesFallsAndLosesTheLevelIfTheWolfFacesItOrStandsOnIt(string wolfIs, bool lost)
    {
        using var w = new ControllableWorld();
        var wolf = AddWolf(w, Vector3.Zero);
        var stone = w.AddPlatform("Stone", new Vector3(0, 0, 3));
        w.AddPlatform("Other", new Vector3(3, 0, 0));
        w.Frames(1);
        wolf.ControlEntity(true);
        // The first case only faces the stone and never lifts the finger, so the wolf stays at the
        // origin; the second completes the leap; the third selects the other platform.
        switch (wolfIs)
        {
            case "facing it": Aim(w, 0, 1); break;
            case "standing on it":
                Aim(w, 0, 1);
                w.Stick(0, 0);
                w.LiftFinger();
                w.Seconds(1f);
                break;
            default: Aim(w, 1, 0); break;
        }
        w.Stick(0, 0);
        wolf.ThrowPlatform(stone);
        // Stops 0.1 seconds before the shaking ends, when nothing may be decided yet.
        w.Seconds(ControllableWolf.ShakeSeconds - 0.1f);
        Assert.False(w.Game.levelEnded);
        Assert.True(stone.ActiveSelf);
        // Now 0.1 seconds past the shaking: the loss is settled as the fall begins, not when the
        // stone is gone.
        w.Seconds(0.2f);
        Assert.Equal(lost, w.Lost);
        // The same 0.1 seconds of slack carries over, so the whole fall has passed and the stone
        // must be inactive in all three cases.
        w.Seconds(ControllableWolf.FallSeconds);
        Assert.False(stone.ActiveSelf);
    }
}
