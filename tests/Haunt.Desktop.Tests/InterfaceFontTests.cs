/*
 * Checks the interface font from three sides: which characters it maps, whether the legal texts
 * fit their panels, and how large the faces bake. MappedCodepoints reads the font file by hand,
 * giving an answer independent of the baker. The layout and size tests bake real atlases with
 * FontBake, whose native memory they must hand to Free. AtlasMetrics stands between a baked face
 * and TextLayout, supplying the widths that decide where lines wrap.
 */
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
        // Font files store numbers with the high byte first. The 32-bit reader returns a long so
        // that a set top bit can't turn the value negative.
        int U16(int at) => (d[at] << 8) | d[at + 1];
        long U32(int at) => ((long)U16(at) << 16) | (uint)U16(at + 2);
        var cmap = -1;
        // The table directory starts at byte 12 with 16 bytes per table: a four-letter tag, a
        // checksum, then the table's offset at +8. The number of tables is at byte 4.
        for (var i = 0; i < U16(4); i++)
            if (System.Text.Encoding.ASCII.GetString(d, 12 + 16 * i, 4) == "cmap") cmap = (int)U32(12 + 16 * i + 8);
        Assert.True(cmap >= 0, "the font has no character map");
        var set = new HashSet<int>();
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            var sub = cmap + (int)U32(cmap + 4 + 8 * i + 4);
            // Takes subtables with platform 3 and encoding 1, Windows Unicode, in format 4; the
            // reading below is valid for that layout alone.
            if (U16(cmap + 4 + 8 * i) != 3 || U16(cmap + 4 + 8 * i + 2) != 1 || U16(sub) != 4) continue;
            var segments = U16(sub + 6) / 2;
            // Four parallel arrays of two bytes per segment follow each other, with two padding
            // bytes after the first. With 3 segments they start at 14, 22, 28 and 34 from the
            // subtable.
            int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (var s = 0; s < segments; s++)
                for (var c = U16(starts + 2 * s); c <= U16(ends + 2 * s) && c != 0xFFFF; c++)
                {
                    var offset = U16(ranges + 2 * s);
                    // A zero offset means the glyph is the character plus the segment's delta,
                    // wrapped to 16 bits. Otherwise the offset counts from its own position in the
                    // ranges array, which is why that address is added back in. The format's
                    // closing 0xFFFF entry is left out by the loop condition.
                    var glyph = offset == 0 ? (c + (short)U16(deltas + 2 * s)) & 0xFFFF : U16(ranges + 2 * s + offset + 2 * (c - U16(starts + 2 * s)));
                    // Glyph 0 is the font's missing-glyph shape, so such a character counts as
                    // absent.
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
        // Gathers all the missing characters first, so a failure lists them together rather than
        // one per run.
        var missing = shown.Where(c => !mapped.Contains(c)).Select(char.ConvertFromUtf32).ToArray();
        Assert.True(missing.Length == 0, "not in the font: " + string.Concat(missing));
        // The texts the identity form writes from code are in the set the window bakes.
        Assert.All(Game.IdCard.ShownTexts.EnumerateRunes(), r => Assert.Contains(r.Value, shown));
    }

    /// <summary>Glyph advances of one baked face, as the painter measures them.</summary>
    private sealed class AtlasMetrics : IGlyphMetrics
    {
        private readonly Dictionary<int, float> _advance = new();
        private readonly int _size;

        public AtlasMetrics(FontBake.Atlas atlas)
        {
            _size = atlas.size;
            for (var i = 0; i < atlas.count; i++)
                _advance[atlas.glyphs[i].Value] = atlas.glyphs[i].AdvanceX > 0 ? atlas.glyphs[i].AdvanceX : atlas.recs[i].Width;
        }

        /// <summary>
        /// Scales the baked advance to the requested size: 36 px in a 72 px face becomes 12 at 24
        /// px. A character missing from the face counts as half the type size.
        /// </summary>
        public float Advance(int codepoint, float pixelSize) => (_advance.TryGetValue(codepoint, out var a) ? a : _size * 0.5f) * pixelSize / _size;
    }

    /// <summary>
    /// Each prefab is paired with two texts, each with its own height, so changing a text or its
    /// height constant affects one row.
    /// </summary>
    public static TheoryData<string, string, int> LegalTexts => new()
    {
        { "PrivacyPolicy", Game.PrivacyPolicyTool.BrindlePrivacy, Game.PrivacyPolicyTool.BrindlePrivacyHeight },
        { "UserAgreement", Game.PrivacyPolicyTool.BrindleAgreement, Game.PrivacyPolicyTool.BrindleAgreementHeight },
        { "PrivacyPolicy", Game.PrivacyPolicyTool.CorvalePrivacy, Game.PrivacyPolicyTool.CorvalePrivacyHeight },
        { "UserAgreement", Game.PrivacyPolicyTool.CorvaleAgreement, Game.PrivacyPolicyTool.CorvaleAgreementHeight },
    };

    /// <summary>
    /// Each legal text, laid out as its panel lays it out (its label's type size and line spacing, the fixed width,
    /// the default window and a large one), ends inside the fixed height its panel gives it: no line is cut off.
    /// </summary>
    [Theory]
    [MemberData(nameof(LegalTexts))]
    public void EachLegalTextEndsInsideTheHeightItsPanelGivesIt(string prefab, string text, int height)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Find(), "Prefabs", "UI", "Publisher", prefab + ".json")),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var label = FindLabel(json)!;
        var fontSize = (int)label["fontSize"]!;
        var spacing = (float)label["lineSpacing"]!;
        var glyphs = new List<StyledGlyph>();
        // Line ends are unified and outer blank space trimmed, so a checkout with Windows line
        // ends is laid out the same.
        RichText.Parse(File.ReadAllText(Path.Combine(ContentFolder.Find(), "Legal", text + ".txt")).Replace("\r\n", "\n", StringComparison.Ordinal).Trim(), true, glyphs);
        var atlases = FontBake.Start(ContentFolder.Find(), UiShowcase.Texts + Game.IdCard.ShownTexts)!.Wait();
        try
        {
            foreach (var scale in new[] { 0.75f, 1.5f })
            {
                var px = fontSize * scale;
                // Picks the smallest face at least 90% of the wanted size: text at 40 px accepts a
                // face of 36 or more. First throws if no face is large enough.
                var face = atlases.OrderBy(a => a.size).First(a => a.size >= px * 0.9f);
                var layout = new TextLayout();
                // Truncation is off, so text that runs over shows up as extra lines to count
                // instead of being cut.
                layout.Layout(glyphs, new Engine.Rect(0, 0, Game.LegalTextPanel.TextWidth * scale, height * scale), px, spacing, Engine.TextAnchor.UpperLeft,
                    wrap: true, truncate: false, new AtlasMetrics(face));
                // Dividing by the scale brings pixels back to panel units, the measure height is
                // given in.
                var used = layout.Lines.Count * layout.LineHeight / scale;
                Assert.True(used <= height, $"{text} needs {used:0} units at scale {scale}, its panel gives it {height}");
            }
        }
        finally
        {
            Free(atlases);
        }
    }

    /// <summary>
    /// Searches the prefab depth first for an object whose name starts with UserContent_ and
    /// returns its Text component. A matching object without one makes First throw; no match at all
    /// gives null.
    /// </summary>
    private static System.Text.Json.Nodes.JsonNode? FindLabel(System.Text.Json.Nodes.JsonNode node)
    {
        if (node is System.Text.Json.Nodes.JsonObject o)
        {
            if (o["name"]?.GetValue<string>() is { } name && name.StartsWith("UserContent_", StringComparison.Ordinal))
                return o["components"]!.AsArray().First(c => (string?)c!["type"] == "Text");
            foreach (var (_, child) in o)
                if (child != null && FindLabel(child) is { } found) return found;
        }
        else if (node is System.Text.Json.Nodes.JsonArray a)
            foreach (var child in a)
                if (child != null && FindLabel(child) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Glyph data, rectangles and image are native allocations, and each needs its own raylib call.
    /// Callers do this in a finally block, after the last use of any metrics or layout.
    /// </summary>
    private static void Free(List<FontBake.Atlas> atlases)
    {
        foreach (var a in atlases)
        {
            Raylib.UnloadFontData(a.glyphs, a.count);
            Raylib.MemFree(a.recs);
            Raylib.UnloadImage(a.image);
        }
    }

    [Fact]
    public void TheGamesCharactersStillBakeAtTheLargeSize()
    {
        var atlases = FontBake.Start(ContentFolder.Find(), UiShowcase.Texts + Game.IdCard.ShownTexts)!.Wait();
        try
        {
            // Two faces are expected, the large one first. Its size is the figure to watch when
            // texts grow, since more characters have to share the atlas.
            Assert.Equal(2, atlases.Count);
            Assert.True(atlases[0].size >= 72, $"the large face dropped to {atlases[0].size} px: too many characters for the atlas");
        }
        finally
        {
            Free(atlases);
        }
    }
}
