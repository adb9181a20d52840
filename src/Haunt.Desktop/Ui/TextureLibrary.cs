using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Ui;

/// <summary>
/// Sprites for images, by resource name: "UI/Coin" is content/UI/Coin.png. Each is loaded once; a name with no
/// file is reported once and drawn as a plain rectangle, so a missing picture never stops the game.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _cache = new(StringComparer.Ordinal);
    private readonly string _root;
    private readonly Log _log;

    public TextureLibrary(string contentRoot, Log log)
    {
        _root = contentRoot;
        _log = log;
    }

    public bool TryGet(string name, out Texture2D texture)
    {
        if (!_cache.TryGetValue(name, out var t))
        {
            t = Load(name);
            _cache[name] = t;
        }
        texture = t ?? default;
        return t != null;
    }

    private Texture2D? Load(string name)
    {
        var rel = name.Replace('\\', '/').TrimStart('/');
        var path = Path.Combine(_root, Path.HasExtension(rel) ? rel : rel + ".png");
        if (!File.Exists(path))
        {
            _log.WarningOnce($"the sprite \"{name}\" has no file {path}; drawing a plain rectangle");
            return null;
        }
        var tex = Raylib.LoadTexture(path);
        if (tex.Id == 0)
        {
            _log.WarningOnce($"the sprite \"{name}\" ({path}) could not be read; drawing a plain rectangle");
            return null;
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _cache.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _cache.Clear();
    }
}
