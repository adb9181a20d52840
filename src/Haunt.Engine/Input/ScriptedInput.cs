using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// An input source driven from code: tests and the autoplay press, drag and release at screen points and hold
/// keys. What is set stays held until changed, frame after frame, like a real finger.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<TouchSample> _extra = new();
    private KeySet _keys;
    private bool _pointerHeld;
    private readonly List<InputTransition> _transitions = new();
    private Vector2 _pointer;
    private Vector2 _scroll;
    private bool _secondary;
    private bool _middle;
    private readonly System.Text.StringBuilder _typed = new();
    private bool _gamepad;
    private Vector2 _stick;
    private GamepadButtons _padButtons;
    private bool _focused = true;
    private bool _minimised;

    public ScriptedInput(Vector2? screenSize = null)
    {
        ScreenSize = screenSize ?? new Vector2(540, 960);
    }

    /// <summary>The window size the world will see from the next frame on.</summary>
    public Vector2 ScreenSize { get; set; }

    public Vector2 PointerPosition => _pointer;
    public bool PointerHeld => _pointerHeld;

    /// <summary>
    /// Puts the primary pointer down at a screen point (pixels, top-left origin). Presses and releases between two
    /// frames all reach the game, in order, one per frame.
    /// </summary>
    public ScriptedInput Press(Vector2 at)
    {
        _pointer = at;
        SetPointer(true);
        return this;
    }

    public ScriptedInput Press(float x, float y) => Press(new Vector2(x, y));

    /// <summary>Moves the pointer (held or hovering).</summary>
    public ScriptedInput MoveTo(Vector2 to)
    {
        _pointer = to;
        return this;
    }

    public ScriptedInput MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public ScriptedInput MoveBy(Vector2 by) => MoveTo(_pointer + by);

    /// <summary>Lifts the primary pointer where it is.</summary>
    public ScriptedInput Release()
    {
        SetPointer(false);
        return this;
    }

    private void SetPointer(bool held)
    {
        if (held == _pointerHeld) return;
        _pointerHeld = held;
        _transitions.Add(new InputTransition(InputChannel.Pointer, KeyCode.None, held, _pointer));
    }

    /// <summary>
    /// A press and release that both happen before the next frame, as a very quick click does: the state hands out
    /// the press in the next frame and the release in the one after. Lifts a held pointer first.
    /// </summary>
    public ScriptedInput Click(Vector2 at)
    {
        SetPointer(false);
        _pointer = at;
        SetPointer(true);
        SetPointer(false);
        return this;
    }

    /// <summary>A key pressed and released before the next frame (a quick tap); the key is left up.</summary>
    public ScriptedInput KeyTap(KeyCode key)
    {
        SetKey(key, false);
        SetKey(key, true);
        SetKey(key, false);
        return this;
    }

    /// <summary>Holds (or lets go of) the right (1) or middle (2) mouse button; button 0 is <see cref="Press(Vector2)"/>.</summary>
    public ScriptedInput SetMouseButton(int button, bool held)
    {
        if (button == 1) _secondary = held;
        else if (button == 2) _middle = held;
        else throw new ArgumentOutOfRangeException(nameof(button), "Buttons 1 and 2 only; the primary pointer is Press and Release.");
        return this;
    }

    /// <summary>Types text, delivered in the next frame.</summary>
    public ScriptedInput Type(string text)
    {
        _typed.Append(text);
        return this;
    }

    public ScriptedInput KeyDown(KeyCode key)
    {
        SetKey(key, true);
        return this;
    }

    public ScriptedInput KeyUp(KeyCode key)
    {
        SetKey(key, false);
        return this;
    }

    public ScriptedInput ReleaseAllKeys()
    {
        for (var key = _keys.First; key != KeyCode.None; key = _keys.First) SetKey(key, false);
        return this;
    }

    private void SetKey(KeyCode key, bool held)
    {
        if (key == KeyCode.None || held == _keys.Contains(key)) return;
        if (held) _keys.Add(key);
        else _keys.Remove(key);
        _transitions.Add(new InputTransition(InputChannel.Key, key, held, default));
    }

    /// <summary>Plugs a game controller in (or out); a controller that is out reads as centred with nothing held.</summary>
    public ScriptedInput ConnectGamepad(bool connected = true)
    {
        _gamepad = connected;
        return this;
    }

    /// <summary>Moves the controller's left stick (x right, y up, each -1 to 1); plugs the controller in.</summary>
    public ScriptedInput SetStick(Vector2 stick)
    {
        _gamepad = true;
        _stick = stick;
        return this;
    }

    /// <summary>Holds (or lets go of) controller buttons; plugs the controller in.</summary>
    public ScriptedInput SetGamepadButtons(GamepadButtons buttons, bool held)
    {
        _gamepad = true;
        _padButtons = held ? _padButtons | buttons : _padButtons & ~buttons;
        return this;
    }

    /// <summary>The window gains or loses the keyboard focus, or is minimised or restored.</summary>
    public ScriptedInput SetWindow(bool focused, bool minimised = false)
    {
        _focused = focused;
        _minimised = minimised;
        return this;
    }

    /// <summary>Wheel movement for the next frame only.</summary>
    public ScriptedInput ScrollBy(Vector2 amount)
    {
        _scroll += amount;
        return this;
    }

    /// <summary>Puts down (or moves) an extra finger; ids other than 0.</summary>
    public ScriptedInput SetTouch(int fingerId, Vector2 at)
    {
        if (fingerId == 0) throw new ArgumentException("Finger 0 is the primary pointer: use Press, MoveTo and Release.", nameof(fingerId));
        for (var i = 0; i < _extra.Count; i++)
        {
            if (_extra[i].fingerId != fingerId) continue;
            _extra[i] = new TouchSample { fingerId = fingerId, position = at };
            return this;
        }
        _extra.Add(new TouchSample { fingerId = fingerId, position = at });
        return this;
    }

    public ScriptedInput LiftTouch(int fingerId)
    {
        for (var i = 0; i < _extra.Count; i++)
            if (_extra[i].fingerId == fingerId) { _extra.RemoveAt(i); break; }
        return this;
    }

    void IInputSource.Poll(InputSample sample)
    {
        sample.screenSize = ScreenSize;
        sample.pointerHeld = _pointerHeld;
        for (var i = 0; i < _transitions.Count; i++) sample.AddTransition(_transitions[i]);
        _transitions.Clear();
        sample.pointerPosition = _pointer;
        sample.secondaryHeld = _secondary;
        sample.middleHeld = _middle;
        sample.scroll = _scroll;
        sample.keys = _keys;
        sample.gamepadConnected = _gamepad;
        sample.gamepadStick = _gamepad ? _stick : Vector2.Zero;
        sample.gamepadButtons = _gamepad ? _padButtons : GamepadButtons.None;
        sample.windowFocused = _focused;
        sample.windowMinimised = _minimised;
        for (var i = 0; i < _extra.Count; i++) sample.AddTouch(_extra[i].fingerId, _extra[i].position);
        for (var i = 0; i < _typed.Length; i++) sample.AddTyped(_typed[i]);
        _typed.Clear();
        _scroll = Vector2.Zero;
    }
}

public static class ScriptedInputWorldExtensions
{
    /// <summary>Gives the world a scripted input source (replacing any other) and returns it.</summary>
    public static ScriptedInput UseScriptedInput(this GameWorld world, Vector2? screenSize = null)
    {
        var input = new ScriptedInput(screenSize);
        world.Input.Source = input;
        world.Input.SetScreenSize(input.ScreenSize); // layouts see the size at once, before the first frame
        return input;
    }
}
