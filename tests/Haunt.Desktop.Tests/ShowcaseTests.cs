/*
 * Drives the demo interface without a window and checks taps, drags and layout. The input tests
 * give the host a StartUp callback that builds the interface, swaps in scripted input and adds
 * small helper behaviours; host.Run then plays the frames, and the assertions read what the
 * callbacks collected. The layout test uses a bare world and reads rectangles without running a
 * frame.
 */
using System.Numerics;
using Haunt.Desktop.UI;
using Haunt.Engine;

namespace Haunt.Desktop.Tests;

/// <summary>The showcase driven headless by injected input, as the autoplay and tests drive the game.</summary>
public sealed class ShowcaseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("haunt-showcase-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Presses at a point on one frame and lifts on the next.</summary>
    private sealed class TapAt : Behaviour
    {
        public ScriptedInput? input;
        public Vector2 at;
        public int frame;
        private int _seen;

        protected override void Update()
        {
            // Counted before the comparisons, so the first update is frame 1. Press and release
            // fall on different frames, which leaves one frame where the button can be seen held.
            _seen++;
            if (_seen == frame) input!.Press(at);
            if (_seen == frame + 1) input!.Release();
        }
    }

    private GameHost Host(float seconds = 0.5f) =>
        new(new LaunchOptions { Headless = true, Seconds = seconds, Showcase = true, DataDir = _data }, TextWriter.Null, TextWriter.Null);

    [Fact]
    public void AnInjectedTapPressesTheButtonAndItsClickIsHeardSilently()
    {
        using var host = Host();
        var clicks = 0;
        var wasPressed = false;
        host.StartUp = h =>
        {
            UiShowcase.Build(h.World);
            var input = h.World.UseScriptedInput(new Vector2(540, 960));
            var button = h.World.Find("Play Button")!;
            button.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
            var tap = h.World.CreateObject("tapper").AddComponent<TapAt>();
            tap.input = input;
            tap.at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
            tap.frame = 5;
            // Gathers with |= because the press lasts a single frame; a plain assignment would be
            // overwritten by the later frames.
            h.World.CreateObject("watch").AddComponent<Watch>().check = () => wasPressed |= button.GetComponent<Button>()!.IsPressed;
        };
        Assert.Equal(ExitCodes.Ok, host.Run());
        Assert.Equal(1, clicks);
        Assert.True(wasPressed);
        Assert.False(host.World.Audio.IsDeviceReady);
    }

    [Fact]
    public void ADragOutsideTheInterfaceMovesTheJoystickInsteadOfAButton()
    {
        using var host = Host(1f);
        var amounts = new List<Vector2>();
        host.StartUp = h =>
        {
            UiShowcase.Build(h.World);
            var input = h.World.UseScriptedInput(new Vector2(540, 960));
            h.World.FindObjectOfType<GestureJoystick>()!.onJoystickMove.AddListener(a => amounts.Add(a));
            var drag = h.World.CreateObject("drag").AddComponent<Drag>();
            drag.input = input;
        };
        Assert.Equal(ExitCodes.Ok, host.Run());
        Assert.Contains(amounts, a => a.X > 0.5f);
        // Holds because the run of 1 second outlasts the release on the helper's twentieth update.
        Assert.Equal(Vector2.Zero, amounts[^1]); // lifting the finger ends the pan
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 700)]
    public void TheButtonStaysPinnedToTheRightEdgeAtAnyWindowSize(int w, int h)
    {
        using var world = new GameWorld();
        world.UseScriptedInput(new Vector2(w, h));
        UiShowcase.Build(world);
        var button = world.Find("Play Button")!.GetComponent<RectTransform>()!.ScreenRect;
        var greeting = world.Find("Greeting")!.GetComponent<RectTransform>()!.ScreenRect;
        // At 540 by 960 the scale is 0.75, so the 44 units of margin become 33 pixels and the
        // right edge lands at 507.
        var scale = h / 1280f; // the canvas matches the height
        Assert.Equal(w - (20 + 24) * scale, button.xMax, 1);
        Assert.True(greeting.xMax <= button.x, "the label overlaps the button");
        Assert.True(button.y >= 0 && button.yMax <= h);
    }

    private sealed class Watch : Behaviour
    {
        public Action? check;

        /// <summary>
        /// Runs after the Update calls of the frame, so the check sees what this frame's input led
        /// to.
        /// </summary>
        protected override void LateUpdate() => check?.Invoke();
    }

    private sealed class Drag : Behaviour
    {
        public ScriptedInput? input;
        private int _frame;

        protected override void Update()
        {
            _frame++;
            if (_frame == 3) input!.Press(270, 880);
            // Frames 4 to 14 make eleven moves of 15 pixels, 165 in all, to the right from (270,
            // 880); the finger then rests until it lifts.
            if (_frame is > 3 and < 15) input!.MoveBy(new Vector2(15, 0));
            if (_frame == 20) input!.Release();
        }
    }
}
