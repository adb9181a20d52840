/*
 * Runs a RedSphereAI through the states of EnemyAI against a ghost placed in or out of its sight.
 * Add builds the enemy with a child LineOfSight and a chosen starting state, and the tests then
 * move time, or the ghost, and read currentState.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The prototype enemy's four states.</summary>
public class EnemyAITests
{
    private static RedSphereAI Add(HubWorld w, EnemyAI.State start, Vector3 at)
    {
        var go = w.World.CreateDetached("RedSphere");
        go.Transform.Position = at;
        // The cone covers the full circle out to 6 units and looks only for the ghost's layer, so
        // distance alone decides what is seen, whichever way the enemy faces.
        var sight = w.AddChild<LineOfSight>(go, "Sight");
        sight.viewRadius = 6f;
        sight.viewAngle = 360f;
        sight.targetMask = 1 << HubWorld.MainCharacterLayer;
        var ai = go.AddComponent<RedSphereAI>();
        ai.lineOfSight = sight;
        ai.currentState = start;
        w.World.Scenes.ActiveScene.AddRoot(go);
        return ai;
    }

    [Fact]
    public void APatrolThatSeesNothingGoesIdleTwentySecondsAfterItStartedAndAnIdleOneStaysIdle()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = new Vector3(100, 0, 100) });
        var patrolling = Add(w, EnemyAI.State.Patrol, Vector3.Zero);
        var idle = Add(w, EnemyAI.State.Idle, new Vector3(-30, 0, 0));
        // 19.8 and then 20.2 seconds bracket the twenty-second limit. The ghost is over 100 units
        // off, so sight cannot end the patrol early.
        w.Seconds(19.8f);
        Assert.Equal(EnemyAI.State.Patrol, patrolling.currentState);
        w.Seconds(0.4f);
        Assert.Equal(EnemyAI.State.Idle, patrolling.currentState);
        Assert.Equal(EnemyAI.State.Idle, idle.currentState);
    }

    [Fact]
    public void ItFollowsWhatItSeesAttacksInRangeAndPatrolsToWhereItLastSawIt()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = new Vector3(4, 0, 0) });
        var ai = Add(w, EnemyAI.State.Idle, Vector3.Zero);
        w.Seconds(0.5f);
        Assert.Equal(EnemyAI.State.Follow, ai.currentState);
        w.Seconds(2f);
        Assert.Equal(EnemyAI.State.Attack, ai.currentState);
        Assert.True(w.LogCount("Pew Pew!") > 0);
        var seenAt = ai.lastKnownPos;
        Assert.True(Vector3.Distance(seenAt, w.Ghost.Transform.Position) < 0.01f);
        // At 60 units the ghost is far outside the sight radius of 6, so the enemy loses it and
        // has to fall back from Attack to Patrol.
        w.Ghost.Transform.Position = new Vector3(60, 0, 0);
        w.Seconds(0.5f);
        Assert.Equal(EnemyAI.State.Patrol, ai.currentState);
    }
}
