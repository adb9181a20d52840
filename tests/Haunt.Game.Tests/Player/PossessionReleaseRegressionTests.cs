using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Player;

/// <summary>
/// When a body lets the ghost go, and when it must not: the push that releases an immovable body, a second
/// possession of the same body, releases of a body nobody is in, and a ghost that a vacuum is already taking.
/// </summary>
public class PossessionReleaseRegressionTests
{
    private static Possessable PossessLeverByLifting(PossessionWorld w)
    {
        var lever = w.AddProp("Lever", new Vector3(0.8f, 0, 0), p => p.unpossessWhenMoving = true);
        w.Input.Press(new Vector2(270, 800));
        w.Frames(2);
        w.Input.Release();
        w.Frames(1); // the lift possesses
        Assert.True(lever.isPossessed);
        return lever;
    }

    /// <summary>A new touch lands and drags: the push. The finger stays down (a lift next to the body would enter it again).</summary>
    private static void PushWithANewTouch(PossessionWorld w, Vector2 amount)
    {
        w.Input.Press(new Vector2(270, 800));
        w.Frames(2);
        JoystickEvents.onJoystickMove.Invoke(amount);
        w.Frames(1);
    }

    [Fact]
    public void AnAmountLongAfterTheLiftIsStillNoPushUntilANewTouchLands()
    {
        using var w = new PossessionWorld();
        var lever = PossessLeverByLifting(w);
        w.Seconds(0.5f);
        JoystickEvents.onJoystickMove.Invoke(new Vector2(1, 0)); // a stale amount from the finger that possessed
        w.Frames(3);
        Assert.True(lever.isPossessed);

        PushWithANewTouch(w, new Vector2(0, 1));
        Assert.False(lever.isPossessed);
    }

    [Fact]
    public void ASecondPossessionOfTheSameLeverHoldsUntilItsOwnNewTouch()
    {
        using var w = new PossessionWorld();
        var lever = PossessLeverByLifting(w);
        PushWithANewTouch(w, new Vector2(0, -1));
        Assert.False(lever.isPossessed);

        // The same finger steers the ghost away and lifts out of reach; later the ghost enters the lever again.
        w.Seconds(0.6f);
        JoystickEvents.onJoystickMove.Invoke(new Vector2(0, -1));
        w.Seconds(1f);
        JoystickEvents.onJoystickMove.Invoke(Vector2.Zero);
        w.Input.Release();
        w.Frames(2);
        Assert.False(w.Ghost.isPossessing);
        w.Ghost.PossessSpecificElement(lever);
        w.Frames(3);
        Assert.True(lever.isPossessed);
        JoystickEvents.onJoystickMove.Invoke(new Vector2(1, 0));
        w.Frames(3);
        Assert.True(lever.isPossessed);

        PushWithANewTouch(w, new Vector2(0, 1));
        Assert.False(lever.isPossessed);
    }

    [Theory]
    [InlineData(false)] // never possessed
    [InlineData(true)] // possessed and released once already
    public void ReleasingABodyNobodyIsInFiresNothingAndChangesNothing(bool releasedBefore)
    {
        using var w = new PossessionWorld();
        var vase = w.AddProp("Vase", new Vector3(0.8f, 0, 0), p => p.onlyPossessableOnce = true);
        var released = 0;
        vase.onGetUnPossesed.AddListener(() => released++);
        if (releasedBefore)
        {
            w.Ghost.PossessSpecificElement(vase);
            w.Seconds(0.3f);
            vase.UnPossess(null);
            w.Seconds(0.5f);
        }
        var immuneBefore = vase.inmuneToPossesion;

        vase.UnPossess(null);
        w.Seconds(0.3f);

        Assert.Equal(releasedBefore ? 1 : 0, released);
        Assert.Equal(immuneBefore, vase.inmuneToPossesion);
        Assert.False(w.Ghost.isPossessing);
        if (!releasedBefore)
        {
            w.Ghost.TryToPossess(); // a possess-once body nobody has been in is still there to be had
            Assert.Same(vase, w.Ghost.currentPossesedEntity);
            Assert.True(vase.isPossessed);
        }
    }

    [Fact]
    public void AGhostBeingSuckedInIsNotPutIntoABodyByAScriptedPossession()
    {
        using var w = new PossessionWorld();
        var statue = w.AddProp("Statue", new Vector3(0.8f, 0, 0));
        var possessed = 0;
        statue.onGetPossesed.AddListener(() => possessed++);
        w.Ghost.isBeingAbsorbed = true;

        statue.GetPossessed(0.2f); // a level list: "possess the statue after a moment"
        w.Seconds(0.5f);
        statue.GetPossessed(w.Ghost);
        w.Seconds(0.3f);

        Assert.False(statue.isPossessed);
        Assert.Equal(0, possessed);
        Assert.False(w.Ghost.isPossessing);
        Assert.Null(w.Ghost.currentPossesedEntity);
        Assert.Null(w.Ghost.Transform.Parent);
        Assert.True(w.Ghost.selfCollider!.enabled);
    }
}
