/*
 * Pins down the basic rules of possession: which body is chosen, what is shown beforehand, how the
 * ghost goes in, and when and where it comes out. Tests take one of three ways in: Lift plays the
 * touch gesture, TryToPossess runs the search without a touch, and PossessSpecificElement names
 * the body outright. Leaving is triggered by UnPossess, by a joystick push or by a timer. State
 * that flips at once is asserted before a frame is run, while movement, scaling and hiding are
 * read after a stretch of simulated time.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Player;

/// <summary>
/// PossessionWorld puts the ghost at the origin, so the position given to a prop is also its offset
/// from the ghost until a test moves one of them.
/// </summary>
public class PossessionTests
{
    /// <summary>
    /// The values fit (5 - distance) / 2 held between 0 and 1: at 4 units that gives 0.5, at 6 it
    /// is held at 0 and at 2 it is held at 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(4f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(6f, 0f)]
    public void OutlineAlphaFadesInBetweenFiveAndThreeUnits(float distance, float alpha) =>
        Assert.Equal(alpha, Possessable.OutlineAlpha(distance), 4);

    /// <summary>
    /// The limit of 2.5 is inclusive, with 2.4 and 2.6 on either side of it. The last case, 4.5, is
    /// still near enough for the outline, which shows that the two have separate ranges.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(2.4f, true)]
    [InlineData(2.6f, false)]
    [InlineData(4.5f, false)]
    public void TheDottedLineShowsFromTwoAndAHalfUnitsIn(float distance, bool shown)
    {
        using var w = new PossessionWorld();
        var prop = w.AddProp("Lamp", new Vector3(distance, 0, 0));
        w.Frames(2);
        Assert.Equal(shown, w.Ghost.possessionDotLine!.enabled);
        Assert.True(prop.outlineable!.enabled); // within five units the outline is on either way
    }

    [Fact]
    public void AnImmuneBodyShowsNoOutlineAndIsNeverChosen()
    {
        using var w = new PossessionWorld();
        // At 0.6 units the prop is well within reach, so immunity is what keeps it dark and
        // unchosen.
        var prop = w.AddProp("Safe", new Vector3(0.6f, 0, 0), p => p.inmuneToPossesion = true);
        w.Frames(2);
        Assert.False(prop.outlineable!.enabled);
        w.Lift();
        Assert.False(w.Ghost.isPossessing);
    }

    [Fact]
    public void TheNearestCandidateIsMeasuredFromTheGhostWhileTheSearchSphereSitsOneUnitAbove()
    {
        using var w = new PossessionWorld();
        // The tall box is nearer to the sphere's centre (one unit up); the low one is nearer to the ghost itself.
        w.AddProp("Tall", new Vector3(0.9f, 1.2f, 0));
        // From the sphere's centre at (0, 1, 0) the tall prop is about 0.92 away and this one
        // about 1.28; from the ghost it is 1.5 against 0.8. Measuring from the wrong point would
        // therefore pick the other body.
        var low = w.AddProp("Low", new Vector3(-0.8f, 0f, 0));
        w.Ghost.TryToPossess();
        Assert.Same(low, w.Ghost.currentPossesedEntity);
    }

    [Fact]
    public void NothingInReachMeansNothingHappens()
    {
        using var w = new PossessionWorld();
        // Three units is inside outline range but outside reach, so a lift must not enter a body
        // just because it is outlined.
        w.AddProp("Far", new Vector3(3f, 0, 0));
        w.Lift();
        Assert.False(w.Ghost.isPossessing);
    }

    [Fact]
    public void ThePossessionEffectShrinksTheGhostIntoTheBodyAndHidesItAfterAFifteenthOfASecond()
    {
        using var w = new PossessionWorld();
        var prop = w.AddProp("Lamp", new Vector3(0.8f, 0, 0.4f));
        w.Ghost.PossessSpecificElement(prop);
        // No frame has run yet: the possession flags, the parent and the starting scale of 1.2
        // must all be set by the call itself.
        Assert.True(w.Ghost.isPossessing);
        Assert.Same(prop.Transform, w.Ghost.Transform.Parent); // carried by the body at once
        Assert.Equal(1.2f, w.Ghost.Transform.LocalScale.X, 3);
        Assert.True(prop.isPossessed);
        // The two checks, at 0.1 and 0.2 seconds, bracket the moment of hiding. The ghost must not
        // vanish at once, or the shrinking would not be seen.
        w.Seconds(0.1f);
        Assert.True(w.Ghost.GameObject.ActiveSelf);
        w.Seconds(0.1f);
        Assert.False(w.Ghost.GameObject.ActiveSelf);
        // The hidden ghost's position is still readable and must have reached the prop in x and z.
        var p = w.Ghost.Transform.Position;
        Assert.Equal(0.8f, p.X, 2);
        Assert.Equal(0.4f, p.Z, 2);
    }

    [Fact]
    public void LeavingWithoutADestinationComesOutHalfAUnitAheadAtTheStandardHeight()
    {
        using var w = new PossessionWorld();
        var prop = w.AddProp("Lamp", new Vector3(0.8f, 0, 0));
        w.Ghost.PossessSpecificElement(prop);
        w.Seconds(0.5f);
        // Position and heading are taken before the release, because UnPossess starts moving the
        // ghost away from them.
        var inside = w.Ghost.Transform.Position;
        var forward = w.Ghost.Transform.Forward.Flat().Normalized();
        prop.UnPossess(null);
        Assert.False(w.Ghost.selfCollider!.enabled); // back only when the move has ended
        w.Seconds(0.2f);
        // Only x and z come from the place inside the body; the height is always the ghost's
        // standard one, whatever it was while carried.
        var expected = new Vector3(inside.X, w.Ghost.standardHeight, inside.Z) + forward * 0.5f;
        Assert.True(Vector3.Distance(expected, w.Ghost.Transform.Position) < 0.05f, $"{w.Ghost.Transform.Position} vs {expected}");
        Assert.True(w.Ghost.selfCollider.enabled);
        Assert.Null(w.Ghost.Transform.Parent);
        // The scale takes longer than the move: it is checked only half a second after the
        // release, the collider already after 0.2.
        w.Seconds(0.3f);
        Assert.Equal(1f, w.Ghost.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void LeavingWithADestinationGoesThereFacingItsWay()
    {
        using var w = new PossessionWorld();
        var prop = w.AddProp("Lamp", new Vector3(0.8f, 0, 0));
        w.Ghost.PossessSpecificElement(prop);
        w.Seconds(0.5f);
        var spot = w.World.CreateObject("Spot").Transform;
        // The height of 5 is there to be ignored: the ghost takes x and z from the destination but
        // keeps its standard height. The quarter turn about y makes the destination's forward
        // point along +x, hence the comparison with Right.
        spot.Position = new Vector3(3, 5, 2);
        spot.EulerAngles = new Vector3(0, 90, 0);
        prop.UnPossess(spot);
        w.Seconds(0.3f);
        var p = w.Ghost.Transform.Position;
        Assert.Equal(new Vector3(3, w.Ghost.standardHeight, 2), new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3)));
        Assert.True(Vector3.Distance(VectorX.Right, w.Ghost.Transform.Forward) < 0.01f);
    }

    /// <summary>
    /// Release needs two things in order, a new touch and then a joystick amount. The steps try an
    /// amount without a new touch, then a touch without an amount, and only the pair frees the
    /// ghost.
    /// </summary>
    [Fact]
    public void AnImmovableBodyIgnoresThePossessingTouchAndReleasesOnThePushOfTheNextOne()
    {
        using var w = new PossessionWorld();
        var lever = w.AddProp("Lever", new Vector3(0.8f, 0, 0), p => p.unpossessWhenMoving = true);
        w.Input.Press(new Vector2(270, 800));
        w.Frames(2);
        w.Input.Release();
        w.Frames(1); // the lift possesses
        Assert.True(lever.isPossessed);

        // Amounts that arrive before a new touch are not a push.
        JoystickEvents.onJoystickMove.Invoke(new Vector2(1, 0));
        w.Frames(3);
        Assert.True(lever.isPossessed);

        w.Input.Press(new Vector2(270, 800));
        w.Frames(2);
        Assert.True(lever.isPossessed);
        JoystickEvents.onJoystickMove.Invoke(new Vector2(0, 1));
        w.Frames(1);
        Assert.False(lever.isPossessed);
        var holder = w.World.Find("PositionHolder");
        Assert.NotNull(holder);
        // The push (0, 1) is up on the stick and forward in the world, so the exit point lies one
        // unit ahead of the lever.
        Assert.True(Vector3.Distance(lever.Transform.Position + VectorX.Forward, holder!.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// The delays add up: the callback comes at 0.5 seconds and the release at 0.5 + 1 = 1.5. The
    /// checks at 1.45 and 1.55 seconds bracket it, which would fail if both delays ran from the
    /// start.
    /// </summary>
    [Fact]
    public void InstantReleaseComesAfterTheCallbackDelayAndThenItsOwnDelay()
    {
        using var w = new PossessionWorld();
        var calls = new List<double>();
        var prop = w.AddProp("Spring", new Vector3(0.8f, 0, 0), p =>
        {
            p.instantUnposses = true;
            p.onGetPossesedCallbackDelay = 0.5f;
            p.delayBeforeInstantUnposses = 1f;
        });
        prop.onGetPossesed.AddListener(() => calls.Add(w.World.Time.FrameTimeExact));
        var start = w.World.Time.FrameTimeExact;
        w.Ghost.PossessSpecificElement(prop);
        w.Seconds(1.45f);
        Assert.True(prop.isPossessed);
        Assert.Single(calls);
        // The range leaves room for the callback landing on a frame rather than exactly at 0.5.
        Assert.InRange(calls[0] - start, 0.49, 0.53);
        w.Seconds(0.1f);
        Assert.False(prop.isPossessed);
        Assert.False(w.Ghost.isPossessing);
    }

    [Fact]
    public void AReleasedCharacterCollapsesAndCanNeverBeChosenAgain()
    {
        using var w = new PossessionWorld();
        var person = w.AddPerson("Butler", new Vector3(0.8f, 0, 0));
        w.Ghost.PossessSpecificElement(person);
        w.Seconds(0.3f);
        var body = person.GetComponent<BaseCharacter>()!;
        Assert.True(body.isPossessed);
        person.UnPossess(null);
        // Checked with no frame in between: the release itself must rule out another possession,
        // switch the collider off and make the rigidbody kinematic.
        Assert.False(body.canBePossessed);
        Assert.False(person.GetComponent<Collider>()!.enabled);
        Assert.True(body.rb!.IsKinematic);
        w.Seconds(0.5f);
        // The ghost is brought to half a unit from the body, so distance cannot be the reason that
        // nothing is entered.
        w.Ghost.Transform.Position = person.Transform.Position - new Vector3(0.5f, 0, 0);
        w.Ghost.TryToPossess();
        Assert.False(w.Ghost.isPossessing);
    }

    [Fact]
    public void AOneTimeBodyBecomesImmuneAfterItsFirstRelease()
    {
        using var w = new PossessionWorld();
        var prop = w.AddProp("Vase", new Vector3(0.8f, 0, 0), p => p.onlyPossessableOnce = true);
        w.Ghost.PossessSpecificElement(prop);
        w.Seconds(0.3f);
        prop.UnPossess(null);
        Assert.True(prop.inmuneToPossesion);
        // The ghost has had time to come out and stands well within outline range, so the dark
        // outline is due to the immunity.
        w.Seconds(0.5f);
        Assert.False(prop.outlineable!.enabled);
        prop.UnPossess(null); // a second release is ignored
    }

    /// <summary>
    /// There is no dead zone: even 0.00002 counts as movement. The amount is sent once and the
    /// ghost keeps moving for half a second, so the last amount holds until another replaces it.
    /// </summary>
    [Fact]
    public void AJoystickAmountOfZeroStopsTheBodyAndAnyOtherMovesIt()
    {
        using var w = new PossessionWorld();
        var start = w.Ghost.Transform.Position;
        JoystickEvents.onJoystickMove.Invoke(new Vector2(0.00002f, 0));
        w.Seconds(0.5f);
        Assert.True(w.Ghost.Transform.Position.X > start.X);
        // Taken before the zero is sent, with no frame in between, and compared exactly
        // afterwards, so the ghost may not coast at all.
        var stopAt = w.Ghost.Transform.Position;
        JoystickEvents.onJoystickMove.Invoke(Vector2.Zero);
        w.Seconds(0.5f);
        Assert.Equal(stopAt, w.Ghost.Transform.Position);
    }
}
