/*
 * Pins down the movement, control and release action that controllable bodies share. Most tests
 * add a body to a fresh world, run one frame so that it starts listening, switch control on
 * directly and publish one stick amount that stays in force for the steps that follow. The
 * possession tests instead place the ghost just behind the body and lift a finger, so that control
 * arrives through the possession events. Expected distances are the number of steps times stick
 * times moveSpeed.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

/// <summary>Counts the release actions it is asked for, and does the base's too.</summary>
internal sealed class ReleaseCountingEntity : ControllableEntity
{
    /// <summary>
    /// Raised once per call, before the base acts, so a test can tell one release from two, which
    /// the Attack trigger alone could not show.
    /// </summary>
    public int releases;

    public override void DoReleaseAction()
    {
        releases++;
        base.DoReleaseAction();
    }
}

public class ControllableEntityTests
{
    /// <summary>
    /// The heading in degrees about the vertical axis.
    /// </summary>
    private static float Yaw(Quaternion q) => q.ToEuler().Y;

    // ----- the base move -----

    [Theory]
    [InlineData(1.0f, 0.5f, true)]
    [InlineData(0.5f, 0.25f, true)]
    [InlineData(0.25f, 0.125f, true)]
    [InlineData(0.15f, 0.075f, false)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.05f, 0f, false)]
    [InlineData(0f, 0f, false)]
    public void EachPhysicsStepMovesStickTimesMoveSpeedAndWalksOnlyPastTwoTenths(float stick, float perStep, bool walking)
    {
        using var w = new ControllableWorld();
        var body = w.AddControllable<ControllableEntity>("Body", Vector3.Zero, e => e.moveSpeed = 0.5f);
        w.Frames(1);
        body.ControlEntity(true);
        w.Stick(0, stick);
        // Four steps at stick 0.5 and moveSpeed 0.5 give 4 * 0.25 = 1. The row at 0.1 expects no
        // movement, so the dead zone includes its own edge.
        w.Steps(4);
        // Facing forward already, so every step goes straight up the stick, never scaled by the step's length.
        Assert.Equal(4 * perStep, body.Transform.Position.Z, 4);
        Assert.Equal(0f, body.Transform.Position.X, 4);
        // At 0.15 the body creeps forward without the walk, while at 0.25 it walks: moving and
        // showing the walk have separate thresholds.
        Assert.Equal(walking, body.selfAnimator!.GetBool(AnimatorParams.IsMoving));
    }

    [Fact]
    public void ATurnIsLimitedToRotationSpeedAndTheMoveFollowsTheNewFacing()
    {
        using var w = new ControllableWorld();
        var body = w.AddControllable<ControllableEntity>("Body", Vector3.Zero, e =>
        {
            e.moveSpeed = 1f;
            e.rotationSpeed = 5f;
        });
        w.Frames(1);
        body.ControlEntity(true);
        w.Stick(1, 0); // hard right, a quarter turn away
        w.Steps(1);
        // The stick asks for 90 degrees at once, but one step may turn only by rotationSpeed, here
        // 5.
        Assert.Equal(5f, Yaw(body.Transform.Rotation), 2);
        // Forward turned by 5 degrees is about (0.087, 0, 0.996). A move made before the turn
        // would give (0, 0, 1), and one straight along the stick (1, 0, 0).
        var expected = Vector3.Transform(VectorX.Forward, QuaternionX.Euler(0, 5, 0));
        Assert.Equal(expected.X, body.Transform.Position.X, 3);
        Assert.Equal(expected.Z, body.Transform.Position.Z, 3);
        w.Steps(20);
        Assert.Equal(90f, Yaw(body.Transform.Rotation), 1); // 18 steps reach it, then it holds
    }

    [Fact]
    public void UnderTheDeadZoneTheBodyNeitherTurnsNorMoves()
    {
        using var w = new ControllableWorld();
        var body = w.AddControllable<ControllableEntity>("Body", Vector3.Zero);
        w.Frames(1);
        body.ControlEntity(true);
        // Exactly on the edge of the dead zone and pointing left, so a turn would show as well as
        // a move.
        w.Stick(-0.1f, 0f);
        w.Steps(10);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Equal(0f, Yaw(body.Transform.Rotation), 3);
    }

    [Fact]
    public void TheStickIsHeardWhileNotControlledButOnlyUsedOnceControlled()
    {
        using var w = new ControllableWorld();
        var body = w.AddControllable<ControllableEntity>("Body", Vector3.Zero, e => e.moveSpeed = 0.1f);
        w.Frames(1);
        w.Stick(0, 1);
        w.Steps(5);
        // The stick's y becomes the world's z. The amount is stored even though nothing drives the
        // body yet.
        Assert.Equal(new Vector3(0, 0, 1), body.desiredMove);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.False(body.selfAnimator!.GetBool(AnimatorParams.IsMoving));
        // The amount held when control begins drives the body with no new joystick event.
        body.ControlEntity(true);
        // Five steps of 0.1 from the remembered stick make the 0.5 expected below.
        w.Steps(5);
        Assert.Equal(0.5f, body.Transform.Position.Z, 4);
    }

    [Fact]
    public void ABodyWithoutAnimatorOrRigidBodyStillMovesItsTransform()
    {
        using var w = new ControllableWorld();
        // Built by hand because AddControllable would give the body an animator and the usual
        // physics parts. The component is configured before the object joins the scene.
        var go = w.World.CreateDetached("Bare");
        var body = go.AddComponent<ControllableEntity>();
        body.moveSpeed = 0.2f;
        w.World.Scenes.ActiveScene.AddRoot(go);
        w.Frames(1);
        body.ControlEntity(true);
        w.Stick(0, 1);
        w.Steps(2);
        Assert.Null(body.selfAnimator);
        Assert.Equal(0.4f, body.Transform.Position.Z, 4);
    }

    // ----- control through possession -----

    [Fact]
    public void PossessionStartsTheControlAndReleaseStopsItAndTheWalk()
    {
        // The ghost stands 0.6 behind the body, near enough for a lifted finger to possess it.
        using var w = new ControllableWorld(ghostAt: new Vector3(0, 0, -0.6f));
        var body = w.AddControllable<ControllableEntity>("Body", Vector3.Zero, e => e.moveSpeed = 0.1f);
        w.Frames(1);
        w.LiftFinger();
        Assert.True(body.isBeingControlled);
        w.Stick(0, 1);
        w.Steps(3);
        Assert.True(body.selfAnimator!.GetBool(AnimatorParams.IsMoving));
        // Releasing goes through the possessable, whose unpossessed event is bound to
        // ControlEntity with false.
        body.GetComponent<Possessable>()!.UnPossess(null);
        Assert.False(body.isBeingControlled);
        Assert.False(body.selfAnimator.GetBool(AnimatorParams.IsMoving));
        // The stick is still held forward during these steps, so standing still can only come from
        // the lost control.
        var stopped = body.Transform.Position;
        w.Steps(3);
        Assert.Equal(stopped, body.Transform.Position);
    }

    [Fact]
    public void ADestroyedBodyLeavesTheJoystick()
    {
        using var w = new ControllableWorld();
        // The listener count is compared with what was there before, so other listeners in the
        // world do not matter.
        var before = JoystickEvents.onJoystickMove.Count;
        var body = w.AddControllable<ControllableEntity>("Body", Vector3.Zero);
        w.Frames(1);
        Assert.Equal(before + 1, JoystickEvents.onJoystickMove.Count);
        w.World.Destroy(body.GameObject);
        // A frame is run before counting again, so that the destruction has been carried out.
        w.Frames(1);
        Assert.Equal(before, JoystickEvents.onJoystickMove.Count);
    }

    // ----- the release action -----

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void ALiftRunsTheReleaseActionOnlyForAControlledBodyThatHasOne(bool hasAction, bool controlled, int releases)
    {
        using var w = new ControllableWorld();
        var body = w.AddControllable<ReleaseCountingEntity>("Body", Vector3.Zero, e => e.hasActionOnRelease = hasAction);
        w.Frames(1);
        // Control and hasActionOnRelease must both be on. Each of the other rows switches one of
        // them off and expects no release.
        body.ControlEntity(controlled);
        w.LiftFinger();
        Assert.Equal(releases, body.releases);
    }

    [Fact]
    public void TheLiftThatMakesThePossessionIsNotTakenAsTheAction()
    {
        using var w = new ControllableWorld(ghostAt: new Vector3(0, 0, -0.6f));
        var body = w.AddControllable<ReleaseCountingEntity>("Body", Vector3.Zero, e => e.hasActionOnRelease = true);
        w.Frames(1);
        w.LiftFinger();
        // One more frame gives a release that was merely delayed the chance to be counted.
        w.Frames(1);
        Assert.True(body.isBeingControlled);
        Assert.Equal(0, body.releases);
        // The body is already controlled by now, so this second lift counts as its action.
        w.LiftFinger();
        Assert.Equal(1, body.releases);
    }

    [Fact]
    public void TheBaseReleaseActionFiresAttack()
    {
        using var w = new ControllableWorld();
        // The plain entity is used here, so the trigger comes from the base action itself.
        var body = w.AddControllable<ControllableEntity>("Body", Vector3.Zero, e => e.hasActionOnRelease = true);
        w.Frames(1);
        body.ControlEntity(true);
        Assert.False(body.selfAnimator!.GetBool(AnimatorParams.Attack));
        w.LiftFinger();
        Assert.True(body.selfAnimator.GetBool(AnimatorParams.Attack)); // no transition takes it in this controller
    }
}
