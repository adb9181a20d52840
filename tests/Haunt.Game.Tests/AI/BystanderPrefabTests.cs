/*
 * Places the shipped bystander prefab in a HubWorld built with content and checks what a player
 * would see of it. Spawn sets the starting state before a frame has run and hands back both the
 * brain, which the tests command, and the PosedModel, whose CurrentPose they read. Each test then
 * advances simulated time and compares the pose shown, or, for the fade, the collider and the
 * active flag.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The shipped bystander: every pose of the repertoire shows, poses set together never flicker, a fade takes them away.</summary>
public class BystanderPrefabTests
{
    private const string Prefab = "Prefabs/Characters/Bystander";

    private static (HumanoidBehaviours brain, PosedModel model) Spawn(HubWorld w, HumanoidBehaviours.HumanoidState state)
    {
        var go = w.World.Instantiate(w.World.Resources.Load<GameObject>(Prefab), new Vector3(2, 0, 3), Quaternion.Identity, w.Level.Transform);
        var brain = go.GetComponent<HumanoidBehaviours>()!;
        brain.initialState = state; // read when it starts, on the next frame
        return (brain, go.GetComponent<PosedModel>()!);
    }

    [Theory]
    [InlineData(HumanoidBehaviours.HumanoidState.Sleeping, ProceduralPose.Sleep)]
    [InlineData(HumanoidBehaviours.HumanoidState.Idle, ProceduralPose.Idle)]
    [InlineData(HumanoidBehaviours.HumanoidState.Walking, ProceduralPose.Walk)]
    [InlineData(HumanoidBehaviours.HumanoidState.Running, ProceduralPose.Run)]
    [InlineData(HumanoidBehaviours.HumanoidState.Terrifed, ProceduralPose.Terrified)]
    [InlineData(HumanoidBehaviours.HumanoidState.Dancing, ProceduralPose.Dance)]
    [InlineData(HumanoidBehaviours.HumanoidState.Sitting, ProceduralPose.Sit)]
    [InlineData(HumanoidBehaviours.HumanoidState.Talking, ProceduralPose.Talk)]
    [InlineData(HumanoidBehaviours.HumanoidState.Ko, ProceduralPose.KnockedOut)]
    public void EachStateOfTheRepertoireShowsItsOwnPose(HumanoidBehaviours.HumanoidState state, ProceduralPose pose)
    {
        using var w = new HubWorld(new HubOptions { WithContent = true, GhostAt = new Vector3(-3, 0, -3) });
        var (_, model) = Spawn(w, state);
        w.Seconds(0.6f);
        Assert.Equal(pose, model.CurrentPose);
    }

    [Theory]
    [InlineData(HumanoidBehaviours.HumanoidState.Dancing)]
    [InlineData(HumanoidBehaviours.HumanoidState.Talking)]
    [InlineData(HumanoidBehaviours.HumanoidState.Sitting)]
    public void ABystanderSentRunningFromAHeldPoseRunsWithoutFlickeringBack(HumanoidBehaviours.HumanoidState state)
    {
        // The ghost stands at (-3, 0, -3) and the bystander at (2, 0, 3), nearly eight units
        // apart, so only the test's own calls drive the change of state.
        using var w = new HubWorld(new HubOptions { WithContent = true, GhostAt = new Vector3(-3, 0, -3) });
        var (brain, model) = Spawn(w, state);
        w.Seconds(0.6f);
        brain.GetTerrifed(); // the held pose's bool stays on under the fright, and then under the run
        w.Seconds(0.5f);
        Assert.Equal(ProceduralPose.Terrified, model.CurrentPose);

        // Direction and speed are set before RunToDirection. At 0.01 units per physics step the
        // runner barely leaves its spot, so only the pose matters here.
        brain.runDirection = VectorX.Forward;
        brain.runSpeed = 0.01f;
        brain.RunToDirection();
        w.Seconds(0.3f);
        // Every one of the 60 frames is checked, because a flicker that shows the held pose for a
        // single frame would slip past one check at the end.
        for (var frame = 0; frame < 60; frame++)
        {
            w.Frames(1);
            Assert.True(model.CurrentPose == ProceduralPose.Run, $"frame {frame}: {model.CurrentPose}");
        }
    }

    [Fact]
    public void AFadedBystanderLosesItsColliderAtOnceAndIsGoneWhenFaded()
    {
        using var w = new HubWorld(new HubOptions { WithContent = true, GhostAt = new Vector3(-3, 0, -3) });
        var (brain, _) = Spawn(w, HumanoidBehaviours.HumanoidState.Dancing);
        w.Seconds(0.2f);
        brain.FadeOut();
        // No frame runs between FadeOut and this check, so the collider has to go within the call
        // itself, while the object is still active.
        Assert.False(brain.GetComponent<Collider>()!.enabled);
        Assert.True(brain.GameObject.ActiveSelf);
        // The wait is built on the brain's own FadeSeconds plus a small margin, so a change to the
        // fade's length needs no change here.
        w.Seconds(HumanoidBehaviours.FadeSeconds + 0.1f);
        Assert.False(brain.GameObject.ActiveSelf);
    }
}
