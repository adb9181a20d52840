namespace Haunt.Engine;

/// <summary>
/// The live drawables of a world: renderers, lights, outlines, shadows and volumes add themselves while
/// they are active and enabled, so the renderer walks short lists instead of searching the scene each frame.
/// Lists keep no order; nothing here allocates once the lists have grown to the scene's size.
/// </summary>
public sealed class RenderRegistry : IWorldSystem
{
    public int Order => FrameOrder.Rendering;

    public RegisteredSet<ShapeRenderer> MeshRenderers { get; } = new();
    public RegisteredSet<LineRenderer> LineRenderers { get; } = new();
    public RegisteredSet<WorldSprite> Sprites { get; } = new();
    public RegisteredSet<ParticleSystem> ParticleSystems { get; } = new();
    public RegisteredSet<Light> Lights { get; } = new();
    public RegisteredSet<Outline> Outlines { get; } = new();
    public RegisteredSet<OutlineRenderer> OutlineRenderers { get; } = new();
    public RegisteredSet<BlobShadow> BlobShadows { get; } = new();
    public RegisteredSet<PostProcessVolume> Volumes { get; } = new();
    public RegisteredSet<PosedModel> Poses { get; } = new();

    private readonly List<LayerGlow> _glows = new(4);

    /// <summary>The layer glows asked for this frame (see <see cref="RequestLayerGlow"/>).</summary>
    public IReadOnlyList<LayerGlow> LayerGlows => _glows;

    /// <summary>
    /// Asks for a soft coloured glow around everything on the layers of a mask, for this frame only: an
    /// effect that wants it to stay asks again every frame (from LateUpdate). Requests are forgotten at
    /// the start of the next frame. Does not allocate once a few requests have been made.
    /// </summary>
    public void RequestLayerGlow(LayerGlow glow) => _glows.Add(glow);

    private readonly List<OutglowPass> _outglows = new(4);

    /// <summary>The outglow passes asked for this frame (see <see cref="RequestOutglow"/>).</summary>
    public IReadOnlyList<OutglowPass> Outglows => _outglows;

    /// <summary>
    /// Asks for a real glow around everything on the layers of a mask, for this frame only (ask again every frame,
    /// from LateUpdate): the renderer draws those objects into an off-screen mask, blurs it with the pass material's
    /// weights and adds the blur, tinted, around them. Drawn only while post-processing is on (a volume in force and the
    /// quality's switch on); each pass adds its own glow. Does not allocate once a few requests have been made.
    /// </summary>
    public void RequestOutglow(OutglowPass pass) => _outglows.Add(pass);

    void IWorldSystem.BeginFrame()
    {
        _glows.Clear();
        _outglows.Clear();
    }

    /// <summary>Scene-wide look: ambient light, fog, the post-processing switch.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>Moves on whenever a renderer marked static comes or goes, so merged level geometry knows to rebuild.</summary>
    public int StaticSetVersion { get; internal set; }

    /// <summary>
    /// The light the scene is lit by: the enabled light marked <see cref="Light.isMainLight"/>, else the
    /// brightest directional light, else none.
    /// </summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            var lights = Lights;
            for (var i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (l.isMainLight) return l;
                if (l.type != LightType.Directional) continue;
                if (best == null || l.intensity > best.intensity) best = l;
            }
            return best;
        }
    }

    /// <summary>
    /// Whether per-object outlines are drawn: true when the scene has no outline renderer at all (so a bare
    /// test scene still shows them) or when any of its outline renderers is active and enabled. An outline
    /// renderer counts from its first activation until it is destroyed.
    /// </summary>
    public bool OutlinesOn => OutlineRenderers.Count > 0 || OutlineRenderersAwake == 0;

    /// <summary>Outline renderers that have woken and not been destroyed, enabled or not.</summary>
    public int OutlineRenderersAwake { get; internal set; }

    /// <summary>The post-processing volume in force (active and enabled, highest priority), or null.</summary>
    public PostProcessVolume? ActiveVolume
    {
        get
        {
            if (!Settings.postProcessingEnabled) return null;
            PostProcessVolume? best = null;
            for (var i = 0; i < Volumes.Count; i++)
                if (best == null || Volumes[i].priority > best.priority) best = Volumes[i];
            return best;
        }
    }
}

/// <summary>A glow around the objects on some layers: colour, strength (0 none, 1 full) and spread in world units.</summary>
public readonly record struct LayerGlow(int layerMask, Color color, float intensity, float width);

/// <summary>
/// One outglow: the layers whose objects glow, and the material carrying the look. The renderer reads from the
/// material: <see cref="KernelProperty"/> (the blur weights, a float array, up to 64 taps) over
/// <see cref="KernelWidthProperty"/> taps, <see cref="Material.ColorProperty"/> (the tint),
/// <see cref="IntensityProperty"/> (0 shows nothing) and <see cref="GlowWidthProperty"/> (the spacing of the taps:
/// at 1 a tap is 1/240 of the screen's height, so the look is the same at every resolution).
/// </summary>
public readonly record struct OutglowPass(int layerMask, Material material)
{
    public const string KernelProperty = "kernel";
    public const string KernelWidthProperty = "_kernelWidth";
    public const string IntensityProperty = "_intensity";
    public const string GlowWidthProperty = "_glowWidth";
    public const string SceneTextureProperty = "_SceneTex";
}

/// <summary>An unordered set of live components with constant-time add and remove (swap with the last).</summary>
public sealed class RegisteredSet<T> where T : class, IRegistered
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.RegistryIndex = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        var i = item.RegistryIndex;
        if (i < 0 || i >= Count || !ReferenceEquals(_items[i], item)) return;
        var last = _items[--Count];
        _items[i] = last;
        last.RegistryIndex = i;
        _items[Count] = null!;
        item.RegistryIndex = -1;
    }

    /// <summary>Copies the live items into a caller's list (tools and tests).</summary>
    public void CopyTo(List<T> into)
    {
        for (var i = 0; i < Count; i++) into.Add(_items[i]);
    }
}

/// <summary>Something a <see cref="RegisteredSet{T}"/> can hold: it remembers its own slot.</summary>
public interface IRegistered
{
    int RegistryIndex { get; set; }
}

public sealed partial class GameWorld
{
    /// <summary>The drawables of this world, for the renderer.</summary>
    public RenderRegistry Rendering => System(static _ => new RenderRegistry());

    /// <summary>Ambient light, fog and the post-processing switch of this world.</summary>
    public RenderSettings RenderSettings => Rendering.Settings;
}
