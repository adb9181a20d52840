/*
 * Checks the text pipeline: markup parsing into styled glyphs, line breaking and placement, and
 * the set of characters the font must cover. Most layout tests go through Lay, which parses the
 * text into a glyph list and lays that list out with fixed-width metrics, so the expected widths
 * can be worked out by hand. Lines refer to the glyph list by index, which is why the helpers
 * return the list along with the layout. Other tests cover the shipped font file and the memory
 * use of repeated layout.
 */
using Haunt.Desktop.UI;
using Haunt.Engine;

namespace Haunt.Desktop.Tests;

/// <summary>Every glyph is 10 px wide at size 10 (scaling with size), Chinese ones 20: easy to reason about.</summary>
internal sealed class FixedMetrics : IGlyphMetrics
{
    /// <summary>
    /// Proportional to the size, so best-fit results can be worked out too: six Latin letters at
    /// size 20 are 120 wide.
    /// </summary>
    public float Advance(int codepoint, float pixelSize) => (TextLayout.IsCjk(codepoint) ? 2f : 1f) * pixelSize;
}

public class TextLayoutTests
{
    private static readonly FixedMetrics Metrics = new();

    /// <summary>
    /// The default height of 1000 keeps the box from mattering unless a test sets it, and the
    /// default size of 10 makes a Latin glyph 10 wide.
    /// </summary>
    private static (TextLayout layout, List<StyledGlyph> glyphs) Lay(string text, float width, float height = 1000,
        TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true, bool truncate = false, float size = 10)
    {
        var glyphs = new List<StyledGlyph>();
        RichText.Parse(text, markup: true, glyphs);
        var layout = new TextLayout();
        layout.Layout(glyphs, new Rect(0, 0, width, height), size, 1f, alignment, wrap, truncate, Metrics);
        return (layout, glyphs);
    }

    /// <summary>
    /// End is exclusive. A line's range keeps its trailing space but leaves out the newline that
    /// ended it, as the expected "hello " and "a" show.
    /// </summary>
    private static string[] LineTexts(TextLayout layout, List<StyledGlyph> glyphs) =>
        layout.Lines.Select(l => string.Concat(glyphs.Skip(l.Start).Take(l.End - l.Start).Select(g => char.ConvertFromUtf32(g.codepoint)))).ToArray();

    [Theory]
    [InlineData("hello world", 200, new[] { "hello world" })]
    [InlineData("hello world", 80, new[] { "hello ", "world" })]
    [InlineData("a\nb", 200, new[] { "a", "b" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]          // a word longer than the line is cut
    [InlineData("你好小幽灵", 60, new[] { "你好小", "幽灵" })]                   // Chinese breaks between any two characters
    [InlineData("Hi 你好ghost", 60, new[] { "Hi 你", "好", "ghost" })]        // ... and next to Latin words
    [InlineData("你好，小幽灵！Hello, ghost!", 140, new[] { "你好，小幽灵！", "Hello, ghost!" })]
    [InlineData("你好，小幽灵！", 120, new[] { "你好，小幽", "灵！" })]            // closing punctuation never starts a line
    public void LinesBreakWhereReadersExpect(string text, float width, string[] expected)
    {
        // For "Hi 你好ghost" in 60: "Hi 你" takes 50 and one more character would make 70, so it
        // breaks. "好" with "ghost" would again be 70, so the word moves down whole.
        var (layout, glyphs) = Lay(text, width);
        Assert.Equal(expected, LineTexts(layout, glyphs));
    }

    [Fact]
    public void TrailingSpacesTakeNoRoomWhenAligning()
    {
        var (layout, _) = Lay("hello world", 80, alignment: TextAnchor.UpperRight);
        // "hello " is six glyphs but measures 50, not 60; right-aligned in 80 that leaves the line
        // starting at 30. Counting the space would shift the visible text left of the edge.
        Assert.Equal(50f, layout.Lines[0].Width);
        Assert.Equal(30f, layout.Lines[0].X);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 44f)]
    [InlineData(TextAnchor.LowerRight, 70f, 88f)]
    public void TheBlockIsPlacedByItsAlignment(TextAnchor alignment, float x, float y)
    {
        var (layout, _) = Lay("abc", 100, height: 100, alignment: alignment);
        // "abc" is 30 wide, so centring in 100 gives (100 - 30) / 2 = 35 and right alignment gives
        // 70. Vertically, (100 - 12) / 2 = 44 and 100 - 12 = 88.
        Assert.Equal(x, layout.Lines[0].X, 3);
        Assert.Equal(y, layout.Lines[0].Y, 3); // one line of 12 px (1.2 × size)
    }

    [Fact]
    public void OverflowKeepsOneLine()
    {
        var (layout, _) = Lay("hello world", 30, wrap: false);
        Assert.Single(layout.Lines);
        // All eleven glyphs count, though the box is just 30 wide: without wrapping the line runs
        // past its edge.
        Assert.Equal(110f, layout.Lines[0].Width);
    }

    [Theory]
    [InlineData(30, 2)]
    [InlineData(5, 1)] // too short for a line: the first still shows
    public void TruncationDropsLinesBelowTheBox(float height, int lines)
    {
        // A width of 10 puts each letter on its own line, four in all. In 30 pixels two lines end
        // at 24 and a third would end at 36.
        var (layout, _) = Lay("a b c d", 10, height: height, truncate: true);
        Assert.Equal(lines, layout.Lines.Count);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var glyphs = new List<StyledGlyph>();
        RichText.Parse("abcdef", true, glyphs);
        var layout = new TextLayout();
        layout.Layout(glyphs, new Rect(0, 0, 120, 40), 10, 1f, TextAnchor.UpperLeft, wrap: true, truncate: true, Metrics, bestFit: true, minSize: 8, maxSize: 40);
        // Above 20 the word no longer fits across and is cut in two; two lines of more than 24
        // each exceed the height of 40.
        Assert.Equal(20f, layout.PixelSize); // 6 × 20 = 120 wide, 24 tall
        Assert.Single(layout.Lines);
    }

    [Fact]
    public void BestFitStopsAtTheMinimum()
    {
        var glyphs = new List<StyledGlyph>();
        RichText.Parse("a very long text that cannot fit", true, glyphs);
        var layout = new TextLayout();
        layout.Layout(glyphs, new Rect(0, 0, 20, 10), 10, 1f, TextAnchor.UpperLeft, true, true, Metrics, true, 6, 30);
        // Even at 6 the 32 glyphs need 192 pixels in a box 20 wide and one line high, so the
        // minimum wins over fitting.
        Assert.Equal(6f, layout.PixelSize);
    }
}

public class RichTextTests
{
    private static List<StyledGlyph> Parse(string s, bool markup = true)
    {
        var list = new List<StyledGlyph>();
        RichText.Parse(s, markup, list);
        return list;
    }

    /// <summary>
    /// An unknown tag stays as text at both ends. A colour that cannot be read keeps its opening
    /// tag as text, while the closing tag is still taken as markup and dropped.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>red</color> plain", "red plain")]
    [InlineData("<b>bold</b> <i>it</i> <size=40>big</size>", "bold it big")]
    [InlineData("a < b > c", "a < b > c")]                 // not tags
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]
    [InlineData("line\r\nnext", "line\nnext")]
    [InlineData("幽灵👻", "幽灵👻")]
    public void MarkupIsReadAndTheRestKept(string text, string plain) => Assert.Equal(plain, RichText.Plain(text, true));

    [Fact]
    public void WithMarkupOffTagsAreText() => Assert.Equal("<b>x</b>", RichText.Plain("<b>x</b>", false));

    [Fact]
    public void ColourSpansNestAndEnd()
    {
        // Tags produce no glyphs, so indices 0 to 4 are the letters a to e. The inner colour's end
        // returns to the outer green, not to no colour.
        var g = Parse("a<color=#00ff00>b<color=#0000ff80>c</color>d</color>e");
        Assert.False(g[0].hasColour);
        Assert.Equal(new Engine.Color(0, 1, 0, 1), g[1].colour);
        // The last two digits are alpha: 0x80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(0.502f, g[2].colour.a, 2);
        Assert.Equal(1f, g[2].colour.b);
        Assert.Equal(new Engine.Color(0, 1, 0, 1), g[3].colour);
        Assert.False(g[4].hasColour);
    }

    [Fact]
    public void SurrogatePairsBecomeOneCodepoint()
    {
        var g = Parse("👻");
        Assert.Equal(0x1F47B, Assert.Single(g).codepoint);
    }
}

public class GlyphSetTests
{
    [Fact]
    public void CoversAsciiTheContentsTextsAndTheExtraText()
    {
        var root = Directory.CreateTempSubdirectory("haunt-glyphs-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Texts"));
            File.WriteAllText(Path.Combine(root, "Texts", "words.json"), "{ \"start\": \"开始游戏\" }");
            File.WriteAllText(Path.Combine(root, "Texts", "legal.txt"), "隐私政策");
            File.WriteAllText(Path.Combine(root, "Texts", "ignored.bin"), "鬼");
            File.WriteAllText(Path.Combine(root, "Texts", "beyond.txt"), "𠀋 and é\t\r\n");
            var set = GlyphSet.Collect(root, "幽灵");
            // The full-width comma is in none of the files written above nor in the extra text, so
            // the collector must add it by itself.
            foreach (var ch in "A~ é开始游戏隐私政策幽灵，")
                Assert.Contains((int)ch, set);
            Assert.Contains(0x2000B, set); // a character beyond the basic plane, from its surrogate pair
            // This character occurs just in the .bin file, so its absence shows that the extension
            // is filtered.
            Assert.DoesNotContain((int)'鬼', set);
            Assert.DoesNotContain((int)'\n', set);
            Assert.DoesNotContain((int)'\t', set);
            Assert.Equal(set.Order().Distinct(), set); // sorted, each once: the font bake and its cache key rely on it
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheShippedFontFileIsOneRaylibCanRead()
    {
        var path = Path.Combine(ContentFolder.Find(), UI.FontLibrary.DefaultFontFile);
        Assert.True(File.Exists(path), path);
        // raylib takes TrueType and OpenType files but not collections (.ttc), which start with "ttcf".
        var head = File.ReadAllBytes(path).AsSpan(0, 4).ToArray();
        Assert.True(head.SequenceEqual(new byte[] { 0, 1, 0, 0 }) || head.SequenceEqual("OTTO"u8.ToArray()), "not a single TrueType/OpenType font");
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(path)!, "LICENSE-Apache-2.0.txt")));
    }
}

public class TextLayoutSteadyStateTests
{
    [Fact]
    public void LayingOutALabelAgainAllocatesNothing()
    {
        var glyphs = new List<StyledGlyph>();
        var layout = new TextLayout();
        var metrics = new FixedMetrics();
        const string label = "你好，<color=#ffbc33>小幽灵</color>！Hello, little ghost! A label long enough to wrap.";
        void Once()
        {
            RichText.Parse(label, true, glyphs);
            layout.Layout(glyphs, new Rect(0, 0, 200, 300), 12, 1f, TextAnchor.MiddleCenter, true, true, metrics, true, 8, 30);
        }
        // The first call grows the reused list and layout buffers; measured later, that growth
        // would count as an allocation per label.
        Once();
        // A real per-call allocation shows in every round; the runtime's one-off work (tiering up) in one at most.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++) Once();
            // The counter covers this thread alone, so tests running in parallel do not disturb
            // it. Taking the minimum ignores a round with one-off runtime work.
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
