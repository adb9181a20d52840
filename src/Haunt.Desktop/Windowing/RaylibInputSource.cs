using System.Numerics;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Windowing;

/// <summary>
/// Feeds the world's input from the window: the left mouse button and the mouse position are the primary pointer
/// (touch 0), further touch points of a touch screen become extra fingers, the wheel is the scroll, and the keys the
/// game reads are mapped onto <see cref="KeyCode"/>. Polling allocates nothing.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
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
    ];

    private bool _heldLastPoll;

    public void Poll(InputSample sample)
    {
        sample.screenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        sample.pointerPosition = Raylib.GetMousePosition();
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        sample.pointerHeld = held;
        // When a press and its release both land between two frames, raylib (depending on its version) shows at most
        // the release; a release whose press we never saw is such a quick click.
        sample.pointerClicked = !held && !_heldLastPoll && Raylib.IsMouseButtonReleased(MouseButton.Left);
        _heldLastPoll = held;
        sample.scroll = Raylib.GetMouseWheelMoveV();
        foreach (var (key, code) in KeyMap)
            if (Raylib.IsKeyDown(key)) sample.keys.Add(code);

        // Keys tapped and released between two frames are only in raylib's queue of presses: hold them for this
        // frame, so the game sees them go down now and up on the next frame.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            foreach (var (k, code) in KeyMap)
                if ((int)k == key) sample.keys.Add(code);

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
}
