using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Windowing;

/// <summary>Saves what has been drawn this frame to a file of our choosing (raylib's own screenshot writes into the working folder).</summary>
internal static class ScreenCapture
{
    /// <summary>Call after drawing and before the frame is shown. Returns false (and logs why) when the file could not be written.</summary>
    public static bool Save(string path, Log log)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write the screenshot to {full}: {ex.Message}");
            return false;
        }
        // raylib batches draw calls until the frame ends: flush them, or the picture holds only the clear colour.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full))
            {
                log.Info($"screenshot saved to {full}");
                return true;
            }
            log.Error($"could not write the screenshot to {full}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
