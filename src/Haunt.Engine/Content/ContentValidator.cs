namespace Haunt.Engine;

/// <summary>
/// Loads every object file of some content folders and every scene of the build list, collecting the
/// errors instead of stopping at the first, so one test run lists every broken file. Scenes are built
/// and thrown away again; nothing becomes live. Use a fresh world: the prefabs it loads stay cached there.
/// </summary>
public static class ContentValidator
{
    /// <summary>The folders of object files (prefabs and levels) checked unless told otherwise.</summary>
    public static readonly string[] DefaultFolders = ["Prefabs", "Levels", "SpookyHouse", "GameData"];

    /// <summary>Every problem found, one per broken file, in file order; empty when all content loads.</summary>
    public static IReadOnlyList<ContentException> CheckAll(Resources resources, params string[] objectFolders)
    {
        var problems = new List<ContentException>();
        foreach (var folder in objectFolders.Length > 0 ? objectFolders : DefaultFolders)
            foreach (var path in ObjectFiles(resources, folder))
                Check(problems, () => resources.Load<GameObject>(path));

        if (!resources.Exists(ContentSceneSource.DefaultBuildList)) return problems;
        var scenes = new ContentSceneSource(resources);
        int count;
        try
        {
            count = scenes.SceneCount;
        }
        catch (ContentException ex)
        {
            problems.Add(ex);
            return problems;
        }
        for (var i = 0; i < count; i++)
        {
            var index = i;
            Check(problems, () =>
            {
                foreach (var root in scenes.Build(resources.World, index)) resources.World.DestroyImmediate(root);
            });
        }
        return problems;
    }

    /// <summary>The resource paths of the .json files under a content folder, sorted so reports are stable.</summary>
    public static IEnumerable<string> ObjectFiles(Resources resources, string folder)
    {
        var dir = Path.Combine(resources.ContentRoot, folder);
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var result = new string[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            var rel = Path.GetRelativePath(resources.ContentRoot, files[i]).Replace('\\', '/');
            result[i] = rel[..^".json".Length];
        }
        return result;
    }

    private static void Check(List<ContentException> problems, Action load)
    {
        try
        {
            load();
        }
        catch (ContentException ex)
        {
            problems.Add(ex);
        }
    }
}
