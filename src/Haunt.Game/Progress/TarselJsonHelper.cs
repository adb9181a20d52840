using System.Text.Json;

namespace Haunt.Game;

/// <summary>
/// Reads and writes a JSON array of records wrapped in an object with one key "Items", so the text
/// always has an object at the top. Keys are the records' public fields in declaration order.
/// </summary>
public static class TarselJsonHelper
{
    [Serializable]
    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }

    private static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>The compact (one-line) form.</summary>
    public static string ToJson<T>(T[] array) => ToJson(array, prettyPrint: false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? Pretty : Compact);

    /// <summary>The records of a wrapped array; an absent or null "Items" gives none. Malformed text throws <see cref="JsonException"/>.</summary>
    public static T[] FromJson<T>(string json)
    {
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(json, Compact)
            ?? throw new JsonException("the file holds null instead of an object");
        return wrapper.Items ?? [];
    }
}
