using Haunt.Desktop.UI;
using Raylib_cs;

namespace Haunt.Desktop.Tests;

/// <summary>
/// The interface font covers every character the game can show (the legal texts' thousand-odd Chinese characters
/// included) and still bakes at its large size, so no label of the game draws a missing glyph or a blurred one.
/// </summary>
public sealed unsafe class InterfaceFontTests
{
    private static string FontPath => Path.Combine(ContentFolder.Find(), FontLibrary.DefaultFontFile);

    /// <summary>The code points of the font's Unicode character map (the format-4 table of the Basic Multilingual Plane).</summary>
    private static HashSet<int> MappedCodepoints()
    {
        var d = File.ReadAllBytes(FontPath);
        int U16(int at) => (d[at] << 8) | d[at + 1];
        long U32(int at) => ((long)U16(at) << 16) | (uint)U16(at + 2);
        var cmap = -1;
        for (var i = 0; i < U16(4); i++)
            if (System.Text.Encoding.ASCII.GetString(d, 12 + 16 * i, 4) == "cmap") cmap = (int)U32(12 + 16 * i + 8);
        Assert.True(cmap >= 0, "the font has no character map");
        var set = new HashSet<int>();
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            var sub = cmap + (int)U32(cmap + 4 + 8 * i + 4);
            if (U16(cmap + 4 + 8 * i) != 3 || U16(cmap + 4 + 8 * i + 2) != 1 || U16(sub) != 4) continue;
            var segments = U16(sub + 6) / 2;
            int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (var s = 0; s < segments; s++)
                for (var c = U16(starts + 2 * s); c <= U16(ends + 2 * s) && c != 0xFFFF; c++)
                {
                    var offset = U16(ranges + 2 * s);
                    var glyph = offset == 0 ? (c + (short)U16(deltas + 2 * s)) & 0xFFFF : U16(ranges + 2 * s + offset + 2 * (c - U16(starts + 2 * s)));
                    if (glyph != 0) set.Add(c);
                }
        }
        return set;
    }

    [Fact]
    public void EveryCharacterTheGameShowsIsInTheInterfaceFont()
    {
        var mapped = MappedCodepoints();
        var shown = GlyphSet.Collect(ContentFolder.Find(), UiShowcase.Texts + Game.IdCard.ShownTexts);
        var missing = shown.Where(c => !mapped.Contains(c)).Select(char.ConvertFromUtf32).ToArray();
        Assert.True(missing.Length == 0, "not in the font: " + string.Concat(missing));
        // The texts the identity form writes from code are in the set the window bakes.
        Assert.All(Game.IdCard.ShownTexts.EnumerateRunes(), r => Assert.Contains(r.Value, shown));
    }

    [Fact]
    public void TheGamesCharactersStillBakeAtTheLargeSize()
    {
        var atlases = FontBake.Start(ContentFolder.Find(), UiShowcase.Texts + Game.IdCard.ShownTexts)!.Wait();
        try
        {
            Assert.Equal(2, atlases.Count);
            Assert.True(atlases[0].size >= 72, $"the large face dropped to {atlases[0].size} px: too many characters for the atlas");
        }
        finally
        {
            foreach (var a in atlases)
            {
                Raylib.UnloadFontData(a.glyphs, a.count);
                Raylib.MemFree(a.recs);
                Raylib.UnloadImage(a.image);
            }
        }
    }
}
