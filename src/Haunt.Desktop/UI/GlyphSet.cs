using System.Text;

namespace Haunt.Desktop.UI;

/// <summary>
/// The characters the game can show: printable ASCII, common Chinese punctuation, and every character in the
/// content's text files (data, scenes, levels, the localisation table, legal texts). Fonts are baked with exactly
/// these, so the atlas stays small enough for large sizes while no text of the game misses a glyph.
/// </summary>
public static class GlyphSet
{
    private static readonly string[] TextExtensions = [".json", ".jsonc", ".txt"];
    private const string Punctuation = "，。、；：？！“”‘’（）《》【】…—·～￥";

    public static int[] Collect(string contentRoot, string extraText = "")
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        AddText(set, Punctuation);
        AddText(set, extraText);
        if (Directory.Exists(contentRoot))
        {
            foreach (var file in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(file).ToLowerInvariant();
                if (Array.IndexOf(TextExtensions, ext) < 0) continue;
                AddText(set, File.ReadAllText(file, Encoding.UTF8));
            }
        }
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    private static void AddText(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var v = rune.Value;
            if (v >= 32 && !Rune.IsControl(rune)) set.Add(v);
        }
    }
}
