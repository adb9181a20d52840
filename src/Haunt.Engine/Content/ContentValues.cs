using System.Collections.Concurrent;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// Readers for setting types that need a form of their own in content files (curves, gradients).
/// Everything else is read by the built-in rules: numbers, bools, text, enums by name, vectors as lists,
/// rotations as Euler degrees, colours, layer masks as layer names, lists, plain records,
/// { "ref": path } references, { "asset": path } assets and event lists.
/// </summary>
public static class ContentValues
{
    private static readonly ConcurrentDictionary<Type, ContentValueConverter> Converters = new();

    /// <summary>Registers how every content file reads values of type T; a later registration replaces an earlier one.</summary>
    public static void RegisterConverter<T>(Func<ContentReadContext, JsonElement, string, T> read) =>
        Converters[typeof(T)] = (c, e, p) => read(c, e, p);

    /// <summary>Whether content files can write a setting of this type: a built-in form, a converter, a loader, or a record of such.</summary>
    public static bool CanWrite(Type type) => ContentValueReader.CanRead(type);

    internal static ContentValueConverter? Find(Type type) => Converters.TryGetValue(type, out var c) ? c : null;
}
