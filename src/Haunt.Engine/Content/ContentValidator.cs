namespace Haunt.Engine;

/// <summary>
/// Checks a whole content folder: every object file (prefabs, levels), the build list and every scene it names, every
/// data file of a known kind (animation controllers, materials) and the text table, listing every mistake of
/// every file rather than the first. Files are built and thrown away again; nothing becomes live. Use a fresh
/// world: the prefabs that files load stay cached there. The game adds checks of its own on the result.
/// </summary>
public static class ContentValidator
{
    /// <summary>The folders of object files (prefabs and levels) checked unless told otherwise.</summary>
    public static readonly string[] DefaultFolders = ["Prefabs", "Levels", "SpookyHouse", "GameData"];

    /// <summary>Folders whose every file is one data record of a type.</summary>
    private static readonly (string Folder, Type Type)[] RecordFolders =
    [
        ("Animators", typeof(AnimatorController)),
        ("Materials", typeof(Material)),
    ];

    /// <summary>Every problem found, in file order; empty when all content loads.</summary>
    public static IReadOnlyList<ContentException> CheckAll(Resources resources, params string[] objectFolders) =>
        Validate(resources, objectFolders).Problems;

    /// <summary>Checks everything; the result lists the problems and what the content uses.</summary>
    public static ContentValidation Validate(Resources resources, params string[] objectFolders)
    {
        var report = new ContentValidation();
        foreach (var folder in objectFolders.Length > 0 ? objectFolders : DefaultFolders)
            foreach (var path in ObjectFiles(resources, folder))
                CheckObjectFile(resources, path, report);
        foreach (var path in CheckBuildList(resources, report))
            CheckFile(resources, path, report, ObjectTreeBuilder.CheckScene);
        foreach (var (folder, type) in RecordFolders)
            foreach (var path in ObjectFiles(resources, folder))
                LoadRecord(resources, report, type, path);
        if (resources.Exists(LocalizationTable.DefaultPath)) LoadRecord(resources, report, typeof(LocalizationTable), LocalizationTable.DefaultPath);
        return report;
    }

    /// <summary>Checks the build list and returns the scene files it names that exist.</summary>
    private static List<string> CheckBuildList(Resources resources, ContentValidation report)
    {
        var result = new List<string>();
        if (!resources.Exists(ContentSceneSource.DefaultBuildList)) return result;
        report.CountFile();
        var scenes = new ContentSceneSource(resources);
        try
        {
            for (var i = 0; i < scenes.SceneCount; i++)
            {
                if (resources.Exists(scenes.PathOf(i))) result.Add(scenes.PathOf(i));
                else
                    report.Add(new ContentException(ContentJson.DisplayName(ContentSceneSource.DefaultBuildList), ContentJson.Index("$.scenes", i),
                        $"there is no scene file {ContentJson.DisplayName(scenes.PathOf(i))}"));
            }
        }
        catch (ContentException ex)
        {
            report.Add(ex);
        }
        return result;
    }

    /// <summary>Checks one object file (a prefab, a level, or one that part of the program builds by path, like the showcase) into a report.</summary>
    public static void CheckObjectFile(Resources resources, string path, ContentValidation report) =>
        CheckFile(resources, path, report, ObjectTreeBuilder.CheckTemplate);

    private static void CheckFile(Resources resources, string path, ContentValidation report,
        Action<Resources, string, List<ContentException>, Action<GameObject>?> check)
    {
        var found = new List<ContentException>();
        report.CountFile();
        check(resources, path, found, go => report.Inspect(go, ContentJson.DisplayName(path)));
        foreach (var p in found) report.Add(p);
    }

    /// <summary>Checks every file of a folder of plain data records of one type (read by <see cref="ContentRecords"/>) into a report.</summary>
    public static void CheckRecords(Resources resources, ContentValidation report, string folder, Type type)
    {
        var found = new List<ContentException>();
        foreach (var path in ObjectFiles(resources, folder))
        {
            report.CountFile();
            ContentRecords.Check(type, resources, path, found);
            foreach (var p in found) report.Add(p);
            found.Clear();
        }
    }

    private static void LoadRecord(Resources resources, ContentValidation report, Type type, string path)
    {
        report.CountFile();
        try
        {
            resources.Load(type, path);
        }
        catch (ContentException ex)
        {
            report.Add(ex);
        }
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
}
