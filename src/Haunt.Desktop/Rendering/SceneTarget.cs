using System.Numerics;
using Raylib_cs;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// The off-screen picture the 3D scene is drawn into when it is drawn smaller than the window (the quality level's
/// internal resolution, or the resolution guard's), then stretched over the window with filtering before the
/// interface is drawn on top at the window's own resolution. Software GL pays per pixel: three quarters of the
/// resolution is a little over half the pixels. The target is remade only when its size changes.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _target;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The size the scene is drawn at for a window and a scale (each side at least 16 pixels, never above the window's).</summary>
    public static (int width, int height) SizeFor(int screenWidth, int screenHeight, float scale)
    {
        var s = Math.Clamp(scale, 0.05f, 1f);
        return (Math.Min(screenWidth, Math.Max(16, (int)MathF.Round(screenWidth * s))),
            Math.Min(screenHeight, Math.Max(16, (int)MathF.Round(screenHeight * s))));
    }

    /// <summary>Starts drawing into the target at the given size.</summary>
    public void Begin(int width, int height)
    {
        if (width != Width || height != Height || _target.Id == 0)
        {
            Release();
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Width = width;
            Height = height;
        }
        Raylib.BeginTextureMode(_target);
    }

    public void End() => Raylib.EndTextureMode();

    public Texture2D Texture => _target.Texture;

    /// <summary>Stretches the picture over the window, replacing what is there (its alpha is not a blend factor).</summary>
    public void Present(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored upside down: draw them with a negative source height.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, screenWidth, screenHeight),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
