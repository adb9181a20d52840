using System.Reflection;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>Reads one value of a type from JSON; registered with <see cref="ContentValues.RegisterConverter{T}"/>.</summary>
public delegate object? ContentValueConverter(ContentReadContext context, JsonElement value, string jsonPath);

/// <summary>
/// What one content file is being read with: its name for errors, the world and resources it loads into,
/// and the objects of the file that references by path point at. Converters use it to report errors
/// (<see cref="Error"/>) and to read nested values (<see cref="Read"/>).
/// </summary>
public sealed class ContentReadContext
{
    private readonly List<GameObject> _tops = new();
    private readonly List<PendingBinding> _bindings = new();

    // Children by name, per parent, made on first use: a level has hundreds of references into a
    // root with hundreds of children. The tree is complete before the first reference is resolved.
    private readonly Dictionary<Transform, Dictionary<string, List<Transform>>> _childIndex = new();

    internal ContentReadContext(Resources resources, string file, List<ContentException>? collected = null)
    {
        Collected = collected;
        Resources = resources;
        File = file;
    }

    /// <summary>The file's name as errors show it ("Levels/Level_002.json").</summary>
    public string File { get; }

    public Resources Resources { get; }
    public GameWorld World => Resources.World;

    /// <summary>The file's top-level objects: the root of a prefab or level, the roots of a scene.</summary>
    public IReadOnlyList<GameObject> TopObjects => _tops;

    internal void AddTop(GameObject go) => _tops.Add(go);

    /// <summary>An error at a place in this file.</summary>
    public ContentException Error(string jsonPath, string problem, Exception? inner = null) => new(File, jsonPath, problem, inner);

    /// <summary>Reads a value for a setting of this type; <paramref name="current"/> is the value records are merged onto.</summary>
    public object? Read(Type type, JsonElement value, string jsonPath, object? current = null) =>
        ContentValueReader.Read(this, type, value, jsonPath, current);

    /// <summary>
    /// Refuses a resource path, named at a place in this file, that leads outside the content folder: the
    /// error names this file and the place of the reference, not just the path.
    /// </summary>
    public void RequireInsideContent(string resourcePath, string jsonPath)
    {
        if (!Resources.TryFullPath(resourcePath, ".json", out _))
            throw Error(jsonPath, $"\"{resourcePath}\": {Resources.OutsideProblem}");
    }

    /// <summary>A number for a float: an error here unless it is a finite number a float can hold.</summary>
    public float ReadFloat(JsonElement value, string jsonPath) => ContentValueReader.ReadFloat(this, value, jsonPath);

    /// <summary>
    /// The object a path in this file names. "Door" is a child of the root (or a root of a scene),
    /// "Level/Door" may start with the root's own name, "Lever/Handle" walks down, "." is the root itself.
    /// A path that matches nothing or more than one object is an error.
    /// </summary>
    public GameObject ResolveObject(string path, string jsonPath)
    {
        if (path == "." && _tops.Count == 1) return _tops[0];
        var segments = path.Split('/');
        foreach (var s in segments)
            if (s.Length == 0) throw Error(jsonPath, $"the object path \"{path}\" has an empty part");

        var found = new List<GameObject>(1);
        foreach (var top in _tops)
            if (top.Name == segments[0]) Descend(top.Transform, segments, 1, found);
        if (_tops.Count == 1) Descend(_tops[0].Transform, segments, 0, found);

        if (found.Count == 1) return found[0];
        if (found.Count == 0) throw Error(jsonPath, $"there is no object \"{path}\" in this file");
        throw Error(jsonPath, $"the path \"{path}\" names {found.Count} objects; give them different names");
    }

    private void Descend(Transform from, string[] segments, int index, List<GameObject> found)
    {
        if (index == segments.Length)
        {
            if (!found.Contains(from.GameObject)) found.Add(from.GameObject);
            return;
        }
        if (!ChildrenByName(from).TryGetValue(segments[index], out var named)) return;
        foreach (var child in named) Descend(child, segments, index + 1, found);
    }

    private Dictionary<string, List<Transform>> ChildrenByName(Transform parent)
    {
        if (_childIndex.TryGetValue(parent, out var index)) return index;
        index = new Dictionary<string, List<Transform>>(parent.ChildCount, StringComparer.Ordinal);
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!index.TryGetValue(child.GameObject.Name, out var list)) index[child.GameObject.Name] = list = new List<Transform>(1);
            list.Add(child);
        }
        _childIndex[parent] = index;
        return index;
    }

    /// <summary>
    /// Where a check of the whole content (the validator) collects this file's mistakes; null while a file is
    /// simply loaded, when the first mistake stops the load.
    /// </summary>
    internal List<ContentException>? Collected { get; }

    /// <summary>
    /// Notes a mistake and says reading may go on past it (a check of the whole content, which lists every
    /// mistake of a file), or says nothing was noted, so the caller throws as a load does.
    /// Written for exception filters: <c>catch (ContentException ex) when (ctx.Note(ex))</c>.
    /// </summary>
    internal bool Note(ContentException error)
    {
        if (Collected == null) return false;
        Collected.Add(error);
        return true;
    }

    /// <summary>Throws the mistake while loading; notes it and returns while checking.</summary>
    internal void Fail(ContentException error)
    {
        if (!Note(error)) throw error;
    }

    internal void AddBinding(EventBinding binding, Type? argumentType, string jsonPath) =>
        _bindings.Add(new PendingBinding(binding, argumentType, jsonPath));

    /// <summary>Resolves every event binding read from the file, so a misspelt operation fails now.</summary>
    internal void BindAll()
    {
        foreach (var p in _bindings)
        {
            try
            {
                p.Binding.Bind(p.ArgumentType);
            }
            catch (Exception ex) when (ex is not ContentException)
            {
                Fail(Error(ContentJson.Child(p.JsonPath, "call"), (ex.InnerException ?? ex).Message + Suggestion(p.Binding), ex));
            }
            catch (ContentException ex) when (Note(ex))
            {
            }
        }
    }

    /// <summary>" (did you mean ...?)" for a component or operation name a letter or two off, as the game's irregular names invite.</summary>
    private static string Suggestion(EventBinding b)
    {
        var go = b.target;
        if (go == null) return "";
        Type? receiver = b.component is "GameObject" or "" ? typeof(GameObject) : null;
        if (receiver == null)
        {
            var names = new List<string>();
            foreach (var c in go.Components)
            {
                for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                {
                    if (t.Name == b.component) receiver = c.GetType();
                    names.Add(t.Name);
                }
            }
            if (receiver == null)
            {
                var near = NearMiss.Closest(b.component, names);
                return near == null ? "" : $" (did you mean \"{near}.{b.method}\"?)";
            }
        }
        var members = receiver.GetMethods(BindingFlags.Instance | BindingFlags.Public).Select(m => m.Name)
            .Concat(receiver.GetProperties(BindingFlags.Instance | BindingFlags.Public).Select(m => m.Name));
        var method = NearMiss.Closest(b.method, members);
        return method == null ? "" : $" (did you mean \"{b.component}.{method}\"?)";
    }

    private readonly record struct PendingBinding(EventBinding Binding, Type? ArgumentType, string JsonPath);
}
