/*
 * Checks procedural poses at three levels: the mapping from state names to poses, the offset and
 * turn that ProceduralPoses.Evaluate gives for a pose at a time, and PosedModel, which applies
 * them in a world. Evaluate takes the time since the pose began, so the tests of pose shapes need
 * no world and can sample any moment. The last test runs frames, with FakeAnimator supplying the
 * pose that PosedModel follows.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Engine.Tests.Rendering;

public class PoseTests
{
    /// <summary>
    /// Words inside a name are enough, as in RunAway. The names KnockedOut and Sleep give FallOver,
    /// although poses with those names exist. Empty and null names fall back to Idle.
    /// </summary>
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
        // A forward direction with Y below -0.95 points at least 70 degrees down, so the body lies
        // on its face.
        Assert.True(forwardDown.Y < -0.95f, $"forward points {forwardDown}");
        // Exact equality holds because the turn no longer changes once the fall is over, by 0.35
        // seconds at the latest.
        Assert.Equal(down, later);
        Assert.InRange(QuaternionX.Angle(Quaternion.Identity, half), 20f, 85f);
    }

    [Theory]
    [InlineData(ProceduralPose.Idle)]
    [InlineData(ProceduralPose.Walk)]
    [InlineData(ProceduralPose.Run)]
    [InlineData(ProceduralPose.Dance)]
    [InlineData(ProceduralPose.Sleep)]
    [InlineData(ProceduralPose.Talk)]
    [InlineData(ProceduralPose.Terrified)]
    [InlineData(ProceduralPose.KnockedOut)]
    public void A_held_pose_keeps_moving_long_after_it_began(ProceduralPose pose)
    {
        var (firstOffset, firstTurn) = ProceduralPoses.Evaluate(pose, 2f);
        var moved = 0f;
        for (var t = 2f; t < 5f; t += 1f / 60f)
        {
            var (offset, turn) = ProceduralPoses.Evaluate(pose, t);
            // Keeps the largest change seen, since a cyclic motion may be back at its start when
            // sampling ends. Offsets are multiplied by 100 so that one limit fits both: a shift of
            // 0.01 weighs as much as a turn of one degree.
            moved = MathF.Max(moved, MathF.Max(Vector3.Distance(offset, firstOffset) * 100f, QuaternionX.Angle(firstTurn, turn)));
        }
        Assert.True(moved > 1f, $"{pose} is frozen: at most {moved:0.00} (cm or degrees) of change over three seconds");
    }

    [Theory]
    [InlineData(ProceduralPose.Sleep, 1f)]       // on the back, face to the ceiling
    [InlineData(ProceduralPose.KnockedOut, -1f)] // face down
    [InlineData(ProceduralPose.FallOver, -1f)]
    public void Lying_poses_lie_down_facing_the_right_way(ProceduralPose pose, float faceUp)
    {
        var (offset, turn) = ProceduralPoses.Evaluate(pose, 1.5f);
        var face = Vector3.Transform(VectorX.Forward, turn);
        // The sign lets one check serve both directions: a face at Y = -0.95 times -1 gives 0.95
        // and passes.
        Assert.True(face.Y * faceUp > 0.9f, $"{pose}: the face points {face}");
        Assert.InRange(offset.Y, 0.05f, 0.25f); // lifted by about the body's half thickness, not sunk in the floor
    }

    [Fact]
    public void The_terrified_crouch_lower_than_they_stand_but_stay_on_their_feet()
    {
        var (offset, turn) = ProceduralPoses.Evaluate(ProceduralPose.Terrified, 1f);
        Assert.True(offset.Y < -0.1f, $"offset {offset}");
        // Allows a lean of about 25 degrees from upright at most.
        Assert.True(Vector3.Transform(VectorX.Up, turn).Y > 0.9f);
    }

    /// <summary>
    /// Being a Behaviour, it can sit on the child object, where PosedModel has to find it through
    /// the interface.
    /// </summary>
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
        // Set to something other than the animator's Walk, so the next assert shows that the
        // animator wins over this field.
        posed.pose = ProceduralPose.Dance;

        Assert.Equal(ProceduralPose.Walk, posed.CurrentPose);

        // Puts a second on the clock. If it did not restart on the change, the fall would already
        // look finished in the first sample.
        HeadlessRunner.RunSeconds(world, 1f);
        animator.now = ProceduralPose.FallOver;
        HeadlessRunner.RunFrames(world, 1);
        var (_, justFell) = posed.Evaluate();
        // Longer than the 0.35 seconds the fall may take, so the body must be down by now.
        HeadlessRunner.RunSeconds(world, 0.5f);
        var (_, lying) = posed.Evaluate();

        Assert.True(QuaternionX.Angle(Quaternion.Identity, justFell) < 30f);
        Assert.True(QuaternionX.Angle(Quaternion.Identity, lying) > 80f);
    }
}
