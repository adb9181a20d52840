using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Waits whole frames. A routine started before this frame's routines run (from Start or a button press)
/// would otherwise resume from its first one-frame wait in the same frame, and a "one a frame" count would
/// skip its first number on screen.
/// </summary>
public static class FrameWaits
{
    public static IEnumerator Frames(GameWorld world, int frames)
    {
        var target = world.Time.FrameCount + frames;
        while (world.Time.FrameCount < target) yield return null;
    }
}
