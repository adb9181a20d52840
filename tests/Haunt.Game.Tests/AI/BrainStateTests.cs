/*
 * Checks the brain's state value, what entering a state does, and how the initial state sets up
 * the NPC's body. Tests add an NPC to a BrainWorld, run a frame so that its components wake, then
 * change state and read the animator, the tween handles, the weapon or the body's sight cone.
 * Anything the start-up depends on, such as the cone prefab, a carried weapon or a brain flag, is
 * supplied before that first frame.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The state value, its entry actions and the creation set-up.</summary>
public class BrainStateTests
{
    /// <summary>
    /// Counts the calls to FireWeapon in place of shooting, so a test can tell that the brain used
    /// the weapon.
    /// </summary>
    private sealed class RecordingWeapon : Weapon
    {
        public int fired;
        public override void FireWeapon() => fired++;
    }

    [Fact]
    public void SettingTheCurrentStateAgainDoesNotRestartTheScaredRun()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Clerk", new Vector3(0, 0, 2));
        w.Frames(1);
        npc.GetScaredAndRun();
        var run = npc.scareRunTween;
        Assert.True(run.IsActive);
        w.Frames(10);

        npc.SetState(State.ScaredRun);

        // The handle is compared, not just the state: a restarted run would have stored another
        // tween. The sound count shows that the entry actions did not run again either.
        Assert.Equal(run, npc.scareRunTween);
        Assert.Equal(1, w.LogCount("MakeCharacterNoticeSound"));
    }

    [Fact]
    public void KillingARunningNpcStopsItWhereItIsAndKeepsItInTheLevel()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Clerk", new Vector3(0, 0, 2));
        w.Frames(1);
        npc.GetScaredAndRun();
        w.Seconds(0.5f);
        npc.SetState(State.Killed);
        var stoppedAt = npc.Transform.Position;
        // Long enough for the run to have finished. A completed run deactivates the NPC, so still
        // being active shows that the kill ended it.
        w.Seconds(5f);

        Assert.True(npc.GameObject.ActiveSelf);
        Assert.Equal(stoppedAt, npc.Transform.Position);
        Assert.False(npc.scareRunTween.IsActive);
        Assert.False(npc.scareLookTween.IsActive);
    }

    [Fact]
    public void CelebratingPicksEverySixDancesAndTalkingBothTalks()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Dancer", new Vector3(3, 0, 0));
        w.Frames(1);
        var animator = npc.GetComponent<Animator>()!;
        var dances = new HashSet<int>();
        var talks = new HashSet<int>();
        // The two states alternate because setting the state an NPC already has need not run its
        // entry again. With even draws, the chance of 200 rounds missing one of six dances is
        // about 1 in 10^15, so the random pick does not make the test flaky.
        for (var i = 0; i < 200; i++)
        {
            npc.SetState(State.Celebrate);
            dances.Add(animator.GetInteger("RandomDance"));
            npc.SetState(State.Talking);
            talks.Add(animator.GetInteger("RandomTalk"));
        }
        Assert.Equal([0, 1, 2, 3, 4, 5], dances.Order());
        Assert.Equal([0, 1], talks.Order());
    }

    [Fact]
    public void CelebratingStopsTheWalkAndStartsADance()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Dancer", new Vector3(3, 0, 0));
        w.Frames(1);
        var animator = npc.GetComponent<Animator>()!;
        // Set by hand, so that there is a walk for Celebrate to stop.
        animator.SetBool("IsMoving", true);
        npc.SetState(State.Celebrate);
        w.Frames(30);
        Assert.False(animator.GetBool("IsMoving"));
        Assert.StartsWith("Dance ", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void StartingInAttackFiresTheCarriedWeaponAndTheBodyGetsNoSightCone()
    {
        using var w = new BrainWorld();
        var cone = w.World.CreateDetached("Cone").AddComponent<LineOfSight>();
        // The prefab is supplied so that a null visionSight below means the body was refused a
        // cone, not that there was none to make.
        w.Game.guardsVisionSightPrefab = cone;
        RecordingWeapon? gun = null;
        var npc = w.AddNpc("Guard", new Vector3(3, 0, 0), State.Attacking, go =>
        {
            // The gun is parented to the NPC during set-up, so it is already there when the brain
            // starts in Attacking.
            var hand = w.World.CreateDetached("Gun");
            hand.Transform.SetParent(go.Transform);
            gun = hand.AddComponent<RecordingWeapon>();
        });
        w.Frames(1);

        Assert.Equal(State.Attacking, npc.currentState);
        Assert.True(gun!.fired >= 1);
        Assert.True(npc.GetComponent<Animator>()!.GetBool("IsFiring"));
        var body = npc.GetComponent<HumanCharacter>()!;
        Assert.Null(body.visionSight);
        Assert.False(body.enableVisionSight);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWatchingBrainGivesItsBodyASightConeWhicheverComponentWakesFirst(bool brainFirst)
    {
        using var w = new BrainWorld();
        w.Game.guardsVisionSightPrefab = w.World.CreateDetached("Cone").AddComponent<LineOfSight>();
        // brainFirst swaps which component wakes first; the cone must appear either way, so the
        // body cannot depend on the brain having started before it.
        var npc = w.AddNpc("Guard", new Vector3(3, 0, 0), State.Watching, brainFirst: brainFirst);
        w.Frames(1);
        var body = npc.GetComponent<HumanCharacter>()!;
        Assert.NotNull(body.visionSight);
        Assert.Same(body.Transform, body.visionSight!.Transform.Parent);
    }

    [Theory]
    [InlineData(State.Pasive)]
    [InlineData(State.Sitting)]
    [InlineData(State.Talking)]
    public void ABrainThatDoesNotStartWatchingLeavesTheBodyBlind(State initial)
    {
        using var w = new BrainWorld();
        w.Game.guardsVisionSightPrefab = w.World.CreateDetached("Cone").AddComponent<LineOfSight>();
        var npc = w.AddNpc("Bystander", new Vector3(3, 0, 0), initial);
        w.Frames(1);
        Assert.Equal(initial, npc.currentState);
        Assert.Null(npc.GetComponent<HumanCharacter>()!.visionSight);
    }

    [Fact]
    public void ASittingStartSitsTheBodyDownAndPossessionStandsItUp()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Reader", new Vector3(3, 0, 0), State.Sitting);
        // Thirty frames, half a second, give the animator time to settle into Sit.
        w.Frames(30);
        var animator = npc.GetComponent<Animator>()!;
        Assert.True(animator.GetBool("IsSitting"));
        Assert.Equal("Sit", animator.GetCurrentAnimatorStateInfo(0).Name);

        var body = npc.GetComponent<HumanCharacter>()!;
        body.GetPossessed();
        // The flag is up as soon as the body is possessed and has to clear by itself within about
        // 1.5 s, the 20 frames plus 1.2 s.
        Assert.True(body.isStandingUp);
        w.Frames(20);
        Assert.Equal("Stand Up", animator.GetCurrentAnimatorStateInfo(0).Name);
        w.Seconds(1.2f);
        Assert.False(body.isStandingUp);
    }

    [Fact]
    public void StaticWatchFlattensTheWatchingEmphasis()
    {
        using var w = new BrainWorld();
        var npc = w.AddNpc("Statue", new Vector3(3, 0, 0), setUp: go => go.GetComponent<AIBehaviour>()!.staticWatch = true);
        // A second NPC without the flag serves as the control: the same start gives it the full
        // emphasis of 1.
        var other = w.AddNpc("Looker", new Vector3(-3, 0, 0));
        w.Frames(1);
        Assert.Equal(0f, npc.GetComponent<Animator>()!.GetFloat("WatchingEnfasis"));
        Assert.Equal(1f, other.GetComponent<Animator>()!.GetFloat("WatchingEnfasis"));
    }

    [Fact]
    public void PassiveBlindsTheBodysSightCone()
    {
        using var w = new BrainWorld();
        w.Game.guardsVisionSightPrefab = w.World.CreateDetached("Cone").AddComponent<LineOfSight>();
        var npc = w.AddNpc("Guard", new Vector3(3, 0, 0));
        w.Frames(1);
        var cone = npc.GetComponent<HumanCharacter>()!.visionSight!;
        // The radius must be positive first, or the zero after the change to Pasive would prove
        // nothing.
        Assert.True(cone.viewRadius > 0f);
        npc.SetState(State.Pasive);
        Assert.Equal(0f, cone.viewRadius);
    }
}
