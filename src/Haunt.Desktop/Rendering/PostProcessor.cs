using System.Numerics;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// Bloom and vignette in cheap passes: the scene is drawn into a texture, its bright parts are boiled
/// down into a quarter-size texture and blurred there, and one full-screen pass of two reads a pixel adds
/// them back and darkens the corners. Software GL pays per pixel read, so the wide work stays small.
/// Targets follow the window size.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    private readonly Shader _bright;
    private readonly Shader _blur;
    private readonly Shader _composite;
    private readonly int _threshold, _texel, _blurTexel, _bloom, _intensity, _vignette;
    private RenderTexture2D _scene;
    private RenderTexture2D _small;
    private RenderTexture2D _blurred;
    private int _width, _height;

    public PostProcessor(string shaderFolder)
    {
        _bright = Raylib.LoadShader(null, Path.Combine(shaderFolder, "bright.fs"));
        _blur = Raylib.LoadShader(null, Path.Combine(shaderFolder, "blur.fs"));
        _composite = Raylib.LoadShader(null, Path.Combine(shaderFolder, "composite.fs"));
        _threshold = Raylib.GetShaderLocation(_bright, "u_threshold");
        _texel = Raylib.GetShaderLocation(_bright, "u_texel");
        _blurTexel = Raylib.GetShaderLocation(_blur, "u_texel");
        _bloom = Raylib.GetShaderLocation(_composite, "u_bloom");
        _intensity = Raylib.GetShaderLocation(_composite, "u_bloomIntensity");
        _vignette = Raylib.GetShaderLocation(_composite, "u_vignette");
    }

    /// <summary>Starts drawing the scene into the off-screen target.</summary>
    public void Begin(int width, int height)
    {
        if (width != _width || height != _height || _scene.Id == 0)
        {
            Release();
            _width = Math.Max(1, width);
            _height = Math.Max(1, height);
            _scene = Raylib.LoadRenderTexture(_width, _height);
            _small = Raylib.LoadRenderTexture(Math.Max(1, _width / 4), Math.Max(1, _height / 4));
            _blurred = Raylib.LoadRenderTexture(Math.Max(1, _width / 4), Math.Max(1, _height / 4));
            Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_small.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_blurred.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_scene);
    }

    /// <summary>Ends the scene and draws it over the whole screen (stretched, when drawn smaller) with the volume's effects.</summary>
    public void End(PostProcessVolume volume, int screenWidth, int screenHeight)
    {
        Raylib.EndTextureMode();
        // Render textures are stored upside down: draw them with a negative source height.
        var full = new Rectangle(0, 0, _width, -_height);
        var bloomOn = volume.bloom && volume.bloomIntensity > 0f;
        if (bloomOn)
        {
            Raylib.BeginTextureMode(_small);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginShaderMode(_bright);
            Raylib.SetShaderValue(_bright, _threshold, MathX.Clamp01(volume.bloomThreshold), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_bright, _texel, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
            Raylib.DrawTexturePro(_scene.Texture, full, new Rectangle(0, 0, _small.Texture.Width, _small.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();

            var sw = _small.Texture.Width;
            var sh = _small.Texture.Height;
            Raylib.BeginTextureMode(_blurred);
            Raylib.BeginShaderMode(_blur);
            Raylib.SetShaderValue(_blur, _blurTexel, new Vector2(1f / sw, 1f / sh), ShaderUniformDataType.Vec2);
            Raylib.DrawTexturePro(_small.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
        }
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValueTexture(_composite, _bloom, _blurred.Texture);
        Raylib.SetShaderValue(_composite, _intensity, bloomOn ? volume.bloomIntensity : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, _vignette, volume.vignette ? MathX.Clamp01(volume.vignetteIntensity) : 0f, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(_scene.Texture, full, new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private void Release()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_small.Id != 0) Raylib.UnloadRenderTexture(_small);
        if (_blurred.Id != 0) Raylib.UnloadRenderTexture(_blurred);
        _scene = default;
        _small = default;
        _blurred = default;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
    }
}
