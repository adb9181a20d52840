namespace Haunt.Engine.Tests.Content;

/// <summary>
/// A throw-away content folder, seeded with the shared fixtures, for tests that need a file of their own
/// (broken files in particular).
/// </summary>
internal sealed class TempContentFolder : IDisposable
{
    public TempContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "haunt-content-" + Guid.NewGuid().ToString("N"));
        CopyTree(Fixtures.Root, Root);
    }

    public string Root { get; }

    public TempContentFolder Write(string resourcePath, string json)
    {
        var full = Path.Combine(Root, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}

internal static class Fixtures
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures");

    /// <summary>A world that reads content from <paramref name="root"/> (the fixtures unless told otherwise) and knows the test components.</summary>
    public static GameWorld World(string? root = null)
    {
        var world = new GameWorld();
        ContentSetup.Attach(world, root ?? Root, typeof(Gadget).Assembly);
        return world;
    }
}
