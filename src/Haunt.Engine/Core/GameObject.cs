using System.Reflection;

namespace Haunt.Engine;

/// <summary>
/// An object in a scene: a name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// An object that belongs to no scene (a template loaded from content) receives no callbacks.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Makes an object in the world's active scene (the current world of this thread).</summary>
    public GameObject(string name = "GameObject") : this(GameWorld.RequireCurrent(), name, attach: true) { }

    internal GameObject(GameWorld world, string name, bool attach)
    {
        World = world;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (attach) world.Scenes.ActiveScene.AddRoot(this);
    }

    public GameWorld World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>The scene this object lives in, or null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>A number unique in the world, stable for the object's life.</summary>
    public int InstanceId { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool destroyQueued;

    /// <summary>Layer index 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every parent active, and in a scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Activates or deactivates the object; callbacks of the subtree run at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        World.Lifecycle.RefreshTree(this);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; a behaviour on an active object gets Awake and OnEnable before this returns.</summary>
    public Component AddComponent(Type type)
    {
        var c = CreateComponent(type);
        World.Lifecycle.AfterAdd(c);
        return c;
    }

    /// <summary>Adds a component without running any callback (used while building objects from data).</summary>
    internal Component CreateComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("Every object has exactly one Transform.", nameof(type));
        if (type.GetCustomAttribute<DisallowMultipleAttribute>() != null && GetComponentOfExactType(type) != null)
            throw new InvalidOperationException($"{Name} already has a {type.Name}.");
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create {type.Name}."));
        c.Attach(this);
        _components.Add(c);
        if (c is Behaviour b) b.callbacks = Behaviour.MaskOf(type);
        c.OnAttached();
        return c;
    }

    private Component? GetComponentOfExactType(Type type)
    {
        foreach (var c in _components)
            if (c.GetType() == type && !c.IsDestroyed) return c;
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Appends this object's components of type T to a caller's list (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first T on this object or any descendant, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyOrTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyOrTemplate) return;
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first T on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchyOrTemplate) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Templates outside any scene count as active for lookups, so prefabs can be inspected.</summary>
    private bool ActiveInHierarchyOrTemplate => Scene == null ? IsActiveAsTemplate() : ActiveInHierarchy;

    private bool IsActiveAsTemplate()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (!t.GameObject._activeSelf) return false;
        return true;
    }

    /// <summary>Calls every public or private instance method of this name on the object's behaviours.</summary>
    public void SendMessage(string methodName, object? argument = null) => MessageDispatcher.Send(this, methodName, argument);

    // ----- world shortcuts, the way game code likes to write them -----

    /// <summary>Finds an active object by name in the loaded scenes, or by path "A/B/C" from a root.</summary>
    public static GameObject? Find(string name) => GameWorld.RequireCurrent().Find(name);

    public static GameObject? FindWithTag(string tag) => GameWorld.RequireCurrent().FindWithTag(tag);

    public static void Destroy(GameObject? obj, float delay = 0f) => GameWorld.RequireCurrent().Destroy(obj, delay);

    public static void Destroy(Component? c) => GameWorld.RequireCurrent().Destroy(c);

    /// <summary>Unity-style truthiness: null and destroyed objects both count as missing.</summary>
    public static bool IsAlive(GameObject? go) => go is not null && !go.IsDestroyed;

    public override string ToString() => Name;
}
