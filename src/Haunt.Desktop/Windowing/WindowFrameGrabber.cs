using Raylib_cs;

namespace Haunt.Desktop.Windowing;

/// <summary>
/// The window's side of the screenshot share: a frame asked for is read back right after it has been drawn (the
/// scene and the interface, before it is shown), as plain bytes; turning them into a picture, framing and saving
/// it is the game's worker's job, so the frame that takes the picture only pays for the read-back.
/// </summary>
internal sealed unsafe class WindowFrameGrabber : Game.IScreenGrabber
{
    private bool _asked;
    private Game.CapturedFrame? _taken;

    public void Request() => _asked = true;

    public bool TryTake(out Game.CapturedFrame frame)
    {
        frame = _taken!;
        if (_taken == null) return false;
        _taken = null;
        return true;
    }

    /// <summary>Call after drawing a frame and before it is shown.</summary>
    public void CaptureIfAsked()
    {
        if (!_asked) return;
        _asked = false;
        // raylib batches draw calls until the frame ends: flush them, or the picture holds only the clear colour.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return;
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            _taken = new Game.CapturedFrame(bytes, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
