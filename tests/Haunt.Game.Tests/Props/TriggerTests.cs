/*
 * Runs the trigger components of the props in a PropsWorld and checks their effects on balls,
 * people, robots and the ghost. Each test builds its volume or prop, lets frames pass, moves
 * something in or out with Slide, PutGhost or a direct change of position, and then reads event
 * counts and component state. The two triggers that work from a collider list share their tests
 * through MakeListing, which hides which kind is under test. Counts live in local variables
 * captured by listeners, so no state passes from one test to another.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

/// <summary>The event triggers: who sets them off, how often, and in what order things happen.</summary>
public class TriggerTests
{
    /// <summary>
    /// Outside lies 3 units from Inside along z, so a slide between the two is one full entry or
    /// exit.
    /// </summary>
    private static readonly Vector3 Inside = new(0, 0.5f, 0), Outside = new(0, 0.5f, -3);

    /// <summary>The triggers that answer only the colliders they list, with their single shot: set up, and how to see it went off.</summary>
    public static TheoryData<string> ListingTriggers => new() { nameof(ParticleTrigger), nameof(OpenWhenTouchedBy) };

    /// <summary>Both kinds play the particle effect on their own object as they go off.</summary>
    private static void GiveDust(Component prop) => prop.GameObject.AddComponent<ParticleSystem>().playOnAwake = false;

    /// <summary>
    /// Both arms hook the same local count to their own event, and the returned function reads it
    /// at the time of the call, so a test can ask again after each move. The frame at the end runs
    /// the new volume before anything touches it.
    /// </summary>
    private static (Behaviour prop, Func<int> fired) MakeListing(PropsWorld w, string kind, Collider listed, bool once)
    {
        var count = 0;
        Behaviour prop = kind switch
        {
            nameof(ParticleTrigger) => w.AddVolume<ParticleTrigger>("Trigger", Inside, setUp: t =>
            {
                GiveDust(t);
                t.activateOnce = once;
                t.triggeringColliders.Add(listed);
                t.OnTriggerEvent.AddListener(() => count++);
            }),
            _ => w.AddVolume<OpenWhenTouchedBy>("Door", Inside, setUp: t =>
            {
                GiveDust(t);
                t.activateOnce = once;
                t.targetRotation = 90f;
                t.triggeringColliders.Add(listed);
                t.OnDoorOpened.AddListener(() => count++);
            }),
        };
        w.Frames(1);
        return (prop, () => count);
    }

    /// <summary>
    /// The stranger's full visit must leave both the event and the effect untouched. The listed
    /// ball then enters twice, and the count staying at 1 shows that the shot was spent by the
    /// first of those entries.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListingTriggers))]
    public void AColliderThatIsNotListedNeverUsesUpTheSingleShot(string kind)
    {
        using var w = new PropsWorld();
        var stranger = w.AddBall("Stranger", Outside);
        var listed = w.AddBall("Listed", Outside + new Vector3(2, 0, 0));
        var (prop, fired) = MakeListing(w, kind, listed.GetComponent<Collider>()!, once: true);
        var dust = prop.GetComponent<ParticleSystem>()!;

        w.Slide(stranger, Inside);
        w.Slide(stranger, Outside);
        Assert.Equal(0, fired());
        Assert.False(dust.isPlaying);

        w.Slide(listed, Inside);
        Assert.Equal(1, fired());
        Assert.True(dust.isPlaying);
        w.Slide(listed, Outside);
        w.Slide(listed, Inside);
        Assert.Equal(1, fired());
    }

    /// <summary>
    /// Three rounds of in and out give 3. The slide back out is needed, since a ball that stays
    /// inside makes no further entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListingTriggers))]
    public void WithoutTheSingleShotEveryEntryOfTheListedColliderCounts(string kind)
    {
        using var w = new PropsWorld();
        var listed = w.AddBall("Listed", Outside);
        var (_, fired) = MakeListing(w, kind, listed.GetComponent<Collider>()!, once: false);
        for (var i = 0; i < 3; i++)
        {
            w.Slide(listed, Inside);
            w.Slide(listed, Outside);
        }
        Assert.Equal(3, fired());
    }

    [Fact]
    public void ATouchedDoorSwingsToItsAngleInAQuarterSecond()
    {
        using var w = new PropsWorld();
        var listed = w.AddBall("Listed", Outside);
        var (prop, _) = MakeListing(w, nameof(OpenWhenTouchedBy), listed.GetComponent<Collider>()!, once: true);
        w.Slide(listed, Inside);
        // 0.3 seconds leaves a small margin over the quarter second of the swing, and the angle
        // may be off by half a degree.
        w.Seconds(0.3f);
        Assert.Equal(90f, prop.Transform.LocalEulerAngles.Y, 0.5f);
    }

    /// <summary>
    /// The exits come in the order a, b, a. Without the single shot that makes 3; with it, the
    /// first exit of a is the one counted, and neither another ball nor a second exit of the same
    /// ball adds to it.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void AnExitTriggerFiresOnEveryExitUnlessItIsSingleShot(bool once, int expected)
    {
        using var w = new PropsWorld();
        var count = 0;
        w.AddVolume<OnTriggerExitBehaviour>("Exit", Inside, setUp: t =>
        {
            t.activateOnce = once;
            t.onTriggerExit.AddListener(() => count++);
        });
        var a = w.AddBall("A", Outside);
        var b = w.AddBall("B", Outside + new Vector3(1, 0, 0));
        w.Slide(a, Inside);
        w.Slide(a, Outside);
        w.Slide(b, Inside);
        w.Slide(b, Outside);
        w.Slide(a, Inside);
        w.Slide(a, Outside);
        Assert.Equal(expected, count);
    }

    /// <summary>
    /// The listener stores levelEnded as it stood when the event ran. A stored false, followed by
    /// levelEnded being true after the move, proves that the event comes before the loss; the other
    /// order would store true.
    /// </summary>
    [Fact]
    public void TheGhostInALaserRunsItsEventFirstThenLosesAndASecondEntryDoesNothing()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(0, 0, -3));
        var calls = new List<bool>();
        w.AddVolume<LaserTrigger>("Laser", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 0.4f),
            t => t.OnLaserEnter.AddListener(() => calls.Add(w.Game.levelEnded)));
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(3, 0, -3));
        w.Frames(1);
        person.Transform.Position = new Vector3(0, 0, 0); // a body walking through is not burned
        w.Frames(3);
        Assert.Empty(calls);

        w.PutGhost(new Vector3(0, 0, 0));
        Assert.Equal([false], calls);
        Assert.True(w.Game.levelEnded);
        Assert.False(w.Game.levelWon);

        // Leaving and coming back makes a real second entry, so the single stored call shows that
        // the laser answers the ghost once.
        w.PutGhost(new Vector3(0, 0, -3));
        w.PutGhost(new Vector3(0, 0, 0));
        Assert.Single(calls);
    }

    /// <summary>
    /// Both people are moved between the same two frames, so the mouth has to handle two victims at
    /// once; keeping just the latest one would leave the other unshrunk and a coin short.
    /// </summary>
    [Fact]
    public void TwoCharactersWalkingIntoAMouthBothShrinkAwayInsideItAndLeaveACoinEach()
    {
        using var w = new PropsWorld();
        var mouth = w.AddVolume<EaterTrigger>("Mouth", new Vector3(0, 0.9f, 0), new Vector3(3, 2, 3));
        var a = w.AddBody<HumanCharacter>("A", new Vector3(-4, 0, 0));
        var b = w.AddBody<HumanCharacter>("B", new Vector3(4, 0, 0));
        w.Frames(1);
        a.Transform.Position = new Vector3(-0.5f, 0, 0);
        b.Transform.Position = new Vector3(0.5f, 0, 0);
        w.Frames(2);
        Assert.Equal(mouth.Transform, a.Transform.Parent);
        Assert.Equal(mouth.Transform, b.Transform.Parent);
        // Being caught reparents a person at once, but the coin is not paid yet: both coins have
        // arrived 0.4 seconds later, when the scales have reached zero.
        Assert.Equal(0, w.Coins);
        w.Seconds(0.4f);
        Assert.Equal(Vector3.Zero, a.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
        Assert.Equal(2, w.Coins);
    }

    /// <summary>
    /// At speed 6 the particles need roughly 0.4 seconds to reach a volume centred 3 units away and
    /// live for 1 second, so they arrive well within their lifetime. At 30 a second, many more
    /// follow during the 2 seconds, yet the event runs once because the component switches itself
    /// off.
    /// </summary>
    [Fact]
    public void ASprayReachingAVolumeRunsItsEventOnceAndGoesQuiet()
    {
        using var w = new PropsWorld();
        var fire = w.AddVolume<InteractableObject>("FireVolume", new Vector3(0, 0.5f, 3), new Vector3(2, 2, 1));
        var go = w.World.CreateDetached("Spray");
        go.Transform.Position = new Vector3(0, 0.5f, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = ParticleShapeType.Cone;
        ps.shapeAngle = 5f;
        ps.shapeRadius = 0.05f;
        ps.startSpeed = 6f;
        ps.startLifetime = 1f;
        ps.rateOverTime = 30f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.triggerEnabled = true;
        // The particle system reports contacts for the colliders in this list, so the volume has
        // to be registered here as well as placed in the path.
        ps.triggerColliders.Add(fire.GetComponent<Collider>()!);
        var contact = go.AddComponent<ParticleContactEvents>();
        var calls = 0;
        contact.OnTiggerContact.AddListener(() => calls++);
        w.World.Scenes.ActiveScene.AddRoot(go);
        w.Seconds(2f);
        Assert.Equal(1, calls);
        Assert.False(contact.enabled);
        Assert.True(ps.isPlaying); // the spray goes on; only the event is spent
    }

    [Fact]
    public void AnAnimationEventRunsItsLevelList()
    {
        using var w = new PropsWorld();
        var go = w.World.CreateDetached("Press");
        var animator = go.AddComponent<Animator>();
        animator.controller = AnimatorControllerReader.Parse(
            """{ "states": [ { "name": "Stamp", "length": 0.5, "loop": true, "events": [ { "time": 0.5, "call": "OnAnimationEventActivate" } ] } ] }""", "test");
        var relay = go.AddComponent<ActivateParticleOnAnimation>();
        var calls = 0;
        relay.OnAnimationEvent.AddListener(() => calls++);
        w.World.Scenes.ActiveScene.AddRoot(go);
        // The clip lasts 0.5 seconds, loops, and carries its event at its very end, so the event
        // falls at 0.5 and 1.0 seconds; 1.1 stops before a third.
        w.Seconds(1.1f);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// The person crosses first, while the level is still open, because once the ghost has been
    /// caught levelEnded could no longer show that bodies are let by.
    /// </summary>
    [Fact]
    public void ATrapZapsTheGhostAwayAndLosesTheLevelButLetsBodiesBy()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(0, 0, -3));
        w.AddVolume<Trap>("Trap", Inside);
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(3, 0, 0));
        w.Frames(1);
        person.Transform.Position = Vector3.Zero;
        w.Frames(3);
        Assert.False(w.Game.levelEnded);

        w.PutGhost(Vector3.Zero);
        Assert.True(w.Game.levelEnded);
        Assert.False(w.Game.levelWon);
        Assert.False(w.Ghost.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Counts the calls and still runs the base death, so the robot behaves as usual while the test
    /// can tell one death from two.
    /// </summary>
    private sealed class RecordingRobot : RobotCharacter
    {
        public int killed;

        public override void GetKilled()
        {
            killed++;
            base.GetKilled();
        }
    }

    /// <summary>
    /// The deadly ball enters, leaves and enters again, so a second death would show as 2. An
    /// ordinary robot ends with one GetKilled call and stays active; a bonus robot ends with none
    /// and its object is switched off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARobotDiesOnceWhenAListedColliderTouchesItAndABonusRobotIsGoneInstead(bool bonus)
    {
        using var w = new PropsWorld();
        var stranger = w.AddBall("Stranger", new Vector3(-3, 0.9f, 0));
        var deadly = w.AddBall("Deadly", new Vector3(3, 0.9f, 0));
        var robot = w.AddBody<RecordingRobot>("Robot", Vector3.Zero, go =>
        {
            // Patrolling is turned off so that the robot stays at the origin, where the balls are
            // sent.
            go.GetComponent<RobotCharacter>()!.randomPatrolBehaviour = false;
            var die = go.AddComponent<DieOnTouch>();
            die.bonusDeath = bonus;
            die.deadlyColliderList.Add(deadly.GetComponent<Collider>()!);
        }, solid: false);
        w.Frames(1);
        w.Slide(stranger, new Vector3(0, 0.9f, 0));
        Assert.Equal(0, robot.killed);
        Assert.True(robot.GameObject.ActiveSelf);

        w.Slide(deadly, new Vector3(0, 0.9f, 0));
        w.Slide(deadly, new Vector3(3, 0.9f, 0));
        w.Slide(deadly, new Vector3(0, 0.9f, 0));
        Assert.Equal(bonus ? 0 : 1, robot.killed);
        Assert.Equal(!bonus, robot.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each state checked at the end is first set to its opposite: the body is not kinematic, the
    /// person is attacking and the patrol follows a path. Otherwise the checks could pass without
    /// the cold doing anything.
    /// </summary>
    [Fact]
    public void APersonWalkingIntoTheColdFreezesWhereTheyStand()
    {
        using var w = new PropsWorld();
        w.AddVolume<Froster>("Cold", Inside);
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(0, 0, -3), go =>
        {
            go.GetComponent<Rigidbody>()!.isKinematic = false;
            go.AddComponent<CharacterPatrolController>();
        }, controller: "Person");
        w.Frames(1);
        person.isAttacking = true;
        var patrol = person.GetComponent<CharacterPatrolController>()!;
        patrol.followingPath = true;
        person.Transform.Position = Vector3.Zero;
        w.Frames(3);
        Assert.False(person.isAttacking);
        Assert.False(patrol.followingPath);
        Assert.True(person.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(person.animator!.enabled);
    }

    [Fact]
    public void ARagdollHoldsEveryPartStillInactiveOnesTooUntilItIsLetGo()
    {
        using var w = new PropsWorld();
        var root = w.World.CreateDetached("Figure");
        var parts = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var part = w.World.CreateDetached("Part" + i);
            part.Transform.SetParent(root.Transform);
            part.AddComponent<SphereCollider>().radius = 0.2f;
            parts.Add(part.AddComponent<Rigidbody>());
            // The last part is inactive before the activator is added, so a search of the children
            // that skips inactive objects would leave this body out of both checks.
            if (i == 2) part.SetActive(false);
        }
        root.AddComponent<RagdollActivator>();
        w.World.Scenes.ActiveScene.AddRoot(root);
        w.Frames(1);
        Assert.All(parts, p => Assert.True(p.IsKinematic));
        root.GetComponent<RagdollActivator>()!.Activate();
        Assert.All(parts, p => Assert.False(p.IsKinematic));
    }

    [Fact]
    public void ABystanderBumpedByTheBlowerIsThrownUpIntoTheAir()
    {
        using var w = new PropsWorld();
        w.AddFloor();
        var nozzle = w.AddBox("Nozzle", new Vector3(0, 0.9f, 0), new Vector3(1, 1.8f, 1));
        nozzle.AddComponent<AirPushWithContact>();
        var body = w.AddBody<HumanCharacter>("Bystander", new Vector3(0, 0, -2), go =>
        {
            go.AddComponent<HumanoidBehaviours>();
            var rb = go.GetComponent<Rigidbody>()!;
            rb.isKinematic = false;
            rb.useGravity = true;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
        }).GetComponent<Rigidbody>()!;
        w.Frames(2);
        // The constraints falling to None is the sign of the throw. The loop pushes the body
        // towards the nozzle until then, for 30 frames at most, and stops at once so that it does
        // not overwrite the velocity of the throw. The check after it tells a real hit from a loop
        // that ran out.
        for (var i = 0; i < 30 && body.Constraints != RigidbodyConstraints.None; i++)
        {
            body.Velocity = new Vector3(0, 0, 3);
            w.Frames(1);
        }
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        w.Frames(6);
        Assert.True(body.Position.Y > 0.3f, $"the bystander stayed at {body.Position}");
    }
}
