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
        // A flag per character rather than a sorted set: the content is megabytes of mostly ASCII, read at every start.
        var set = new CharacterFlags();
        for (var c = 32; c < 127; c++) set.Add(c);
        set.AddText(Punctuation);
        set.AddText(extraText);
        if (Directory.Exists(contentRoot))
        {
            foreach (var file in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(file).ToLowerInvariant();
                if (Array.IndexOf(TextExtensions, ext) < 0) continue;
                set.AddText(File.ReadAllText(file, Encoding.UTF8));
            }
        }
        return set.ToSortedArray();
    }

    private sealed class CharacterFlags
    {
        private readonly bool[] _basic = new bool[0x10000];
        private readonly HashSet<int> _beyond = new();
        private int _count;

        public void Add(int v)
        {
            if (v < 0x10000)
            {
                if (_basic[v]) return;
                _basic[v] = true;
                _count++;
            }
            else if (_beyond.Add(v))
            {
                _count++;
            }
        }

        public void AddText(string text)
        {
            var span = text.AsSpan();
            for (var i = 0; i < span.Length; i++)
            {
                var c = span[i];
                if (c is >= ' ' and < '\u007f') continue; // printable ASCII is in already
                if (Rune.DecodeFromUtf16(span[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done) continue;
                i += used - 1;
                if (rune.Value >= 32 && !Rune.IsControl(rune)) Add(rune.Value);
            }
        }

        public int[] ToSortedArray()
        {
            var result = new int[_count];
            var n = 0;
            for (var v = 0; v < _basic.Length; v++)
                if (_basic[v]) result[n++] = v;
            foreach (var v in _beyond) result[n++] = v;
            Array.Sort(result, n - _beyond.Count, _beyond.Count);
            return result;
        }
    }
}
