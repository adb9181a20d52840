/*
 * Checks that a menu can be worked without a pointer: Tab, arrow keys, a pad and a stick move the
 * focus, and Return or A presses the focused button. Menu builds four buttons, counts the clicks
 * on each and steps the world by whole frames. Input is scripted first and then acted on by Frame,
 * so a test alternates the two. Passing withJoystick registers a game-side handler, which changes
 * who gets the arrows, the stick and an unfocused Return. SubmitProbe reads, from inside a frame,
 * whether the interface took the submit.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.UI;

/// <summary>Driving a screen without a mouse: the keyboard and a game controller move a focus and press what it is on.</summary>
public class UiFocusTests
{
    // A 720 × 1280 menu, in canvas units (y up): Play on top, House and Difficulty side by side below, a banner's
    // Close at the bottom right.
    private sealed class Menu : IDisposable
    {
        public readonly GameWorld world = new();
        public readonly ScriptedInput input;
        public readonly Canvas canvas;
        /// <summary>
        /// Buttons and click counts share the button's name as their key, which is also the name
        /// that Focused reports.
        /// </summary>
        public readonly Dictionary<string, Button> buttons = new();
        public readonly Dictionary<string, int> clicks = new();

        public Menu(bool withJoystick = false)
        {
            input = world.UseScriptedInput(new Vector2(720, 1280));
            canvas = UiFixture.MakeCanvas(world);
            Add("Play", new Vector2(360, 700), new Vector2(240, 100));
            Add("House", new Vector2(240, 550), new Vector2(150, 80));
            Add("Difficulty", new Vector2(480, 550), new Vector2(150, 80));
            Add("Close", new Vector2(640, 100), new Vector2(80, 60));
            // A registered game handler is what makes this menu count as a screen with a joystick.
            // The probe does nothing with the input frames it is given.
            if (withJoystick) world.Ui.AddGameHandler(new GamePointerProbe());
            Frame();
        }

        private void Add(string name, Vector2 at, Vector2 size)
        {
            var b = UiFixture.MakeButton(world, canvas.Transform, name, at, size);
            buttons[name] = b;
            clicks[name] = 0;
            b.onClick.AddListener(() => clicks[name]++);
        }

        /// <summary>
        /// Null when nothing has the focus, which the tests rely on as a result of its own.
        /// </summary>
        public string? Focused => world.Ui.Focused?.GameObject.Name;

        public void Frame(int frames = 1) => HeadlessRunner.RunFrames(world, frames);

        /// <summary>
        /// Puts the focus on a button directly, without any key, and runs a frame so that later
        /// input starts from a settled focus.
        /// </summary>
        public void Focus(string name)
        {
            world.Ui.Focused = buttons[name];
            Frame();
        }

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void TabStepsThroughTheControlsInReadingOrderAndShiftTabGoesBack()
    {
        using var menu = new Menu();
        var seen = new List<string?>();
        // Five taps over four buttons: the first brings the focus from nowhere to Play, and the
        // fifth shows that the order wraps round.
        for (var i = 0; i < 5; i++)
        {
            menu.input.KeyTap(KeyCode.Tab);
            menu.Frame(2);
            seen.Add(menu.Focused);
        }
        Assert.Equal(["Play", "House", "Difficulty", "Close", "Play"], seen);

        // Shift stays down while Tab is tapped. Going back from Play, the first control, wraps to
        // Close, the last.
        menu.input.KeyDown(KeyCode.LeftShift).KeyTap(KeyCode.Tab);
        menu.Frame(2);
        Assert.Equal("Close", menu.Focused);
    }

    // From a focused control, one step in a direction, given by the controller's pad, the arrow keys or the stick.
    [Theory]
    [InlineData("Play", "down", "House")]
    [InlineData("House", "right", "Difficulty")]
    [InlineData("Difficulty", "down", "Close")]
    [InlineData("Close", "up", "Difficulty")]
    [InlineData("Difficulty", "left", "House")]
    [InlineData("Play", "up", "Play")] // nothing above: the focus stays
    public void ADirectionMovesTheFocusToTheNearestControlThatWay(string from, string direction, string to)
    {
        // Each device gets a fresh menu, so no held key or focus carries over. Going down from
        // Play, House and Difficulty are equally near (120 across and 150 down), and the expected
        // answer is House, the left one.
        foreach (var device in new[] { "pad", "arrows", "stick" })
        {
            using var menu = new Menu();
            menu.Focus(from);
            // Held for one frame and let go for the next, which is too short for a repeat, so the
            // focus moves by one step at most.
            Push(menu.input, device, direction, true);
            menu.Frame();
            Push(menu.input, device, direction, false);
            menu.Frame();
            Assert.True(to == menu.Focused, $"{device} {direction} from {from}: {menu.Focused}");
        }
    }

    /// <summary>
    /// Sets or lifts one direction on one device. A direction other than up, down or left counts as
    /// right, and a device other than pad or stick counts as the arrow keys, so a misspelt name
    /// would not fail by itself.
    /// </summary>
    private static void Push(ScriptedInput input, string device, string direction, bool held)
    {
        var (pad, key, stick) = direction switch
        {
            "up" => (GamepadButtons.DpadUp, KeyCode.UpArrow, new Vector2(0, 1)),
            "down" => (GamepadButtons.DpadDown, KeyCode.DownArrow, new Vector2(0, -1)),
            "left" => (GamepadButtons.DpadLeft, KeyCode.LeftArrow, new Vector2(-1, 0)),
            _ => (GamepadButtons.DpadRight, KeyCode.RightArrow, new Vector2(1, 0)),
        };
        // Buttons and keys are released by name, while the stick has no release and goes back to
        // its centre instead.
        if (device == "pad") input.SetGamepadButtons(pad, held);
        else if (device == "stick") input.SetStick(held ? stick : Vector2.Zero);
        else if (held) input.KeyDown(key);
        else input.KeyUp(key);
    }

    [Fact]
    public void AHeldDirectionStepsOnceAndRepeatsOnlyAfterAPause()
    {
        using var menu = new Menu();
        menu.Focus("Play");
        menu.input.SetGamepadButtons(GamepadButtons.DpadDown, true);
        menu.Frame(20); // a third of a second: one step, not one per frame
        Assert.Equal("House", menu.Focused);
        // Forty frames in all, two thirds of a second, are long enough for a repeat. Difficulty is
        // level with House, so the next control down is Close, and nothing lies below that.
        menu.Frame(20);
        Assert.Equal("Close", menu.Focused);
    }

    [Fact]
    public void WhereAJoystickTakesTheArrowsAndTheStickOnlyTabAndThePadMoveTheFocus()
    {
        using var menu = new Menu(withJoystick: true);
        menu.Focus("Play");
        menu.input.SetGamepadButtons(GamepadButtons.DpadDown, true);
        menu.Frame();
        Assert.Equal("House", menu.Focused);
        // House has Difficulty to its right, so without a joystick this arrow would move the focus
        // there.
        menu.input.SetGamepadButtons(GamepadButtons.DpadDown, false).KeyDown(KeyCode.RightArrow);
        menu.Frame();
        Assert.Null(menu.Focused); // steering takes the focus away
        // The arrow is let go before the Tab so that steering has ended. The focus starts again at
        // Play and does not return to House, where it was lost.
        menu.input.KeyUp(KeyCode.RightArrow).KeyTap(KeyCode.Tab);
        menu.Frame(2);
        Assert.Equal("Play", menu.Focused);
    }

    [Fact]
    public void ReturnAndAPressTheFocusedControlOnceAsAClickWould()
    {
        using var menu = new Menu();
        // The probe is a component in the same world, so its Update runs within the frame that
        // handles the key.
        var probe = menu.world.CreateObject("Probe").AddComponent<SubmitProbe>();
        menu.Focus("Difficulty");
        menu.input.KeyTap(KeyCode.Return);
        menu.Frame();
        Assert.Equal(1, menu.clicks["Difficulty"]);
        Assert.Equal(1, probe.taken); // what the game reads in the same frame: this Return was no lift
        menu.Frame(3);
        // A is held for ten frames but adds one click to the one from Return: the press counts
        // when the button goes down, not on each frame it is held.
        menu.input.SetGamepadButtons(GamepadButtons.A, true);
        menu.Frame(10);
        Assert.Equal(2, menu.clicks["Difficulty"]);
        Assert.Equal(0, menu.clicks["Play"] + menu.clicks["House"] + menu.clicks["Close"]);
    }

    [Fact]
    public void WithNoFocusAPressShowsTheFocusFirstAndWhereAJoystickIsItIsLeftToTheGame()
    {
        using var menu = new Menu();
        // The first press only makes the focus visible. Clicking at once would press a button the
        // player had not yet seen marked.
        menu.input.SetGamepadButtons(GamepadButtons.A, true);
        menu.Frame();
        Assert.Equal("Play", menu.Focused);
        Assert.Equal(0, menu.clicks["Play"]);

        // A second world with a joystick, where the same kind of press must neither show a focus
        // nor be marked as taken.
        using var level = new Menu(withJoystick: true);
        var probe = level.world.CreateObject("Probe").AddComponent<SubmitProbe>();
        level.input.KeyTap(KeyCode.Return);
        level.Frame(2);
        Assert.Null(level.Focused);
        Assert.Equal(0, probe.taken); // the joystick's lift, not the interface's
    }

    [Fact]
    public void TheFocusIsOnlyOnWhatAClickCouldReach()
    {
        using var menu = new Menu();
        // A button that is not interactable is skipped by Tab, though it is still on the screen.
        menu.buttons["Difficulty"].interactable = false;
        // The sheet spans x 140 to 340 and y 490 to 610 on a canvas sorted above the menu, so it
        // hides House entirely (x 165 to 315, y 510 to 590). It is a plain image and adds no stop
        // of its own.
        var cover = UiFixture.MakeCanvas(menu.world, "Panel", sortingOrder: 1);
        UiFixture.MakeRect(menu.world, cover.Transform, "Sheet", new Vector2(240, 550), new Vector2(200, 120)).GameObject.AddComponent<Image>();
        menu.Frame();
        var seen = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            menu.input.KeyTap(KeyCode.Tab);
            menu.Frame(2);
            seen.Add(menu.Focused);
        }
        Assert.Equal(["Play", "Close", "Play"], seen); // House is covered, Difficulty cannot be pressed

        // Play holds the focus at this point. Switching its object off must drop the focus rather
        // than leave it on something hidden.
        menu.buttons["Play"].GameObject.SetActive(false);
        menu.Frame();
        Assert.Null(menu.Focused);
        menu.Focus("Close");
        // Canvas (100, 1180), an empty spot: a press anywhere clears the focus, not just one on a
        // control.
        menu.input.Press(100, 100);
        menu.Frame();
        Assert.Null(menu.Focused); // the pointer is back: it has the screen
    }

    /// <summary>Counts the frames in which the interface took Return or A, read where game code reads it.</summary>
    private sealed class SubmitProbe : Behaviour
    {
        public int taken;

        protected override void Update()
        {
            // The flag holds for one frame, so the count is the number of frames with a taken
            // submit.
            if (World.Ui.SubmitTakenThisFrame) taken++;
        }
    }
}
