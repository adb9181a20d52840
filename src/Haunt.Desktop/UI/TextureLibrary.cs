using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.UI;

/// <summary>Shapes the painter draws itself, so rings, knobs and rounded panels need no picture file.</summary>
internal enum SpriteShape
{
    /// <summary>A plain rectangle (no sprite, or a sprite whose picture is missing).</summary>
    Rectangle,
    Texture,
    Circle,
    Ring,
    Rounded,
}

/// <summary>How one sprite name is drawn: its texture, or a built-in shape.</summary>
internal readonly record struct SpriteLook(SpriteShape Shape, Texture2D Texture);

/// <summary>
/// Sprites for images, by resource name: "UI/Coin" is content/UI/Coin.png. Each name is resolved once. A name with
/// no file whose last part is "circle", "ring" or "rounded" (any case, e.g. "Builtin/Ring") is drawn as that shape;
/// any other missing picture is reported once and drawn as a plain rectangle, so it never stops the game.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, SpriteLook> _cache = new(StringComparer.Ordinal);
    private readonly string _root;
    private readonly Log _log;

    public TextureLibrary(string contentRoot, Log log)
    {
        _root = contentRoot;
        _log = log;
    }

    public SpriteLook Get(string name)
    {
        if (name.Length == 0) return default;
        if (!_cache.TryGetValue(name, out var look))
        {
            look = Resolve(name);
            _cache[name] = look;
        }
        return look;
    }

    /// <summary>The built-in shape a sprite name stands for, or <see cref="SpriteShape.Rectangle"/>.</summary>
    public static SpriteShape ShapeNamed(string name)
    {
        var last = name.Replace('\\', '/');
        last = last[(last.LastIndexOf('/') + 1)..];
        return last.ToLowerInvariant() switch
        {
            "circle" => SpriteShape.Circle,
            "ring" => SpriteShape.Ring,
            "rounded" => SpriteShape.Rounded,
            _ => SpriteShape.Rectangle,
        };
    }

    private SpriteLook Resolve(string name)
    {
        var rel = name.Replace('\\', '/').TrimStart('/');
        var path = Path.Combine(_root, Path.HasExtension(rel) ? rel : rel + ".png");
        if (File.Exists(path))
        {
            var tex = Raylib.LoadTexture(path);
            if (tex.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                return new SpriteLook(SpriteShape.Texture, tex);
            }
            _log.WarningOnce($"the sprite \"{name}\" ({path}) could not be read; drawing a plain rectangle");
            return default;
        }
        var shape = ShapeNamed(name);
        if (shape == SpriteShape.Rectangle) _log.WarningOnce($"the sprite \"{name}\" has no file {path}; drawing a plain rectangle");
        return new SpriteLook(shape, default);
    }

    public void Dispose()
    {
        foreach (var look in _cache.Values)
            if (look.Shape == SpriteShape.Texture) Raylib.UnloadTexture(look.Texture);
        _cache.Clear();
    }
}
