using System.Diagnostics;
using System.Numerics;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Rendering;

/// <summary>What the last frame drew, for the frame-time overlay and the benchmarks.</summary>
public readonly record struct SceneRenderStats(int DrawCalls, int Corners, int StaticRebuilds, double CpuMilliseconds);

/// <summary>
/// Draws a world's 3D scene through its main camera. Call <see cref="Draw"/> between the window's
/// BeginDrawing and the UI; it clears the screen to the camera's background, draws opaque geometry
/// (level geometry merged and cached, moving things batched per frame), outlines, shadows, see-through
/// things back to front, lines, sprites and particles, and applies the post-processing volume in force
/// (see <see cref="ScreenTextureBloom"/>).
/// It leaves raylib's state as 2D drawing expects it. Needs a GL context: make it after the window opens.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // Our mirrored view turns counter-clockwise front faces clockwise on screen: cull GL's "front".
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly string _shaderFolder;
    private LitShader? _shader;
    private PostProcessor? _post;
    private Camera? _camera;
    private GameWorld? _cameraWorld;
    private int _cameraCheckFrame = -1;
    private readonly SceneBatcher _batches = new();
    private int _drawCalls;

    /// <summary>
    /// Bloom through an off-screen copy of the scene (true) or as halos drawn in the scene (false, the
    /// default: under software GL the copy costs about 8 ms a frame at 540 × 960).
    /// </summary>
    public bool ScreenTextureBloom { get; set; }

    /// <param name="contentRoot">The content folder; the shaders are read from its Shaders folder.</param>
    public SceneRenderer(string contentRoot) => _shaderFolder = Path.Combine(contentRoot, "Shaders");

    public SceneRenderer() : this(ContentRootOfBuild()) { }

    public SceneRenderStats LastStats { get; private set; }

    /// <summary>
    /// Draws the world's scene to the whole screen. Allocates nothing in steady state (a camera without the
    /// "MainCamera" tag is looked up again twice a second, which does).
    /// </summary>
    public void Draw(GameWorld world, int screenWidth, int screenHeight)
    {
        var started = Stopwatch.GetTimestamp();
        _shader ??= new LitShader(_shaderFolder);
        var camera = FindCamera(world);
        if (camera == null || screenWidth <= 0 || screenHeight <= 0)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        var registry = world.Rendering;
        var view = new ViewSetup(camera, screenWidth, screenHeight);
        var volume = registry.ActiveVolume;
        var textured = volume != null && ScreenTextureBloom;
        if (textured)
        {
            _post ??= new PostProcessor(_shaderFolder);
            _post.Begin(screenWidth, screenHeight);
        }
        Raylib.ClearBackground(ToRaylib(view.Background));
        _drawCalls = 0;
        Rlgl.DrawRenderBatchActive();
        _shader.Apply(view, registry);
        _batches.Fill(world, view, textured ? null : volume);
        var staticBatch = _batches.Static;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        DrawBatch(staticBatch);
        DrawBatch(_batches.Opaque);

        Rlgl.DisableDepthMask();
        Rlgl.SetCullFace(CullBack);
        DrawBatch(_batches.Hulls);
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawBatch(_batches.GlowHulls);
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        DrawBatch(_batches.Blended);
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawBatch(_batches.Additive);
        Raylib.EndBlendMode();

        // Back to what 2D drawing expects.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (textured) _post!.End(volume!);
        else if (volume is { vignette: true }) ScreenEffects.DrawVignette(screenWidth, screenHeight, volume.vignetteIntensity);

        LastStats = new SceneRenderStats(_drawCalls, _batches.Corners, _batches.StaticRebuilds, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private void DrawBatch(GeometryBatch batch)
    {
        if (batch.Count < 3) return;
        batch.Draw(_shader!.Material);
        _drawCalls++;
    }

    private Camera? FindCamera(GameWorld world)
    {
        // The main-camera lookup searches the scene and allocates: keep a camera tagged "MainCamera" while
        // it stays enabled; an untagged stand-in is re-checked twice a second in case the real one arrives.
        var frame = world.Time.FrameCount;
        if (_camera != null && ReferenceEquals(_cameraWorld, world) && !_camera.IsDestroyed && _camera.IsActiveAndEnabled
            && (_camera.CompareTag("MainCamera") || (frame - _cameraCheckFrame < 30 && frame >= _cameraCheckFrame)))
            return _camera;
        _camera = world.MainCamera;
        _cameraWorld = world;
        _cameraCheckFrame = frame;
        return _camera;
    }

    private static Raylib_cs.Color ToRaylib(Haunt.Engine.Color c) =>
        new((byte)(MathX.Clamp01(c.r) * 255f), (byte)(MathX.Clamp01(c.g) * 255f), (byte)(MathX.Clamp01(c.b) * 255f), (byte)255);

    private static string ContentRootOfBuild()
    {
        foreach (var a in typeof(SceneRenderer).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
            if (a is System.Reflection.AssemblyMetadataAttribute { Key: "HauntContentRoot", Value: { } v }) return v;
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>Frees the GPU objects; the renderer may be drawn with again afterwards (it reloads).</summary>
    public void Unload()
    {
        _batches.Dispose();
        _post?.Dispose();
        _post = null;
        _shader?.Dispose();
        _shader = null;
    }

    public void Dispose() => Unload();
}
