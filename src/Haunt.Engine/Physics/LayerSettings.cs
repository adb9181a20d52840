/*
 * Reads layer names and non-colliding pairs from JSON and writes them into a world. Load fetches
 * the file's text and hands it to Apply, which checks the whole document into local tables first
 * and touches the world only at the end. Names are gathered before pairs, because Resolve turns
 * each pair's entries into indices by looking them up in that table. Bad content is reported as a
 * ContentException carrying the source and the JSON path.
 */
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// The project's layers: their names and which pairs collide, from "Settings/Layers"
/// (content/Settings/Layers.json). The file looks like
/// <code>
/// { "layers": { "0": "Default", "8": "MainCharacter" },
///   "ignoreCollisions": [ ["Triggers", "Triggers"] ] }
/// </code>
/// Layers the file does not name keep an empty name; every pair collides unless listed.
/// </summary>
public static class LayerSettings
{
    public const string ResourcePath = "Settings/Layers";

    /// <summary>Names the world's layers and sets its collision matrix; a broken file throws naming the file and JSON path.</summary>
    public static void Load(GameWorld world, Resources resources)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(resources);
        var file = resources.FullPath(ResourcePath);
        if (!File.Exists(file)) throw new ContentException(ResourcePath, "", $"there is no file {file}");
        Apply(world, File.ReadAllText(file), ResourcePath);
    }

    /// <summary>Applies settings from JSON text; <paramref name="source"/> names it in errors.</summary>
    public static void Apply(GameWorld world, string json, string source)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, so the file can be annotated by hand.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ContentException(source, ex.Path ?? "", $"is not valid JSON ({ex.Message})", ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(source, "$", "expected an object");
            var names = new string[32];
            // Once "layers" is present, an index it leaves out is blanked in the world too, rather
            // than keeping its earlier name.
            Array.Fill(names, "");
            if (root.TryGetProperty("layers", out var layers))
            {
                if (layers.ValueKind != JsonValueKind.Object) throw new ContentException(source, "$.layers", "expected an object of index → name");
                foreach (var p in layers.EnumerateObject())
                {
                    var path = $"$.layers['{p.Name}']";
                    if (!int.TryParse(p.Name, out var index) || index is < 0 or > 31)
                        throw new ContentException(source, path, "a layer index is a number 0..31");
                    if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException(source, path, "a layer name is a string");
                    var name = p.Value.GetString()!;
                    // A name must lead to one index, since Resolve returns the first match. Empty
                    // names are exempt, so several layers may stay blank. The slot being filled is
                    // compared as well, so repeating a key with the same name also throws, while
                    // repeating it with a different name lets the later one win.
                    for (var i = 0; i < 32; i++)
                        if (name.Length > 0 && names[i] == name)
                            throw new ContentException(source, path, $"\"{name}\" is already layer {i}");
                    names[index] = name;
                }
            }
            else
            {
                // Without "layers" the world's present names are kept, and the pairs below are
                // resolved against them.
                for (var i = 0; i < 32; i++) names[i] = world.Layers[i];
            }

            var ignored = new List<(int, int)>();
            if (root.TryGetProperty("ignoreCollisions", out var pairs))
            {
                if (pairs.ValueKind != JsonValueKind.Array) throw new ContentException(source, "$.ignoreCollisions", "expected a list of [layer, layer] pairs");
                var i = 0;
                foreach (var pair in pairs.EnumerateArray())
                {
                    var path = $"$.ignoreCollisions[{i}]";
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                        throw new ContentException(source, path, "expected a pair of layer names");
                    var a = Resolve(pair[0], names, source, path + "[0]");
                    var b = Resolve(pair[1], names, source, path + "[1]");
                    ignored.Add((a, b));
                    i++;
                }
            }

            // Every check that throws a ContentException has passed by now, so a rejected document
            // leaves names and matrix as they were.
            for (var i = 0; i < 32; i++) world.Layers[i] = names[i];
            var matrix = world.Physics.CollisionMatrix;
            // Reset must come before the pairs are switched off, or it would undo them. It runs
            // even when the document lists no pairs.
            matrix.Reset();
            foreach (var (a, b) in ignored) matrix.Set(a, b, false);
        }
    }

    /// <summary>
    /// Accepts an index or a name: with layer 8 named "MainCharacter", both 8 and "MainCharacter"
    /// give 8. An index works for a nameless layer too, but an empty string matches nothing and
    /// throws. Numbers such as 32 or 2.5 fall through to the last throw.
    /// </summary>
    private static int Resolve(JsonElement e, string[] names, string source, string path)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n is >= 0 and < 32) return n;
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString()!;
            for (var i = 0; i < 32; i++)
                if (name.Length > 0 && names[i] == name) return i;
            throw new ContentException(source, path, $"there is no layer named \"{name}\"");
        }
        throw new ContentException(source, path, "expected a layer name or index");
    }
}
