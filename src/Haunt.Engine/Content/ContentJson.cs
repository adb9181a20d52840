using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// How content files are read: JSON with comments and trailing commas allowed, because people write
/// these by hand. Keys that start with "$" are notes for the reader and are skipped by every loader.
/// </summary>
public static class ContentJson
{
    /// <summary>The parser settings every content file is read with.</summary>
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>True for keys that are comments ("$note", "$todo").</summary>
    public static bool IsComment(string key) => key.Length > 0 && key[0] == '$';

    /// <summary>Parses text; a syntax error becomes a <see cref="ContentException"/> naming the file, line and column.</summary>
    public static JsonDocument Parse(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            var line = (ex.LineNumber ?? 0) + 1;
            var column = (ex.BytePositionInLine ?? 0) + 1;
            throw new ContentException(file, "", $"the JSON is not well formed (line {line}, column {column}): {FirstSentence(ex.Message)}", ex);
        }
    }

    /// <summary>Reads and parses the file behind a resource path (".json" unless the path names another extension).</summary>
    public static JsonDocument ReadFile(Resources resources, string path)
    {
        var file = DisplayName(path);
        var full = resources.FullPath(path);
        if (!File.Exists(full)) throw new ContentException(file, "", $"there is no file {full}");
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (IOException ex)
        {
            throw new ContentException(file, "", $"the file cannot be read: {ex.Message}", ex);
        }
        return Parse(text, file);
    }

    /// <summary>The name errors use for a resource path: "Levels/Level_002" is "Levels/Level_002.json".</summary>
    public static string DisplayName(string path)
    {
        var p = path.Replace('\\', '/').TrimStart('/');
        return Path.GetExtension(p).Length == 0 ? p + ".json" : p;
    }

    /// <summary>
    /// A JSON number as a float; false when it is not a number or lies past a float's range (1e39 and 1e308
    /// would silently read as infinity), for readers that word their own errors.
    /// </summary>
    public static bool TryGetFloat(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind != JsonValueKind.Number) return false;
        var d = e.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
        value = (float)d;
        return true;
    }

    /// <summary>"$.children[3]" + "name" = "$.children[3].name".</summary>
    public static string Child(string jsonPath, string key) =>
        IsPlainKey(key) ? jsonPath + "." + key : jsonPath + "['" + key.Replace("'", "\\'", StringComparison.Ordinal) + "']";

    /// <summary>"$.children" + 3 = "$.children[3]".</summary>
    public static string Index(string jsonPath, int index) => jsonPath + "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";

    /// <summary>A key written twice in one object: the parser keeps both, so the mistake would pass silently.</summary>
    public static void RejectDuplicateKeys(ContentReadContext ctx, JsonElement obj, string jsonPath)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
            if (!seen.Add(p.Name)) throw ctx.Error(Child(jsonPath, p.Name), $"\"{p.Name}\" is written twice");
    }

    /// <summary>The JSON kind in words, for error messages.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static bool IsPlainKey(string key)
    {
        if (key.Length == 0) return false;
        foreach (var ch in key)
            if (!char.IsLetterOrDigit(ch) && ch != '_' && ch != '$') return false;
        return true;
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }
}
