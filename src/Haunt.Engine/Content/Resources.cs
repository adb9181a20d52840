using System.Collections.Concurrent;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// Resources by path under the content folder ("Levels/Level_001" is content/Levels/Level_001.json).
/// Each asset type has a loader; engine parts register theirs once for every world with
/// <see cref="RegisterGlobalLoader{T}"/> (from a module initializer), and a world may add its own.
/// Loaded assets are cached per world and shared (<see cref="IAsset"/>).
/// </summary>
public sealed class Resources
{
    private static readonly ConcurrentDictionary<Type, Func<Resources, string, object>> GlobalLoaders = new();

    private readonly Dictionary<Type, Func<Resources, string, object>> _loaders = new();
    private readonly Dictionary<(Type, string), object> _cache = new();
    private readonly List<string> _loading = new();

    public Resources(GameWorld world, string contentRoot)
    {
        World = world;
        ContentRoot = Path.GetFullPath(contentRoot);
    }

    public GameWorld World { get; }
    public string ContentRoot { get; }

    /// <summary>Registers how every world loads assets of type T from a resource path.</summary>
    public static void RegisterGlobalLoader<T>(Func<Resources, string, T> loader) where T : class =>
        GlobalLoaders[typeof(T)] = (r, p) => loader(r, p);

    /// <summary>Whether every world knows how to load a T (or a base class of it).</summary>
    public static bool HasGlobalLoader(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (GlobalLoaders.ContainsKey(t)) return true;
        return false;
    }

    /// <summary>Registers a loader for this world only (tests).</summary>
    public void RegisterLoader<T>(Func<Resources, string, T> loader) where T : class =>
        _loaders[typeof(T)] = (r, p) => loader(r, p);

    /// <summary>
    /// Loads (once) and returns the asset; a missing or broken resource throws <see cref="ContentException"/>.
    /// Asking for a component type gives that component of the prefab template at the path.
    /// </summary>
    public T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    public object Load(Type type, string path)
    {
        var key = (type, Normalise(path));
        if (_cache.TryGetValue(key, out var cached)) return cached;
        if (typeof(Component).IsAssignableFrom(type) && FindLoader(type) == null)
        {
            // A prefab asked for by one of its components, the way game code often holds templates.
            var template = (GameObject)Load(typeof(GameObject), path);
            return template.GetComponent(type)
                ?? throw new ContentException(ContentJson.DisplayName(path), "", $"the prefab \"{template.Name}\" has no {type.Name}");
        }
        var loader = FindLoader(type)
            ?? throw new ContentException(path, "", $"no loader knows how to load a {type.Name}");
        var asset = loader(this, key.Item2);
        _cache[key] = asset;
        return asset;
    }

    /// <summary>The asset, or null when the resource does not exist (a broken one still throws).</summary>
    public T? TryLoad<T>(string path, string extension = ".json") where T : class =>
        Exists(path, extension) ? Load<T>(path) : null;

    /// <summary>
    /// The whole JSON of a content file as written, comments removed (a level's "solution", game data tables).
    /// Read once and cached; a missing or malformed file throws <see cref="ContentException"/>.
    /// </summary>
    public JsonElement LoadJson(string path) => Load<JsonContent>(path).Root;

    /// <summary>The resource path an asset was loaded from, or null for one made in code (used when writing content back).</summary>
    public string? PathOf(object asset)
    {
        foreach (var (key, value) in _cache)
            if (ReferenceEquals(value, asset)) return key.Item2;
        return null;
    }

    /// <summary>Forgets cached assets (a tool reloading content).</summary>
    public void ClearCache() => _cache.Clear();

    private Func<Resources, string, object>? FindLoader(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (_loaders.TryGetValue(t, out var l)) return l;
            if (GlobalLoaders.TryGetValue(t, out var g)) return g;
        }
        return null;
    }

    public bool Exists(string path, string extension = ".json") => File.Exists(FullPath(path, extension));

    /// <summary>The file behind a resource path; a path that climbs out of the content folder is refused.</summary>
    public string FullPath(string path, string extension = ".json") =>
        TryFullPath(path, extension, out var full) ? full : throw new ContentException(path, "", OutsideProblem);

    /// <summary>
    /// The file behind a resource path, or false when the path leads outside the content folder ("../x", or
    /// "../content2/x" into a sibling folder whose name merely starts the same).
    /// </summary>
    public bool TryFullPath(string path, string extension, out string full)
    {
        var rel = Normalise(path);
        if (Path.GetExtension(rel).Length == 0) rel += extension;
        full = Path.GetFullPath(Path.Combine(ContentRoot, rel));
        // The separator matters: "/game/content2/x" starts with "/game/content" too.
        var root = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    internal const string OutsideProblem = "the path leads outside the content folder";

    /// <summary>A text resource (a .txt file unless the path names another extension).</summary>
    public string LoadText(string path, string extension = ".txt")
    {
        var full = FullPath(path, extension);
        if (!File.Exists(full)) throw new ContentException(path, "", $"there is no file {full}");
        return File.ReadAllText(full);
    }

    // Prefabs that are being built right now, outermost first: a prefab that meets itself here includes itself.
    internal bool IsLoading(string path) => _loading.Contains(Normalise(path));

    internal void BeginLoading(string path) => _loading.Add(Normalise(path));

    internal void EndLoading(string path) => _loading.Remove(Normalise(path));

    internal string DescribeLoadingChain(string again)
    {
        var start = _loading.IndexOf(Normalise(again));
        var chain = _loading.Skip(Math.Max(start, 0)).Append(Normalise(again));
        return string.Join(" → ", chain);
    }

    private static string Normalise(string path) => path.Replace('\\', '/').TrimStart('/');
}

/// <summary>A content file is missing or wrong; the message names the file and the JSON path inside it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string problem, Exception? inner = null)
        : base(string.IsNullOrEmpty(jsonPath) ? $"{file}: {problem}" : $"{file} at {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }
}

/// <summary>The parsed JSON of a content file, shared by everyone who reads it.</summary>
public sealed class JsonContent : IAsset
{
    public JsonContent(string file, JsonElement root)
    {
        File = file;
        Root = root;
    }

    /// <summary>The file's name as errors show it ("Levels/Level_002.json").</summary>
    public string File { get; }

    public JsonElement Root { get; }
}
