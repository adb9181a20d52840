using Haunt.Engine;

namespace Haunt.Desktop.UI;

/// <summary>How wide glyphs are in a font: what text layout needs to know of it.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of a code point at a pixel size.</summary>
    float Advance(int codepoint, float pixelSize);
}

/// <summary>One laid-out line: glyphs [Start, End) of the parsed text, its width and where it starts on screen.</summary>
public struct TextLine
{
    public int Start;
    public int End;
    public float Width;
    public float X;
    public float Y;
}

/// <summary>
/// Lays a label's glyphs out in its rectangle: breaks lines at spaces and explicit new lines, and between any two
/// Chinese (or Japanese, Korean) characters, since those scripts have no spaces; a word longer than the line is
/// broken where it must. Then aligns each line and the block as the label asks, drops lines below the rectangle
/// when it truncates, and with best fit picks the largest size that fits. Reuses its lists: no allocation once warm.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the font size (before the label's own line spacing).</summary>
    public const float LineHeightFactor = 1.2f;

    private readonly List<TextLine> _lines = new();

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The pixel size the text was laid out at (best fit may have changed it).</summary>
    public float PixelSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Lays out <paramref name="glyphs"/> in <paramref name="box"/> (screen pixels, top-left origin).</summary>
    public void Layout(List<StyledGlyph> glyphs, Rect box, float pixelSize, float lineSpacing, TextAnchor alignment,
        bool wrap, bool truncate, IGlyphMetrics metrics, bool bestFit = false, float minSize = 0, float maxSize = 0)
    {
        if (bestFit && maxSize > 0)
        {
            // Largest size that fits, walking down a pixel at a time from the biggest allowed.
            var size = MathF.Max(maxSize, minSize);
            var floor = MathF.Max(1f, MathF.Min(minSize, maxSize));
            while (size > floor && !Fits(glyphs, box, size, lineSpacing, wrap, metrics)) size -= 1f;
            pixelSize = size;
        }
        Break(glyphs, wrap ? box.width : float.PositiveInfinity, pixelSize, lineSpacing, metrics);
        Place(box, alignment, truncate);
    }

    private bool Fits(List<StyledGlyph> glyphs, Rect box, float size, float lineSpacing, bool wrap, IGlyphMetrics metrics)
    {
        Break(glyphs, wrap ? box.width : float.PositiveInfinity, size, lineSpacing, metrics);
        if (_lines.Count * LineHeight > box.height + 0.5f) return false;
        for (var i = 0; i < _lines.Count; i++)
            if (_lines[i].Width > box.width + 0.5f) return false;
        return true;
    }

    private void Break(List<StyledGlyph> glyphs, float maxWidth, float size, float lineSpacing, IGlyphMetrics metrics)
    {
        _lines.Clear();
        PixelSize = size;
        LineHeight = size * LineHeightFactor * (lineSpacing > 0 ? lineSpacing : 1f);
        var start = 0;
        var width = 0f;
        var lastBreak = -1;        // index after which the line may break
        for (var i = 0; i < glyphs.Count; i++)
        {
            var cp = glyphs[i].codepoint;
            if (cp == '\n')
            {
                Add(start, i, width);
                start = i + 1;
                width = 0f;
                lastBreak = -1;
                continue;
            }
            var advance = metrics.Advance(cp, size);
            if (width + advance > maxWidth && i > start && cp != ' ')
            {
                if (lastBreak >= start)
                {
                    // Break at the last opportunity; spaces left at the end of the line take no room.
                    var end = lastBreak + 1;
                    Add(start, end, TrimmedWidth(glyphs, start, end, size, metrics));
                    start = end;
                    width = Measure(glyphs, start, i, size, metrics);
                }
                else
                {
                    // One word wider than the line: cut it here.
                    Add(start, i, width);
                    start = i;
                    width = 0f;
                }
                lastBreak = -1;
            }
            width += advance;
            var next = i + 1 < glyphs.Count ? glyphs[i + 1].codepoint : -1;
            if ((cp == ' ' || IsCjk(cp) || IsCjk(next)) && !IsClosingPunctuation(next))
                lastBreak = i;
        }
        Add(start, glyphs.Count, width);
    }

    private static float TrimmedWidth(List<StyledGlyph> glyphs, int start, int end, float size, IGlyphMetrics metrics)
    {
        var width = Measure(glyphs, start, end, size, metrics);
        for (var i = end - 1; i >= start && glyphs[i].codepoint == ' '; i--) width -= metrics.Advance(' ', size);
        return width;
    }

    private static float Measure(List<StyledGlyph> glyphs, int start, int end, float size, IGlyphMetrics metrics)
    {
        var w = 0f;
        for (var i = start; i < end; i++) w += metrics.Advance(glyphs[i].codepoint, size);
        return w;
    }

    private void Add(int start, int end, float width) => _lines.Add(new TextLine { Start = start, End = end, Width = width });

    private void Place(Rect box, TextAnchor alignment, bool truncate)
    {
        if (truncate)
        {
            // Keep whole lines that fit; a box too short for one line still shows its first.
            var fit = Math.Max(1, (int)MathF.Floor((box.height + 0.5f) / LineHeight));
            if (_lines.Count > fit) _lines.RemoveRange(fit, _lines.Count - fit);
        }
        var blockHeight = _lines.Count * LineHeight;
        var row = (int)alignment / 3;   // 0 upper, 1 middle, 2 lower
        var column = (int)alignment % 3; // 0 left, 1 centre, 2 right
        var top = row switch
        {
            0 => box.y,
            1 => box.y + (box.height - blockHeight) / 2f,
            _ => box.yMax - blockHeight,
        };
        for (var i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            l.X = column switch
            {
                0 => box.x,
                1 => box.x + (box.width - l.Width) / 2f,
                _ => box.xMax - l.Width,
            };
            l.Y = top + i * LineHeight;
            _lines[i] = l;
        }
    }

    /// <summary>Marks that must stay at the end of the line they close (a line never starts with "，" or "！").</summary>
    public static bool IsClosingPunctuation(int cp) => cp switch
    {
        '，' or '。' or '、' or '；' or '：' or '？' or '！' or '）' or '》' or '】' or '”' or '’' or '…' or '·' => true,
        ',' or '.' or ';' or ':' or '?' or '!' or ')' => true,
        _ => false,
    };

    /// <summary>Scripts written without spaces, where a line may break between any two characters.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF      // radicals, kana, CJK symbols and punctuation, unified ideographs
            or >= 0xAC00 and <= 0xD7AF      // Hangul syllables
            or >= 0xF900 and <= 0xFAFF      // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF      // full-width forms
            or >= 0x20000 and <= 0x2FFFF;   // the supplementary ideographs
}
