/*
 * Drives a stream and a swarm with a simulated stick and checks how each answers: the stream turns
 * on the spot, the swarm drifts without turning. Each test builds its own world, runs one frame
 * after adding the body, hands over control with ControlEntity and then counts steps, so the
 * expected values are speed per step times steps.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

public class StreamAndSwarmTests
{
    [Fact]
    public void TheStreamOnlyTurnsTowardsTheStickAtItsTurnSpeed()
    {
        using var w = new ControllableWorld();
        var stream = w.AddControllable<ControllableStream>("Stream", new Vector3(2, 0, 2), s => s.rotationSpeed = 3f);
        w.Frames(1);
        stream.ControlEntity(true);
        w.Stick(-1, 0);
        w.Steps(10);
        // Ten steps at 3 degrees each cover 30 of the 90 degrees to the left, so the turn is
        // caught while still under way.
        Assert.Equal(-30f, MathX.DeltaAngle(0f, stream.Transform.Rotation.ToEuler().Y), 2);
        Assert.Equal(new Vector3(2, 0, 2), stream.Transform.Position);
        Assert.False(stream.selfAnimator!.GetBool(AnimatorParams.IsMoving));
        w.Stick(0.05f, 0.05f); // inside the dead zone: it holds its aim
        w.Steps(10);
        Assert.Equal(-30f, MathX.DeltaAngle(0f, stream.Transform.Rotation.ToEuler().Y), 2);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0f, -0.5f)]
    [InlineData(0.6f, 0.6f)]
    public void TheSwarmDriftsAtOneSpeedWhereverTheStickPointsWithoutTurning(float x, float y)
    {
        using var w = new ControllableWorld();
        var swarm = w.AddControllable<ControllableSwarm>("Swarm", Vector3.Zero, s => s.moveSpeed = 0.1f);
        w.Frames(1);
        swarm.ControlEntity(true);
        w.Stick(x, y);
        w.Steps(10);
        // 0.1 units a step over 10 steps is 1 unit. Normalising drops the stick's length, so (0.3,
        // 0) must travel as far as (1, 0).
        var expected = Vector3.Normalize(new Vector3(x, 0, y)) * 1f;
        Assert.Equal(expected.X, swarm.Transform.Position.X, 4);
        Assert.Equal(expected.Z, swarm.Transform.Position.Z, 4);
        Assert.Equal(Quaternion.Identity, swarm.Transform.Rotation);
    }

    [Fact]
    public void TheSwarmHoldsStillInsideTheDeadZoneAndWhenNoOneDrivesIt()
    {
        using var w = new ControllableWorld();
        var swarm = w.AddControllable<ControllableSwarm>("Swarm", Vector3.Zero, s => s.moveSpeed = 0.1f);
        w.Frames(1);
        // The stick is hard over before anyone has control, so these five steps must leave the
        // swarm where it is.
        w.Stick(1, 0);
        w.Steps(5);
        swarm.ControlEntity(true);
        w.Stick(0.1f, 0f);
        w.Steps(5);
        Assert.Equal(Vector3.Zero, swarm.Transform.Position);
    }
}
