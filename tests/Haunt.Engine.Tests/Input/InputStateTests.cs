/*
 * Checks what game code reads from InputState after each Tick, given what an input source reported
 * before it. Changes of the pointer and the keys go through a queue that hands out at most one
 * change per pointer or key per frame, in order of arrival, so a press and release between two
 * frames are still both seen. Most simple cases drive the scripted source; TransitionSource feeds
 * exact sequences of changes to the queue. Edges last one frame, while held values last until the
 * release is handed out, so each test calls Tick between a scripted change and its assertions.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void PointerEdgesLastOneFrameAndHeldLastsUntilRelease()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        var input = world.Input;

        script.Press(100, 200);
        world.Tick(1 / 60f);
        Assert.True(input.PointerDown);
        Assert.True(input.PointerHeld);
        Assert.False(input.PointerUp);
        // The pointer has just appeared at (100, 200), yet the frame of the press reports no
        // movement.
        Assert.Equal(Vector2.Zero, input.PointerDelta);

        script.MoveTo(110, 190);
        world.Tick(1 / 60f);
        Assert.False(input.PointerDown);
        Assert.True(input.PointerHeld);
        // The delta is the step since the last frame: 110 - 100 and 190 - 200. It falls back to
        // zero in the next frame, when the pointer rests.
        Assert.Equal(new Vector2(10, -10), input.PointerDelta);
        Assert.Equal(new Vector2(110, 190), input.PointerPosition);

        world.Tick(1 / 60f);
        Assert.Equal(Vector2.Zero, input.PointerDelta);

        script.Release();
        world.Tick(1 / 60f);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);

        world.Tick(1 / 60f);
        Assert.False(input.PointerUp);
        Assert.False(input.PointerDown);
    }

    // Presses and releases that arrive between two frames, written "P+" / "P-" for the pointer and "W+" / "W-" for
    // keys, against what each following frame sees: its edges (pointer first, then W, then A), with what is held in
    // brackets.
    [Theory]
    [InlineData("P+ P-", "P+ [P] | P- | -")]
    [InlineData("P+ P- P+ P-", "P+ [P] | P- | P+ [P] | P- | -")]
    [InlineData("W+ W-", "W+ [W] | W- | -")]
    [InlineData("P+ W+ P- W-", "P+ W+ [P W] | P- W- | -")]
    [InlineData("W+ W- P+", "W+ [W] | P+ W- [P] | [P]")] // the pointer waits behind the earlier release: in order
    [InlineData("W+ A+ A- W-", "W+ A+ [W A] | W- A- | -")]
    [InlineData("P- P- W- ", "-")] // changes that change nothing are not handed out
    public void TransitionsBetweenFramesAreEachSeenInOrderOnePerPointerOrKeyPerFrame(string between, string frames)
    {
        using var world = new GameWorld();
        var source = new TransitionSource();
        world.Input.Source = source;
        foreach (var t in between.Split(' ', StringSplitOptions.RemoveEmptyEntries)) source.Add(t);

        var seen = new List<string>();
        // One tick for each expected frame. The last entry of a row shows that nothing is left
        // over to be handed out late.
        foreach (var _ in frames.Split('|'))
        {
            // Take "W+ W- P+": the first tick hands out W+, but W- has to wait because W has
            // already changed in this frame, and P+ waits behind it. The second tick hands out
            // both, written "P+ W-" because Describe puts the pointer first. The third has no
            // edges and only the pointer held.
            world.Tick(1 / 60f);
            seen.Add(Describe(world.Input));
        }
        Assert.Equal(frames, string.Join(" | ", seen));
    }

    [Fact]
    public void AQuickClickIsPressedAndReleasedWhereItHappenedEvenIfTheMouseMovedOn()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        // Press, release and move all arrive before one tick. The first frame shows the press at
        // (5, 5), the second the release at the same place, and only the third catches up with
        // (300, 400). Otherwise a quick click would land where the mouse went afterwards.
        script.Click(new Vector2(5, 5)).MoveTo(300, 400);
        world.Tick(1 / 60f);
        Assert.True(world.Input.PointerDown);
        Assert.True(world.Input.PointerHeld);
        Assert.Equal(new Vector2(5, 5), world.Input.PointerPosition);
        Assert.Equal(TouchPhase.Began, world.Input.GetTouch(0).Phase);

        world.Tick(1 / 60f);
        Assert.True(world.Input.PointerUp);
        Assert.Equal(new Vector2(5, 5), world.Input.PointerPosition);
        Assert.Equal(TouchPhase.Ended, world.Input.GetTouch(0).Phase);

        world.Tick(1 / 60f);
        Assert.False(world.Input.PointerUp);
        Assert.Equal(new Vector2(300, 400), world.Input.PointerPosition);
        Assert.Equal(0, world.Input.TouchCount);
    }

    [Fact]
    public void WhateverArrivesAndHoweverOftenFramesComeEveryChangeIsSeenOnceAndHeldAgreesWithTheEdges()
    {
        var names = new[] { "P", "W", "A", "Escape" };
        // Each seed gives a fixed random sequence, so a failure can be repeated. For each name,
        // fed lists the changes given to the source and seen the edges the game observed; the two
        // must match in number and order.
        for (var seed = 0; seed < 40; seed++)
        {
            var random = new Random(seed);
            using var world = new GameWorld();
            var source = new TransitionSource();
            world.Input.Source = source;
            var fed = new Dictionary<string, List<bool>>();
            var seen = new Dictionary<string, List<bool>>();
            var state = new Dictionary<string, bool>();
            foreach (var n in names) { fed[n] = []; seen[n] = []; state[n] = false; }

            for (var frame = 0; frame < 200; frame++)
            {
                // Zero to three changes per frame, since the upper bound is exclusive. Each one
                // flips the tracked state, so it is a real change and must not be dropped as a
                // repeat.
                for (var k = random.Next(0, 4); k > 0; k--)
                {
                    var n = names[random.Next(names.Length)];
                    state[n] = !state[n];
                    fed[n].Add(state[n]);
                    source.Add(n + (state[n] ? "+" : "-"));
                }
                world.Tick(1 / 60f);
                Observe(world.Input, seen);
            }
            // Several changes of one key need several frames, so some may still be queued. Nothing
            // more is fed here, which lets the queue run empty before the lists are compared.
            for (var frame = 0; frame < 20; frame++)
            {
                world.Tick(1 / 60f);
                Observe(world.Input, seen);
            }
            foreach (var n in names) Assert.Equal(fed[n], seen[n]);
            Assert.Equal(0, world.Input.QueuedTransitions);
        }
    }

    private static void Observe(InputState input, Dictionary<string, List<bool>> seen)
    {
        if (input.PointerDown) seen["P"].Add(true);
        if (input.PointerUp) seen["P"].Add(false);
        Assert.False(input.PointerDown && input.PointerUp);
        // Given that down and up do not occur together, this means that a frame with a press must
        // read as held and a frame with a release must not. Frames without an edge pass either
        // way.
        Assert.Equal(input.PointerHeld, input.PointerDown || (input.PointerHeld && !input.PointerUp));
        foreach (var (name, key) in new[] { ("W", KeyCode.W), ("A", KeyCode.A), ("Escape", KeyCode.Escape) })
        {
            if (input.GetKeyDown(key)) { seen[name].Add(true); Assert.True(input.GetKey(key)); }
            if (input.GetKeyUp(key)) { seen[name].Add(false); Assert.False(input.GetKey(key)); }
        }
    }

    /// <summary>
    /// Writes edges first and held names in brackets after them, with the pointer ahead of W and A,
    /// whatever order they arrived in. The expected strings of the test table rely on this order.
    /// </summary>
    private static string Describe(InputState input)
    {
        var parts = new List<string>();
        if (input.PointerDown) parts.Add("P+");
        if (input.PointerUp) parts.Add("P-");
        var held = new List<string>();
        if (input.PointerHeld) held.Add("P");
        foreach (var key in new[] { KeyCode.W, KeyCode.A })
        {
            if (input.GetKeyDown(key)) parts.Add(key + "+");
            if (input.GetKeyUp(key)) parts.Add(key + "-");
            if (input.GetKey(key)) held.Add(key.ToString());
        }
        if (held.Count > 0) parts.Add("[" + string.Join(" ", held) + "]");
        return parts.Count == 0 ? "-" : string.Join(" ", parts);
    }

    /// <summary>A source that reports the transitions it was given since the last poll, and the held state after them.</summary>
    private sealed class TransitionSource : IInputSource
    {
        private readonly List<InputTransition> _pending = [];
        private bool _pointer;
        /// <summary>
        /// Starts as the empty set. Together with _pointer it holds the state after the last change
        /// added, which can be ahead of what the game has been shown so far.
        /// </summary>
        private KeySet _keys;

        /// <summary>
        /// Reads the last character as the direction and the rest as the name, so "Escape+" works
        /// as well as "W+". Names other than "P" must be members of KeyCode, or Enum.Parse throws.
        /// </summary>
        public void Add(string change)
        {
            var down = change[^1] == '+';
            var name = change[..^1];
            if (name == "P")
            {
                _pointer = down;
                _pending.Add(new InputTransition(InputChannel.Pointer, KeyCode.None, down, new Vector2(10, 10)));
                return;
            }
            var key = Enum.Parse<KeyCode>(name);
            if (down) _keys.Add(key);
            else _keys.Remove(key);
            _pending.Add(new InputTransition(InputChannel.Key, key, down, default));
        }

        /// <summary>
        /// Hands over each pending change once, then the final held state. After "P+ P-" the sample
        /// says the pointer is not held, yet the first frame must still read as pressed and held:
        /// InputState has to go by the changes, not by this end state alone.
        /// </summary>
        public void Poll(InputSample sample)
        {
            foreach (var t in _pending) sample.AddTransition(t);
            _pending.Clear();
            sample.pointerHeld = _pointer;
            sample.pointerPosition = new Vector2(10, 10);
            sample.keys = _keys;
        }
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.H)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.F11)]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.D)]
    public void KeysReportDownHeldAndUp(KeyCode key)
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        var input = world.Input;

        script.KeyDown(key);
        world.Tick(1 / 60f);
        Assert.True(input.GetKeyDown(key));
        Assert.True(input.GetKey(key));
        // Looks at a key other than the one pressed, so that one press does not read as several.
        Assert.False(input.GetKeyDown(KeyCode.W == key ? KeyCode.S : KeyCode.W));

        world.Tick(1 / 60f);
        Assert.False(input.GetKeyDown(key));
        Assert.True(input.GetKey(key));

        script.KeyUp(key);
        world.Tick(1 / 60f);
        Assert.True(input.GetKeyUp(key));
        Assert.False(input.GetKey(key));
    }

    [Theory]
    [InlineData(GamepadButtons.B, true)]
    [InlineData(GamepadButtons.Start, true)]
    [InlineData(GamepadButtons.A, false)]
    public void TheControllersBackButtonsReadAsEscape(GamepadButtons button, bool escape)
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        script.SetGamepadButtons(button, true);
        world.Tick(1 / 60f);
        // For B and Start the press shows both as the button itself and as Escape; A shows as the
        // button only. The release has to arrive in both places too.
        Assert.Equal(escape, world.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(world.Input.GetGamepadButtonDown(button));
        script.SetGamepadButtons(button, false);
        world.Tick(1 / 60f);
        Assert.Equal(escape, world.Input.GetKeyUp(KeyCode.Escape));
        Assert.True(world.Input.GetGamepadButtonUp(button));
    }

    [Fact]
    public void AControllerThatIsUnpluggedReadsAsNothingHeld()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        script.SetStick(new Vector2(1, 0)).SetGamepadButtons(GamepadButtons.B, true);
        world.Tick(1 / 60f);
        Assert.True(world.Input.GetKey(KeyCode.Escape));
        // No release is scripted and the stick is not centred; losing the controller alone must
        // clear them, or Escape would stay held.
        script.ConnectGamepad(false);
        world.Tick(1 / 60f);
        Assert.Equal(Vector2.Zero, world.Input.GamepadStick);
        Assert.False(world.Input.GetKey(KeyCode.Escape));
        Assert.False(world.Input.GetGamepadButton(GamepadButtons.B));
    }

    [Fact]
    public void ExtraTouchesBeginMoveAndEndByFingerId()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        // The pressed pointer is touch 0 and the extra finger comes after it as touch 1. Finger id
        // 3 is what ties its later moves to the same touch.
        script.Press(10, 10).SetTouch(3, new Vector2(50, 50));
        world.Tick(1 / 60f);
        Assert.Equal(2, world.Input.TouchCount);
        Assert.Equal(TouchPhase.Began, world.Input.GetTouch(0).Phase);
        Assert.Equal(3, world.Input.GetTouch(1).FingerId);
        Assert.Equal(TouchPhase.Began, world.Input.GetTouch(1).Phase);

        script.SetTouch(3, new Vector2(60, 40));
        world.Tick(1 / 60f);
        Assert.Equal(TouchPhase.Stationary, world.Input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Moved, world.Input.GetTouch(1).Phase);
        // From (50, 50) to (60, 40). The pointer did not move, so its phase is Stationary in the
        // same frame.
        Assert.Equal(new Vector2(10, -10), world.Input.GetTouch(1).DeltaPosition);

        script.LiftTouch(3);
        world.Tick(1 / 60f);
        // A lifted touch stays for one more frame so that its Ended phase can be seen. After that
        // the count drops to 1 and index 1 is out of range.
        Assert.Equal(2, world.Input.TouchCount);
        Assert.Equal(TouchPhase.Ended, world.Input.GetTouch(1).Phase);

        world.Tick(1 / 60f);
        Assert.Equal(1, world.Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Input.GetTouch(1));
    }

    [Fact]
    public void ScreenSizeComesFromTheSourceAndCountsChanges()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput(new Vector2(540, 960));
        var version = world.Input.ScreenVersion;
        world.Tick(1 / 60f);
        // The source reports the size the world already had, so the first tick does not count as a
        // change.
        Assert.Equal(version, world.Input.ScreenVersion);

        script.ScreenSize = new Vector2(1080, 1920);
        world.Tick(1 / 60f);
        Assert.Equal(new Vector2(1080, 1920), world.Input.ScreenSize);
        Assert.Equal(version + 1, world.Input.ScreenVersion);

        script.ScreenSize = Vector2.Zero; // a minimised window reports nothing useful
        world.Tick(1 / 60f);
        Assert.Equal(new Vector2(1080, 1920), world.Input.ScreenSize);
    }

    [Fact]
    public void WithoutASourceNothingIsHeld()
    {
        using var world = new GameWorld();
        HeadlessRunner.RunFrames(world, 3);
        Assert.False(world.Input.PointerHeld);
        Assert.False(world.Input.AnyKey);
        Assert.Equal(0, world.Input.TouchCount);
        // With no source the screen still has a usable size, so layout code need not handle zero.
        Assert.Equal(new Vector2(540, 960), world.Input.ScreenSize);
    }

    [Fact]
    public void MouseAxesFollowThePointerWithYUp()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        script.MoveTo(100, 100);
        world.Tick(1 / 60f);
        script.MoveTo(103, 96).ScrollBy(new Vector2(0, 2));
        world.Tick(1 / 60f);
        // X is 103 - 100 = 3. Screen Y grows downwards and the axis upwards, so going from 100 to
        // 96 gives +4. Scroll is an amount per frame and is gone after the next tick.
        Assert.Equal(3f, world.Input.GetAxis("Mouse X"));
        Assert.Equal(4f, world.Input.GetAxis("Mouse Y"));
        Assert.Equal(2f, world.Input.GetAxis("Mouse ScrollWheel"));
        world.Tick(1 / 60f);
        Assert.Equal(0f, world.Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void MouseButtonsHaveTheirOwnEdgesAndButtonZeroIsThePointer()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        var input = world.Input;
        script.SetMouseButton(1, true);
        world.Tick(1 / 60f);
        Assert.True(input.GetMouseButtonDown(1));
        Assert.True(input.GetMouseButton(1));
        Assert.False(input.GetMouseButton(0));
        Assert.False(input.PointerHeld); // the right button never steers

        script.Press(1, 1);
        world.Tick(1 / 60f);
        // The right button is still held from the frame before, so its down edge is over; only the
        // new pointer press shows one, as button 0.
        Assert.False(input.GetMouseButtonDown(1));
        Assert.True(input.GetMouseButtonDown(0));

        script.SetMouseButton(1, false).Release();
        world.Tick(1 / 60f);
        Assert.True(input.GetMouseButtonUp(1));
        Assert.True(input.GetMouseButtonUp(0));
        // A button number that does not exist reads as not held and does not throw.
        Assert.False(input.GetMouseButton(7));
    }
}
