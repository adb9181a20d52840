using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// How the swipe-driven machines read the primary pointer: on the frame it goes down they remember where; on each
/// physics step while it is held they take the way from the remembered point back to the current one and remember
/// the current one. Screen y grows downwards here, so the way is turned to y-up: a finger moving down the screen
/// gives a positive y.
/// </summary>
public struct SwipeReading
{
    private int _downFrame;

    /// <summary>Remembers the pointer on the frame it went down (call from each physics step and each frame; once per press).</summary>
    public void NoteDown(GameWorld world, ref Vector2 remembered)
    {
        var input = world.Input;
        var frame = world.Time.FrameCount + 1; // 0 means "never" for a fresh reading
        if (!input.PointerDown || _downFrame == frame) return;
        _downFrame = frame;
        remembered = input.PointerPosition;
    }

    /// <summary>The remembered point minus the current one, y up the screen; the current one is remembered.</summary>
    public static Vector2 Step(GameWorld world, ref Vector2 remembered)
    {
        var current = world.Input.PointerPosition;
        var d = new Vector2(remembered.X - current.X, current.Y - remembered.Y);
        remembered = current;
        return d;
    }

    /// <summary>A unit vector along <paramref name="v"/>, or zero for a pointer that did not move.</summary>
    public static Vector2 Normalised(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;
}
