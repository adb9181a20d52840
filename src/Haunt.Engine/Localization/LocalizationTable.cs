using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// The game's texts by word ID and language, as read from content/Localization/Texts.json: a list with
/// one object per word, { "id": "PlayButton", "zh": "开始", "en": "Play" }, with any of the codes
/// ca, zh, en, it, pt, ru and es. Word IDs are the names of the game's word enumeration.
/// </summary>
public sealed class LocalizationTable : IAsset
{
    public const string DefaultPath = "Localization/Texts";

    private readonly Dictionary<string, string?[]> _texts;

    private LocalizationTable(string file, Dictionary<string, string?[]> texts)
    {
        File = file;
        _texts = texts;
    }

    /// <summary>A table with no texts (the content has none yet): every lookup falls back to the ID.</summary>
    public static LocalizationTable Empty { get; } = new("(no texts)", new Dictionary<string, string?[]>());

    public string File { get; }

    public int Count => _texts.Count;

    public IEnumerable<string> WordIds => _texts.Keys;

    public bool Contains(string wordId) => _texts.ContainsKey(wordId);

    /// <summary>The text of a word in one language; false when the word or that language's text is missing.</summary>
    public bool TryGet(string wordId, SupportedLanguages language, out string text)
    {
        text = "";
        if (!_texts.TryGetValue(wordId, out var row)) return false;
        var t = row[Slot(language)];
        if (t == null) return false;
        text = t;
        return true;
    }

    private static int Slot(SupportedLanguages language) => Array.IndexOf(LanguageCodes.All, language);

    [ModuleInitializer]
    internal static void Register() => Resources.RegisterGlobalLoader(Load);

    private static LocalizationTable Load(Resources resources, string path)
    {
        using var doc = ContentJson.ReadFile(resources, path);
        return Read(doc.RootElement, ContentJson.DisplayName(path));
    }

    /// <summary>Parses a table from text; <paramref name="file"/> is the name errors use.</summary>
    public static LocalizationTable Parse(string json, string file)
    {
        using var doc = ContentJson.Parse(json, file);
        return Read(doc.RootElement, file);
    }

    private static LocalizationTable Read(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, "$", $"expected a list of words, found {ContentJson.Describe(root)}");
        var texts = new Dictionary<string, string?[]>(StringComparer.Ordinal);
        var i = 0;
        foreach (var word in root.EnumerateArray())
        {
            var at = ContentJson.Index("$", i++);
            if (word.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, at, $"expected a word object {{ \"id\": ..., \"en\": ... }}, found {ContentJson.Describe(word)}");
            if (!word.TryGetProperty("id", out var idJson) || idJson.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(idJson.GetString()))
                throw new ContentException(file, word.TryGetProperty("id", out _) ? ContentJson.Child(at, "id") : at, "a word needs an \"id\" text: the name of its word ID");
            var id = idJson.GetString()!;
            var row = new string?[LanguageCodes.All.Length];
            foreach (var p in word.EnumerateObject())
            {
                if (p.Name == "id" || ContentJson.IsComment(p.Name)) continue;
                var pAt = ContentJson.Child(at, p.Name);
                var language = LanguageCodes.FromCode(p.Name);
                if (language == null || !string.Equals(p.Name, LanguageCodes.Code(language.Value), StringComparison.Ordinal))
                    throw new ContentException(file, pAt, $"\"{p.Name}\" is not a language code (ca, zh, en, it, pt, ru, es)");
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new ContentException(file, pAt, $"expected a text, found {ContentJson.Describe(p.Value)}");
                row[Slot(language.Value)] = p.Value.GetString();
            }
            if (!texts.TryAdd(id, row))
                throw new ContentException(file, ContentJson.Child(at, "id"), $"the word \"{id}\" is already in the table");
        }
        return new LocalizationTable(file, texts);
    }
}
