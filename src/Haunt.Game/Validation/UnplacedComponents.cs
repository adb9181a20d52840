using System.Reflection;
using System.Text.Json;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// What a player meets is what the tests prove only if every component of the game is placed in some shipped
/// level, prefab or scene. The few kept without one (for tests, prototypes, or added by code) are listed in
/// "Settings/UnplacedComponents", each with the reason it is kept:
/// <c>{ "types": [ { "type": "SimplePath", "reason": "..." } ] }</c>. A type neither used nor listed is a fault,
/// and so is a listed type that the content now uses: the list stays short and true. A base type counts as used
/// through the kinds of it that are placed.
/// </summary>
public static class UnplacedComponents
{
    public const string ListPath = "Settings/UnplacedComponents";

    public static void Check(Resources resources, ContentValidation report, Assembly componentAssembly)
    {
        var file = ContentJson.DisplayName(ListPath);
        var types = componentAssembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToArray();
        var listed = Read(resources, report, file, types);
        foreach (var type in types)
        {
            var used = UsedBy(report, type, out var usedBy);
            if (listed.TryGetValue(type, out var at))
            {
                if (used)
                    report.Add(new ContentException(file, at, $"{type.Name} is used by {usedBy} now: take it off the list"));
            }
            else if (!used)
                report.Add(new ContentException(file, "$.types",
                    $"{type.Name} is used by no shipped level, prefab or scene: place it in a level where it does what it is for, or list it here with the reason it is kept"));
        }
    }

    /// <summary>A type is used when it, or a kind of it (a base like <see cref="BaseCharacter"/> through its bodies), is placed.</summary>
    private static bool UsedBy(ContentValidation report, Type type, out string? file)
    {
        if (report.ComponentUses.TryGetValue(type, out file)) return true;
        foreach (var (used, by) in report.ComponentUses)
            if (type.IsAssignableFrom(used))
            {
                file = by;
                return true;
            }
        file = null;
        return false;
    }

    /// <summary>The listed types, each with the JSON path of its "type".</summary>
    private static Dictionary<Type, string> Read(Resources resources, ContentValidation report, string file, Type[] types)
    {
        var result = new Dictionary<Type, string>();
        if (!resources.Exists(ListPath)) return result;
        JsonElement root;
        try
        {
            root = resources.LoadJson(ListPath);
        }
        catch (ContentException ex)
        {
            report.Add(ex);
            return result;
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("types", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            report.Add(new ContentException(file, "$", "the list is { \"types\": [ { \"type\": \"Name\", \"reason\": \"why it is kept\" } ] }"));
            return result;
        }
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var at = ContentJson.Index("$.types", i++);
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var name) || name.ValueKind != JsonValueKind.String)
            {
                report.Add(new ContentException(file, at, "each entry is { \"type\": \"Name\", \"reason\": \"why it is kept\" }"));
                continue;
            }
            var typeAt = ContentJson.Child(at, "type");
            var type = Array.Find(types, t => t.Name == name.GetString());
            if (type == null)
            {
                report.Add(new ContentException(file, typeAt, $"the game has no component type \"{name.GetString()}\""));
                continue;
            }
            if (!entry.TryGetProperty("reason", out var reason) || reason.ValueKind != JsonValueKind.String || reason.GetString()!.Trim().Length == 0)
                report.Add(new ContentException(file, ContentJson.Child(at, "reason"), $"say why {type.Name} is kept without a level"));
            if (!result.TryAdd(type, typeAt))
                report.Add(new ContentException(file, typeAt, $"{type.Name} is listed twice"));
        }
        return result;
    }
}
