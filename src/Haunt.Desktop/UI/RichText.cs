using System.Globalization;
using System.Text;
using Haunt.Engine;

namespace Haunt.Desktop.UI;

/// <summary>One character to draw, with the colour markup gave it (or none).</summary>
public struct StyledGlyph
{
    public int codepoint;
    public bool hasColour;
    public Engine.Color colour;
}

/// <summary>
/// Turns a label's string into glyphs: Unicode code points (surrogate pairs joined) and, when markup is on, the
/// colour of &lt;color=#rrggbb&gt; or &lt;color=#rrggbbaa&gt; spans. Other tags the designers use (&lt;b&gt;,
/// &lt;i&gt;, &lt;size=…&gt;) are dropped so they never show as text. Fills a reused list.
/// </summary>
public static class RichText
{
    public static void Parse(string text, bool markup, List<StyledGlyph> into)
    {
        into.Clear();
        Span<Engine.Color> stack = stackalloc Engine.Color[8];
        var depth = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (markup && text[i] == '<' && TryTag(text, i, out var end, out var open, out var colour, out var isColour))
            {
                if (isColour)
                {
                    if (open && depth < stack.Length) stack[depth++] = colour;
                    else if (!open && depth > 0) depth--;
                }
                i = end;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                cp = text[i];
                i++;
            }
            if (cp == '\r') continue;
            into.Add(new StyledGlyph { codepoint = cp, hasColour = depth > 0, colour = depth > 0 ? stack[depth - 1] : default });
        }
    }

    private static bool TryTag(string s, int at, out int end, out bool open, out Engine.Color colour, out bool isColour)
    {
        end = at;
        open = true;
        colour = default;
        isColour = false;
        var close = s.IndexOf('>', at);
        if (close < 0) return false;
        var body = s.AsSpan(at + 1, close - at - 1);
        if (body.Length > 0 && body[0] == '/')
        {
            open = false;
            body = body[1..];
        }
        var name = body;
        var eq = body.IndexOf('=');
        if (eq >= 0) name = body[..eq];
        var known = name.SequenceEqual("color") || name.SequenceEqual("b") || name.SequenceEqual("i") || name.SequenceEqual("size");
        if (!known) return false;
        if (name.SequenceEqual("color"))
        {
            isColour = true;
            if (open && (eq < 0 || !TryHex(body[(eq + 1)..].Trim('"'), out colour))) return false;
        }
        end = close + 1;
        return true;
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Engine.Color colour)
    {
        colour = default;
        if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        colour = new Engine.Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>The plain text of a label without markup (for measuring in tests and tools).</summary>
    public static string Plain(string text, bool markup)
    {
        var glyphs = new List<StyledGlyph>();
        Parse(text, markup, glyphs);
        var sb = new StringBuilder();
        foreach (var g in glyphs) sb.Append(char.ConvertFromUtf32(g.codepoint));
        return sb.ToString();
    }
}
