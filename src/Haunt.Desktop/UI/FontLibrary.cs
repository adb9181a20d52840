using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.UI;

/// <summary>
/// The glyph atlases of the interface font, rasterised on a worker thread (pure CPU work) while the window opens,
/// so start-up pays for the window and the font at the same time instead of one after the other.
/// </summary>
internal sealed unsafe class FontBake
{
    /// <summary>The sizes tried, largest first; a size is baked only if its atlas stays within the budget.</summary>
    private static readonly int[] CandidateSizes = [96, 72, 48, 32];

    /// <summary>Pixels an atlas may use (a 4096 × 4096 texture, with room for packing waste).</summary>
    private const double AtlasBudget = 4096.0 * 4096.0 / 1.4;

    /// <summary>raylib's own padding around glyphs in an atlas, so filtering never bleeds a neighbour in.</summary>
    private const int Padding = 4;

    internal sealed class Atlas
    {
        public int size;
        public int count;
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image image;
    }

    private readonly Task<List<Atlas>> _work;

    private FontBake(string path, string contentRoot, string extraText, List<string> problems, string? cacheFolder)
    {
        Path = path;
        Problems = problems;
        // Gathering the characters reads every text of the content: that too is the bake's thread's work.
        _work = Task.Run(() =>
        {
            var codepoints = GlyphSet.Collect(contentRoot, extraText);
            GlyphCount = codepoints.Length;
            return Bake(path, codepoints, problems, cacheFolder);
        });
    }

    public string Path { get; }

    /// <summary>How many characters the atlases hold; known once <see cref="Wait"/> has returned.</summary>
    public int GlyphCount { get; private set; }

    /// <summary>What went wrong while baking, for the main thread to log (the log is not the worker's to write).</summary>
    public List<string> Problems { get; }

    /// <summary>
    /// Starts baking the default font with the game's characters; null when the font file is missing. With a
    /// <paramref name="cacheFolder"/> the atlases are read from there when an earlier run baked the same (see
    /// <see cref="Rendering.FontAtlasCache"/>), and kept there otherwise.
    /// </summary>
    public static FontBake? Start(string contentRoot, string extraText = "", string? cacheFolder = null)
    {
        var path = System.IO.Path.Combine(contentRoot, FontLibrary.DefaultFontFile);
        if (!File.Exists(path)) return null;
        return new FontBake(path, contentRoot, extraText, new List<string>(), cacheFolder);
    }

    public List<Atlas> Wait() => _work.GetAwaiter().GetResult();

    private static List<Atlas> Bake(string path, int[] codepoints, List<string> problems, string? cacheFolder)
    {
        var result = new List<Atlas>();
        var large = 0;
        foreach (var size in CandidateSizes)
            if (codepoints.Length * (double)(size + 2 * Padding) * (size + 2 * Padding) <= AtlasBudget)
            {
                large = size;
                break;
            }
        if (large == 0)
        {
            problems.Add($"no size of {path} fits an atlas for {codepoints.Length} characters");
            return result;
        }
        // One large face for titles and one at half its size for body text: scaling down by more than half blurs.
        int[] sizes = [large, Math.Max(16, large / 2)];
        var cacheFile = cacheFolder == null ? null : Rendering.FontAtlasCache.FileFor(cacheFolder, path, codepoints, sizes);
        if (cacheFile != null && Rendering.FontAtlasCache.TryLoad(cacheFile) is { } cached)
        {
            foreach (var e in cached)
                result.Add(new Atlas { size = e.Size, count = e.Count, glyphs = (GlyphInfo*)e.Glyphs, recs = (Rectangle*)e.Recs, image = e.Image });
            return result;
        }
        var bytes = File.ReadAllBytes(path);
        foreach (var size in sizes)
        {
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    problems.Add($"could not read the glyphs of {path} at {size} px");
                    continue;
                }
                Rectangle* recs = null;
                var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
                Rendering.FontAtlasCache.MakeMipmaps(ref image);
                result.Add(new Atlas { size = size, count = codepoints.Length, glyphs = glyphs, recs = recs, image = image });
            }
        }
        if (cacheFile != null && result.Count == sizes.Length)
            Rendering.FontAtlasCache.Save(cacheFile, result.ConvertAll(a => new Rendering.FontAtlasCache.Entry(a.size, a.count, (nint)a.glyphs, (nint)a.recs, a.image)));
        return result;
    }
}

/// <summary>
/// The interface fonts at a few pixel sizes with only the game's characters (<see cref="GlyphSet"/>), made from a
/// <see cref="FontBake"/> once the window is open. A label is drawn from the smallest baked size at or above its
/// size, scaled down with filtering, so text stays sharp at any window size. The default face has Chinese and Latin
/// letters, so mixed labels need one font. Falls back to raylib's built-in font (Latin only) rather than failing.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const string DefaultFontFile = "Fonts/wqy-microhei.ttf";

    private readonly List<BakedFont> _faces = new();

    /// <summary>Call on the main thread with the window open (the atlases become textures).</summary>
    public FontLibrary(FontBake? bake, string contentRoot, Log log)
    {
        if (bake == null)
        {
            log.Warning($"the interface font {System.IO.Path.Combine(contentRoot, DefaultFontFile)} is missing; labels use raylib's built-in font (Latin only)");
        }
        else
        {
            foreach (var atlas in bake.Wait())
            {
                var font = new Font
                {
                    BaseSize = atlas.size,
                    GlyphCount = atlas.count,
                    GlyphPadding = 4,
                    Glyphs = atlas.glyphs,
                    Recs = atlas.recs,
                    Texture = Raylib.LoadTextureFromImage(atlas.image),
                };
                Raylib.UnloadImage(atlas.image);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                _faces.Add(new BakedFont(font, owned: true));
            }
            foreach (var p in bake.Problems) log.Warning(p);
            GlyphCount = bake.GlyphCount;
        }
        if (_faces.Count == 0)
        {
            if (bake != null) log.Warning($"no size of {bake.Path} could be baked; labels use raylib's built-in font");
            _faces.Add(new BakedFont(Raylib.GetFontDefault(), owned: false));
        }
        _faces.Sort((a, b) => a.Font.BaseSize.CompareTo(b.Font.BaseSize));
    }

    public int GlyphCount { get; }

    /// <summary>The face to draw a label of this pixel size with.</summary>
    public BakedFont For(float pixelSize)
    {
        for (var i = 0; i < _faces.Count; i++)
            if (_faces[i].Font.BaseSize >= pixelSize * 0.9f) return _faces[i];
        return _faces[^1];
    }

    public void Dispose()
    {
        foreach (var f in _faces)
            if (f.Owned) Raylib.UnloadFont(f.Font);
        _faces.Clear();
    }
}

/// <summary>A font baked at one size, with its advances cached so measuring a line calls no native code.</summary>
internal sealed unsafe class BakedFont : IGlyphMetrics
{
    private readonly Dictionary<int, int> _index = new();
    private readonly float[] _advance;

    public BakedFont(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        _advance = new float[Math.Max(0, font.GlyphCount)];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _index[g.Value] = i;
            _advance[i] = g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width;
        }
    }

    public Font Font { get; }
    public bool Owned { get; }

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    public float Advance(int codepoint, float pixelSize)
    {
        var scale = pixelSize / Font.BaseSize;
        if (_index.TryGetValue(codepoint, out var i)) return _advance[i] * scale;
        return _index.TryGetValue('?', out var q) ? _advance[q] * scale : pixelSize * 0.5f;
    }
}
