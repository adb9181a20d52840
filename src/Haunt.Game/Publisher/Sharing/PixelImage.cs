using Haunt.Engine;
using StbImageSharp;
using StbImageWriteSharp;
using Color = Haunt.Engine.Color;

namespace Haunt.Game;

/// <summary>
/// A picture in memory: width × height colours (0 to 1 per channel), row by row from the top. Plain memory, so a
/// worker thread may read and write it; reading a PNG and writing a JPEG are plain C# too.
/// </summary>
public sealed class PixelImage
{
    private Color[] _pixels;

    public PixelImage(int width, int height)
    {
        Check(width, height);
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The colours themselves (not a copy), row by row from the top.</summary>
    public Color[] Pixels => _pixels;

    /// <summary>A copy of the colours.</summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    /// <summary>Replaces the colours; the array must hold exactly width × height of them.</summary>
    public void SetPixels(Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"{pixels.Length} colours for a {Width} × {Height} picture", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    public Color GetPixel(int x, int y) => _pixels[y * Width + x];

    public void SetPixel(int x, int y, Color c) => _pixels[y * Width + x] = c;

    /// <summary>Makes the picture this size; its colours start clear, to be set afresh.</summary>
    public void Reinitialize(int width, int height)
    {
        Check(width, height);
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    /// <summary>Takes a size and its colours at once (what the resampler hands back).</summary>
    internal void Replace(int width, int height, Color[] pixels)
    {
        Check(width, height);
        if (pixels.Length != width * height) throw new ArgumentException("the colours do not fill the picture", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    /// <summary>A picture from 8-bit red, green, blue, alpha bytes, row by row from the top.</summary>
    public static PixelImage FromRgba32(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var p = new PixelImage(width, height);
        if (rgba.Length < width * height * 4) throw new ArgumentException("too few bytes for the picture's size", nameof(rgba));
        const float k = 1f / 255f;
        var px = p._pixels;
        for (int i = 0, j = 0; i < px.Length; i++, j += 4)
            px[i] = new Color(rgba[j] * k, rgba[j + 1] * k, rgba[j + 2] * k, rgba[j + 3] * k);
        return p;
    }

    /// <summary>The colours as 8-bit bytes, each channel held to 0..1 first.</summary>
    public byte[] ToRgba32()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (int i = 0, j = 0; i < _pixels.Length; i++, j += 4)
        {
            var c = _pixels[i];
            bytes[j] = ToByte(c.r);
            bytes[j + 1] = ToByte(c.g);
            bytes[j + 2] = ToByte(c.b);
            bytes[j + 3] = ToByte(c.a);
        }
        return bytes;
    }

    /// <summary>Reads a PNG (or any picture file the decoder knows).</summary>
    public static PixelImage Decode(byte[] file)
    {
        var image = ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return FromRgba32(image.Data, image.Width, image.Height);
    }

    /// <summary>The picture as a JPEG file (no transparency: JPEG has none).</summary>
    public byte[] EncodeToJpg(int quality = 90)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(ToRgba32(), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }

    private static byte ToByte(float v) => (byte)(MathX.Clamp01(v) * 255f + 0.5f);

    private static void Check(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} × {height} has no pixels");
    }
}
