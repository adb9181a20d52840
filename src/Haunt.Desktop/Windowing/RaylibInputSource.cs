using System.Numerics;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Windowing;

/// <summary>
/// Feeds the world's input from the window: the left mouse button and the mouse position are the primary pointer
/// (touch 0), further touch points of a touch screen become extra fingers, the wheel is the scroll, and the keys the
/// game reads are mapped onto <see cref="KeyCode"/>. Every press and release of the left button and of those keys is
/// passed on in the order it happened (see <see cref="GlfwEventHook"/>), so a click quicker than a frame is not lost.
/// Polling allocates nothing.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (KeyboardKey key, KeyCode code)[] KeyMap =
    [
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.H, KeyCode.H),
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.F11, KeyCode.F11),
        (KeyboardKey.W, KeyCode.W),
        (KeyboardKey.A, KeyCode.A),
        (KeyboardKey.S, KeyCode.S),
        (KeyboardKey.D, KeyCode.D),
        (KeyboardKey.Up, KeyCode.UpArrow),
        (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.LeftShift, KeyCode.LeftShift),
        (KeyboardKey.E, KeyCode.E),
        (KeyboardKey.F5, KeyCode.F5),
        (KeyboardKey.F9, KeyCode.F9),
        (KeyboardKey.F12, KeyCode.F12),
        (KeyboardKey.F2, KeyCode.F2),
    ];

    private static readonly (GamepadButton button, GamepadButtons code)[] PadMap =
    [
        (GamepadButton.RightFaceDown, GamepadButtons.A),
        (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.RightFaceLeft, GamepadButtons.X),
        (GamepadButton.RightFaceUp, GamepadButtons.Y),
        (GamepadButton.LeftFaceUp, GamepadButtons.DpadUp),
        (GamepadButton.LeftFaceDown, GamepadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DpadLeft),
        (GamepadButton.LeftFaceRight, GamepadButtons.DpadRight),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
        (GamepadButton.MiddleLeft, GamepadButtons.Select),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftBumper),
        (GamepadButton.RightTrigger1, GamepadButtons.RightBumper),
    ];

    /// <summary>Controllers looked at, in order; the first one plugged in is the player's.</summary>
    private const int GamepadSlots = 4;

    // Events heard since the last poll, in order; the hook's callbacks run on the main thread inside raylib's end of
    // the frame, so no lock is needed.
    private readonly List<InputTransition> _heard = new(InputSample.MaxTransitions);
    private readonly bool _hooked;

    public RaylibInputSource(Log log)
    {
        _hooked = GlfwEventHook.TryInstall(OnMouseButton, OnKey, out var problem);
        if (!_hooked) log.Warning($"input: presses and releases quicker than a frame may be lost ({problem})");
    }

    private void OnMouseButton(int button, bool down)
    {
        if (button != (int)MouseButton.Left || _heard.Count >= InputSample.MaxTransitions) return;
        _heard.Add(new InputTransition(InputChannel.Pointer, KeyCode.None, down, Raylib.GetMousePosition()));
    }

    private void OnKey(int key, bool down)
    {
        var code = Map(key);
        if (code == KeyCode.None || _heard.Count >= InputSample.MaxTransitions) return;
        _heard.Add(new InputTransition(InputChannel.Key, code, down, default));
    }

    private static KeyCode Map(int key)
    {
        foreach (var (k, code) in KeyMap)
            if ((int)k == key) return code;
        return KeyCode.None;
    }

    public void Poll(InputSample sample)
    {
        sample.screenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        sample.pointerPosition = Raylib.GetMousePosition();
        sample.pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        sample.secondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        sample.middleHeld = Raylib.IsMouseButtonDown(MouseButton.Middle);
        sample.scroll = Raylib.GetMouseWheelMoveV();
        foreach (var (key, code) in KeyMap)
            if (Raylib.IsKeyDown(key)) sample.keys.Add(code);

        PollGamepad(sample);
        sample.windowFocused = Raylib.IsWindowFocused();
        sample.windowMinimised = Raylib.IsWindowMinimized();

        for (var i = 0; i < _heard.Count; i++) sample.AddTransition(_heard[i]);
        _heard.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            // Without the hook, a key tapped and let go between two frames is only in raylib's queue of presses.
            var code = Map(key);
            if (_hooked || code == KeyCode.None || sample.keys.Contains(code)) continue;
            sample.AddKeyTransition(code, true);
            sample.AddKeyTransition(code, false);
        }

        // Typed text for input fields, in order; characters outside the basic plane arrive as surrogate pairs.
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x10000) sample.AddTyped((char)cp);
            else if (cp <= 0x10FFFF)
            {
                var v = cp - 0x10000;
                sample.AddTyped((char)(0xD800 + (v >> 10)));
                sample.AddTyped((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        // raylib reports the mouse as touch point 0 on desktops; real extra fingers start at 1. Their ids are
        // shifted by one so that none collides with the primary pointer's id 0.
        var touches = Raylib.GetTouchPointCount();
        for (var i = 1; i < touches; i++)
            sample.AddTouch(Raylib.GetTouchPointId(i) + 1, Raylib.GetTouchPosition(i));
    }

    private static void PollGamepad(InputSample sample)
    {
        for (var pad = 0; pad < GamepadSlots; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            sample.gamepadConnected = true;
            // The windowing library reports the stick with y down; the game's amounts have y up.
            sample.gamepadStick = new Vector2(
                Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            foreach (var (button, code) in PadMap)
                if (Raylib.IsGamepadButtonDown(pad, button)) sample.gamepadButtons |= code;
            return;
        }
    }

    public void Dispose() => GlfwEventHook.Detach();
}
