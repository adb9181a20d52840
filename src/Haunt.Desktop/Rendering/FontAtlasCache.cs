using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Raylib_cs;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// The interface font's baked atlases kept on disk between runs, so a start reads them instead of rasterising every
/// glyph at two sizes again. A cache file is named by a hash of everything the bake depends on (the font file's size
/// and time, the characters, the sizes, this format), so a changed font or text table simply makes a new one; a file
/// that cannot be read is ignored and baked over. Runs on the bake's worker thread: plain files and memory, no GL.
/// The memory it hands out is raylib's kind (the C heap), freed as raylib frees a font.
/// </summary>
internal static unsafe class FontAtlasCache
{
    private const int FormatVersion = 2;

    /// <summary>One atlas as the bake makes it: glyph metrics, their places in the picture, and the picture.</summary>
    public readonly record struct Entry(int Size, int Count, nint Glyphs, nint Recs, Raylib_cs.Image Image);

    public static string FileFor(string folder, string fontPath, int[] codepoints, int[] sizes)
    {
        var info = new FileInfo(fontPath);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(BitConverter.GetBytes(FormatVersion));
        hash.AppendData(BitConverter.GetBytes(info.Length));
        hash.AppendData(BitConverter.GetBytes(info.LastWriteTimeUtc.Ticks));
        hash.AppendData(MemoryMarshal.AsBytes(codepoints.AsSpan()));
        hash.AppendData(MemoryMarshal.AsBytes(sizes.AsSpan()));
        return Path.Combine(folder, "font-atlas-" + Convert.ToHexString(hash.GetHashAndReset(), 0, 8).ToLowerInvariant() + ".bin");
    }

    /// <summary>The cached atlases, or null when there is no usable cache file.</summary>
    public static List<Entry>? TryLoad(string file)
    {
        if (!File.Exists(file)) return null;
        var loaded = new List<Entry>();
        try
        {
            using var r = new BinaryReader(File.OpenRead(file));
            if (r.ReadInt32() != FormatVersion) return null;
            var atlases = r.ReadInt32();
            for (var a = 0; a < atlases; a++)
            {
                var size = r.ReadInt32();
                var count = r.ReadInt32();
                var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(count * sizeof(GlyphInfo)));
                var recs = (Rectangle*)NativeMemory.Alloc((nuint)(count * sizeof(Rectangle)));
                loaded.Add(new Entry(size, count, (nint)glyphs, (nint)recs, default));
                for (var i = 0; i < count; i++)
                {
                    glyphs[i].Value = r.ReadInt32();
                    glyphs[i].OffsetX = r.ReadInt32();
                    glyphs[i].OffsetY = r.ReadInt32();
                    glyphs[i].AdvanceX = r.ReadInt32();
                    recs[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                }
                var image = new Raylib_cs.Image
                {
                    Width = r.ReadInt32(), Height = r.ReadInt32(), Mipmaps = r.ReadInt32(), Format = (PixelFormat)r.ReadInt32(),
                };
                var bytes = r.ReadInt32();
                if (bytes != DataSize(image)) throw new InvalidDataException("the picture's size does not match");
                image.Data = NativeMemory.Alloc((nuint)bytes);
                r.BaseStream.ReadExactly(new Span<byte>(image.Data, bytes));
                loaded[^1] = loaded[^1] with { Image = image };
            }
            return loaded;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            Free(loaded);
            return null;
        }
    }

    /// <summary>Writes the atlases (through a temporary file, so a reader never sees half of one). Failing to is harmless.</summary>
    public static void Save(string file, IReadOnlyList<Entry> atlases)
    {
        var temp = file + ".tmp" + Environment.ProcessId;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var w = new BinaryWriter(File.Create(temp)))
            {
                w.Write(FormatVersion);
                w.Write(atlases.Count);
                foreach (var a in atlases)
                {
                    w.Write(a.Size);
                    w.Write(a.Count);
                    var glyphs = (GlyphInfo*)a.Glyphs;
                    var recs = (Rectangle*)a.Recs;
                    for (var i = 0; i < a.Count; i++)
                    {
                        w.Write(glyphs[i].Value); w.Write(glyphs[i].OffsetX); w.Write(glyphs[i].OffsetY); w.Write(glyphs[i].AdvanceX);
                        w.Write(recs[i].X); w.Write(recs[i].Y); w.Write(recs[i].Width); w.Write(recs[i].Height);
                    }
                    var image = a.Image;
                    w.Write(image.Width); w.Write(image.Height); w.Write(image.Mipmaps); w.Write((int)image.Format);
                    var bytes = DataSize(image);
                    w.Write(bytes);
                    w.Write(new ReadOnlySpan<byte>(image.Data, bytes));
                }
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Gives an 8-bit picture its chain of smaller copies, each pixel the plain average of the four under it, as a GL
    /// makes them (raylib's own resampling blurs small text more). On the CPU, so the bake's worker can do it: made
    /// by the GL from the texture, software GL first compiles shaders for it, the longest wait of the start-up.
    /// </summary>
    public static void MakeMipmaps(ref Raylib_cs.Image image)
    {
        if (image.Data == null || image.Mipmaps > 1) return;
        var bpp = Raylib.GetPixelDataSize(1, 1, image.Format);
        if (bpp <= 0 || Raylib.GetPixelDataSize(image.Width, image.Height, image.Format) != image.Width * image.Height * bpp) return;
        var levels = 1;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) levels++;
        var copy = new Raylib_cs.Image { Width = image.Width, Height = image.Height, Format = image.Format, Mipmaps = levels };
        var total = DataSize(copy);
        var data = (byte*)NativeMemory.Alloc((nuint)total);
        var first = image.Width * image.Height * bpp;
        Buffer.MemoryCopy(image.Data, data, total, first);
        var src = data;
        int sw = image.Width, sh = image.Height;
        var dst = data + first;
        for (var level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < bpp; c++)
                    {
                        var sum = src[(y0 * sw + x0) * bpp + c] + src[(y0 * sw + x1) * bpp + c] + src[(y1 * sw + x0) * bpp + c] + src[(y1 * sw + x1) * bpp + c];
                        dst[(y * dw + x) * bpp + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            src = dst;
            dst += dw * dh * bpp;
            sw = dw;
            sh = dh;
        }
        NativeMemory.Free(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }

    /// <summary>The bytes of a picture with all its smaller copies.</summary>
    private static int DataSize(Raylib_cs.Image image)
    {
        var total = 0;
        int w = image.Width, h = image.Height;
        for (var m = 0; m < Math.Max(1, image.Mipmaps); m++)
        {
            total += Raylib.GetPixelDataSize(w, h, image.Format);
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return total;
    }

    private static void Free(List<Entry> entries)
    {
        foreach (var e in entries)
        {
            NativeMemory.Free((void*)e.Glyphs);
            NativeMemory.Free((void*)e.Recs);
            if (e.Image.Data != null) NativeMemory.Free(e.Image.Data);
        }
    }
}
