/*
 * Drives small game worlds frame by frame to check how a CameraBrain picks a VirtualCamera and
 * moves the real camera to its view. The first class covers the choice by priority, ties, blends,
 * cuts and the activation event; the second covers how a virtual camera finds its pose from a
 * follow target, damping, confiner, look-at target or path. Tests change fields, then tick the
 * world, and only then read the brain's transform, because the new pose is worked out during a
 * tick. Expected positions depend on the frame count at 60 frames a second.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// Puts the Camera and the brain on one object, so the brain's Transform is the pose of the
    /// real camera that the tests read.
    /// </summary>
    private static CameraBrain MakeBrain(GameWorld world)
    {
        var go = world.CreateObject("Main Camera");
        go.Tag = "MainCamera";
        go.AddComponent<Camera>();
        return go.AddComponent<CameraBrain>();
    }

    /// <summary>
    /// The object's name matters as well as its priority: blend rules are matched by it. Creation
    /// order counts too, since a later camera wins a tie.
    /// </summary>
    private static VirtualCamera MakeVcam(GameWorld world, string name, Vector3 at, int priority)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        var cam = go.AddComponent<VirtualCamera>();
        cam.priority = priority;
        return cam;
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together, not each one alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void TheHighestPriorityCameraGoesLiveAndARaisedOneBlendsIn()
    {
        using var world = new GameWorld();
        var brain = MakeBrain(world);
        var a = MakeVcam(world, "A", new Vector3(0, 10, 0), 10);
        var b = MakeVcam(world, "B", new Vector3(10, 10, 0), 5);
        world.Tick(1 / 60f);
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending); // the first camera is a cut
        Near(a.Transform.Position, brain.Transform.Position);

        // Raising the field is enough; the brain compares priorities again in the next tick.
        b.priority = 20;
        world.Tick(1 / 60f);
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        Assert.True(b.IsLive);
        Assert.False(a.IsLive);
        Near(a.Transform.Position, brain.Transform.Position); // the blend starts from the old view

        HeadlessRunner.RunFrames(world, 60); // one second of the default two-second ease in-out
        Assert.True(brain.IsBlending);
        Near(new Vector3(5, 10, 0), brain.Transform.Position);
        var x = brain.Transform.Position.X;
        Assert.InRange(x, 0.001f, 9.999f);

        // Together with the 60 frames above this makes 121 steps, or about 2.02 s. The one extra
        // frame takes the blend past its 2 s end even if the summed frame times round slightly
        // low.
        HeadlessRunner.RunFrames(world, 61);
        Assert.False(brain.IsBlending);
        Near(b.Transform.Position, brain.Transform.Position);
    }

    [Fact]
    public void APositionDuringTheBlendLiesBetweenTheTwoCamerasAndEasesAtTheEnds()
    {
        using var world = new GameWorld();
        var brain = MakeBrain(world);
        var a = MakeVcam(world, "A", new Vector3(0, 0, 0), 10);
        var b = MakeVcam(world, "B", new Vector3(0, 0, 20), 1);
        world.Tick(1 / 60f);
        b.priority = 30;
        // This tick makes the switch and shows the blend at its very start, so the 120 ticks in
        // the loop span the whole 2 seconds.
        world.Tick(1 / 60f);

        var last = 0f;
        var steps = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            world.Tick(1 / 60f);
            var z = brain.Transform.Position.Z;
            Assert.InRange(z, 0f, 20f);
            // The slack of 0.0001 forgives float noise, which could otherwise look like a step
            // backwards near the flat ends of the curve.
            Assert.True(z >= last - 1e-4f, "a blend never goes backwards");
            steps.Add(z - last);
            last = z;
        }
        // Step 59 ends one second in, at the middle of the blend, where an ease in-out curve is
        // steepest.
        Assert.True(steps[0] < steps[59], "ease in: slow at the start");
        Assert.True(steps[^1] < steps[59], "ease out: slow at the end");
    }

    [Fact]
    public void ACutSwitchesAtOnce()
    {
        using var world = new GameWorld();
        var brain = MakeBrain(world);
        // The rule is added before either camera exists, as it refers to them by name and is
        // looked up when the switch happens.
        brain.customBlends.Add(new CameraBlendRule { from = "A", to = "B", blend = CameraBlendDefinition.Cut });
        var a = MakeVcam(world, "A", new Vector3(0, 0, 0), 10);
        var b = MakeVcam(world, "B", new Vector3(10, 0, 0), 5);
        world.Tick(1 / 60f);
        b.priority = 20;
        world.Tick(1 / 60f);
        Assert.False(brain.IsBlending);
        Near(b.Transform.Position, brain.Transform.Position);

        // Back again uses the default blend: the rule is for one direction.
        a.priority = 40;
        world.Tick(1 / 60f);
        Assert.True(brain.IsBlending);
    }

    /// <summary>
    /// BlendBetween is asked directly, with no tick and no live camera. The exact A to B rule
    /// stands last in the list yet wins, so an exact match beats list order. D to C is met only by
    /// the first rule, and D to E by none, which leaves the default of 2 seconds.
    /// </summary>
    [Theory]
    [InlineData("A", "B", 0.5f)]
    [InlineData("A", "C", 3f)] // two wildcard rules match: the first in the list wins
    [InlineData("D", "C", 3f)]
    [InlineData("D", "E", 2f)]
    public void CustomBlendsPreferExactPairsThenWildcardsThenTheDefault(string from, string to, float expectedTime)
    {
        using var world = new GameWorld();
        var brain = MakeBrain(world);
        brain.customBlends.Add(new CameraBlendRule { from = "*", to = "C", blend = new(CameraBlendStyle.Linear, 3f) });
        brain.customBlends.Add(new CameraBlendRule { from = "A", to = "", blend = new(CameraBlendStyle.Linear, 1f) });
        brain.customBlends.Add(new CameraBlendRule { from = "A", to = "B", blend = new(CameraBlendStyle.Linear, 0.5f) });
        var f = MakeVcam(world, from, Vector3.Zero, 0);
        var t = MakeVcam(world, to, Vector3.Zero, 0);
        Assert.Equal(expectedTime, brain.BlendBetween(f, t).time);
    }

    [Fact]
    public void OnATieTheCameraActivatedLastWins()
    {
        using var world = new GameWorld();
        var brain = MakeBrain(world);
        var a = MakeVcam(world, "A", new Vector3(1, 0, 0), 10);
        var b = MakeVcam(world, "B", new Vector3(2, 0, 0), 10);
        world.Tick(1 / 60f);
        Assert.Same(b, brain.ActiveVirtualCamera);

        // Switching off and on with no tick between still counts as a new activation, which puts A
        // ahead of B at equal priority.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        world.Tick(1 / 60f);
        Assert.Same(a, brain.ActiveVirtualCamera);

        // Gives B the same precedence without deactivating it.
        b.MoveToTopOfPrioritySubqueue();
        world.Tick(1 / 60f);
        Assert.Same(b, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void DeactivatingTheLiveCameraHandsBackToTheNextOne()
    {
        using var world = new GameWorld();
        var brain = MakeBrain(world);
        // With a cut the camera arrives in the tick of the switch, so positions can be checked
        // after one frame.
        brain.defaultBlend = CameraBlendDefinition.Cut;
        var top = MakeVcam(world, "Top", new Vector3(0, 20, 0), 10);
        var close = MakeVcam(world, "Close", new Vector3(0, 2, 0), 50);
        world.Tick(1 / 60f);
        Assert.Same(close, brain.ActiveVirtualCamera);
        close.GameObject.SetActive(false);
        world.Tick(1 / 60f);
        Assert.Same(top, brain.ActiveVirtualCamera);
        Near(new Vector3(0, 20, 0), brain.Transform.Position);

        top.GameObject.SetActive(false); // nothing left: the camera stays where it was
        world.Tick(1 / 60f);
        Assert.Null(brain.ActiveVirtualCamera);
        Near(new Vector3(0, 20, 0), brain.Transform.Position);
    }

    [Fact]
    public void ASwitchMidBlendContinuesFromWhatIsOnScreen()
    {
        using var world = new GameWorld();
        var brain = MakeBrain(world);
        var a = MakeVcam(world, "A", new Vector3(0, 0, 0), 10);
        var b = MakeVcam(world, "B", new Vector3(10, 0, 0), 1);
        var c = MakeVcam(world, "C", new Vector3(0, 0, 10), 1);
        world.Tick(1 / 60f);
        b.priority = 20;
        // The first of the 61 frames starts the blend and the other 60 carry it to its middle, so
        // the view is near (5, 0, 0), at neither camera.
        HeadlessRunner.RunFrames(world, 61);
        var onScreen = brain.Transform.Position;
        c.priority = 30;
        world.Tick(1 / 60f);
        Assert.Same(c, brain.ActiveVirtualCamera);
        // The new blend must start from that midway pose. Starting from B's own position would
        // jump about 5 units.
        Near(onScreen, brain.Transform.Position); // no jump
        // 130 frames exceed the 120 that the default blend needs, so C's pose is reached in full.
        HeadlessRunner.RunFrames(world, 130);
        Near(c.Transform.Position, brain.Transform.Position);
    }

    [Fact]
    public void TheLensFollowsTheLiveCamera()
    {
        using var world = new GameWorld();
        var brain = MakeBrain(world);
        var a = MakeVcam(world, "A", Vector3.Zero, 10);
        a.fieldOfView = 35f;
        a.nearClipPlane = 0.1f;
        // The lens values reach the real Camera in the tick, along with the pose.
        world.Tick(1 / 60f);
        var camera = brain.GetComponent<Camera>()!;
        Assert.Equal(35f, camera.fieldOfView);
        Assert.Equal(0.1f, camera.nearClipPlane);
    }

    [Fact]
    public void ActivationIsAnnouncedWithTheNewAndPreviousCameras()
    {
        using var world = new GameWorld();
        var brain = MakeBrain(world);
        var seen = new List<string>();
        // Subscribed before the first tick, or the first activation would be missed. It has no
        // previous camera, so before is null and is written as a dash.
        brain.CameraActivated += (now, before) => seen.Add($"{before?.Name ?? "-"}>{now.Name}");
        var a = MakeVcam(world, "A", Vector3.Zero, 10);
        world.Tick(1 / 60f);
        var b = MakeVcam(world, "B", Vector3.Zero, 15);
        world.Tick(1 / 60f);
        // Nothing changes in this extra tick, and the list must not grow: the event marks a
        // switch, not a frame.
        world.Tick(1 / 60f);
        Assert.Equal(["->A", "A>B"], seen);
    }
}

/// <summary>
/// Tests one virtual camera at a time. Being the only one in its world it is live from the first
/// tick, so the brain's pose shows the virtual camera's own result with no blend mixed in.
/// </summary>
public class VirtualCameraTests
{
    /// <summary>
    /// Builds the world without ticking it, so a test can still set damping, confiner or path
    /// before the first frame. The target starts at the origin, which puts the wanted camera
    /// position at (0, 10, -5). The caller owns the world and must dispose it.
    /// </summary>
    private static (GameWorld world, VirtualCamera cam, Transform target, CameraBrain brain) Rig()
    {
        var world = new GameWorld();
        var brainGo = world.CreateObject("Main Camera");
        brainGo.AddComponent<Camera>();
        var brain = brainGo.AddComponent<CameraBrain>();
        var target = world.CreateObject("Ghost").Transform;
        var cam = world.CreateObject("Top").AddComponent<VirtualCamera>();
        cam.follow = target;
        cam.followOffset = new Vector3(0, 10, -5);
        return (world, cam, target, brain);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WithoutDampingTheCameraKeepsItsOffsetRigidly()
    {
        var (world, cam, target, brain) = Rig();
        // A deconstructed tuple cannot be declared with using, so this second variable exists only
        // to dispose the world when the test ends.
        using var _ = world;
        cam.damping = Vector3.Zero;
        world.Tick(1 / 60f);
        // The wanted position is target plus offset: (3, 0, 4) + (0, 10, -5) = (3, 10, -1),
        // reached in one frame.
        target.Position = new Vector3(3, 0, 4);
        world.Tick(1 / 60f);
        Near(new Vector3(3, 10, -1), brain.Transform.Position);
        Near(new Vector3(3, 10, -1), cam.Transform.Position);
    }

    [Fact]
    public void DampingCoversNearlyAllTheWayInItsTimePerAxis()
    {
        var (world, cam, target, brain) = Rig();
        using var _ = world;
        // Each number is the time in seconds in which that axis covers 99 % of its way, so the
        // part left after t seconds is about 0.01^(t / damping). For x, with 10 units to go, that
        // gives a first step of about 0.74, then 9 after half a second and 9.9 after a whole one.
        cam.damping = new Vector3(1f, 0f, 0.5f);
        world.Tick(1 / 60f); // first frame snaps to the target
        Near(new Vector3(0, 10, -5), brain.Transform.Position);

        target.Position = new Vector3(10, 1, 10);
        world.Tick(1 / 60f);
        var p = brain.Transform.Position;
        Assert.InRange(p.X, 0.01f, 1f); // a small first step
        Assert.Equal(11f, p.Y, 3); // no damping on y

        HeadlessRunner.RunFrames(world, 29); // half a second in all
        // The z goal is 10 - 5 = 5, starting from -5. One percent of those 10 units is left, which
        // puts the camera at about 4.9.
        Assert.InRange(brain.Transform.Position.Z, 4.8f, 5.0f); // z's half second covers 99 %
        Assert.InRange(brain.Transform.Position.X, 8.5f, 9.3f); // x is halfway through its second: 90 %

        HeadlessRunner.RunFrames(world, 30);
        Assert.InRange(brain.Transform.Position.X, 9.85f, 10f);
    }

    [Fact]
    public void AConfinerKeepsTheCameraInsideItsVolume()
    {
        var (world, cam, target, brain) = Rig();
        using var _ = world;
        cam.damping = Vector3.Zero;
        var bounds = world.CreateObject("Bounds");
        var box = bounds.AddComponent<BoxVolume>();
        // The volume spans -10 to 10 in x and z and 8 to 12 in y. The wanted (50, 10, -5) breaks
        // only the x limit, so only x is pulled back.
        box.center = new Vector3(0, 10, 0);
        box.size = new Vector3(20, 4, 20);
        cam.confiner = box;

        target.Position = new Vector3(50, 0, 0);
        world.Tick(1 / 60f);
        Near(new Vector3(10, 10, -5), brain.Transform.Position);
        Assert.True(box.Contains(brain.Transform.Position));

        // Without a confiner the camera goes straight to its wanted place, as damping is zero.
        cam.SetConfiner(null);
        world.Tick(1 / 60f);
        Near(new Vector3(50, 10, -5), brain.Transform.Position);
    }

    [Fact]
    public void ALevelsBoundsColliderConfinesTheCameraToo()
    {
        var (world, cam, target, brain) = Rig();
        using var _ = world;
        cam.damping = Vector3.Zero;
        var bounds = world.CreateObject("levelCamConfinner");
        // The scale applies to the collider's center as well as its size: y = 5 becomes 10 in the
        // world, so the camera's height lies inside and only x is limited.
        bounds.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = bounds.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 5, 0);
        box.size = new Vector3(10, 4, 10); // x from -10 to 10 once scaled
        cam.confiner = box;
        target.Position = new Vector3(50, 0, 0);
        world.Tick(1 / 60f);
        Near(new Vector3(10, 10, -5), brain.Transform.Position);

        var ball = world.CreateObject("ball").AddComponent<SphereCollider>();
        ball.radius = 5f;
        cam.confiner = ball;
        world.Tick(1 / 60f);
        // The wanted point is far outside the ball, so the camera lands on the surface, 5 units
        // from the ball's center at the origin.
        Assert.Equal(5f, brain.Transform.Position.Length(), 3);

        cam.confiner = brain; // not a volume: ignored
        world.Tick(1 / 60f);
        Near(new Vector3(50, 10, -5), brain.Transform.Position);
    }

    [Fact]
    public void ARotatedBoxVolumeConfinesInItsOwnAxes()
    {
        using var world = new GameWorld();
        var box = world.CreateObject("b").AddComponent<BoxVolume>();
        box.size = new Vector3(2, 2, 10);
        // After the turn the box reaches 5 units along x but only 1 along z. That is why 4.5 is
        // inside on x and outside on z, where the nearest point is at z = 1.
        box.Transform.Rotation = QuaternionX.Euler(0, 90, 0); // the long side now runs along x
        Assert.True(box.Contains(new Vector3(4.5f, 0, 0)));
        Assert.False(box.Contains(new Vector3(0, 0, 4.5f)));
        Near(new Vector3(0, 0, 1), box.ClosestPoint(new Vector3(0, 0, 4.5f)));
        // A point already inside comes back unchanged.
        Assert.Equal(new Vector3(1, 0.5f, 0), box.ClosestPoint(new Vector3(1, 0.5f, 0)));
    }

    [Fact]
    public void ALookAtTargetTurnsTheCameraTowardIt()
    {
        var (world, cam, target, brain) = Rig();
        using var _ = world;
        cam.damping = Vector3.Zero;
        cam.lookAt = target;
        target.Position = new Vector3(2, 0, 2);
        world.Tick(1 / 60f);
        var forward = brain.Transform.Forward;
        // The direction is taken from where the camera ended up, (2, 10, -3), so position must be
        // settled before the camera is turned.
        var wanted = Vector3.Normalize(target.Position - brain.Transform.Position);
        Near(wanted, forward);

        // Straight down has no usable up vector: still no failure, still looking at it.
        cam.followOffset = new Vector3(0, 10, 0);
        cam.SnapToTarget();
        world.Tick(1 / 60f);
        Near(-VectorX.Up, brain.Transform.Forward);
    }

    [Fact]
    public void LookAtDampingTurnsGradually()
    {
        var (world, cam, target, brain) = Rig();
        using var _ = world;
        // With nothing to follow, the camera stays at the origin and only its rotation changes.
        cam.follow = null;
        cam.lookAt = target;
        cam.lookAtDamping = 1f;
        target.Position = new Vector3(0, 0, 10);
        world.Tick(1 / 60f);
        target.Position = new Vector3(10, 0, 0);
        world.Tick(1 / 60f);
        var angleAfterOneFrame = VectorX.Angle(brain.Transform.Forward, VectorX.Right);
        // The turn is 90°. At 99 % a second, one frame leaves about 83°, so the range rules out
        // both a snap and no turn at all. After 90 more frames about 0.1° is left.
        Assert.InRange(angleAfterOneFrame, 80f, 89.9f);
        HeadlessRunner.RunFrames(world, 90);
        Assert.True(VectorX.Angle(brain.Transform.Forward, VectorX.Right) < 1f);
    }

    [Fact]
    public void ADollyCameraRidesItsPathAtAPositionOrNearestTheTarget()
    {
        var (world, cam, target, brain) = Rig();
        using var _ = world;
        var path = world.CreateObject("Track").AddComponent<WaypointPath>();
        path.smooth = false;
        path.waypoints.Add(new Waypoint(new Vector3(0, 5, 0)));
        path.waypoints.Add(new Waypoint(new Vector3(10, 5, 0)));
        cam.dollyPath = path;
        // A quarter of the single 10-unit segment is x = 2.5. The result is the bare path point:
        // followOffset is not added.
        cam.pathPosition = 0.25f;
        world.Tick(1 / 60f);
        Near(new Vector3(2.5f, 5, 0), brain.Transform.Position);

        cam.autoDolly = true;
        target.Position = new Vector3(7, 0, 3);
        world.Tick(1 / 60f);
        // The target's nearest point on the track is straight across at x = 7. The wider tolerance
        // leaves room for an approximate search along the path.
        Near(new Vector3(7, 5, 0), brain.Transform.Position, 1e-2f);
    }

    [Fact]
    public void ALostTargetLeavesTheCameraWhereItWas()
    {
        var (world, cam, target, brain) = Rig();
        using var _ = world;
        cam.damping = Vector3.Zero;
        target.Position = new Vector3(1, 0, 1);
        world.Tick(1 / 60f);
        // The camera's follow field is not cleared here, so it still refers to the destroyed
        // object's transform when the next frames run.
        world.Destroy(target.GameObject);
        world.Tick(1 / 60f);
        world.Tick(1 / 60f);
        Near(new Vector3(1, 10, -4), brain.Transform.Position);
    }
}
