using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The brain's walks and the drone's chase run every step; once warm they must not feed the garbage collector.</summary>
public class BrainAllocationTests
{
    private static long AllocatedOver(bool busy)
    {
        using var w = new BrainWorld(withExit: false);
        var leader = w.AddBox("Leader", new Vector3(0, 0, 200), new Vector3(0.1f, 0.1f, 0.1f));
        var npcs = new List<AIBehaviour>();
        for (var i = 0; i < 8; i++) npcs.Add(w.AddNpc("Npc" + i, new Vector3(-8 + 2 * i, 0, 5), State.Pasive));
        var drone = w.AddBody<DroneCharacter>("Drone", new Vector3(0, 2, -9), go =>
            w.AddChild<LineRenderer>(go, "Line"), controller: "Drone");
        w.Frames(2);
        if (busy)
        {
            for (var i = 0; i < npcs.Count; i++)
            {
                if (i % 2 == 0) npcs[i].GetScaredAndRun();
                else npcs[i].FollowTarget(leader.Transform);
            }
            drone.droneChaseSpeed = 0.5f;
            drone.AttackTarget(w.Ghost.GameObject);
        }
        // Three seconds of warm-up: the physics world's buffers grow once as the bodies spread out.
        w.Frames(180);

        return Allocations.Least(4, () => w.Frames(60));
    }

    [Fact]
    public void PanickingFollowingAndChasingAllocateNothingBeyondTheEngine()
    {
        var idle = AllocatedOver(busy: false);
        var walking = AllocatedOver(busy: true);
        Assert.True(walking <= idle, $"the walks allocated {walking - idle} bytes over 60 frames (idle {idle})");
    }
}
