using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// The build's scenes from content: a build list ("Scenes/Build": { "scenes": ["Scenes/Loading", ...] })
/// gives each build index its scene file, whose roots are built detached when the scene loads.
/// The list is read on first use, so a world may attach content that has no scenes.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    /// <summary>Where the build list lives unless told otherwise.</summary>
    public const string DefaultBuildList = "Scenes/Build";

    private readonly Resources _resources;
    private readonly string _buildList;
    private string[]? _scenes;

    public ContentSceneSource(Resources resources, string buildList = DefaultBuildList)
    {
        _resources = resources;
        _buildList = buildList;
    }

    public int SceneCount => Scenes.Length;

    /// <summary>The resource path of a build index's scene file ("Scenes/Menu").</summary>
    public string PathOf(int buildIndex) => Scenes[buildIndex];

    /// <summary>The scene's name: the last part of its path ("Menu").</summary>
    public string NameOf(int buildIndex)
    {
        var p = PathOf(buildIndex);
        return p[(p.LastIndexOf('/') + 1)..];
    }

    /// <summary>Builds the scene's roots detached; a broken scene file throws before any object is live.</summary>
    public IReadOnlyList<GameObject> Build(GameWorld world, int buildIndex) => ObjectTreeBuilder.BuildScene(_resources, PathOf(buildIndex));

    private string[] Scenes => _scenes ??= ReadBuildList();

    private string[] ReadBuildList()
    {
        var root = _resources.LoadJson(_buildList);
        var file = ContentJson.DisplayName(_buildList);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, "$", "a build list is { \"scenes\": [ \"Scenes/Name\", ... ] }");
        var result = new List<string>();
        var i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            var at = ContentJson.Index("$.scenes", i++);
            if (s.ValueKind != JsonValueKind.String || s.GetString()!.Length == 0)
                throw new ContentException(file, at, "expected a scene path such as \"Scenes/Menu\"");
            if (!_resources.TryFullPath(s.GetString()!, ".json", out _))
                throw new ContentException(file, at, $"\"{s.GetString()}\": {Resources.OutsideProblem}");
            result.Add(s.GetString()!);
        }
        return result.ToArray();
    }
}
