namespace Haunt.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Plain components hold data (colliders,
/// renderers); behaviours also receive the frame callbacks.
/// Settings are public fields (or fields marked <see cref="SerializeFieldAttribute"/>): content files
/// fill them and <see cref="GameWorld.Instantiate(GameObject)"/> copies them; other state is private.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;
    public GameWorld World => GameObject.World;
    public GameTime Time => GameObject.World.Time;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>True once the component has been destroyed (or its object has).</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => _gameObject = owner;
    internal bool IsAttached => _gameObject != null;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    /// <summary>Called when the component is added, before any other callback (also on detached templates).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component's object enters or leaves the active hierarchy, or the component is enabled or disabled.</summary>
    internal virtual void RefreshLifecycle() { }

    internal virtual void DestroyNow()
    {
        IsDestroyed = true;
    }

    /// <summary>Unity-style truthiness: a destroyed component counts as missing.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed;

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}

/// <summary>Marks a non-public field as a setting that content files fill and copies keep.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks a public field as run-time state: content files may not set it and copies do not keep it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }

/// <summary>Only one component of this type may sit on one object.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleAttribute : Attribute { }
