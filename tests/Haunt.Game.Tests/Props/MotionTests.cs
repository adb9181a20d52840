/*
 * Starts scripted motions and checks them at chosen moments before, during and after their delays.
 * Thing places a plain object in the scene; a test then adds the component, fills in its fields
 * and runs a frame so that it can start before it is triggered. Counters hooked to the components'
 * events show that an event ran, and ran once. The later tests bring in the ghost, whose
 * possession or visibility changes along with the prop. Times stepped within a test add up, so a
 * check's moment is the sum of the steps since the trigger.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

/// <summary>Scripted motions, spawners, the balloon's spikes and the water the ghost dives into.</summary>
public class MotionTests
{
    private static GameObject Thing(PropsWorld w, string name, Vector3 at)
    {
        var go = w.World.CreateDetached(name);
        go.Transform.Position = at;
        w.World.Scenes.ActiveScene.AddRoot(go);
        return go;
    }

    [Fact]
    public void AGumballMachineLetsOutItsBallsOneAFrameEachInOneOfItsColours()
    {
        using var w = new PropsWorld();
        var ball = w.World.CreateDetached("Gumball");
        // The template has no rigidbody, so its copies stay where they appear and their position
        // can be compared exactly.
        w.AddChild<MeshRenderer>(ball, "Look");
        var colours = new List<Color> { Color.Red, new(0.2f, 0.9f, 0.3f, 1f), new(0.3f, 0.4f, 1f, 1f) };
        var dispenser = Thing(w, "Dispenser", new Vector3(1, 2, 3)).AddComponent<GumballDispenser>();
        dispenser.gumballPrefab = ball;
        dispenser.posibleColors = colours;
        w.Frames(1);
        dispenser.Dispense();
        var counts = new List<int>();
        for (var i = 0; i < 24; i++)
        {
            w.Frames(1);
            // Balls are found by their renderer, whose parent carries the template's name at the
            // start of its own. The template is outside the scene and is not counted.
            counts.Add(w.World.FindObjectsOfType<MeshRenderer>().Count(r => r.Transform.Parent?.Name.StartsWith("Gumball") == true));
        }
        Assert.Equal(20, counts[^1]);
        // Pairs each frame's count with the next one, so a rise of 2 would mean two balls in one
        // frame. At one ball a frame, 24 frames are enough for the 20.
        Assert.All(counts.Zip(counts.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        var balls = w.World.FindObjectsOfType<MeshRenderer>().Where(r => r.Transform.Parent?.Name.StartsWith("Gumball") == true).ToList();
        Assert.All(balls, b => Assert.Contains(b.sharedMaterial!.color, colours));
        Assert.All(balls, b => Assert.Equal(new Vector3(1, 2, 3), b.Transform.Parent!.Position));
        // Asks for more than one colour among the 20 balls, since the choice is random and which
        // colours come up is not fixed.
        Assert.True(balls.Select(b => b.sharedMaterial!.color).Distinct().Count() > 1);
    }

    [Fact]
    public void AGumballUnderfootMakesAWalkerSlipOnceAndShakesTheGhostOut()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(0, 0, -8));
        w.AddFloor();
        // The walker's body is freed to move but kept from toppling by frozen rotation, so it
        // reaches the gumball upright.
        var walker = w.AddBody<HumanCharacter>("Walker", new Vector3(0, 0, -2), go =>
        {
            var rb = go.GetComponent<Rigidbody>()!;
            rb.isKinematic = false;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            go.AddComponent<AIBehaviour>();
        }, controller: "Person");
        var gum = w.AddBall("Gum", new Vector3(0, 0.2f, 0), 0.2f);
        gum.GameObject.AddComponent<Gumball>();
        w.Frames(2);
        w.Ghost.PossessSpecificElement(walker.GetComponent<Possessable>()!);
        w.Frames(2);
        var brain = walker.GetComponent<AIBehaviour>()!;
        var body = walker.GetComponent<Rigidbody>()!;
        // Drives the walker by hand at 3 units a second, for up to 3 units, from z -2 towards the
        // gumball at 0. The loop ends when invulnerableToSlip turns true, the sign that a slip has
        // happened and that another is barred.
        for (var i = 0; i < 60 && !brain.invulnerableToSlip; i++)
        {
            body.Velocity = new Vector3(0, 0, 3);
            w.Frames(1);
        }
        Assert.True(brain.invulnerableToSlip);
        w.Frames(2);
        Assert.False(w.Ghost.isPossessing);
    }

    [Fact]
    public void ASpawnerOnceStartedMakesACopyAboveItselfEveryInterval()
    {
        using var w = new PropsWorld();
        var template = w.World.CreateDetached("Crate");
        var spawner = Thing(w, "Chute", new Vector3(2, 0, 0)).AddComponent<SpawnerByTime>();
        spawner.prefabToInstance = template;
        spawner.instanceInterval = 0.5f;
        int Copies() => w.World.Scenes.ActiveScene.RootObjects.Count(o => o.Name.StartsWith("Crate"));
        w.Seconds(1f);
        Assert.Equal(0, Copies());
        spawner.StartInstancing();
        // Copies come at 0.5, 1, 1.5 and 2 s, so there are 4; one made at once on starting would
        // make it 5. The extra 0.05 s keeps the last from being missed through frame rounding.
        w.Seconds(2.05f);
        Assert.Equal(4, Copies());
        Assert.All(w.World.Scenes.ActiveScene.RootObjects.Where(o => o.Name.StartsWith("Crate")),
            c => Assert.Equal(new Vector3(2, 1, 0), c.Transform.Position));
    }

    [Fact]
    public void AFallingThingLeavesItsPictureBehindDropsAfterItsDelayAndSplashes()
    {
        using var w = new PropsWorld();
        var level = Thing(w, "Level", Vector3.Zero);
        var bird = w.World.CreateObject("Bird");
        bird.Transform.SetParent(level.Transform, false);
        bird.Transform.Position = new Vector3(0, 3, 0);
        var shadow = w.AddChild<WorldSprite>(bird, "Shadow");
        shadow.GameObject.SetActive(false);
        var splash = w.World.CreateDetached("Splash");
        splash.AddComponent<ParticleSystem>();
        var fall = bird.AddComponent<FallingEntity>();
        fall.waterSplash = splash.GetComponent<ParticleSystem>();
        w.Frames(1);
        fall.Fall();
        Assert.True(shadow.GameObject.ActiveSelf);
        // The shadow moves from the bird to the bird's parent as Fall is called; if it stayed a
        // child, it would drop along with the bird.
        Assert.Equal(level.Transform, shadow.Transform.Parent);
        w.Seconds(0.9f);
        // 0.9 s after Fall the bird still hangs at its height, and 0.2 s later the splash is in
        // the scene, so the drop begins in between. The splash must be a copy, since the template
        // was never added to the scene.
        Assert.Equal(3f, bird.Transform.Position.Y, 0.01f);
        Assert.DoesNotContain(w.World.Scenes.ActiveScene.RootObjects, o => o.Name.StartsWith("Splash"));
        w.Seconds(0.2f);
        Assert.Contains(w.World.Scenes.ActiveScene.RootObjects, o => o.Name.StartsWith("Splash"));
        w.Seconds(1.5f);
        Assert.Equal(-8f, bird.Transform.Position.Y, 0.01f);
        Assert.Equal(Vector3.Zero, shadow.Transform.LocalScale);
    }

    [Fact]
    public void ACapsuleSwellsAfterItsDelayAndRunsItsEventLater()
    {
        using var w = new PropsWorld();
        var capsule = Thing(w, "Capsule", Vector3.Zero).AddComponent<BreakingCapsule>();
        capsule.delay = 0.5f;
        var done = 0;
        capsule.OnCompleteEvent.AddListener(() => done++);
        w.Frames(1);
        capsule.Break();
        // At 0.45 s the 0.5 s delay is still running and the size is unchanged. At 0.85 s the
        // capsule has its full size but the event has not run, and by 1.4 s it has run once;
        // swelling and event are separate steps.
        w.Seconds(0.45f);
        Assert.Equal(Vector3.One, capsule.Transform.LocalScale);
        w.Seconds(0.4f);
        Assert.Equal(new Vector3(5.6f), capsule.Transform.LocalScale);
        Assert.Equal(0, done);
        w.Seconds(0.55f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AnAbsorberDrawsItsTargetToThePointBelowItEvenWhenTheTargetIsTurned()
    {
        using var w = new PropsWorld();
        var drain = Thing(w, "Drain", new Vector3(0, 1, 0)).AddComponent<AbsorbingMechanics>();
        var target = Thing(w, "Sock", new Vector3(5, 0, 3));
        // The turned target is the point of this set-up: a step taken along the target's own axes,
        // and not the world's, would carry it away from the drain.
        target.Transform.Rotation = QuaternionX.Euler(0, 135, 0);
        drain.target = target.Transform;
        drain.absorbSpeed = 0.1f;
        var started = 0;
        var absorbed = 0;
        drain.OnStartAbsorb.AddListener(() => started++);
        drain.OnAbsorb.AddListener(() => absorbed++);
        w.Frames(1);
        drain.StartAbsorbing();
        // The start event runs inside the call, before any frame.
        Assert.Equal(1, started);
        w.Seconds(2f);
        Assert.Equal(1, absorbed);
        Assert.False(drain.isAbsorbing);
        // The drain stands at y 1 and draws things to the point one unit below it, which is the
        // origin. The target need only come within half a unit.
        Assert.True(Vector3.Distance(target.Transform.Position, Vector3.Zero) < 0.5f);
    }

    [Fact]
    public void AJumperLandsOnItsTargetRunsItsEventAndStaysWithWhatItLandedOn()
    {
        using var w = new PropsWorld();
        var shelf = Thing(w, "Shelf", new Vector3(3, 1, 2));
        var frog = Thing(w, "Frog", Vector3.Zero).AddComponent<JumpingObject>();
        frog.target = shelf.Transform;
        // The shelf is both where the frog lands and its parent afterwards.
        frog.setChildWhenEnd = shelf.Transform;
        frog.jumpPower = 2f;
        var landed = 0;
        frog.onJumpEndEvent.AddListener(() => landed++);
        var highest = 0f;
        w.Frames(1);
        frog.Jump();
        for (var i = 0; i < 70; i++)
        {
            w.Frames(1);
            // Keeps the highest point seen over the frames. The shelf is at height 1, so passing 2
            // shows an arc and not a straight slide.
            highest = MathF.Max(highest, frog.Transform.Position.Y);
        }
        Assert.Equal(1, landed);
        Assert.Equal(shelf.Transform, frog.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3, 1, 2), frog.Transform.Position) < 0.01f);
        Assert.True(highest > 2f);
    }

    [Fact]
    public void AMummyHaulsToItsMarkAndBackPullingAllTheWay()
    {
        using var w = new PropsWorld();
        var mark = Thing(w, "Mark", new Vector3(0, 0, 2));
        var mummy = Thing(w, "Mummy", Vector3.Zero);
        var animator = mummy.AddComponent<Animator>();
        // A controller reduced to one idle state and the Pulling parameter, which is what the
        // mummy sets and the test reads.
        animator.controller = AnimatorControllerReader.Parse("""{ "parameters": { "Pulling": "bool" }, "states": [ { "name": "Idle" } ] }""", "test");
        var puller = mummy.AddComponent<PullingMummyController>();
        puller.targetPosition = mark.Transform;
        w.Frames(1);
        puller.GoAndPull();
        // At 0.6 s the mummy is at the far end, within 0.05 of the mark, and still pulling. By 1.3
        // s it is back at its start and has let go, so the flag covers both ways.
        w.Seconds(0.6f);
        Assert.True(animator.GetBool(AnimatorParams.Pulling));
        Assert.Equal(2f, mummy.Transform.Position.Z, 0.05f);
        w.Seconds(0.7f);
        Assert.False(animator.GetBool(AnimatorParams.Pulling));
        Assert.Equal(0f, mummy.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void AThingGoesBackToItsOwnersHandTakingItsPlaceAndTurn()
    {
        using var w = new PropsWorld();
        var hand = Thing(w, "Hand", new Vector3(2, 1, 0));
        hand.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
        var copy = w.World.CreateObject("Copy");
        copy.Transform.SetParent(hand.Transform, false);
        // The copy marks the place in the hand. With the hand at (2, 1, 0) and turned 90 degrees
        // about y, the 0.3 along z points along world x, so the cup has to end at (2.3, 1.2, 0).
        copy.Transform.LocalPosition = new Vector3(0, 0.2f, 0.3f);
        var cup = Thing(w, "Cup", new Vector3(-3, 0, 0)).AddComponent<GoToOwner>();
        cup.targetCopy = copy.Transform;
        w.Frames(1);
        cup.GoTo();
        // The cup changes parent during the call and then slides, so it keeps up with a hand that
        // moves meanwhile.
        Assert.Equal(hand.Transform, cup.Transform.Parent);
        w.Seconds(0.4f);
        Assert.True(Vector3.Distance(copy.Transform.Position, cup.Transform.Position) < 0.01f);
    }

    [Fact]
    public void SpikesPopTheBalloonTheGhostFliesInThrowTheGhostOutAndAreUsedUp()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(0, 0, -6));
        var exit = Thing(w, "Exit", new Vector3(3, 0, 0));
        // The burst waits inactive at height 5, away from the spikes, so that being found active
        // at the balloon's place later shows that it was moved there and played.
        var burst = Thing(w, "Burst", new Vector3(0, 5, 0)).AddComponent<ParticleSystem>();
        burst.playOnAwake = false;
        burst.GameObject.SetActive(false);
        var spikes = w.AddVolume<BaloonPoper>("Spikes", new Vector3(0, 0.9f, 0), setUp: s =>
        {
            s.explosion = burst;
            s.exitPosition = exit.Transform;
        });
        var balloon = w.AddBody<ControllableEntity>("Balloon", new Vector3(0, 0, -3), solid: false);
        w.Frames(1);
        w.Ghost.PossessSpecificElement(balloon.GetComponent<Possessable>()!);
        // Possession and control are both set up first, so that the checks after the pop show each
        // of them being taken away.
        balloon.isBeingControlled = true;
        w.Frames(2);
        balloon.Transform.Position = new Vector3(0, 0, -0.3f);
        w.Frames(1);
        // One frame after the balloon enters, the spikes are spent and both control and possession
        // have ended. The balloon itself is still there, because it is hidden on a later frame.
        Assert.True(spikes.alreadyActivated);
        Assert.False(balloon.isBeingControlled);
        Assert.False(w.Ghost.isPossessing);
        Assert.True(balloon.GameObject.ActiveSelf); // it bursts a frame later
        w.Frames(2);
        Assert.True(burst.isPlaying);
        Assert.False(balloon.GameObject.ActiveSelf);
        Assert.True(burst.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, -0.3f), burst.Transform.Position);
        w.Seconds(0.3f);
        // The ghost is carried to the exit at x 3 within about a third of a second.
        Assert.Equal(3f, w.Ghost.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void TheGhostDivesIntoWaterOnALiftAndTheStreamComesAliveAMomentLater()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(0, 0, -4));
        var stream = w.World.CreateDetached("Stream");
        var controlled = stream.AddComponent<ControllableStream>();
        // The flow is a hidden child of the object that can be controlled. The water is given just
        // the flow, yet the controllable on its parent has to come alive with it.
        var flow = w.AddChild<ParticleSystem>(stream, "Flow");
        flow.GameObject.SetActive(false);
        w.World.Scenes.ActiveScene.AddRoot(stream);
        var dived = 0;
        var water = w.AddVolume<WaterAbsorber>("Pond", Vector3.Zero, new Vector3(3, 2, 3), p =>
        {
            p.absorbParticles = flow;
            p.onGetInWater.AddListener(() => dived++);
        });
        w.Frames(1);
        w.Lift(); // a lift outside the water does nothing
        Assert.Equal(0, dived);
        w.PutGhost(new Vector3(0, 0, 3)); // in and out again: the water lets go
        w.PutGhost(new Vector3(0, 0, -4));
        Assert.False(water.canAbsorbWater);
        w.PutGhost(Vector3.Zero);
        Assert.True(water.canAbsorbWater);
        w.Lift();
        Assert.Equal(1, dived);
        w.Lift(); // one dive at a time
        Assert.Equal(1, dived);
        // Times run from the dive: at 0.2 s the ghost has sunk below -1, at 0.35 s it is hidden
        // while the stream is still idle, and by 0.7 s the flow is shown and under control. The
        // gap between the last two is the moment when neither can be steered.
        w.Seconds(0.2f);
        Assert.True(w.Ghost.Transform.Position.Y < -1f, $"the ghost did not sink ({w.Ghost.Transform.Position})");
        w.Seconds(0.15f);
        Assert.False(w.Ghost.GameObject.ActiveSelf);
        Assert.False(controlled.isBeingControlled);
        w.Seconds(0.35f);
        Assert.True(flow.GameObject.ActiveSelf);
        Assert.True(controlled.isBeingControlled);

        // Coming out shows the ghost at once and then lifts it back to height 0 over the next half
        // second. The water stays marked as used.
        water.GetOutOfWater();
        Assert.True(w.Ghost.GameObject.ActiveSelf);
        Assert.True(water.alreadyActivated);
        w.Seconds(0.5f);
        Assert.Equal(0f, w.Ghost.Transform.Position.Y, 0.05f);
    }
}
