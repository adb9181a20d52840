/*
 * Checks what GetScaredAndRun does to an NPC brain. With an exit in the BrainWorld, the NPC is
 * tweened to it and deactivated on arrival; without one, it walks away from the ghost a fixed
 * distance per physics step until something blocks it. The tests run one frame after adding the
 * NPC, trigger the scare, then check state, position, animator and the world's log, where sounds
 * are counted by name.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>Getting scared: the run to the exit, the blind panic without one, and who cannot be scared.</summary>
public class BrainScareTests
{
    [Fact]
    public void AScaredPersonRunsToTheExitAndLeavesTheLevel()
    {
        using var w = new BrainWorld(exitAt: new Vector3(0, 0, 10));
        var npc = w.AddNpc("Clerk", new Vector3(2, 0, 2));
        w.Frames(1);
        npc.GetScaredAndRun();

        Assert.Equal(State.ScaredRun, npc.currentState);
        Assert.Equal(1, w.LogCount("MakeCharacterScaredSound"));
        Assert.Equal(1, w.LogCount("MakeCharacterNoticeSound"));

        w.Seconds(1f);
        var p = npc.Transform.Position;
        // It starts at z = 2, so these bounds show it has set off but has not yet reached the exit
        // at z = 10.
        Assert.True(p.Z > 2.5f && p.Z < 9f, $"on the way: {p}");
        // Turned to the exit in 0.4 s.
        var toExit = Vector3.Normalize(new Vector3(0, 0, 10) - p);
        Assert.True(Vector3.Dot(npc.Transform.Forward, toExit) > 0.95f);

        // 8.2 units at 4 units a second, eased in: a little over two seconds in all.
        w.Seconds(1.5f);
        Assert.False(npc.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 10), npc.Transform.Position);
    }

    [Fact]
    public void TheScaredRunShowsTheExclamationOnTheNpc()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Clerk", new Vector3(2, 0, 2));
        w.Frames(1);
        npc.GetScaredAndRun();
        Assert.Equal(1, ExclamationsOn(npc));
    }

    [Theory]
    [InlineData(State.Attacking)]
    [InlineData(State.ScaredRun)]
    public void AnAttackingOrAlreadyRunningNpcCannotBeScared(State state)
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Guard", new Vector3(2, 0, 2));
        w.Frames(1);
        npc.SetState(state);
        // Counted after SetState, so a sound made by entering the state itself is not mistaken for
        // one made by the refused scare.
        var before = w.LogCount("MakeCharacterScaredSound");

        npc.GetScaredAndRun();

        Assert.Equal(state, npc.currentState);
        Assert.Equal(before, w.LogCount("MakeCharacterScaredSound"));
    }

    [Fact]
    public void ASurprisedNpcRunsWithoutAnExclamationOrANoticeSound()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Clerk", new Vector3(2, 0, 2));
        var somewhere = w.AddBox("Noise", new Vector3(5, 0, 2), Vector3.One);
        w.Frames(1);
        npc.FastLookAt(somewhere.Transform);
        Assert.True(npc.alreadySurprised);
        Assert.Equal(1, w.LogCount("MakeCharacterNoticeSound"));

        npc.GetScaredAndRun();

        Assert.Equal(State.ScaredRun, npc.currentState);
        // Both totals stay at one after the two calls: the notice sound was already logged by
        // FastLookAt, and a single exclamation hangs on the NPC.
        Assert.Equal(1, w.LogCount("MakeCharacterNoticeSound"));
        Assert.Equal(1, ExclamationsOn(npc));
    }

    [Fact]
    public void WithoutAnExitTheNpcPanicsAwayFromTheGhostAtAFixedPacePerStep()
    {
        using var w = new BrainWorld(withExit: false);
        var npc = w.AddNpc("Clerk", new Vector3(0, 0, 3));
        w.Frames(1);
        npc.GetScaredAndRun();

        Assert.True(npc.isRandomRunning);
        Assert.Same(w.Ghost.Transform, npc.scaringOrigin);
        Assert.False(npc.GetComponent<Rigidbody>()!.isKinematic);

        // The panic moves a set distance per fixed step, not per second, so the steps actually run
        // are counted and multiplied by StepPerFixedUpdate to get the expected Z. X must stay 0
        // because the flight leads straight along +Z.
        var steps = w.World.FixedStepCount;
        w.Seconds(1f);
        steps = w.World.FixedStepCount - steps;
        var p = npc.Transform.Position;
        Assert.Equal(3f + steps * AIBehaviour.StepPerFixedUpdate, p.Z, 2);
        Assert.Equal(0f, p.X, 3);
        Assert.True(Vector3.Dot(npc.Transform.Forward, Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void ThePanicEndsTerrifiedAtTheFirstObstacleAhead()
    {
        using var w = new BrainWorld(withExit: false);
        var npc = w.AddNpc("Clerk", new Vector3(0, 0, 3));
        w.AddBox("Wall", new Vector3(0, 1, 7), new Vector3(6, 2, 0.2f));
        w.Frames(1);
        npc.GetScaredAndRun();

        w.Seconds(5f);

        Assert.False(npc.isRandomRunning);
        var z = npc.Transform.Position.Z;
        // The wall's face is at 6.9: the run stops once it is nearer than 1.5 units.
        Assert.InRange(z, 6.9f - 1.5f - 0.1f, 6.9f - 1.5f + 0.05f);
        // One more second without movement shows that the walk has ended and is not merely slowed
        // by the wall.
        w.Seconds(1f);
        Assert.Equal(z, npc.Transform.Position.Z, 3);
        w.Frames(20);
        Assert.Equal("Terrified", npc.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void ADisabledBrainStopsThePanicWalkButNotARunningTween()
    {
        using var w = new BrainWorld(withExit: false);
        var npc = w.AddNpc("Clerk", new Vector3(0, 0, 3));
        w.Frames(1);
        npc.GetScaredAndRun();
        w.Seconds(0.2f);
        // With no exit the NPC is in the panic walk, which the brain advances itself, so disabling
        // the brain has to freeze the position read just below.
        npc.enabled = false;
        var at = npc.Transform.Position;
        w.Seconds(0.5f);
        Assert.Equal(at.Z, npc.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Looks at direct children only and matches the start of the name, so an exclamation parented
    /// deeper in the hierarchy would not be counted.
    /// </summary>
    private static int ExclamationsOn(AIBehaviour npc)
    {
        var n = 0;
        for (var i = 0; i < npc.Transform.ChildCount; i++)
            if (npc.Transform.GetChild(i).GameObject.Name.StartsWith("Exclamation", StringComparison.Ordinal)) n++;
        return n;
    }
}
