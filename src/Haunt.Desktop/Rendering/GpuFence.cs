using System.Runtime.InteropServices;
using Raylib_cs;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// Waits until the GL has finished every drawing command sent so far. A software rasteriser (and a GPU) works
/// behind the game's back; without this, the time a frame's drawing takes would surface later, inside the swap,
/// and the frame pacer could not wait for the slot before the swap. Where the GL library cannot be reached this
/// way (not Linux), it only flushes raylib's own batch.
/// </summary>
internal static partial class GpuFence
{
    private static bool s_unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    /// <summary>Sends raylib's pending 2D batch and waits for the GL to draw everything.</summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (s_unavailable) return;
        try
        {
            GlFinish();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }
}
