using Raylib_cs;

namespace Haunt.Desktop;

/// <summary>What <see cref="PictureCheck"/> found in a picture.</summary>
public readonly record struct PictureVerdict(bool Blank, string Reason, int Width, int Height, int DistinctColours, double NearBlackShare);

/// <summary>
/// Tells a picture with something on it from a blank one: a picture is blank when every pixel has the same colour,
/// or when every pixel is near black (a window that never drew, or drew in the dark). Used by the CI smoke test on
/// the game's own screenshots.
/// </summary>
public static class PictureCheck
{
    /// <summary>A pixel whose red, green and blue are all at or below this counts as near black.</summary>
    public const int NearBlackLevel = 24;

    /// <summary>Counting distinct colours stops here; two are enough to tell, the rest is for the report.</summary>
    private const int ColourCountCap = 4096;

    /// <summary>Judges tightly packed 8-bit RGBA pixels (alpha is ignored).</summary>
    public static PictureVerdict Analyse(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var pixels = width * height;
        if (width <= 0 || height <= 0 || rgba.Length < pixels * 4)
            return new PictureVerdict(true, $"the picture has no pixels ({width}x{height})", width, height, 0, 0);
        var colours = new HashSet<int>();
        var nearBlack = 0;
        for (var i = 0; i < pixels; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            if (colours.Count < ColourCountCap) colours.Add((r << 16) | (g << 8) | b);
            if (r <= NearBlackLevel && g <= NearBlackLevel && b <= NearBlackLevel) nearBlack++;
        }
        var share = (double)nearBlack / pixels;
        if (colours.Count < 2) return new PictureVerdict(true, "every pixel has the same colour", width, height, colours.Count, share);
        if (nearBlack == pixels) return new PictureVerdict(true, "every pixel is near black", width, height, colours.Count, share);
        return new PictureVerdict(false, "the picture has content", width, height, colours.Count, share);
    }

    /// <summary>Reads a PNG file and judges it; a missing or unreadable file is an <see cref="IOException"/>.</summary>
    public static unsafe PictureVerdict AnalyseFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"there is no picture at {path}", path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0) throw new IOException($"{path} is not a picture raylib can read");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return Analyse(bytes, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
