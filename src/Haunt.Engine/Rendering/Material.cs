using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// A surface look: named colour, float and texture properties ("_Color", "_EmissionColor", "_BaseColor",
/// "_MainTex") read by the renderer. A material is a shared asset: every renderer that points at it shows
/// a change at once. <see cref="Renderer.material"/> hands a renderer its own copy the first time it is
/// asked, so writing through it never touches other renderers.
/// Transparent when its render queue is 3000 or more, or its base colour's alpha is below 1.
/// Setting a property that already exists never allocates.
/// </summary>
public sealed class Material : IAsset
{
    public const string ColorProperty = "_Color";
    public const string BaseColorProperty = "_BaseColor";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string MainTexProperty = "_MainTex";

    /// <summary>Opaque things draw at 2000, cut-outs at 2450, transparent ones at 3000 and later.</summary>
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> _textures = new(StringComparer.Ordinal);
    private Dictionary<string, float[]>? _floatArrays;
    private int _renderQueue = GeometryQueue;

    public Material(string name = "Material")
    {
        this.name = name;
        _colors[ColorProperty] = Color.White;
    }

    /// <summary>A copy of another material, with all its properties (the way a renderer instance starts).</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        CopyPropertiesFrom(source);
    }

    public string name;

    /// <summary>Which look the renderer uses: "Lit" (default) or "Unlit".</summary>
    public string shader = "Lit";

    /// <summary>Counts changes, so a renderer can keep derived data until the material changes.</summary>
    public int Version { get; private set; }

    /// <summary>True for the per-renderer copies made by <see cref="Renderer.material"/>.</summary>
    public bool IsInstance { get; internal set; }

    public int renderQueue
    {
        get => _renderQueue;
        set
        {
            if (_renderQueue == value) return;
            _renderQueue = value;
            Version++;
        }
    }

    /// <summary>"_Color", the main tint.</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The colour the renderer draws with: "_Color" tinted by "_BaseColor" when both exist.</summary>
    public Color EffectiveBaseColor
    {
        get
        {
            var c = _colors.TryGetValue(ColorProperty, out var main) ? main : Color.White;
            return _colors.TryGetValue(BaseColorProperty, out var b) ? c * b : c;
        }
    }

    /// <summary>"_EmissionColor", black when unset; values above 1 glow (and feed bloom).</summary>
    public Color EffectiveEmission => _colors.TryGetValue(EmissionColorProperty, out var e) ? e : Color.Clear;

    public bool IsTransparent => _renderQueue >= TransparentQueue || EffectiveBaseColor.a < 0.999f;

    public bool HasProperty(string property) =>
        _colors.ContainsKey(property) || _floats.ContainsKey(property) || _textures.ContainsKey(property)
        || (_floatArrays?.ContainsKey(property) ?? false);

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : default;

    /// <summary>Sets a colour; writing the value it already has is not a change (static level pieces stay merged).</summary>
    public void SetColor(string property, Color value)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_colors, property, out var existed);
        if (existed && slot == value) return;
        slot = value;
        Version++;
    }

    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetFloat(string property, float value)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_floats, property, out var existed);
        if (existed && slot.Equals(value)) return;
        slot = value;
        Version++;
    }

    public int GetInt(string property) => (int)GetFloat(property);

    public void SetInt(string property, int value) => SetFloat(property, value);

    /// <summary>A float array property (a blur's weights), or null.</summary>
    public float[]? GetFloatArray(string property) => _floatArrays != null && _floatArrays.TryGetValue(property, out var a) ? a : null;

    /// <summary>
    /// Sets a float array property to <paramref name="values"/> itself, not a copy: the owner may refill the array in
    /// place each frame and the renderer reads what it holds when it draws. Setting the same array again is no change.
    /// </summary>
    public void SetFloatArray(string property, float[] values)
    {
        _floatArrays ??= new Dictionary<string, float[]>(StringComparer.Ordinal);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_floatArrays, property, out var existed);
        if (existed && ReferenceEquals(slot, values)) return;
        slot = values;
        Version++;
    }

    /// <summary>The resource path of a texture property, or null.</summary>
    public string? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t.path : null;

    public void SetTexture(string property, string? resourcePath)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_textures, property, out var existed);
        if (!existed) slot = new TextureSlot(null, Vector2.Zero, Vector2.One);
        slot = slot with { path = resourcePath };
        Version++;
    }

    public Vector2 GetTextureOffset(string property) => _textures.TryGetValue(property, out var t) ? t.offset : Vector2.Zero;

    /// <summary>Moves the picture inside a texture (a 4 × 4 sheet of screens picks one with offsets of 0.25).</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_textures, property, out var existed);
        if (!existed) slot = new TextureSlot(null, Vector2.Zero, Vector2.One);
        slot = slot with { offset = offset };
        Version++;
    }

    public Vector2 GetTextureScale(string property) => _textures.TryGetValue(property, out var t) ? t.scale : Vector2.One;

    public void SetTextureScale(string property, Vector2 scale)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_textures, property, out var existed);
        if (!existed) slot = new TextureSlot(null, Vector2.Zero, Vector2.One);
        slot = slot with { scale = scale };
        Version++;
    }

    public string? mainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    /// <summary>Replaces every property with those of another material (keeps this material's name).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        _colors.Clear();
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        _floats.Clear();
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        _textures.Clear();
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        _floatArrays?.Clear();
        if (source._floatArrays != null)
            foreach (var kv in source._floatArrays) (_floatArrays ??= new(StringComparer.Ordinal))[kv.Key] = (float[])kv.Value.Clone();
        _renderQueue = source._renderQueue;
        Version++;
    }

    /// <summary>
    /// Sets every colour and float property to the blend of two materials at t (0 gives <paramref name="from"/>).
    /// A property present in only one of them takes that one's value. Allocates nothing once the properties exist.
    /// </summary>
    public void Lerp(Material from, Material to, float t)
    {
        if (ReferenceEquals(from, this) || ReferenceEquals(to, this))
            throw new ArgumentException("A material cannot blend into itself; blend two other materials into it.");
        t = MathX.Clamp01(t);
        foreach (var kv in from._colors)
            SetColor(kv.Key, to._colors.TryGetValue(kv.Key, out var b) ? Color.LerpUnclamped(kv.Value, b, t) : kv.Value);
        foreach (var kv in to._colors)
            if (!from._colors.ContainsKey(kv.Key)) SetColor(kv.Key, kv.Value);
        foreach (var kv in from._floats)
            SetFloat(kv.Key, to._floats.TryGetValue(kv.Key, out var b) ? MathX.LerpUnclamped(kv.Value, b, t) : kv.Value);
        foreach (var kv in to._floats)
            if (!from._floats.ContainsKey(kv.Key)) SetFloat(kv.Key, kv.Value);
    }

    /// <summary>Names of the colour properties (tools, content checks).</summary>
    public IEnumerable<string> ColorPropertyNames => _colors.Keys;

    public override string ToString() => IsInstance ? name + " (Instance)" : name;

    private readonly record struct TextureSlot(string? path, Vector2 offset, Vector2 scale);
}
