namespace Haunt.Engine;

/// <summary>
/// The base of everything drawn from a material. <see cref="sharedMaterial"/> is the asset the renderer
/// points at; <see cref="material"/> gives this renderer its own copy the first time it is read, so that
/// <c>renderer.material.color = red</c> changes this renderer only. Copies of an object keep pointing at
/// whatever material the original held.
/// </summary>
public abstract class Renderer : Behaviour, IRegistered
{
    /// <summary>The material this renderer draws with; null draws plain white.</summary>
    public Material? sharedMaterial;

    /// <summary>Whether this renderer casts a soft round shadow on the ground under it.</summary>
    public bool castShadows;

    private Material? _instance;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>
    /// This renderer's own material: on first use, a copy of <see cref="sharedMaterial"/> (or a new white
    /// one) that from then on is also the shared material. Assigning sets the shared material; the next read
    /// makes a fresh copy of it, so writes through this property never reach another renderer.
    /// </summary>
    public Material material
    {
        get
        {
            if (_instance != null && ReferenceEquals(_instance, sharedMaterial)) return _instance;
            _instance = sharedMaterial != null ? new Material(sharedMaterial) : new Material();
            _instance.IsInstance = true;
            sharedMaterial = _instance;
            return _instance;
        }
        set
        {
            // The next read copies it again: a material handed in may be shared by other renderers.
            sharedMaterial = value;
            _instance = null;
        }
    }

    /// <summary>True once this renderer has its own material copy.</summary>
    public bool HasInstancedMaterial => _instance != null && ReferenceEquals(_instance, sharedMaterial);

    /// <summary>Drawn now: enabled, on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected override void OnEnable() => Register(World.Rendering);

    protected override void OnDisable() => Unregister(World.Rendering);

    private protected abstract void Register(RenderRegistry registry);

    private protected abstract void Unregister(RenderRegistry registry);
}
