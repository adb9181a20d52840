using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// The input of the current frame, read by game code and the UI. At the start of every frame (world system
/// order 0, before anything else) it polls its <see cref="Source"/> and works out what was pressed and released
/// since the previous frame, so every reader in the frame sees the same answer.
/// <para>
/// Presses and releases are queued, and each frame takes them in order up to the second change of the same
/// pointer or key, which waits for the next frame: a click whose press and release both fell between two frames
/// is pressed in one frame and released in the next, a key tapped that quickly is held for one frame, and what is
/// held always agrees with the edges (a key that went down this frame is held this frame).
/// </para>
/// Without a source nothing is held and the screen keeps its last size. Reading never allocates; neither does
/// polling while the queue stays within its usual size.
/// </summary>
public sealed class InputState : IWorldSystem
{
    private readonly InputSample _sample = new();
    private readonly Touch[] _touches = new Touch[InputSample.MaxTouches];
    private readonly TouchSample[] _previousExtra = new TouchSample[InputSample.MaxTouches - 1];
    private readonly TouchSample[] _endedExtra = new TouchSample[InputSample.MaxTouches - 1];
    private int _previousExtraCount;
    private int _touchCount;

    // Transitions waiting for a frame, oldest first, and the pointer and keys as they stand after the last of them.
    private readonly List<InputTransition> _queue = new(InputSample.MaxTransitions);
    private bool _queuedPointerHeld;
    private KeySet _queuedKeys;

    private KeySet _held;
    private KeySet _heldBefore;
    private bool _pointerHeld;
    private bool _pointerHeldBefore;
    private int _buttons;
    private int _buttonsBefore;
    private Vector2 _pointerPosition;
    private Vector2 _pointerPositionBefore;
    private bool _firstPoll = true;
    private GamepadButtons _pad;
    private GamepadButtons _padBefore;

    public int Order => FrameOrder.Input;

    /// <summary>Where input comes from; null reads as nothing held.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>The window's drawable size in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = new(540, 960);

    public int ScreenWidth => (int)ScreenSize.X;
    public int ScreenHeight => (int)ScreenSize.Y;

    /// <summary>Counts changes of <see cref="ScreenSize"/>; layouts compare it to know when the window was resized.</summary>
    public int ScreenVersion { get; private set; }

    // ----- the primary pointer (mouse, or touch 0) -----

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown => _pointerHeld && !_pointerHeldBefore;

    /// <summary>The primary pointer is held this frame.</summary>
    public bool PointerHeld => _pointerHeld;

    /// <summary>The primary pointer came up this frame.</summary>
    public bool PointerUp => !_pointerHeld && _pointerHeldBefore;

    /// <summary>Where the primary pointer is, in screen pixels with (0, 0) at the top-left.</summary>
    public Vector2 PointerPosition => _pointerPosition;

    /// <summary>Pointer movement since the previous frame, in screen pixels (zero on the frame it goes down).</summary>
    public Vector2 PointerDelta => _pointerHeldBefore ? _pointerPosition - _pointerPositionBefore : Vector2.Zero;

    /// <summary>Mouse movement since the previous frame in pixels, whether or not a button is held.</summary>
    public Vector2 MouseDelta => _firstPoll ? Vector2.Zero : _pointerPosition - _pointerPositionBefore;

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 Scroll { get; private set; }

    /// <summary>Mouse axes by their usual names: "Mouse X", "Mouse Y" (pixels, y up) and "Mouse ScrollWheel".</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X,
        "Mouse Y" => -MouseDelta.Y,
        "Mouse ScrollWheel" => Scroll.Y,
        _ => 0f,
    };

    // ----- mouse buttons -----

    /// <summary>Mouse button held: 0 is the primary pointer (left button or finger), 1 the right, 2 the middle.</summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && (_buttons & (1 << button)) != 0;

    public bool GetMouseButtonDown(int button) =>
        button == 0 ? PointerDown : (uint)button < 3 && (_buttons & (1 << button)) != 0 && (_buttonsBefore & (1 << button)) == 0;

    public bool GetMouseButtonUp(int button) =>
        button == 0 ? PointerUp : (uint)button < 3 && (_buttons & (1 << button)) == 0 && (_buttonsBefore & (1 << button)) != 0;

    // ----- touches -----

    /// <summary>Touches of this frame, including the ones that ended; touch 0 is the primary pointer while it is down.</summary>
    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"There are {_touchCount} touches this frame.");
        return _touches[index];
    }

    // ----- keys -----

    public bool GetKey(KeyCode key) => _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => _held.Contains(key) && !_heldBefore.Contains(key);
    public bool GetKeyUp(KeyCode key) => !_held.Contains(key) && _heldBefore.Contains(key);

    /// <summary>Any key held this frame.</summary>
    public bool AnyKey => !_held.IsEmpty;

    // ----- the game controller -----

    /// <summary>Stick travel, as a share of full, below which the stick reads as centred (worn sticks rest off centre).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>A game controller is plugged in.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>
    /// The left stick, x right and y up: zero inside the dead zone, then rising from 0 to 1 in the stick's direction
    /// (never longer than 1).
    /// </summary>
    public Vector2 GamepadStick { get; private set; }

    public bool GetGamepadButton(GamepadButtons button) => (_pad & button) != 0;
    public bool GetGamepadButtonDown(GamepadButtons button) => (_pad & button) != 0 && (_padBefore & button) == 0;
    public bool GetGamepadButtonUp(GamepadButtons button) => (_pad & button) == 0 && (_padBefore & button) != 0;

    /// <summary>The controller buttons that read as the back key (Escape) too.</summary>
    public const GamepadButtons BackButtons = GamepadButtons.B | GamepadButtons.Start;

    // ----- the window -----

    /// <summary>The window has the keyboard focus (always true headless).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The window is minimised (never headless).</summary>
    public bool IsMinimised { get; private set; }

    // ----- typing -----

    /// <summary>The characters typed this frame, in order (empty on most frames). Valid until the next poll.</summary>
    public ReadOnlySpan<char> InputString => _sample.typed.AsSpan(0, _sample.typedCount);

    // ----- the frame -----

    void IWorldSystem.BeginFrame() => Poll();

    /// <summary>Transitions still waiting for a frame (two changes of one pointer or key arrived between frames).</summary>
    public int QueuedTransitions => _queue.Count;

    /// <summary>The sample the source filled at the last poll (valid until the next one; recorders read it).</summary>
    public InputSample LastSample => _sample;

    /// <summary>Raised after every poll with the source's sample, before this frame's answers are worked out (input logs listen here).</summary>
    public event Action<InputSample>? Sampled;

    /// <summary>Takes a new sample from the source. The world does this each frame; tools may call it to re-read at once.</summary>
    public void Poll()
    {
        _heldBefore = _held;
        _pointerHeldBefore = _pointerHeld;
        _pointerPositionBefore = _pointerPosition;
        _buttonsBefore = _buttons;
        _padBefore = _pad;

        _sample.ClearForPoll();
        Source?.Poll(_sample);
        Sampled?.Invoke(_sample);

        SetScreenSize(_sample.screenSize);
        Enqueue(_sample);
        var pointerMoved = TakeQueuedTransitions(out var pointerAt);
        // A frame that pressed or released the pointer sees it where that happened (a click lands on its button even
        // if the mouse moved on); a frame that waits for a queued pointer change keeps the last place.
        _pointerPosition = pointerMoved ? pointerAt : QueueHasPointer() ? _pointerPosition : _sample.pointerPosition;
        _buttons = (_pointerHeld ? 1 : 0) | (_sample.secondaryHeld ? 2 : 0) | (_sample.middleHeld ? 4 : 0);
        Scroll = _sample.scroll;
        GamepadConnected = _sample.gamepadConnected;
        _pad = _sample.gamepadConnected ? _sample.gamepadButtons : GamepadButtons.None;
        GamepadStick = _sample.gamepadConnected ? DeadZoned(_sample.gamepadStick) : Vector2.Zero;
        HasFocus = _sample.windowFocused;
        IsMinimised = _sample.windowMinimised;
        if (_firstPoll) _pointerPositionBefore = _pointerPosition;
        BuildTouches();
        _firstPoll = false;
    }

    /// <summary>
    /// Queues the source's transitions, then whatever its held state says changed without one (a source that
    /// only reports what is held, or transitions that did not fit in the sample).
    /// </summary>
    private void Enqueue(InputSample sample)
    {
        for (var i = 0; i < sample.transitionCount; i++)
        {
            var t = sample.transitions[i];
            if (t.channel == InputChannel.Pointer)
            {
                if (t.down == _queuedPointerHeld) continue; // no change: nothing to hand out
                _queuedPointerHeld = t.down;
            }
            else
            {
                if (t.down == _queuedKeys.Contains(t.key)) continue;
                if (t.down) _queuedKeys.Add(t.key);
                else _queuedKeys.Remove(t.key);
            }
            _queue.Add(t);
        }

        if (sample.pointerHeld != _queuedPointerHeld)
        {
            _queuedPointerHeld = sample.pointerHeld;
            _queue.Add(new InputTransition(InputChannel.Pointer, KeyCode.None, sample.pointerHeld, sample.pointerPosition));
        }
        var keys = sample.keys;
        if (sample.gamepadConnected && (sample.gamepadButtons & BackButtons) != 0) keys.Add(KeyCode.Escape);
        var changed = keys.Difference(_queuedKeys);
        for (var key = changed.First; key != KeyCode.None; key = changed.First)
        {
            changed.Remove(key);
            var down = keys.Contains(key);
            if (down) _queuedKeys.Add(key);
            else _queuedKeys.Remove(key);
            _queue.Add(new InputTransition(InputChannel.Key, key, down, default));
        }
    }

    /// <summary>
    /// Applies the queued transitions in order, stopping before the second change of the same pointer or key (it is
    /// the next frame's). True when the pointer changed, with where.
    /// </summary>
    private bool TakeQueuedTransitions(out Vector2 pointerAt)
    {
        pointerAt = default;
        var pointerChanged = false;
        var keysChanged = default(KeySet);
        var taken = 0;
        for (; taken < _queue.Count; taken++)
        {
            var t = _queue[taken];
            if (t.channel == InputChannel.Pointer)
            {
                if (pointerChanged) break;
                pointerChanged = true;
                _pointerHeld = t.down;
                pointerAt = t.position;
            }
            else
            {
                if (keysChanged.Contains(t.key)) break;
                keysChanged.Add(t.key);
                if (t.down) _held.Add(t.key);
                else _held.Remove(t.key);
            }
        }
        _queue.RemoveRange(0, taken);
        return pointerChanged;
    }

    private static Vector2 DeadZoned(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        var length = raw.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        var strength = MathF.Min((length - StickDeadZone) / (1f - StickDeadZone), 1f);
        return raw / length * strength;
    }

    private bool QueueHasPointer()
    {
        for (var i = 0; i < _queue.Count; i++)
            if (_queue[i].channel == InputChannel.Pointer) return true;
        return false;
    }

    /// <summary>
    /// Sets the screen size outside the frame (start-up, before the first poll); the source's size wins from the
    /// next frame on. Sizes that are not positive are ignored.
    /// </summary>
    public void SetScreenSize(Vector2 size)
    {
        if (size == ScreenSize || size.X <= 0 || size.Y <= 0) return;
        ScreenSize = size;
        _sample.screenSize = size;
        ScreenVersion++;
    }

    private void BuildTouches()
    {
        _touchCount = 0;
        if (_pointerHeld || PointerUp)
        {
            var phase = PointerUp ? TouchPhase.Ended
                : PointerDown ? TouchPhase.Began
                : PointerDelta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touches[_touchCount++] = new Touch(0, _pointerPosition, PointerDelta, phase);
        }

        // Extra fingers: match by id against last frame's to find new, moved and lifted ones.
        var extra = _sample.extraTouches;
        for (var i = 0; i < _sample.extraTouchCount && _touchCount < _touches.Length; i++)
        {
            var now = extra[i];
            var found = IndexOfPrevious(now.fingerId);
            Touch t;
            if (found < 0) t = new Touch(now.fingerId, now.position, Vector2.Zero, TouchPhase.Began);
            else
            {
                var delta = now.position - _previousExtra[found].position;
                t = new Touch(now.fingerId, now.position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
            _touches[_touchCount++] = t;
        }
        var ended = 0;
        for (var i = 0; i < _previousExtraCount; i++)
        {
            var before = _previousExtra[i];
            if (IndexOfCurrent(before.fingerId) >= 0) continue;
            _endedExtra[ended++] = before;
        }
        for (var i = 0; i < ended && _touchCount < _touches.Length; i++)
            _touches[_touchCount++] = new Touch(_endedExtra[i].fingerId, _endedExtra[i].position, Vector2.Zero, TouchPhase.Ended);

        _previousExtraCount = _sample.extraTouchCount;
        Array.Copy(extra, _previousExtra, _previousExtraCount);
    }

    private int IndexOfPrevious(int fingerId)
    {
        for (var i = 0; i < _previousExtraCount; i++)
            if (_previousExtra[i].fingerId == fingerId) return i;
        return -1;
    }

    private int IndexOfCurrent(int fingerId)
    {
        for (var i = 0; i < _sample.extraTouchCount; i++)
            if (_sample.extraTouches[i].fingerId == fingerId) return i;
        return -1;
    }
}

public sealed partial class GameWorld
{
    /// <summary>This frame's pointer, touch and keyboard input; set <see cref="InputState.Source"/> to feed it.</summary>
    public InputState Input => System(static w => new InputState());
}
