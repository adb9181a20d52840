using System.Numerics;
using Haunt.Engine;

namespace Haunt.Engine.Tests.Rendering;

public class PoseTests
{
    [Theory]
    [InlineData("Walk", ProceduralPose.Walk)]
    [InlineData("Patrolling", ProceduralPose.Walk)]
    [InlineData("RunAway", ProceduralPose.Run)]
    [InlineData("Chasing", ProceduralPose.Run)]
    [InlineData("Sitting", ProceduralPose.Sit)]
    [InlineData("Die", ProceduralPose.FallOver)]
    [InlineData("KnockedOut", ProceduralPose.FallOver)]
    [InlineData("Sleep", ProceduralPose.FallOver)]
    [InlineData("Dance", ProceduralPose.Dance)]
    [InlineData("Celebrate", ProceduralPose.Dance)]
    [InlineData("Idle", ProceduralPose.Idle)]
    [InlineData("", ProceduralPose.Idle)]
    [InlineData(null, ProceduralPose.Idle)]
    public void State_names_map_to_poses_by_their_words(string? state, ProceduralPose pose) =>
        Assert.Equal(pose, ProceduralPoses.FromStateName(state));

    [Fact]
    public void Falling_over_tips_the_body_forward_once_and_stays_down()
    {
        var (_, start) = ProceduralPoses.Evaluate(ProceduralPose.FallOver, 0f);
        var (_, half) = ProceduralPoses.Evaluate(ProceduralPose.FallOver, 0.1f);
        var (_, down) = ProceduralPoses.Evaluate(ProceduralPose.FallOver, 0.35f);
        var (_, later) = ProceduralPoses.Evaluate(ProceduralPose.FallOver, 5f);

        Assert.True(start.IsIdentity);
        var forwardDown = Vector3.Transform(VectorX.Forward, down);
        Assert.True(forwardDown.Y < -0.95f, $"forward points {forwardDown}");
        Assert.Equal(down, later);
        Assert.InRange(QuaternionX.Angle(Quaternion.Identity, half), 20f, 85f);
    }

    private sealed class FakeAnimator : Behaviour, IProceduralPoseSource
    {
        public ProceduralPose now = ProceduralPose.Walk;
        public ProceduralPose CurrentPose => now;
    }

    [Fact]
    public void A_posed_model_follows_an_animator_on_a_child_and_restarts_the_clock_when_the_pose_changes()
    {
        using var world = new GameWorld();
        var root = world.CreateObject("guard");
        var model = world.CreateObject("model");
        model.Transform.SetParent(root.Transform);
        var animator = model.AddComponent<FakeAnimator>();
        var posed = root.AddComponent<PosedModel>();
        posed.pose = ProceduralPose.Dance;

        Assert.Equal(ProceduralPose.Walk, posed.CurrentPose);

        HeadlessRunner.RunSeconds(world, 1f);
        animator.now = ProceduralPose.FallOver;
        HeadlessRunner.RunFrames(world, 1);
        var (_, justFell) = posed.Evaluate();
        HeadlessRunner.RunSeconds(world, 0.5f);
        var (_, lying) = posed.Evaluate();

        Assert.True(QuaternionX.Angle(Quaternion.Identity, justFell) < 30f);
        Assert.True(QuaternionX.Angle(Quaternion.Identity, lying) > 80f);
    }
}
