using System.Numerics;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// Builds the objects of one content file, detached from every scene, in three passes: first every
/// object and component (prefab instances copied and overridden), then every setting (so a reference may
/// point at any object of the file, before or after it), then every event binding. If any pass fails,
/// whatever was built is thrown away and nothing ever woke up.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "children", "components", "prefab",
        RemoveComponentsKey, RemoveChildrenKey,
    };

    private const string RemoveComponentsKey = "removeComponents";
    private const string RemoveChildrenKey = "removeChildren";

    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "enabled", "fields" };
    private static readonly Func<string, bool> IsComponentKey = ComponentKeys.Contains;

    private readonly ContentReadContext _ctx;
    private readonly List<FieldWork> _work = new();
    private readonly List<GameObject> _created = new();
    private readonly PrefabRemovals _removals;

    private ObjectTreeBuilder(ContentReadContext ctx)
    {
        _ctx = ctx;
        _removals = new PrefabRemovals(ctx);
    }

    private GameWorld World => _ctx.World;

    /// <summary>A prefab or level file: one root object, returned as a detached template.</summary>
    public static GameObject BuildTemplate(Resources resources, string path) => BuildTemplate(resources, path, null);

    /// <summary>
    /// Checks a prefab or level file, collecting every mistake instead of stopping at the first; the objects
    /// are shown to <paramref name="inspect"/> (complete or not) and then thrown away.
    /// </summary>
    public static void CheckTemplate(Resources resources, string path, List<ContentException> into, Action<GameObject>? inspect = null) =>
        Check(into, () =>
        {
            var go = BuildTemplate(resources, path, into);
            inspect?.Invoke(go);
            resources.World.DestroyImmediate(go);
        });

    /// <summary>Checks a scene file the same way.</summary>
    public static void CheckScene(Resources resources, string path, List<ContentException> into, Action<GameObject>? inspect = null) =>
        Check(into, () =>
        {
            foreach (var go in BuildScene(resources, path, into))
            {
                inspect?.Invoke(go);
                resources.World.DestroyImmediate(go);
            }
        });

    private static void Check(List<ContentException> into, Action build)
    {
        try
        {
            build();
        }
        catch (ContentException ex)
        {
            // What stops a file altogether: it is missing, not JSON, or not an object tree.
            into.Add(ex);
        }
    }

    private static GameObject BuildTemplate(Resources resources, string path, List<ContentException>? collected)
    {
        var file = ContentJson.DisplayName(path);
        using var doc = ContentJson.ReadFile(resources, path);
        var root = doc.RootElement;
        var ctx = new ContentReadContext(resources, file, collected);
        if (root.ValueKind != JsonValueKind.Object) throw ContentValueReader.Expected(ctx, "$", "an object", root);
        if (root.TryGetProperty("roots", out _))
            throw ctx.Error("$.roots", "this is a scene file; scenes are loaded by build index, not as objects");

        resources.BeginLoading(path);
        var builder = new ObjectTreeBuilder(ctx);
        try
        {
            var go = builder.BuildObject(root, "$", null, DefaultRootName(path), isFileRoot: true);
            ctx.AddTop(go);
            builder.Finish();
            return go;
        }
        catch
        {
            builder.DiscardAll();
            throw;
        }
        finally
        {
            resources.EndLoading(path);
        }
    }

    /// <summary>A scene file: { "roots": [ objects ] }, returned as detached roots for the scene manager.</summary>
    public static IReadOnlyList<GameObject> BuildScene(Resources resources, string path) => BuildScene(resources, path, null);

    private static IReadOnlyList<GameObject> BuildScene(Resources resources, string path, List<ContentException>? collected)
    {
        var file = ContentJson.DisplayName(path);
        using var doc = ContentJson.ReadFile(resources, path);
        var root = doc.RootElement;
        var ctx = new ContentReadContext(resources, file, collected);
        if (root.ValueKind != JsonValueKind.Object) throw ContentValueReader.Expected(ctx, "$", "an object { \"roots\": [ ... ] }", root);
        JsonElement? roots = null;
        foreach (var p in root.EnumerateObject())
        {
            if (ContentJson.IsComment(p.Name)) continue;
            if (p.Name == "roots") roots = p.Value;
            else ctx.Fail(ctx.Error(ContentJson.Child("$", p.Name), $"a scene file has only \"roots\", not \"{p.Name}\""));
        }
        if (roots is not { ValueKind: JsonValueKind.Array } list)
            throw ctx.Error("$", "a scene file needs \"roots\": a list of objects");

        var builder = new ObjectTreeBuilder(ctx);
        var result = new List<GameObject>();
        try
        {
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                var at = ContentJson.Index("$.roots", i++);
                builder.Try(() =>
                {
                    var go = builder.BuildObject(item, at, null, "GameObject", isFileRoot: false);
                    ctx.AddTop(go);
                    result.Add(go);
                });
            }
            builder.Finish();
            return result;
        }
        catch
        {
            builder.DiscardAll();
            throw;
        }
    }

    private static string DefaultRootName(string path)
    {
        var p = path.Replace('\\', '/');
        var name = p[(p.LastIndexOf('/') + 1)..];
        return Path.GetFileNameWithoutExtension(name);
    }

    private void Finish()
    {
        foreach (var w in _work) ContentValueReader.ApplyFields(_ctx, w.Target, w.Json, w.Path, w.Skip);
        _removals.CheckNothingPointsAtRemoved(_ctx.TopObjects);
        _ctx.BindAll();
    }

    /// <summary>Runs one step of the build; in a check of the whole content a mistake in it is noted and the build goes on.</summary>
    private void Try(Action step)
    {
        try
        {
            step();
        }
        catch (ContentException ex) when (_ctx.Note(ex))
        {
        }
    }

    private void DiscardAll()
    {
        foreach (var go in _created)
            if (!go.IsDestroyed) World.DestroyImmediate(go);
    }

    // ----- objects -----

    private GameObject BuildObject(JsonElement e, string path, Transform? parent, string defaultName, bool isFileRoot)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ContentValueReader.Expected(_ctx, path, "an object", e);
        ContentJson.RejectDuplicateKeys(_ctx, e, path);
        foreach (var p in e.EnumerateObject())
        {
            if (ContentJson.IsComment(p.Name) || ObjectKeys.Contains(p.Name)) continue;
            if (isFileRoot && ContentSetup.IsRootDataKey(p.Name)) continue;
            _ctx.Fail(_ctx.Error(ContentJson.Child(path, p.Name), UnknownObjectKey(p.Name, isFileRoot)));
        }

        GameObject go;
        var isInstance = e.TryGetProperty("prefab", out var prefab);
        if (isInstance)
        {
            try
            {
                go = InstantiatePrefab(prefab, ContentJson.Child(path, "prefab"), parent);
            }
            catch (ContentException ex) when (_ctx.Note(ex))
            {
                // Checking: an empty stand-in of the same name, so the file's references to the object itself still resolve.
                var stand = World.CreateDetached(e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : defaultName);
                if (parent != null) stand.Transform.SetParent(parent, worldPositionStays: false);
                else _created.Add(stand);
                return stand;
            }
            // A file whose top object is based on another prefab is a variant of it: named after its own file.
            if (isFileRoot) go.Name = defaultName;
        }
        else
        {
            go = World.CreateDetached(defaultName);
            if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
            else _created.Add(go);
        }
        ApplyObjectSettings(go, e, path, isInstance);
        return go;
    }

    /// <summary>
    /// Name, tag, layer, activity, placement, removals, components and children; on a prefab instance these
    /// override the prefab's. Removals come before the components and children, so an entry for a removed
    /// type or name adds a fresh one.
    /// </summary>
    private void ApplyObjectSettings(GameObject go, JsonElement e, string path, bool isInstance)
    {
        var t = go.Transform;
        if (e.TryGetProperty("name", out var name)) Try(() => go.Name = ReadString(name, ContentJson.Child(path, "name")));
        if (e.TryGetProperty("tag", out var tag)) Try(() => go.Tag = ReadString(tag, ContentJson.Child(path, "tag")));
        if (e.TryGetProperty("layer", out var layer)) Try(() => go.Layer = ReadLayer(layer, ContentJson.Child(path, "layer")));
        if (e.TryGetProperty("active", out var active))
            Try(() => go.SetActive((bool)_ctx.Read(typeof(bool), active, ContentJson.Child(path, "active"))!));
        if (e.TryGetProperty("position", out var pos)) Try(() => t.LocalPosition = ReadPosition(pos, ContentJson.Child(path, "position")));
        if (e.TryGetProperty("rotation", out var rot)) Try(() => t.LocalRotation = (Quaternion)_ctx.Read(typeof(Quaternion), rot, ContentJson.Child(path, "rotation"))!);
        if (e.TryGetProperty("scale", out var scale)) Try(() => t.LocalScale = ReadScale(scale, ContentJson.Child(path, "scale")));

        ApplyRemovals(go, e, path, isInstance);
        if (e.TryGetProperty("components", out var comps)) Try(() => AddComponents(go, comps, ContentJson.Child(path, "components"), isInstance));
        if (e.TryGetProperty("children", out var children)) Try(() => AddChildren(go, children, ContentJson.Child(path, "children"), isInstance));
    }

    private void ApplyRemovals(GameObject go, JsonElement e, string path, bool isInstance)
    {
        foreach (var key in (ReadOnlySpan<string>)[RemoveComponentsKey, RemoveChildrenKey])
        {
            if (!e.TryGetProperty(key, out var list)) continue;
            var at = ContentJson.Child(path, key);
            if (!isInstance)
            {
                _ctx.Fail(_ctx.Error(at, $"only an object based on a prefab (\"prefab\", or inside one) has {key}: there is nothing to take away from \"{go.Name}\""));
                continue;
            }
            if (key == RemoveComponentsKey) Try(() => _removals.RemoveComponents(go, list, at, ResolveComponentType));
            else Try(() => _removals.RemoveChildren(go, list, at));
        }
    }

    private string UnknownObjectKey(string key, bool isFileRoot)
    {
        var known = "name, tag, layer, active, position, rotation, scale, components, children, prefab, removeComponents and removeChildren";
        if (isFileRoot) known += ", and at the top of a file " + string.Join(", ", ContentSetup.RootDataKeys);
        if (ComponentKeys.Contains(key)) return $"\"{key}\" belongs inside a component; an object has {known}";
        return $"an object has no \"{key}\"; it has {known}";
    }

    private string ReadString(JsonElement e, string path) => (string?)_ctx.Read(typeof(string), e, path) ?? throw _ctx.Error(path, "expected a text, found null");

    private int ReadLayer(JsonElement e, string path)
    {
        var name = ReadString(e, path);
        var layer = World.Layers.NameToLayer(name);
        if (layer < 0) throw _ctx.Error(path, $"there is no layer named \"{name}\"");
        return layer;
    }

    private Vector3 ReadPosition(JsonElement e, string path)
    {
        var position = (Vector3)_ctx.Read(typeof(Vector3), e, path)!;
        ContentValueReader.CheckRange(_ctx, e, path, -LevelSpace.MaxCoordinate, LevelSpace.MaxCoordinate, "a position");
        return position;
    }

    /// <summary>A scale is [x, y, z] or one number for all three axes.</summary>
    private Vector3 ReadScale(JsonElement e, string path)
    {
        var scale = e.ValueKind == JsonValueKind.Number
            ? new Vector3(_ctx.ReadFloat(e, path))
            : (Vector3)_ctx.Read(typeof(Vector3), e, path)!;
        ContentValueReader.CheckRange(_ctx, e, path, -LevelSpace.MaxScale, LevelSpace.MaxScale, "a scale");
        return scale;
    }

    private void AddChildren(GameObject go, JsonElement children, string path, bool isInstance)
    {
        if (children.ValueKind != JsonValueKind.Array) throw ContentValueReader.Expected(_ctx, path, "a list of objects", children);
        // The prefab's own children, before this list adds any: a new "PadR" beside a just-added "PadL" is no misspelling.
        var prefabChildren = new List<string>(go.Transform.ChildCount);
        for (var c = 0; c < go.Transform.ChildCount; c++) prefabChildren.Add(go.Transform.GetChild(c).GameObject.Name);
        var i = 0;
        foreach (var child in children.EnumerateArray())
        {
            var at = ContentJson.Index(path, i++);
            Try(() =>
            {
                // Inside a prefab instance, a child that names one of the prefab's children overrides it; any other is added.
                var existing = isInstance ? ExistingChild(go, child, at) : null;
                if (existing != null) OverrideChild(existing, child, at);
                else
                {
                    if (isInstance) WarnIfMisspeltOverride(go, prefabChildren, child, at);
                    BuildObject(child, at, go.Transform, "GameObject", isFileRoot: false);
                }
            });
        }
    }

    /// <summary>
    /// A new child of a prefab instance whose name is a letter off one of the prefab's children was probably
    /// meant as an override. It may also be a real new "Wall2" beside "Wall1", so it is a warning, not an error;
    /// a short name two letters off ("Tear" and "LegR") is just another name.
    /// </summary>
    private void WarnIfMisspeltOverride(GameObject go, List<string> prefabChildren, JsonElement child, string path)
    {
        if (child.ValueKind != JsonValueKind.Object || !child.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String) return;
        var written = name.GetString()!;
        var near = NearMiss.Closest(written, prefabChildren);
        if (near == null || NearMiss.EditsBetween(near, written) * 2 >= Math.Min(near.Length, written.Length)) return;
        World.Log.Warning($"{_ctx.File} at {ContentJson.Child(path, "name")}: \"{go.Name}\" has no child \"{name.GetString()}\", so a new one is added; did you mean to override \"{near}\"?");
    }

    private void OverrideChild(GameObject existing, JsonElement child, string path)
    {
        ContentJson.RejectDuplicateKeys(_ctx, child, path);
        foreach (var p in child.EnumerateObject())
            if (!ContentJson.IsComment(p.Name) && !ObjectKeys.Contains(p.Name))
                _ctx.Fail(_ctx.Error(ContentJson.Child(path, p.Name), UnknownObjectKey(p.Name, isFileRoot: false)));
        ApplyObjectSettings(existing, child, path, isInstance: true);
    }

    private GameObject? ExistingChild(GameObject go, JsonElement child, string path)
    {
        if (child.ValueKind != JsonValueKind.Object || !child.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String) return null;
        if (child.TryGetProperty("prefab", out _)) return null;
        GameObject? match = null;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).GameObject;
            if (c.Name != name.GetString()) continue;
            if (match != null) throw _ctx.Error(ContentJson.Child(path, "name"), $"\"{go.Name}\" has more than one child named \"{c.Name}\"; the override cannot tell which one is meant");
            match = c;
        }
        return match;
    }

    // ----- prefab instances -----

    private GameObject InstantiatePrefab(JsonElement prefab, string path, Transform? parent)
    {
        if (prefab.ValueKind != JsonValueKind.String || prefab.GetString()!.Length == 0)
            throw ContentValueReader.Expected(_ctx, path, "a prefab path such as \"Prefabs/Plank\"", prefab);
        var prefabPath = prefab.GetString()!;
        var resources = _ctx.Resources;
        _ctx.RequireInsideContent(prefabPath, path);
        if (resources.IsLoading(prefabPath))
            throw _ctx.Error(path, $"the prefab \"{prefabPath}\" includes itself ({resources.DescribeLoadingChain(prefabPath)})");
        if (!resources.Exists(prefabPath))
            throw _ctx.Error(path, $"there is no prefab \"{prefabPath}\" ({resources.FullPath(prefabPath)} does not exist)");
        GameObject template;
        try
        {
            template = resources.Load<GameObject>(prefabPath);
        }
        catch (ContentException ex) when (ex.File != _ctx.File)
        {
            // The mistake is in the prefab and the error names it there; say which file brought it in.
            throw new ContentException(ex.File, ex.JsonPath, $"{ex.Problem} (in the prefab used by {_ctx.File} at {path})", ex);
        }

        // Copies go under a detached holder so they never enter a scene, then onto their real parent.
        var holder = parent ?? World.CreateDetached("prefab holder").Transform;
        if (parent == null) _created.Add(holder.GameObject);
        var copy = World.Instantiate(template, holder);
        copy.Name = template.Name;
        if (parent == null)
        {
            copy.Transform.SetParent(null, worldPositionStays: false);
            _created.Add(copy);
            _created.Remove(holder.GameObject);
            World.DestroyImmediate(holder.GameObject);
        }
        return copy;
    }

    // ----- components -----

    private void AddComponents(GameObject go, JsonElement comps, string path, bool isInstance)
    {
        if (comps.ValueKind != JsonValueKind.Array) throw ContentValueReader.Expected(_ctx, path, "a list of components", comps);
        var i = 0;
        foreach (var entry in comps.EnumerateArray())
        {
            var at = ContentJson.Index(path, i++);
            Try(() => AddComponent(go, entry, at, isInstance));
        }
    }

    private void AddComponent(GameObject go, JsonElement entry, string at, bool isInstance)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw ContentValueReader.Expected(_ctx, at, "a component { \"type\": \"Name\", settings... }", entry);
        var type = ComponentTypeOf(entry, at);
        // On a prefab instance the settings merge onto the prefab's component of that type, if it has one.
        var component = (isInstance ? ExactComponent(go, type) : null) ?? CreateComponent(go, type, at);

        if (entry.TryGetProperty("enabled", out var enabled))
        {
            var enabledPath = ContentJson.Child(at, "enabled");
            if (component is not Behaviour b) throw _ctx.Error(enabledPath, $"{type.Name} cannot be disabled: it is not a behaviour");
            b.Enabled = (bool)_ctx.Read(typeof(bool), enabled, enabledPath)!;
        }
        _work.Add(new FieldWork(component, entry, at, IsComponentKey));
        if (entry.TryGetProperty("fields", out var fields))
        {
            var fieldsPath = ContentJson.Child(at, "fields");
            if (fields.ValueKind != JsonValueKind.Object) throw ContentValueReader.Expected(_ctx, fieldsPath, "an object of settings", fields);
            _work.Add(new FieldWork(component, fields, fieldsPath, null));
        }
    }

    private Type ComponentTypeOf(JsonElement entry, string path)
    {
        var typePath = ContentJson.Child(path, "type");
        if (!entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw _ctx.Error(typePath, "every component needs a \"type\": the name of its class");
        return ResolveComponentType(typeName.GetString()!, typePath);
    }

    private Type ResolveComponentType(string name, string typePath)
    {
        if (name == nameof(Transform))
            throw _ctx.Error(typePath, "every object has its Transform already; write position, rotation and scale on the object");
        Type? type;
        try
        {
            type = ComponentTypes.Find(name);
        }
        catch (AmbiguousComponentTypeException ex)
        {
            throw _ctx.Error(typePath, ex.Message, ex);
        }
        return type ?? throw _ctx.Error(typePath, $"there is no component type \"{name}\"");
    }

    private static Component? ExactComponent(GameObject go, Type type)
    {
        foreach (var c in go.Components)
            if (c.GetType() == type && !c.IsDestroyed) return c;
        return null;
    }

    private Component CreateComponent(GameObject go, Type type, string path)
    {
        try
        {
            return go.CreateComponent(type);
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw _ctx.Error(ContentJson.Child(path, "type"), $"cannot add {type.Name} to \"{go.Name}\": {(ex.InnerException ?? ex).Message}", ex);
        }
    }

    private readonly record struct FieldWork(object Target, JsonElement Json, string Path, Func<string, bool>? Skip);
}
