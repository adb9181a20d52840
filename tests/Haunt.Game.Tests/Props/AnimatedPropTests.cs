/*
 * Runs the animated props in a small PropsWorld and reads back what they show: texture offsets and
 * glows, rotations, positions, sounds and animator state. A test builds an object, fills in its
 * component's fields, steps time with Frames or Seconds (60 frames to the second) and then
 * asserts. Where start-up code has to find the fields filled, the object is made with
 * CreateDetached and joins the scene through AddRoot afterwards. Each test makes and disposes its
 * own world, so no state passes between them. Mid-motion checks depend on the exact times stepped,
 * so changing a prop's duration means changing the times here too.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

/// <summary>Doors, lamps, monitors and the things that turn: what they show, frame by frame.</summary>
public class AnimatedPropTests
{
    private static MeshRenderer Screen(PropsWorld w, GameObject holder) => w.AddChild<MeshRenderer>(holder, "Screen");

    /// <summary>
    /// The sheet is four pictures wide and four high, so a picture's offset is its column and its
    /// row, each times 0.25. Picture 6 is column 2 of row 1, which gives (0.5, 0.25); picture 15 is
    /// column 3 of row 3, which gives (0.75, 0.75).
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(6, 0.5f, 0.25f)]
    [InlineData(15, 0.75f, 0.75f)]
    public void AMonitorThatIsOnShowsItsPictureOfTheSheetAndGlows(int picture, float u, float v)
    {
        using var w = new PropsWorld();
        var go = w.World.CreateDetached("Monitor");
        var screen = Screen(w, go);
        var monitor = go.AddComponent<Monitor>();
        monitor.screen = screen.Transform;
        monitor.screenImage = picture;
        monitor.on = true;
        w.World.Scenes.ActiveScene.AddRoot(go);
        w.Frames(2);
        Assert.Equal(new Vector2(u, v), screen.material.GetTextureOffset(Material.MainTexProperty));
        Assert.Equal(Monitor.OnGlow, screen.material.GetColor(Material.EmissionColorProperty));

        // Switching off has to show within one frame, by the flag alone. The offset (0, 0.5) is
        // column 0 of row 2, so picture 8 is the dark one, whichever picture the monitor was set
        // to; the screen also keeps a dim grey glow rather than going black.
        monitor.on = false;
        w.Frames(1);
        Assert.Equal(new Vector2(0f, 0.5f), screen.material.GetTextureOffset(Material.MainTexProperty));
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0.3f), screen.material.GetColor(Material.EmissionColorProperty));
    }

    /// <summary>
    /// Both renderers begin with the same material object. If a monitor wrote its offset into that
    /// object, the second would overwrite the first and both screens would show picture 2, so each
    /// must end up with a material of its own.
    /// </summary>
    [Fact]
    public void TwoMonitorsSharingAScreenMaterialShowTheirOwnPictures()
    {
        using var w = new PropsWorld();
        var shared = new Material("Screens");
        var screens = new List<MeshRenderer>();
        for (var i = 0; i < 2; i++)
        {
            var go = w.World.CreateDetached("Monitor" + i);
            var screen = Screen(w, go);
            screen.sharedMaterial = shared;
            var m = go.AddComponent<Monitor>();
            m.screen = screen.Transform;
            m.screenImage = i + 1;
            m.on = true;
            screens.Add(screen);
            w.World.Scenes.ActiveScene.AddRoot(go);
        }
        w.Frames(2);
        // Pictures 1 and 2 lie in the top-numbered row 0, at u 0.25 and 0.5. The last of these
        // three checks proves that the common material was left at its zero offset.
        Assert.Equal(new Vector2(0.25f, 0), screens[0].sharedMaterial!.GetTextureOffset(Material.MainTexProperty));
        Assert.Equal(new Vector2(0.5f, 0), screens[1].sharedMaterial!.GetTextureOffset(Material.MainTexProperty));
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset(Material.MainTexProperty));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALampBlinkEndsWithTheLightOffWhateverItWasBefore(bool wasOn)
    {
        using var w = new PropsWorld();
        var lamp = w.World.CreateObject("Lamp").AddComponent<LampBehaviour>();
        var light = w.World.CreateObject("Light");
        light.SetActive(wasOn);
        lamp.light = light;
        w.Frames(1);
        // Counts the frames on which the light differs from the frame before, so two switches
        // inside one frame would go unseen. The first state is read before Malfunction, so a
        // switch made during that call is counted too.
        var changes = 0;
        var last = light.ActiveSelf;
        lamp.Malfunction();
        for (var i = 0; i < 90; i++)
        {
            w.Frames(1);
            if (light.ActiveSelf != last) changes++;
            last = light.ActiveSelf;
        }
        // The end state is off for both cases, which fixes the parity: a light that began on
        // changes an odd number of times, so it needs at least 7 changes to pass, while one that
        // began off can pass with 6.
        Assert.False(light.ActiveSelf);
        Assert.True(changes >= 6, $"the light changed {changes} times");
    }

    /// <summary>
    /// The axis gives a direction and not a speed. With (1, 1, 0), whose length is about 1.41, a
    /// speed multiplied by that length would turn the fan about 127 degrees instead of the 90
    /// expected here.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 3f)]
    [InlineData(1f, 1f, 0f)]
    public void ASimpleRotatorTurnsItsSpeedInDegreesASecondAboutItsAxis(float x, float y, float z)
    {
        using var w = new PropsWorld();
        var r = w.World.CreateObject("Fan").AddComponent<RotateSimple>();
        r.axis = new Vector3(x, y, z);
        w.Frames(1);
        var start = r.Transform.Rotation;
        w.Frames(54); // 0.9 s: under half a turn, so the angle is the turn
        var turned = QuaternionX.Angle(start, r.Transform.Rotation);
        // 90 degrees in 0.9 s means that the rotator's default speed is 100 degrees a second;
        // changing that default breaks this number.
        Assert.Equal(90f, turned, 0.5f);
        // A rotation leaves its own axis where it was, so turning the axis by the result and
        // getting it back shows that the fan turned about that axis and no other.
        var axis = Vector3.Normalize(r.axis);
        Assert.Equal(axis, Vector3.Transform(axis, r.Transform.Rotation), new VectorComparer(1e-3f));
    }

    [Fact]
    public void ARotatorWithARandomAxisGetsAUnitAxis()
    {
        using var w = new PropsWorld();
        var r = w.World.CreateDetached("Fan").AddComponent<RotateSimple>();
        // The flag is read at start-up, so it is set while the fan is still outside the scene.
        // Only the axis's length is checked, since its direction is random.
        r.randomizeAxisOnStart = true;
        w.World.Scenes.ActiveScene.AddRoot(r.GameObject);
        w.Frames(2);
        Assert.Equal(1f, r.axis.Length(), 0.001f);
    }

    [Fact]
    public void ASpinnerWaitsItsDelayThenWindsUpTowardsItsSpin()
    {
        using var w = new PropsWorld();
        var go = w.World.CreateDetached("Spinner");
        var s = go.AddComponent<RotateObject>();
        s.RotateOffset = new Vector3(0, 2, 0);
        s.m_delay = 0.5f;
        w.World.Scenes.ActiveScene.AddRoot(go);
        // 0.4 s is inside the 0.5 s delay, so the spinner must not have turned at all. The next
        // reading comes at 0.9 s, 0.4 s into the wind-up, when RotateMulti.Y has left zero but has
        // not passed the 2 set in RotateOffset.
        w.Seconds(0.4f);
        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);
        w.Seconds(0.5f);
        Assert.InRange(s.RotateMulti.Y, 0.01f, 2f);
        var before = s.RotateMulti.Y;
        w.Seconds(2f);
        Assert.True(s.RotateMulti.Y > before);
    }

    /// <summary>
    /// Builds a door volume at the origin with two leaves 0.07 to either side of its middle. The
    /// leaves are placed and assigned before the one frame that starts the doors, because that is
    /// the closed place the tests expect them to come back to.
    /// </summary>
    private static (GlassDoorsController doors, Transform one, Transform two) GlassDoors(PropsWorld w)
    {
        var doors = w.AddVolume<GlassDoorsController>("GlassDoors", Vector3.Zero, new Vector3(3, 2, 1));
        var one = w.World.CreateObject("One").Transform;
        var two = w.World.CreateObject("Two").Transform;
        one.SetParent(doors.Transform, false);
        two.SetParent(doors.Transform, false);
        one.LocalPosition = new Vector3(0.07f, 0, 0);
        two.LocalPosition = new Vector3(-0.07f, 0, 0);
        doors.doorOne = one;
        doors.doorTwo = two;
        w.Frames(1);
        return (doors, one, two);
    }

    [Fact]
    public void GlassDoorsPartForTheGhostCloseBehindItAndTurnBackMidSlide()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(0, 0, -4));
        var (_, one, two) = GlassDoors(w);
        // The ghost waits at z -4, outside the volume, and PutGhost moves it straight in. The
        // leaves then have 0.3 s to slide from 0.07 to 0.25, in opposite directions.
        w.PutGhost(Vector3.Zero);
        w.Seconds(0.3f);
        Assert.Equal(0.25f, one.LocalPosition.X, 0.001f);
        Assert.Equal(-0.25f, two.LocalPosition.X, 0.001f);

        w.PutGhost(new Vector3(0, 0, -4));
        w.Frames(6); // closing, part-way
        // Six frames are 0.1 s. The range leaves out both 0.25 and 0.07, so the leaf has begun to
        // close but has not arrived, which is what makes the next entry a turn back in mid-slide.
        Assert.InRange(one.LocalPosition.X, 0.08f, 0.24f);
        w.PutGhost(Vector3.Zero);
        w.Seconds(0.3f);
        Assert.Equal(0.25f, one.LocalPosition.X, 0.001f); // the closing tween was stopped, not left to fight the opening
        w.PutGhost(new Vector3(0, 0, -4));
        w.Seconds(0.3f);
        Assert.Equal(0.07f, one.LocalPosition.X, 0.001f);
        Assert.Equal(-0.07f, two.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void ForcedClosedGlassDoorsIgnoreTheGhostAndDoNotMoveWhenForced()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(0, 0, -4));
        var (doors, one, _) = GlassDoors(w);
        // The doors are already shut here, so forcing them shut must leave the leaves where they
        // stand. The ghost then makes a full visit, 0.3 s inside and 0.3 s outside, long enough
        // for a whole opening and a whole closing.
        doors.SetClosedState(true);
        w.Frames(1);
        Assert.Equal(0.07f, one.LocalPosition.X, 0.001f);
        w.PutGhost(Vector3.Zero);
        w.Seconds(0.3f);
        w.PutGhost(new Vector3(0, 0, -4));
        w.Seconds(0.3f);
        Assert.Equal(0.07f, one.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void AGlassDoorsOpeningColliderOpensThemLikeTheGhost()
    {
        using var w = new PropsWorld();
        var (doors, one, _) = GlassDoors(w);
        var cart = w.AddBall("Cart", new Vector3(0, 0.5f, -4));
        // The collider is assigned after GlassDoors has already run a frame, so the doors have to
        // look at the field when something enters rather than keep what they found at start-up.
        doors.openingCollider = cart.GetComponent<Collider>();
        w.Slide(cart, new Vector3(0, 0.5f, 0));
        w.Seconds(0.3f);
        Assert.Equal(0.25f, one.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void ASlidingDoorGoesToItsOpenHeightWithItsSoundAndBackSilently()
    {
        using var w = new PropsWorld();
        var go = w.World.CreateDetached("Door");
        var sound = go.AddComponent<AudioSource>();
        // With playOnAwake off, a playing sound after OpenDoor can only come from that call. The
        // clip is 22050 samples at 22050 a second, so it lasts one second.
        sound.playOnAwake = false;
        sound.clip = AudioClip.Create("slide", new float[22050], 1, 22050);
        var door = go.AddComponent<DoorBehaviour>();
        door.closedDoorPosition = 1.1f;
        door.openDoorPosition = -1.2f;
        go.Transform.LocalPosition = new Vector3(2, 1.1f, 0);
        w.World.Scenes.ActiveScene.AddRoot(go);
        w.Frames(1);
        door.OpenDoor();
        Assert.True(sound.IsPlaying);
        w.Seconds(0.4f);
        // At 0.4 s the door is on its way down from 1.1 to -1.2; the range leaves out both ends,
        // so a door that jumped or never moved would fail. Opening lowers the door, since the open
        // height is below the closed one.
        Assert.InRange(go.Transform.LocalPosition.Y, -1.1f, 1.0f);
        w.Seconds(0.5f);
        Assert.Equal(-1.2f, go.Transform.LocalPosition.Y, 0.001f);
        // Only 0.9 s of the one-second clip has passed, so the opening sound may still be running.
        // It is stopped by hand so that the next check speaks for CloseDoor alone.
        sound.Stop();
        door.CloseDoor();
        Assert.False(sound.IsPlaying);
        w.Seconds(0.8f);
        Assert.Equal(1.1f, go.Transform.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void APanelLampGlowsItsColourWhileOnAndARedFlashLastsAFrame()
    {
        using var w = new PropsWorld();
        var go = w.World.CreateDetached("Lamp");
        var bulb = w.AddChild<MeshRenderer>(go, "Bulb");
        var lamp = go.AddComponent<ButtonLamp>();
        lamp.lamp = bulb.Transform;
        lamp.lightColor = eColor.Green;
        w.World.Scenes.ActiveScene.AddRoot(go);
        w.Frames(2);
        // Reads the bulb's material afresh at each call, so the checks see the glow as it is at
        // that moment.
        Color Glow() => bulb.material.GetColor(Material.EmissionColorProperty);
        Assert.Equal(new Color(0, 0, 0, 0), Glow());
        lamp.on = true;
        w.Frames(1);
        Assert.Equal(new Color(0.15f, 1f, 0f, 1f), Glow());
        // SetOn paints the bulb red during the call itself, before a frame passes, and leaves the
        // on flag as it was. The lamp puts its own green back on the next frame without another
        // call, so the flash needs no timer here.
        lamp.SetOn();
        Assert.Equal(new Color(1f, 0f, 0.02f, 1f), Glow());
        Assert.True(lamp.on);
        w.Frames(1);
        Assert.Equal(new Color(0.15f, 1f, 0f, 1f), Glow());
    }

    [Fact]
    public void APanelTossesEachLampFromItsStartTimeAndThenEveryInterval()
    {
        using var w = new PropsWorld();
        var lamps = Enumerable.Range(0, 8).Select(i => w.World.CreateObject("Lamp" + i).AddComponent<ButtonLamp>()).ToList();
        var panel = w.World.CreateDetached("Panel").AddComponent<ControlAnimateLights>();
        panel.controls.AddRange(lamps);
        panel.startTime = 0.5f;
        panel.interval = 0.25f;
        w.World.Scenes.ActiveScene.AddRoot(panel.GameObject);
        // 0.4 s is short of the 0.5 s start time, so no lamp may be lit yet.
        w.Seconds(0.4f);
        Assert.All(lamps, l => Assert.False(l.on));
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            w.Seconds(0.25f);
            // Writes the eight lamps as a string such as 10010110, so that the set keeps different
            // patterns only. Samples are one interval apart, and the tosses are random, so a few
            // repeats among the 12 are allowed; more than 4 patterns must still appear.
            seen.Add(string.Concat(lamps.Select(l => l.on ? '1' : '0')));
        }
        Assert.True(seen.Count > 4, $"the panel showed only {string.Join(", ", seen)}");
    }

    [Fact]
    public void ATurntableFollowsSidewaysDragsThenCoastsToAStop()
    {
        using var w = new PropsWorld();
        var table = w.World.CreateObject("Turntable").AddComponent<CamRotationController>();
        w.Frames(1);
        // The press gets a frame of its own before the pointer moves, so the drag is measured from
        // a known place. Ten moves of 12 then make a sideways drag of 120.
        w.Input.Press(new Vector2(200, 500));
        w.Frames(1);
        for (var i = 0; i < 10; i++)
        {
            w.Input.MoveBy(new Vector2(12, 0));
            w.Frames(1);
        }
        var dragged = table.Transform.EulerAngles.Y;
        Assert.True(dragged > 1f, $"the table turned {dragged} degrees");
        w.Input.Release();
        w.Frames(1);
        // One frame after the release some turning speed is still left over; this is what carries
        // the table on.
        var coasting = table.desiredRotation.Y;
        Assert.True(coasting > 0f);
        w.Seconds(0.5f);
        Assert.True(table.Transform.EulerAngles.Y > dragged); // it coasted on
        // The leftover speed has to reach exactly zero within half a second, not merely become
        // small, or the table would creep on for ever. Comparing the angles as plain numbers works
        // as long as the whole turn stays under 360 degrees.
        Assert.Equal(Vector3.Zero, table.desiredRotation);
        var stopped = table.Transform.EulerAngles.Y;
        w.Seconds(0.3f);
        Assert.Equal(stopped, table.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void AnOrbitViewCirclesTheOriginLookingAtItsPivotAndARightClickZoomsIn()
    {
        using var w = new PropsWorld();
        var camObject = w.World.CreateObject("ViewCamera");
        // The start place gives the two numbers checked later: 8 is the distance from the origin
        // on the ground plane and 3 is the height.
        camObject.Transform.Position = new Vector3(0, 3, -8);
        var camera = camObject.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        var orbit = w.World.CreateObject("Orbit").AddComponent<CameraRotate>();
        orbit.cam = camObject;
        w.Frames(1);
        w.Input.Press(new Vector2(200, 500));
        w.Frames(1);
        for (var i = 0; i < 6; i++)
        {
            w.Input.MoveBy(new Vector2(10, -10));
            w.Frames(1);
        }
        w.Input.Release();
        w.Seconds(1f);
        var p = camObject.Transform.Position;
        Assert.True(MathF.Abs(p.X) > 0.5f, $"the camera did not go round ({p})");
        Assert.Equal(8f, new Vector2(p.X, p.Z).Length(), 2); // round the origin, at its distance
        Assert.Equal(3f, p.Y, 3);                              // vertical drags gather but do not tilt
        Assert.True(orbit.rotationVelocity.Y > 0f);
        var toPivot = Vector3.Normalize(orbit.pivot - p);
        // A dot product above 0.999 between two unit vectors means that they are less than about
        // 2.6 degrees apart.
        Assert.True(Vector3.Dot(camObject.Transform.Forward, toPivot) > 0.999f);

        // The button is down for one frame and then up, which makes a click and not a hold. Two
        // seconds are then allowed for the field of view to narrow from 40 to 22.
        w.Input.SetMouseButton(1, true);
        w.Frames(1);
        w.Input.SetMouseButton(1, false);
        w.Seconds(2f);
        Assert.True(orbit.isZoomed);
        Assert.Equal(22f, camera.fieldOfView, 0.5f);
    }

    [Fact]
    public void FacingPropsFaceTheirTargetAndAnUprightTagStaysUprightUnderASpinningParent()
    {
        using var w = new PropsWorld();
        var target = w.World.CreateObject("Target");
        target.Transform.Position = new Vector3(5, 0, 5);
        var eye = w.World.CreateObject("Eye").AddComponent<PermaLookAt>();
        eye.target = target.Transform;
        var head = w.World.CreateObject("Head").AddComponent<DoLookAt>();
        head.Transform.Position = new Vector3(-2, 0, 0);
        head.target = target.Transform;
        var spinner = w.World.CreateObject("Spinner").AddComponent<RotateSimple>();
        spinner.axis = new Vector3(1, 1, 0);
        var tag = w.World.CreateObject("Tag");
        tag.Transform.SetParent(spinner.Transform, false);
        tag.AddComponent<KeepRotation>();
        w.Frames(1);
        // Look is called while the target is still at (5, 0, 5), and the head has 0.25 s to turn.
        // From (-2, 0, 0) that direction is (7, 0, 5), which must still hold after the target
        // moves, while the eye at the origin follows to (-5, 0, 5) within a frame.
        head.Look();
        w.Seconds(0.25f);
        target.Transform.Position = new Vector3(-5, 0, 5);
        w.Frames(1);
        Assert.True(Vector3.Dot(eye.Transform.Forward, Vector3.Normalize(new Vector3(-5, 0, 5))) > 0.999f);
        Assert.True(Vector3.Dot(head.Transform.Forward, Vector3.Normalize(new Vector3(7, 0, 5))) > 0.999f); // it looked where the target was
        w.Seconds(0.5f);
        // The tag is held at a world rotation of one degree about z, not at identity, while its
        // parent goes on turning about (1, 1, 0).
        Assert.True(QuaternionX.Angle(QuaternionX.Euler(0, 0, 1), tag.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void AFigureTheLevelWantsSittingSitsFromTheFirstFrame()
    {
        using var w = new PropsWorld();
        var go = w.World.CreateDetached("Scientist");
        var animator = go.AddComponent<Animator>();
        animator.controller = HubWorld.LoadController("Person");
        var setter = go.AddComponent<AnimatorStateSetter>();
        // Name and value are set before the figure joins the scene, so the setter finds them at
        // start-up. The bool shows that the setter wrote the parameter, and the state name shows
        // that the controller acted on it.
        setter.stateName = AnimatorParams.IsSitting;
        setter.isChecked = true;
        w.World.Scenes.ActiveScene.AddRoot(go);
        w.Seconds(0.5f);
        Assert.True(animator.GetBool(AnimatorParams.IsSitting));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Sit"));
    }

    /// <summary>
    /// Compares by distance, so a small error spread over several components counts once, as one
    /// length.
    /// </summary>
    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal but may differ in their bits, so a hash
        /// made from the components could differ for equal values. One constant keeps the rule that
        /// equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
