namespace Haunt.Engine;

/// <summary>A loaded scene: its root objects, in the order they were added.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly GameWorld _world;

    internal Scene(GameWorld world, string name, int buildIndex)
    {
        _world = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The build index, or -1 for scenes made in code and the persistent scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Adds a detached object (and its subtree) as a root; its behaviours wake now.</summary>
    public void AddRoot(GameObject go)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        if (go.Scene == this) return;
        go.Scene?.RemoveRootInternal(go);
        AddRootInternal(go);
        _world.Lifecycle.MoveTreeToScene(go, this);
        _world.Lifecycle.RefreshTree(go);
    }

    /// <summary>Adds several detached roots at once: every object is in place before the first Awake runs.</summary>
    public void AddRoots(IReadOnlyList<GameObject> roots)
    {
        foreach (var go in roots)
        {
            if (go.Transform.Parent != null) throw new ArgumentException($"{go.Name} has a parent and cannot be a root.");
            go.Scene?.RemoveRootInternal(go);
            AddRootInternal(go);
            _world.Lifecycle.MoveTreeToScene(go, this);
        }
        _world.Lifecycle.RefreshRoots(roots);
    }

    internal void AddRootInternal(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRootInternal(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
