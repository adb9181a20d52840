/*
 * Drives a GestureJoystick with scripted fingers, keys and a controller stick in a headless world,
 * and checks what it sends to its listeners and how its ring and knob look and move. Each test
 * builds its own Rig, scripts some input and then ticks a frame, since the joystick reads input
 * during the tick. A pan opens with a zero amount and closes with another, so the expected lists
 * and counts include both. Screen y grows downward while amounts and canvas positions grow upward,
 * so moving a finger to a smaller y gives a positive Y.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.UI;

public class GestureJoystickTests
{
    /// <summary>
    /// Owns the world and everything in it, so a test needs only a using declaration to tear it all
    /// down. Tests may still change the stick's settings afterwards, since it reads them as it
    /// runs.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameWorld world = new();
        public readonly ScriptedInput input;
        public readonly Canvas canvas;
        public readonly GestureJoystick stick;
        public readonly RectTransform area;
        public readonly RectTransform ring;
        public readonly RectTransform knob;
        /// <summary>
        /// Amounts in the order they were sent. Tests compare exact counts, so an extra or a
        /// missing zero fails them.
        /// </summary>
        public readonly List<Vector2> sent = new();

        // A 720 × 1280 window: one canvas unit per pixel. The ring rests at canvas (360, 300), screen (360, 980).
        public Rig(JoystickStartMode mode = JoystickStartMode.Floating)
        {
            input = world.UseScriptedInput(new Vector2(720, 1280));
            canvas = UiFixture.MakeCanvas(world);
            var go = world.CreateObject("Joystick");
            go.Transform.SetParent(canvas.Transform, false);
            area = go.AddComponent<RectTransform>();
            area.anchorMin = Vector2.Zero;
            area.anchorMax = new Vector2(1, 0.5f); // the lower half of the screen
            // With no size of its own the area is exactly its anchors' rectangle: 720 × 640 units,
            // screen y from 640 down to 1280.
            area.sizeDelta = Vector2.Zero;
            ring = UiFixture.MakeRect(world, go.Transform, "Base", Vector2.Zero, new Vector2(200, 200));
            ring.anchoredPosition = new Vector2(360, 300);
            ring.GameObject.AddComponent<Image>();
            var k = world.CreateObject("Knob");
            k.Transform.SetParent(ring.Transform, false);
            knob = k.AddComponent<RectTransform>();
            knob.sizeDelta = new Vector2(80, 80);
            k.AddComponent<Image>();

            go.SetActive(false); // settings first, as a scene file would fill them
            stick = go.AddComponent<GestureJoystick>();
            stick.joystickBase = ring;
            stick.knob = knob;
            stick.startMode = mode;
            // In canvas units from the ring's centre, the dead zone ends at 20, the amount is full
            // from 80, and the knob stops at 100, the edge of the 200-wide ring.
            stick.range = 100;
            stick.innerLimit = 0.2f;
            stick.outerLimit = 0.8f;
            stick.onJoystickMove.AddListener(sent.Add);
            go.SetActive(true);
        }

        public void Frame() => world.Tick(1 / 60f);

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void APanWithoutMovementSendsExactlyTwoZeroAmounts()
    {
        // The three frames of holding still add only the opening zero. The release adds the
        // closing one, and the idle frame after it adds nothing.
        using var rig = new Rig();
        rig.input.Press(360, 980);
        rig.Frame();
        rig.Frame();
        rig.Frame();
        rig.input.Release();
        rig.Frame();
        rig.Frame();
        Assert.Equal([Vector2.Zero, Vector2.Zero], rig.sent);
    }

    [Fact]
    public void EachMovementSendsTheAmountAndTheReleaseSendsZero()
    {
        // The press lands on the resting ring's centre, so every later offset can be read straight
        // from the finger's movement.
        using var rig = new Rig(JoystickStartMode.InsideArea);
        rig.input.Press(360, 980);
        rig.Frame();
        rig.input.MoveTo(410, 980); // half the range to the right: p 0.5, (0.5 − 0.2) / 0.6 = 0.5
        rig.Frame();
        rig.Frame(); // no movement, nothing sent
        rig.input.MoveTo(360, 1030); // half the range downward
        rig.Frame();
        rig.input.Release();
        rig.Frame();

        Assert.Equal(4, rig.sent.Count);
        Assert.Equal(Vector2.Zero, rig.sent[0]);
        Assert.Equal(0.5f, rig.sent[1].X, 5);
        Assert.Equal(0f, rig.sent[1].Y, 5);
        // Screen y 1030 is 50 pixels below the ring, which is −50 in canvas terms: (0.5 − 0.2) /
        // 0.6 = 0.5, pointing down.
        Assert.Equal(-0.5f, rig.sent[2].Y, 5);
        Assert.Equal(Vector2.Zero, rig.sent[3]);
        Assert.Equal(Vector2.Zero, rig.stick.Amount);
        Assert.Equal(Vector2.Zero, rig.knob.anchoredPosition);
    }

    [Theory]
    [InlineData(300f, 0f)]
    [InlineData(0f, -500f)]
    [InlineData(-80f, 0f)] // exactly at the outer limit
    public void BeyondTheOuterLimitTheAmountIsTheUnitVector(float dx, float dy)
    {
        using var rig = new Rig(JoystickStartMode.InsideArea);
        rig.input.Press(360, 980);
        rig.Frame();
        // dy is given in canvas terms, upward, hence the subtraction: −500 puts the finger at y
        // 1480, below the window's edge, and the pan must still follow it.
        rig.input.MoveTo(360 + dx, 980 - dy);
        rig.Frame();
        var amount = rig.sent[^1];
        Assert.Equal(1f, amount.Length());
        // The sign of 0 is 0, so the same two lines check the pushed axis for ±1 and the other one
        // for exactly 0.
        Assert.Equal(MathF.Sign(dx), amount.X);
        Assert.Equal(MathF.Sign(dy), amount.Y);
        Assert.True(rig.knob.anchoredPosition.Length() <= 100.001f, "the knob stays within the range");
    }

    [Fact]
    public void ADiagonalBeyondRangeHasMagnitudeOne()
    {
        // AmountFor works from an offset alone, so no press or frame is needed. (300, 400) is 500
        // long, and dividing by that gives (0.6, 0.8).
        using var rig = new Rig();
        Assert.Equal(1f, rig.stick.AmountFor(new Vector2(300, 400)).Length(), 6);
        Assert.Equal(new Vector2(0.6f, 0.8f), rig.stick.AmountFor(new Vector2(300, 400)));
    }

    /// <summary>
    /// The limits first map the offset to t = (offset / 100 − 0.2) / 0.6, clamped to 0..1, and then
    /// the curve bends t. Offset 35 gives t 0.25, whose square root is 0.5; offset 50 gives t 0.5,
    /// so its square is 0.25, its cube 0.125, and smoothstep 3 × 0.25 − 2 × 0.125 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(JoystickResponse.Linear, 0f, 0f)]
    [InlineData(JoystickResponse.Linear, 19.9f, 0f)] // inside the dead zone
    [InlineData(JoystickResponse.Linear, 20f, 0f)] // the dead zone's edge starts the curve at 0
    [InlineData(JoystickResponse.Linear, 35f, 0.25f)]
    [InlineData(JoystickResponse.Quadratic, 50f, 0.25f)]
    [InlineData(JoystickResponse.Cubic, 50f, 0.125f)]
    [InlineData(JoystickResponse.SmoothStep, 50f, 0.5f)]
    [InlineData(JoystickResponse.SquareRoot, 35f, 0.5f)]
    [InlineData(JoystickResponse.Quadratic, 1000f, 1f)]
    public void TheResponseCurveShapesTheAmountBetweenTheLimits(JoystickResponse curve, float offset, float expected)
    {
        using var rig = new Rig();
        rig.stick.responseCurve = curve;
        Assert.Equal(expected, rig.stick.AmountFor(new Vector2(offset, 0)).X, 5);
    }

    [Fact]
    public void APressOnAButtonNeverStartsTheJoystick()
    {
        using var rig = new Rig();
        // Centred on the resting ring at screen (360, 980), so the same press could go to either
        // the button or the joystick.
        var button = UiFixture.MakeButton(rig.world, rig.canvas.Transform, "pause", new Vector2(360, 300), new Vector2(100, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        rig.input.Press(360, 980);
        rig.Frame();
        // The finger ends 140 pixels from the centre of a button only 50 wide to each side, so the
        // release is no click either and the count stays at 0.
        rig.input.MoveTo(500, 980);
        rig.Frame();
        rig.input.Release();
        rig.Frame();
        Assert.Empty(rig.sent);
        Assert.False(rig.stick.IsActive);

        button.interactable = false; // now the press falls through to the joystick
        rig.input.Press(360, 980);
        rig.Frame();
        rig.input.Release();
        rig.Frame();
        Assert.Equal(0, clicks);
        // Both zeros come from the second press, since the list was still empty after the first.
        Assert.Equal([Vector2.Zero, Vector2.Zero], rig.sent);
    }

    [Fact]
    public void AFloatingJoystickJumpsToTheFingerAndGoesHomeAfter()
    {
        using var rig = new Rig(JoystickStartMode.Floating);
        rig.input.Press(100, 1100);
        rig.Frame();
        // The ring is centred under the finger at the press itself, so the offset starts at 0
        // wherever the finger lands.
        Assert.Equal(new Vector2(100, 1100), rig.ring.ScreenPosition);
        rig.input.MoveTo(100, 1000); // straight up, full range
        rig.Frame();
        Assert.Equal(new Vector2(0, 1), rig.sent[^1]);
        // The knob is a child of the ring, so its position is the offset from the ring's centre,
        // not a place on the screen.
        Assert.Equal(new Vector2(0, 100), rig.knob.anchoredPosition);
        rig.input.Release();
        rig.Frame();
        Assert.Equal(new Vector2(360, 300), rig.ring.anchoredPosition);

        // Without returnHome the ring stays where the last press put it, even after the pan has
        // ended.
        rig.stick.returnHome = false;
        rig.input.Press(200, 1000);
        rig.Frame();
        rig.input.Release();
        rig.Frame();
        Assert.Equal(new Vector2(200, 1000), rig.ring.ScreenPosition);
    }

    /// <summary>
    /// In this mode the place of the press decides for the whole gesture: sliding on to y 900,
    /// which is inside the area, must not start a pan.
    /// </summary>
    [Fact]
    public void AnAreaJoystickIgnoresPressesOutsideIt()
    {
        using var rig = new Rig(JoystickStartMode.InsideArea);
        rig.input.Press(360, 200); // upper half: no user interface there, but outside the joystick
        rig.Frame();
        rig.input.MoveTo(360, 900);
        rig.Frame();
        rig.input.Release();
        rig.Frame();
        Assert.Empty(rig.sent);
    }

    [Fact]
    public void AnEnteringJoystickStartsWhenTheFingerReachesItsArea()
    {
        using var rig = new Rig(JoystickStartMode.WhenEnteringArea);
        rig.input.Press(360, 200);
        rig.Frame();
        // The area begins at y 640, so 500 is still outside it and 700, further on, is inside.
        rig.input.MoveTo(360, 500);
        rig.Frame();
        Assert.Empty(rig.sent);
        rig.input.MoveTo(360, 700); // into the lower half
        rig.Frame();
        Assert.True(rig.stick.IsActive);
        rig.input.Release();
        rig.Frame();
        Assert.Equal(3, rig.sent.Count);
        Assert.Equal(Vector2.Zero, rig.sent[0]);
        // The amount is measured from the ring's resting centre at y 980, not from where the
        // finger crossed into the area, so the first push can already be a full one.
        Assert.Equal(new Vector2(0, 1), rig.sent[1]); // 280 units above the resting ring
        Assert.Equal(Vector2.Zero, rig.sent[2]);
    }

    /// <summary>
    /// The first frame sends two amounts, the opening zero and the push, and the four frames after
    /// it send one each, which makes six.
    /// </summary>
    [Fact]
    public void KeysPushWithMagnitudeOneEveryFrameAndReleasingThemAllEndsThePan()
    {
        using var rig = new Rig();
        rig.input.KeyDown(KeyCode.W);
        rig.Frame();
        rig.Frame(); // held: sent again, so a body that starts listening now moves at once
        rig.input.KeyDown(KeyCode.RightArrow);
        rig.Frame();
        rig.input.KeyUp(KeyCode.W);
        rig.Frame();
        rig.input.KeyUp(KeyCode.RightArrow);
        rig.Frame();

        Assert.Equal(6, rig.sent.Count);
        Assert.Equal(Vector2.Zero, rig.sent[0]);
        Assert.Equal(new Vector2(0, 1), rig.sent[1]);
        Assert.Equal(new Vector2(0, 1), rig.sent[2]);
        // W and the right arrow together would add up to a length of about 1.41, so the diagonal
        // has to be scaled back to 1, about 0.71 on each axis.
        Assert.Equal(1f, rig.sent[3].Length(), 6);
        Assert.True(rig.sent[3].X > 0 && rig.sent[3].Y > 0);
        // Letting go of one of two keys only turns the push. The pan goes on until no direction
        // key is held.
        Assert.Equal(new Vector2(1, 0), rig.sent[4]);
        Assert.Equal(Vector2.Zero, rig.sent[5]);
        Assert.False(rig.stick.IsActive);
    }

    [Fact]
    public void TheControllersStickPushesWithItsOwnAmountPastTheDeadZoneAndCentringItIsALift()
    {
        using var rig = new Rig();
        // PanEnded passes true when the pan ended as a lift. The list also shows how often it was
        // raised.
        var lifts = new List<bool>();
        rig.stick.PanEnded += lifts.Add;
        rig.input.SetStick(new Vector2(0.15f, 0f)); // resting off centre, inside the dead zone
        rig.Frame();
        Assert.False(rig.stick.IsActive);

        rig.input.SetStick(new Vector2(0.6f, 0f));
        rig.Frame();
        // The controller's stick reaches full only at 1, so outerLimit plays no part: the touch
        // formula would have given about 0.67 here.
        Assert.Equal(0.5f, rig.sent[^1].X, 4); // (0.6 - 0.2) / 0.8 of full
        rig.input.SetStick(new Vector2(0f, -3f)); // a faulty reading is never more than full
        rig.Frame();
        Assert.Equal(new Vector2(0, -1), rig.sent[^1]);

        rig.input.SetStick(Vector2.Zero);
        rig.Frame();
        Assert.Equal(Vector2.Zero, rig.sent[^1]);
        // A single entry: the resting 0.15 never started a pan, so it had none to end.
        Assert.Equal([true], lifts);
    }

    // What ends a pushed pan, and whether it counts as the player letting go (the keyboard's finger lift).
    [Theory]
    [InlineData("let go", true)]
    [InlineData("Return", true)]
    [InlineData("E", true)]
    [InlineData("controller A", true)]
    [InlineData("a finger", false)]
    [InlineData("joystick off", false)]
    public void OnlyLettingGoOrALiftKeyEndsAPushedPanAsALift(string how, bool lift)
    {
        using var rig = new Rig();
        var lifts = new List<bool>();
        rig.stick.PanEnded += lifts.Add;
        rig.input.KeyDown(KeyCode.W);
        rig.Frame();
        // Except for "let go", W stays down throughout. A name added to the data without a case
        // here would leave W pushing, and the IsActive check below would fail.
        switch (how)
        {
            case "let go": rig.input.KeyUp(KeyCode.W); break;
            case "Return": rig.input.KeyDown(KeyCode.Return); break;
            case "E": rig.input.KeyDown(KeyCode.E); break;
            case "controller A": rig.input.SetGamepadButtons(GamepadButtons.A, true); break;
            case "a finger": rig.input.Press(360, 980); break;
            case "joystick off": rig.stick.Enabled = false; break;
        }
        rig.Frame();
        // For a finger or a disabled joystick the expected list is empty, which rules out a call
        // with false as well as one with true.
        Assert.Equal(lift ? [true] : [], lifts);
        // Only the finger leaves a pan running, and it is the finger's own. After Return, E or the
        // controller's A the stick must be idle although W is still held.
        Assert.Equal(how == "a finger", rig.stick.IsActive);
    }

    [Fact]
    public void KeysHeldThroughALiftPushAgainOnlyOnceLetGoAndPressedAnew()
    {
        using var rig = new Rig();
        rig.input.KeyDown(KeyCode.W);
        rig.Frame();
        // Only Return is tapped. W remains down through all the frames that follow, which is what
        // would restart the pan if holding were enough.
        rig.input.KeyTap(KeyCode.Return);
        HeadlessRunner.RunFrames(rig.world, 5);
        Assert.False(rig.stick.IsActive);
        rig.input.KeyDown(KeyCode.D); // more keys while the push is spent do nothing either
        rig.Frame();
        Assert.False(rig.stick.IsActive);

        rig.input.ReleaseAllKeys();
        // This frame lets the joystick see that no key is held, which is what arms it again.
        // Without it, D would go up and down between two ticks and seem held all along.
        rig.Frame();
        rig.input.KeyDown(KeyCode.D);
        rig.Frame();
        Assert.True(rig.stick.IsActive);
        Assert.Equal(new Vector2(1, 0), rig.sent[^1]);
    }

    [Fact]
    public void AFingerTakesOverFromTheKeysAfterEndingTheirPan()
    {
        using var rig = new Rig();
        rig.input.KeyDown(KeyCode.A);
        rig.Frame();
        rig.input.Press(360, 980);
        rig.Frame();
        // The first two entries are the keys' opening zero and push. Pressing the finger adds two
        // more in one frame: the zero that closes the keys' pan, then the one that opens the
        // finger's.
        Assert.Equal([Vector2.Zero, new Vector2(-1, 0), Vector2.Zero, Vector2.Zero], rig.sent);
        // Finger and key go up before the same tick, so no key is left to take the pan over again.
        rig.input.Release().ReleaseAllKeys();
        rig.Frame();
        Assert.Equal(Vector2.Zero, rig.sent[^1]);
        Assert.False(rig.stick.IsActive);
    }

    [Fact]
    public void DisablingTheJoystickMidPanSendsZero()
    {
        using var rig = new Rig();
        rig.input.Press(360, 980);
        rig.Frame();
        rig.input.MoveTo(500, 980);
        rig.Frame();
        rig.stick.Enabled = false;
        // Checked before another frame runs: turning the joystick off sends the zero at once, so a
        // listener is not left moving on the last amount.
        Assert.Equal(Vector2.Zero, rig.sent[^1]);
        rig.input.MoveTo(300, 980);
        rig.Frame();
        rig.input.Release();
        rig.Frame();
        // The opening zero, the full push and the zero from disabling. The finger is still down,
        // but its movement and release add nothing.
        Assert.Equal(3, rig.sent.Count);
    }

    [Fact]
    public void TheLooksFollowThePan()
    {
        using var rig = new Rig();
        rig.stick.idleAlpha = 0f;
        rig.stick.activeAlpha = 0.9f;
        rig.Frame();
        var ringImage = rig.ring.GetComponent<Image>()!;
        rig.input.Press(360, 980);
        rig.Frame();
        Assert.Equal(0.9f, ringImage.EffectiveColor.a, 5);
        // The knob is a child of the ring, yet the alpha must reach it only once: 0.9, not 0.9 ×
        // 0.9 = 0.81.
        Assert.Equal(0.9f, rig.knob.GetComponent<Image>()!.EffectiveColor.a, 5);
        rig.input.Release();
        rig.Frame();
        Assert.Equal(0f, ringImage.EffectiveColor.a, 5);
    }

    [Fact]
    public void TheKnobCanHaveALookOfItsOwn()
    {
        using var rig = new Rig();
        // The knob's alphas are factors on top of the joystick's idle and active ones, not
        // replacements, so 0 hides the knob at rest whatever the ring shows.
        rig.stick.knobIdleAlpha = 0f;
        rig.stick.knobActiveAlpha = 0.5f;
        rig.Frame();
        var knobImage = rig.knob.GetComponent<Image>()!;
        rig.input.Press(360, 980);
        rig.Frame();
        Assert.Equal(0.5f, knobImage.EffectiveColor.a, 5); // active 1 × knob 0.5
        rig.input.Release();
        rig.Frame();
        Assert.Equal(0f, knobImage.EffectiveColor.a, 5);
        Assert.Equal(0.5f, rig.ring.GetComponent<Image>()!.EffectiveColor.a, 5); // the ring keeps its idle look
    }
}
