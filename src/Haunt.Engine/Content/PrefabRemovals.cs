using System.Collections;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// What an object based on a prefab takes away from it ("removeComponents", "removeChildren"), and the check,
/// once every setting of the file is applied, that nothing left behind still points at what was taken away:
/// a setting or an event call aimed at a removed part would otherwise act on a dead object during play.
/// </summary>
internal sealed class PrefabRemovals
{
    private readonly ContentReadContext _ctx;

    // Every removed object and component (a removed child brings its whole subtree), with the JSON path of its removal.
    private readonly Dictionary<object, Removal> _removed = new(ReferenceEqualityComparer.Instance);

    public PrefabRemovals(ContentReadContext ctx) => _ctx = ctx;

    /// <summary>"removeComponents": ["AIBehaviour", ...]: each names a component type the object has exactly once.</summary>
    public void RemoveComponents(GameObject go, JsonElement list, string path, Func<string, string, Type> typeOf)
    {
        foreach (var (name, at) in Names(list, path, "component type names"))
        {
            var type = typeOf(name, at);
            Component? found = null;
            var count = 0;
            foreach (var c in go.Components)
                if (c.GetType() == type && !c.IsDestroyed)
                {
                    found ??= c;
                    count++;
                }
            if (found == null)
                throw _ctx.Error(at, $"\"{go.Name}\" has no {type.Name} to remove; it has {string.Join(", ", go.Components.Where(c => c is not Transform).Select(c => c.GetType().Name))}");
            if (count > 1) throw _ctx.Error(at, $"\"{go.Name}\" has {count} of {type.Name}; removing one by name cannot tell which");
            _removed[found] = new Removal(at, $"the removed {type.Name} of \"{go.Name}\"");
            _ctx.World.Lifecycle.DestroyComponentImmediate(found);
        }
    }

    /// <summary>"removeChildren": ["SightOrigin", ...]: each names one direct child, which goes with everything under it.</summary>
    public void RemoveChildren(GameObject go, JsonElement list, string path)
    {
        foreach (var (name, at) in Names(list, path, "child names"))
        {
            GameObject? found = null;
            var names = new List<string>();
            var t = go.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).GameObject;
                names.Add(child.Name);
                if (child.Name != name) continue;
                if (found != null) throw _ctx.Error(at, $"\"{go.Name}\" has more than one child named \"{name}\"; removing by name cannot tell which");
                found = child;
            }
            if (found == null)
            {
                var near = NearMiss.Closest(name, names);
                throw _ctx.Error(at, near == null ? $"\"{go.Name}\" has no child \"{name}\" to remove" : $"\"{go.Name}\" has no child \"{name}\" to remove (did you mean \"{near}\"?)");
            }
            MarkSubtree(found, new Removal(at, $"the removed child \"{name}\" of \"{go.Name}\""));
            _ctx.World.DestroyImmediate(found);
        }
    }

    /// <summary>Fails at the removal whose part a kept setting or event call still points at.</summary>
    public void CheckNothingPointsAtRemoved(IReadOnlyList<GameObject> tops)
    {
        if (_removed.Count == 0) return;
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var top in tops) CheckTree(top, visited);
    }

    private void CheckTree(GameObject go, HashSet<object> visited)
    {
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            foreach (var f in SerializedFields.Of(c.GetType()))
                Check(f.GetValue(c), () => $"{c.GetType().Name}.{f.Name} on \"{PathOf(go)}\"", visited);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) CheckTree(t.GetChild(i).GameObject, visited);
    }

    private void Check(object? value, Func<string> holder, HashSet<object> visited)
    {
        switch (value)
        {
            case null or string or IAsset:
                return;
            case GameObject go:
                Refuse(go, holder);
                return;
            case Component c:
                Refuse(c, holder);
                Refuse(c.GameObject, holder);
                return;
            case EventList list:
                foreach (var b in list.bindings)
                {
                    if (b.target != null) Refuse(b.target, () => $"an event call in {holder()}");
                    Check(b.argument, () => $"an event call's argument in {holder()}", visited);
                }
                return;
            case IList items:
                foreach (var item in items) Check(item, holder, visited);
                return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return;
        // A plain record may hold references too; each one is looked into once.
        if (!type.IsValueType && !visited.Add(value)) return;
        foreach (var f in SerializedFields.Of(type)) Check(f.GetValue(value), holder, visited);
    }

    private void Refuse(object part, Func<string> holder)
    {
        if (_removed.TryGetValue(part, out var removal))
            _ctx.Fail(_ctx.Error(removal.JsonPath, $"{removal.What} is still used by {holder()}; change that setting too, or keep the part"));
    }

    private void MarkSubtree(GameObject go, Removal removal)
    {
        _removed[go] = removal;
        foreach (var c in go.Components) _removed[c] = removal;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkSubtree(t.GetChild(i).GameObject, removal);
    }

    private IEnumerable<(string Name, string At)> Names(JsonElement list, string path, string what)
    {
        if (list.ValueKind != JsonValueKind.Array) throw ContentValueReader.Expected(_ctx, path, "a list of " + what, list);
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = ContentJson.Index(path, i++);
            if (item.ValueKind != JsonValueKind.String || item.GetString()!.Length == 0)
                throw ContentValueReader.Expected(_ctx, at, "a name in quotes", item);
            yield return (item.GetString()!, at);
        }
    }

    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private readonly record struct Removal(string JsonPath, string What);
}
