/*
 * Drives the swipe-controlled props through simulated input: the bellows of BlowerController,
 * balls rolled by MantainedTorqueController, and a TrolleyController that picks up guards. Helpers
 * assemble each machine on a detached object, add it to the scene and run frames before control
 * begins. Control comes either from calling Control directly or from the ghost possessing the
 * object. Swipe then feeds finger movement one frame at a time, while the trolley is driven by
 * setting its body's velocity.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

/// <summary>The machines the ghost drives with swipes, and the trolley it drives into guards.</summary>
public class SwipeMachineTests
{
    /// <summary>
    /// Screen y grows downward here: a negative y in a swipe goes up the screen and a positive one
    /// goes down.
    /// </summary>
    private static readonly Vector2 Middle = new(270, 480);

    /// <summary>Bellows under the ghost's control, with its bench, sparks and fire.</summary>
    private static BlowerController Bellows(PropsWorld w, out int[] filled)
    {
        var go = w.World.CreateDetached("Bellows");
        var bench = w.AddChild<MeshRenderer>(go, "Bench");
        var sparks = w.AddChild<ParticleSystem>(go, "Sparks");
        var fire = w.AddChild<ParticleSystem>(go, "Fire");
        // Sparks and fire start inactive, so finding them active later means the bellows switched
        // them on.
        sparks.GameObject.SetActive(false);
        fire.GameObject.SetActive(false);
        go.AddComponent<Possessable>();
        var b = go.AddComponent<BlowerController>();
        b.benchRenderer = bench;
        b.midParticles = sparks;
        b.fire = fire;
        // A lambda cannot capture an out parameter, and a plain int would be copied out before the
        // event fires. The one-element array lets the listener and the test share one count.
        var count = new int[1];
        b.onMaxPowerReached.AddListener(() => count[0]++);
        filled = count;
        w.World.Scenes.ActiveScene.AddRoot(go);
        w.Frames(1);
        // Control is called after the object has joined the scene and run a frame, so the bellows
        // are awake before they start listening.
        b.Control();
        return b;
    }

    /// <summary>A finger down in the middle of the screen, then moved by <paramref name="perFrame"/> each frame.</summary>
    private static void Swipe(PropsWorld w, Vector2 perFrame, int frames, Action? afterEachFrame = null)
    {
        // The press gets a frame of its own, so the first movement is measured from a finger
        // already down. The release also gets a frame, so a later swipe starts afresh.
        w.Input.Press(Middle);
        w.Frames(1);
        for (var i = 0; i < frames; i++)
        {
            w.Input.MoveBy(perFrame);
            w.Frames(1);
            // Runs after the frames that carry movement, not after the press or release frame, so
            // a test can watch values that have changed again by the end of the swipe.
            afterEachFrame?.Invoke();
        }
        w.Input.Release();
        w.Frames(1);
    }

    [Fact]
    public void BellowsSwipedUpwardFillBackToTheirHeightAndGainNoPower()
    {
        using var w = new PropsWorld();
        var b = Bellows(w, out var filled);
        // Starts the bellows partly squeezed, giving the upward swipe something to undo. Ten
        // frames of 30 units bring the height to maxScale and no further.
        b.Transform.LocalScale = new Vector3(1, 0.4f, 1);
        Swipe(w, new Vector2(0, -30), 10);
        Assert.Equal(0f, b.currentPower);
        Assert.Equal(b.maxScale, b.Transform.LocalScale.Y, 0.001f);
        Assert.Equal(0, filled[0]);
    }

    [Fact]
    public void BellowsSwipedDownFillInFifteenStepsLightTheFireOnceAndStopListening()
    {
        using var w = new PropsWorld();
        var b = Bellows(w, out var filled);
        // Starts true although the test expects false, so the check also fails if the power never
        // reads exactly 5 after a frame. At 5 the sparks must still be off; by full power they are
        // on.
        var sparksAtFive = true;
        var squeezed = 1f;
        Swipe(w, new Vector2(0, 12), 40, () =>
        {
            if (b.currentPower == 5f) sparksAtFive = b.midParticles!.GameObject.ActiveSelf;
            // Keeps the lowest height seen on the way, because the bellows need not be fully
            // squeezed when the swipe ends.
            squeezed = MathF.Min(squeezed, b.Transform.LocalScale.Y);
        });
        Assert.Equal(15f, b.currentPower);
        Assert.Equal(1f, b.currentNormalizedPower);
        Assert.Equal(1, filled[0]);
        Assert.False(b.isBeingControlled);
        Assert.False(sparksAtFive);
        Assert.True(b.midParticles!.GameObject.ActiveSelf);
        Assert.True(b.fire!.GameObject.ActiveSelf);
        Assert.Equal(b.minScale, squeezed, 0.001f);
        Assert.Equal(Color.White, b.benchRenderer!.material.GetColor(Material.EmissionColorProperty));

        // Reaching full power has ended control, so another downward swipe must neither add power
        // nor fire the event a second time.
        Swipe(w, new Vector2(0, 12), 10);
        Assert.Equal(15f, b.currentPower);
        Assert.Equal(1, filled[0]);
    }

    [Fact]
    public void AFingerHeldStillPumpsNothing()
    {
        using var w = new PropsWorld();
        var b = Bellows(w, out _);
        // The finger is down for 30 frames without moving, so power has to come from movement, not
        // from the time a touch lasts.
        Swipe(w, Vector2.Zero, 30);
        Assert.Equal(0f, b.currentPower);
    }

    [Theory]
    [InlineData(40, 0, 1, 0)]   // a swipe to the right rolls it right
    [InlineData(-40, 0, -1, 0)]
    [InlineData(0, -40, 0, 1)]  // up the screen rolls it away from the camera
    [InlineData(0, 40, 0, -1)]
    public void ASwipeRollsTheBallTheWayTheFingerWentOnTheScreen(float dx, float dy, float x, float z)
    {
        using var w = new PropsWorld();
        w.AddFloor();
        var ball = w.World.CreateDetached("Ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        // The ball starts kinematic, and being possessed must free it. The check on IsKinematic
        // below confirms this, since a kinematic body would not roll under torque.
        rb.isKinematic = true;
        ball.AddComponent<Possessable>();
        var roller = ball.AddComponent<MantainedTorqueController>();
        roller.forceMultiplier = 0.5f;
        w.World.Scenes.ActiveScene.AddRoot(ball);
        w.Frames(2);
        ball.GetComponent<Possessable>()!.GetPossessed(w.Ghost);
        w.Frames(1);
        Assert.True(roller.isBeingControlled);
        Assert.False(rb.IsKinematic);
        // A quarter of the given distance for eight frames makes twice that distance in all: 40
        // becomes 10 a frame and 80 in total.
        Swipe(w, new Vector2(dx, dy) / 4f, 8);
        w.Seconds(0.5f);
        var moved = rb.Position - new Vector3(0, 0.5f, 0);
        // Projects the movement onto the expected direction. For x = 0, z = 1 this is the distance
        // along z, and the next check takes the drift along x.
        Assert.True(moved.X * x + moved.Z * z > 0.2f, $"the ball went {moved}");
        Assert.True(MathF.Abs(moved.X * z) + MathF.Abs(moved.Z * x) < 0.1f, $"the ball went {moved}");
    }

    private static TrolleyController Trolley(PropsWorld w)
    {
        var go = w.World.CreateDetached("Trolley");
        go.Transform.Position = new Vector3(0, 0, -4);
        go.AddComponent<BoxCollider>().size = new Vector3(1.2f, 0.8f, 1.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // With gravity off, height frozen and rotation frozen, the trolley stays level without a
        // floor and keeps facing the guards ahead.
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        rb.mass = 50f;
        var p = go.AddComponent<Possessable>();
        var trolley = go.AddComponent<TrolleyController>();
        // Possession alone reaches the trolley through this listener, so the ghost taking it over
        // is what starts control.
        p.onGetPossesed.AddListener(() => trolley.ControlEntity(true));
        w.World.Scenes.ActiveScene.AddRoot(go);
        return trolley;
    }

    [Theory]
    [InlineData(1f, 15)]
    [InlineData(0.5f, 30)]
    public void TheBellowsTakeMoreSqueezesWhenLessSensitive(float sensibility, int squeezes)
    {
        using var w = new PropsWorld();
        var b = Bellows(w, out var filled);
        b.sensibility = sensibility;
        var powerBeforeFull = 0f;
        // Power is recorded until the event fires, so the last value kept is one squeeze short of
        // full: 14 at sensibility 1, and 29 × 0.5 = 14.5 at 0.5. Both lead to a full power of 15.
        Swipe(w, new Vector2(0, 6), 80, () => { if (filled[0] == 0) powerBeforeFull = b.currentPower; });
        Assert.Equal(1, filled[0]);
        Assert.Equal((squeezes - 1) * sensibility, powerBeforeFull, 0.01f);
    }

    [Fact]
    public void LettingGoOfARollerLeavesItLooseAndPutsTheGhostOutAtItsExit()
    {
        using var w = new PropsWorld();
        var exit = w.World.CreateObject("Exit");
        exit.Transform.Position = new Vector3(2, 0, -2);
        var ball = w.World.CreateDetached("Ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false; // no floor here: the ghost comes out where nothing is in its way
        ball.AddComponent<Possessable>();
        var roller = ball.AddComponent<MantainedTorqueController>();
        roller.unPossessExit = exit.Transform;
        w.World.Scenes.ActiveScene.AddRoot(ball);
        w.Frames(2);
        // Letting go before anyone has taken control must do nothing, and must not disturb the
        // possession that follows.
        roller.UnControl(); // not controlled yet: nothing to let go of
        Assert.False(w.Ghost.isPossessing);
        w.Ghost.PossessSpecificElement(ball.GetComponent<Possessable>()!);
        w.Frames(2);
        roller.UnControl();
        w.Seconds(0.3f);
        Assert.False(roller.isBeingControlled);
        Assert.False(w.Ghost.isPossessing);
        // The ball was kinematic before it was possessed, and letting go does not put that back.
        Assert.False(ball.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(2f, w.Ghost.Transform.Position.X, 0.05f);
        Assert.Equal(-2f, w.Ghost.Transform.Position.Z, 0.05f);
    }

    private static HumanCharacter Guard(PropsWorld w, string name, float z) =>
        w.AddBody<HumanCharacter>(name, new Vector3(0, 0, z), go =>
        {
            var rb = go.GetComponent<Rigidbody>()!;
            // The guards get non-kinematic bodies so the trolley can run into them, and frozen
            // height keeps them from falling where there is no floor.
            rb.isKinematic = false;
            rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        }, controller: "Person");

    [Fact]
    public void TheTrolleyScoopsUpTheGuardsItRunsIntoAndTheThirdThrowsTheGhostOut()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(2, 0, -6));
        var trolley = Trolley(w);
        var guards = new[] { Guard(w, "GuardA", 0), Guard(w, "GuardB", 3), Guard(w, "GuardC", 6) };
        w.Frames(2);
        w.Ghost.PossessSpecificElement(trolley.GetComponent<Possessable>()!);
        w.Frames(2);
        Assert.True(trolley.isBeingControlled);
        // Set beforehand so that the later false shows that being caught is what stops the attack.
        foreach (var g in guards) g.isAttacking = true;
        var body = trolley.GetComponent<Rigidbody>()!;

        for (var i = 0; i < guards.Length; i++)
        {
            var g = guards[i];
            // Allows up to 120 frames, about eight units at this speed, and stops as soon as the
            // guard becomes the trolley's child. The velocity is set again each frame because
            // collisions would slow the trolley down.
            for (var f = 0; f < 120 && g.Transform.Parent != trolley.Transform; f++)
            {
                body.Velocity = new Vector3(0, 0, 4);
                w.Frames(1);
            }
            // The guards stand three units apart, so the trolley is halted before the wait.
            // Otherwise it could run into the next guard while this one is being checked.
            body.Velocity = Vector3.Zero;
            w.Seconds(0.25f);
            Assert.Equal(trolley.Transform, g.Transform.Parent);
            Assert.False(g.isAttacking);
            Assert.True(g.Transform.LocalPosition.Length() < 0.01f);
            // A caught guard has its collider off and its body kinematic, so it rides at the
            // trolley's origin without pushing against it.
            Assert.False(g.GetComponent<Collider>()!.enabled);
            Assert.True(g.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(g.animator!.GetCurrentAnimatorStateInfo(0).IsName("Sit Trap"));
            Assert.Equal(i + 1, trolley.currentTrapedGuards);
            // True for the third guard alone. After the first two the ghost still possesses and
            // controls the trolley; the third must end both.
            var full = i == guards.Length - 1;
            Assert.Equal(!full, w.Ghost.isPossessing);
            Assert.Equal(!full, trolley.isBeingControlled);
        }
    }
}
