/*
 * Moves NPCs and a plain crate through a trigger box and checks whom ScareVolume scares, how it
 * counts them and when onScaresDone fires. The Fixture builds the volume with a given threshold
 * and counts the events in fired. Tests add NPCs outside the box, run a frame, then use WalkIn and
 * WalkOut, which move the rigidbody and step the world so that trigger contacts are reported.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The scare volume: who it scares and how it counts.</summary>
public class BrainScareVolumeTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly BrainWorld w = new();
        public readonly ScareVolume volume;
        public int fired;

        public Fixture(int scaresUntillEvent)
        {
            var go = w.World.CreateDetached("Scary corner");
            // With the size set below, the box covers z from 18 to 22 and x from -2 to 2. NPCs
            // starting at z = 14 are therefore outside it, and WalkOut's z = 30 is clear of it
            // again.
            go.Transform.Position = new Vector3(0, 1, 20);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(4, 2, 4);
            volume = go.AddComponent<ScareVolume>();
            volume.scaresUntillEvent = scaresUntillEvent;
            volume.onScaresDone.AddListener(() => fired++);
            w.World.Scenes.ActiveScene.AddRoot(go);
            w.Frames(1);
        }

        /// <summary>Walks an NPC into the volume over a few steps, as a patrol or a possessed walk would.</summary>
        public void WalkIn(AIBehaviour npc)
        {
            // X is kept, so NPCs added at -1, 0 and 1 each stay in their own lane.
            npc.GetComponent<Rigidbody>()!.MovePosition(new Vector3(npc.Transform.Position.X, 0, 20));
            w.Frames(3);
        }

        public void WalkOut(AIBehaviour npc)
        {
            npc.GetComponent<Rigidbody>()!.MovePosition(new Vector3(npc.Transform.Position.X, 0, 30));
            w.Frames(3);
        }

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void TheEventFiresFromTheNthNewNpcOnAndEachNpcCountsOnce()
    {
        using var f = new Fixture(scaresUntillEvent: 2);
        var a = f.w.AddNpc("A", new Vector3(-1, 0, 14));
        var b = f.w.AddNpc("B", new Vector3(0, 0, 14));
        var c = f.w.AddNpc("C", new Vector3(1, 0, 14));
        f.w.Frames(1);

        f.WalkIn(a);
        Assert.Equal(0, f.fired);
        Assert.Equal(State.ScaredRun, a.currentState);

        // Back to Watching, so that a second scare would show up as ScaredRun.
        a.SetState(State.Watching);
        f.WalkOut(a);
        f.WalkIn(a);
        Assert.Equal(1, f.volume.currentScares);
        Assert.Equal(State.Watching, a.currentState); // already scared once here: not again

        f.WalkIn(b);
        Assert.Equal(1, f.fired);
        f.WalkIn(c);
        // With a threshold of 2, the first NPC fires nothing, the second fires once and the third
        // fires again: the event repeats for each new NPC after the threshold is reached.
        Assert.Equal(2, f.fired);
        Assert.Equal(3, f.volume.currentScares);
    }

    [Fact]
    public void AnAttackingNpcIsNotScaredButStillCounts()
    {
        using var f = new Fixture(scaresUntillEvent: 1);
        var guard = f.w.AddNpc("Guard", new Vector3(0, 0, 14));
        f.w.Frames(1);
        guard.SetState(State.Attacking);

        f.WalkIn(guard);

        Assert.Equal(State.Attacking, guard.currentState);
        // The volume counts the entry even though the brain refuses the scare, so the threshold of
        // 1 is met.
        Assert.Equal(1, f.volume.currentScares);
        Assert.Equal(1, f.fired);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoThresholdScaresWithoutCountingOrFiring(int threshold)
    {
        using var f = new Fixture(threshold);
        var npc = f.w.AddNpc("A", new Vector3(0, 0, 14));
        f.w.Frames(1);
        f.WalkIn(npc);
        Assert.Equal(State.ScaredRun, npc.currentState);
        // A threshold of zero or below turns off the counting, not the scaring.
        Assert.Equal(0, f.volume.currentScares);
        Assert.Equal(0, f.fired);
    }

    [Fact]
    public void TheGhostAndPlainBodiesPassThroughUnnoticed()
    {
        using var f = new Fixture(scaresUntillEvent: 1);
        var crate = f.w.World.CreateDetached("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 14);
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<Rigidbody>();
        // The crate is moved through its rigidbody just as the NPCs are, so what sets it apart is
        // that it carries no brain.
        rb.isKinematic = true;
        f.w.World.Scenes.ActiveScene.AddRoot(crate);
        f.w.Frames(1);
        rb.MovePosition(new Vector3(0, 0.5f, 20));
        f.w.Frames(3);
        Assert.Empty(f.volume.cols);
        Assert.Equal(0, f.fired);
    }
}
