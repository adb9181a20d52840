using System.Reflection;

namespace Haunt.Engine;

/// <summary>
/// Finds the content folder: the "HauntContentRoot" assembly metadata that the build writes into
/// executables and test projects, else the nearest folder named "content" above the program's folder
/// (a copied build, a packaged game).
/// </summary>
public static class ContentLocator
{
    public const string MetadataKey = "HauntContentRoot";

    /// <summary>The content folder; throws when there is none, saying where it looked.</summary>
    public static string Find(Assembly? hint = null)
    {
        var found = TryFind(hint);
        if (found != null) return found;
        throw new DirectoryNotFoundException(
            $"No content folder: no assembly carries the metadata {MetadataKey} pointing at an existing folder, and there is no folder named content above {AppContext.BaseDirectory}.");
    }

    public static string? TryFind(Assembly? hint = null)
    {
        foreach (var assembly in Candidates(hint))
        {
            var root = FromMetadata(assembly);
            if (root != null) return root;
        }
        return Upwards(AppContext.BaseDirectory);
    }

    private static IEnumerable<Assembly> Candidates(Assembly? hint)
    {
        if (hint != null) yield return hint;
        if (Assembly.GetEntryAssembly() is { } entry) yield return entry;
        // Under a test host the entry assembly is the host, so look at what is loaded too.
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (!a.IsDynamic) yield return a;
    }

    private static string? FromMetadata(Assembly assembly)
    {
        foreach (var m in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (m.Key == MetadataKey && !string.IsNullOrEmpty(m.Value) && Directory.Exists(m.Value))
                return Path.GetFullPath(m.Value);
        return null;
    }

    private static string? Upwards(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
