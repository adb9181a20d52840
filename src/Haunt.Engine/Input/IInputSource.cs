using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Where a frame's input comes from: the desktop window, a script in tests and the autoplay.
/// <see cref="InputState"/> asks the source once at the start of every frame to fill a sample with what is
/// held right now and, where the source knows them, the presses and releases that happened since the last poll,
/// in order. The state queues those transitions and hands them out one per pointer or key per frame, so a press
/// and release that fell between two frames are both seen; a source that only reports what is held still works
/// (the state makes the transitions up from the changes).
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Fills <paramref name="sample"/> (cleared beforehand except for <see cref="InputSample.screenSize"/>, which keeps
    /// the last value). Called on the main thread at the start of each frame; must not touch the world.
    /// </summary>
    void Poll(InputSample sample);
}

/// <summary>One touch (or the mouse as touch 0) as the source sees it this frame.</summary>
public struct TouchSample
{
    /// <summary>Stable for the life of the touch; the primary pointer is 0.</summary>
    public int fingerId;

    /// <summary>Screen pixels, (0, 0) at the top-left.</summary>
    public Vector2 position;
}

/// <summary>
/// What an <see cref="IInputSource"/> reports for one frame. Reused from frame to frame: filling it never allocates.
/// </summary>
public sealed class InputSample
{
    /// <summary>Most touch points tracked at once; further fingers are ignored.</summary>
    public const int MaxTouches = 10;

    /// <summary>The window's drawable size in pixels.</summary>
    public Vector2 screenSize = new(540, 960);

    /// <summary>Whether the primary pointer (left mouse button, first finger) is held.</summary>
    public bool pointerHeld;

    /// <summary>Where the primary pointer is (also while hovering, for mice).</summary>
    public Vector2 pointerPosition;

    /// <summary>The right mouse button is held (mouse button 1).</summary>
    public bool secondaryHeld;

    /// <summary>The middle mouse button is held (mouse button 2).</summary>
    public bool middleHeld;

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    public Vector2 scroll;

    /// <summary>Keys held this frame.</summary>
    public KeySet keys;

    /// <summary>
    /// Fingers other than the primary pointer. Touch 0 of <see cref="InputState"/> is always the primary pointer;
    /// entries here must use finger ids other than 0.
    /// </summary>
    public readonly TouchSample[] extraTouches = new TouchSample[MaxTouches - 1];

    public int extraTouchCount;

    /// <summary>A game controller is plugged in (the first one found).</summary>
    public bool gamepadConnected;

    /// <summary>The controller's left stick as it reads, each axis -1 to 1, x right and y up (no dead zone applied).</summary>
    public Vector2 gamepadStick;

    /// <summary>The controller's buttons held this frame.</summary>
    public GamepadButtons gamepadButtons;

    /// <summary>The window has the keyboard focus (always, headless).</summary>
    public bool windowFocused = true;

    /// <summary>The window is minimised (never, headless).</summary>
    public bool windowMinimised;

    /// <summary>Most characters typed in one frame; more are dropped.</summary>
    public const int MaxTypedPerFrame = 32;

    /// <summary>Characters typed since the last poll, in order ('\b' for backspace is allowed but not needed: keys report it too).</summary>
    public readonly char[] typed = new char[MaxTypedPerFrame];

    public int typedCount;

    /// <summary>Most transitions reported in one poll; further ones are dropped (the held state still settles them).</summary>
    public const int MaxTransitions = 64;

    /// <summary>
    /// Presses and releases of the primary pointer and of keys since the last poll, oldest first. A source that
    /// reports them must also leave the held fields as they stand after the last one.
    /// </summary>
    public readonly InputTransition[] transitions = new InputTransition[MaxTransitions];

    public int transitionCount;

    /// <summary>The primary pointer went down (or up) at a screen point.</summary>
    public void AddPointerTransition(bool down, Vector2 at) =>
        AddTransition(new InputTransition(InputChannel.Pointer, KeyCode.None, down, at));

    /// <summary>A key went down (or up).</summary>
    public void AddKeyTransition(KeyCode key, bool down)
    {
        if (key != KeyCode.None) AddTransition(new InputTransition(InputChannel.Key, key, down, default));
    }

    public void AddTransition(InputTransition transition)
    {
        if (transitionCount < transitions.Length) transitions[transitionCount++] = transition;
    }

    /// <summary>Drops the pointer's transitions (a source that takes over the pointer from the one it wraps).</summary>
    public void RemovePointerTransitions()
    {
        var kept = 0;
        for (var i = 0; i < transitionCount; i++)
            if (transitions[i].channel != InputChannel.Pointer) transitions[kept++] = transitions[i];
        transitionCount = kept;
    }

    /// <summary>Drops the keys' transitions (a source that takes over the keyboard from the one it wraps).</summary>
    public void RemoveKeyTransitions()
    {
        var kept = 0;
        for (var i = 0; i < transitionCount; i++)
            if (transitions[i].channel != InputChannel.Key) transitions[kept++] = transitions[i];
        transitionCount = kept;
    }

    /// <summary>Adds a typed character; ignored once the buffer is full.</summary>
    public void AddTyped(char c)
    {
        if (typedCount < typed.Length) typed[typedCount++] = c;
    }

    /// <summary>Adds a held extra finger; ignored once the table is full.</summary>
    public void AddTouch(int fingerId, Vector2 position)
    {
        if (extraTouchCount >= extraTouches.Length) return;
        extraTouches[extraTouchCount++] = new TouchSample { fingerId = fingerId, position = position };
    }

    /// <summary>Copies everything into another sample (without allocating).</summary>
    public void CopyTo(InputSample other)
    {
        other.screenSize = screenSize;
        other.pointerHeld = pointerHeld;
        other.pointerPosition = pointerPosition;
        other.secondaryHeld = secondaryHeld;
        other.middleHeld = middleHeld;
        other.scroll = scroll;
        other.keys = keys;
        other.gamepadConnected = gamepadConnected;
        other.gamepadStick = gamepadStick;
        other.gamepadButtons = gamepadButtons;
        other.windowFocused = windowFocused;
        other.windowMinimised = windowMinimised;
        Array.Copy(extraTouches, other.extraTouches, extraTouchCount);
        other.extraTouchCount = extraTouchCount;
        Array.Copy(typed, other.typed, typedCount);
        other.typedCount = typedCount;
        Array.Copy(transitions, other.transitions, transitionCount);
        other.transitionCount = transitionCount;
    }

    /// <summary>Empties the sample for a new poll; the screen size stays.</summary>
    public void ClearForPoll()
    {
        pointerHeld = false;
        transitionCount = 0;
        secondaryHeld = false;
        middleHeld = false;
        scroll = Vector2.Zero;
        keys.Clear();
        gamepadConnected = false;
        gamepadStick = Vector2.Zero;
        gamepadButtons = GamepadButtons.None;
        windowFocused = true;
        windowMinimised = false;
        extraTouchCount = 0;
        typedCount = 0;
    }
}

/// <summary>What an <see cref="InputTransition"/> changed.</summary>
public enum InputChannel : byte
{
    /// <summary>The primary pointer (left mouse button, first finger).</summary>
    Pointer,

    /// <summary>A key of <see cref="KeyCode"/>.</summary>
    Key,
}

/// <summary>One press or release, as it happened between two frames.</summary>
public readonly struct InputTransition
{
    public InputTransition(InputChannel channel, KeyCode key, bool down, Vector2 position)
    {
        this.channel = channel;
        this.key = key;
        this.down = down;
        this.position = position;
    }

    public readonly InputChannel channel;

    /// <summary>The key, for <see cref="InputChannel.Key"/>; <see cref="KeyCode.None"/> for the pointer.</summary>
    public readonly KeyCode key;

    /// <summary>Pressed (true) or released.</summary>
    public readonly bool down;

    /// <summary>Where the pointer was, in screen pixels (pointer transitions only).</summary>
    public readonly Vector2 position;

    /// <summary>Whether two transitions change the same pointer or key.</summary>
    public bool SameChannel(in InputTransition other) => channel == other.channel && key == other.key;

    public override string ToString() => channel == InputChannel.Pointer
        ? $"pointer {(down ? "down" : "up")} at {position}"
        : $"{key} {(down ? "down" : "up")}";
}
