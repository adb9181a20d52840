using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The random player's hands: an input source that takes over the pointer, the keys and the game controller from
/// the source it wraps (the window, or nothing headless), which still gives the screen size and the window's focus.
/// Every press and release reaches the game in order, one per frame, like a real player's.
/// </summary>
public sealed class MonkeyHands : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly List<InputTransition> _transitions = new(16);
    private KeySet _keys;

    public MonkeyHands(IInputSource? inner) => _inner = inner;

    public Vector2 ScreenSize { get; private set; } = new(LaunchOptions.DefaultWindowWidth, LaunchOptions.DefaultWindowHeight);
    public bool Held { get; private set; }
    public Vector2 Position { get; private set; }
    public Vector2 Stick { get; set; }
    public GamepadButtons Buttons { get; set; }

    /// <summary>The controller is plugged in once the hands first use it.</summary>
    public bool PadConnected { get; set; }

    /// <summary>Set to look away from the window (it reads as unfocused), as a player switching windows does.</summary>
    public bool LookingAway { get; set; }

    public void Press(Vector2 at)
    {
        Release();
        Position = at;
        Held = true;
        _transitions.Add(new InputTransition(InputChannel.Pointer, KeyCode.None, true, at));
    }

    public void MoveTo(Vector2 to) => Position = to;

    public void Release()
    {
        if (!Held) return;
        Held = false;
        _transitions.Add(new InputTransition(InputChannel.Pointer, KeyCode.None, false, Position));
    }

    /// <summary>A press and release before the next frame.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    public bool IsHeld(KeyCode key) => _keys.Contains(key);

    public void KeyDown(KeyCode key)
    {
        if (_keys.Contains(key)) return;
        _keys.Add(key);
        _transitions.Add(new InputTransition(InputChannel.Key, key, true, default));
    }

    public void KeyUp(KeyCode key)
    {
        if (!_keys.Contains(key)) return;
        _keys.Remove(key);
        _transitions.Add(new InputTransition(InputChannel.Key, key, false, default));
    }

    public void KeyTap(KeyCode key)
    {
        KeyUp(key);
        KeyDown(key);
        KeyUp(key);
    }

    public void ReleaseEverything()
    {
        Release();
        for (var key = _keys.First; key != KeyCode.None; key = _keys.First) KeyUp(key);
        Stick = Vector2.Zero;
        Buttons = GamepadButtons.None;
    }

    public void Poll(InputSample sample)
    {
        _inner?.Poll(sample);
        ScreenSize = sample.screenSize;
        sample.RemovePointerTransitions();
        sample.RemoveKeyTransitions();
        sample.extraTouchCount = 0;
        sample.typedCount = 0;
        sample.secondaryHeld = sample.middleHeld = false;
        sample.scroll = Vector2.Zero;
        for (var i = 0; i < _transitions.Count; i++) sample.AddTransition(_transitions[i]);
        _transitions.Clear();
        sample.pointerHeld = Held;
        sample.pointerPosition = Position;
        sample.keys = _keys;
        sample.gamepadConnected = PadConnected;
        sample.gamepadStick = PadConnected ? Stick : Vector2.Zero;
        sample.gamepadButtons = PadConnected ? Buttons : GamepadButtons.None;
        if (LookingAway) sample.windowFocused = false;
    }
}
