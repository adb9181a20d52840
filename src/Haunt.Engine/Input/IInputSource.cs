using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Where a frame's input comes from: the desktop window, a script in tests and the autoplay.
/// <see cref="InputState"/> asks the source once at the start of every frame to fill a sample with what is
/// held right now; the state derives the pressed-this-frame and released-this-frame edges from it.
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

    /// <summary>
    /// Set when the primary pointer went down and up again between two polls (a very quick click): the state
    /// then reports a press and a release in the same frame.
    /// </summary>
    public bool pointerClicked;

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

    /// <summary>Most characters typed in one frame; more are dropped.</summary>
    public const int MaxTypedPerFrame = 32;

    /// <summary>Characters typed since the last poll, in order ('\b' for backspace is allowed but not needed: keys report it too).</summary>
    public readonly char[] typed = new char[MaxTypedPerFrame];

    public int typedCount;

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

    internal void ClearForPoll()
    {
        pointerHeld = false;
        pointerClicked = false;
        secondaryHeld = false;
        middleHeld = false;
        scroll = Vector2.Zero;
        keys.Clear();
        extraTouchCount = 0;
        typedCount = 0;
    }
}
