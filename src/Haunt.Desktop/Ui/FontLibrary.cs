using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Ui;

/// <summary>
/// The interface fonts, baked with raylib at a few pixel sizes with only the game's characters (<see cref="GlyphSet"/>).
/// A label is drawn from the smallest baked size at or above its size, scaled down with filtering, so text stays
/// sharp at any window size. The default face has Chinese and Latin letters, so mixed labels need one font.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const string DefaultFontFile = "Fonts/wqy-microhei.ttf";

    /// <summary>The sizes tried, largest first; a size is baked only if its atlas stays within the budget.</summary>
    private static readonly int[] CandidateSizes = [96, 72, 48, 32];

    /// <summary>Pixels an atlas may use (a 4096 × 4096 texture, with room for packing waste).</summary>
    private const double AtlasBudget = 4096.0 * 4096.0 / 1.4;

    private readonly List<BakedFont> _faces = new();
    private readonly Log _log;

    public FontLibrary(string contentRoot, Log log, string extraText = "")
    {
        _log = log;
        var path = Path.Combine(contentRoot, DefaultFontFile);
        var codepoints = GlyphSet.Collect(contentRoot, extraText);
        if (!File.Exists(path))
        {
            _log.Warning($"the interface font {path} is missing; labels use raylib's built-in font (Latin only)");
            _faces.Add(new BakedFont(Raylib.GetFontDefault(), owned: false));
            return;
        }
        // One large face for titles and one at half its size for body text: scaling down by more than half blurs.
        var large = 0;
        foreach (var size in CandidateSizes)
            if (codepoints.Length * (double)(size + 8) * (size + 8) <= AtlasBudget)
            {
                large = size;
                break;
            }
        if (large > 0)
        {
            Bake(path, large, codepoints);
            Bake(path, Math.Max(16, large / 2), codepoints);
        }
        if (_faces.Count == 0)
        {
            _log.Warning($"no size of {path} fits an atlas for {codepoints.Length} characters; labels use raylib's built-in font");
            _faces.Add(new BakedFont(Raylib.GetFontDefault(), owned: false));
        }
        _faces.Sort((a, b) => a.Font.BaseSize.CompareTo(b.Font.BaseSize));
        GlyphCount = codepoints.Length;
    }

    public int GlyphCount { get; }

    private void Bake(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.GlyphCount <= 0 || font.BaseSize != size)
        {
            _log.Warning($"could not bake {path} at {size} px");
            return;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _faces.Add(new BakedFont(font, owned: true));
    }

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
