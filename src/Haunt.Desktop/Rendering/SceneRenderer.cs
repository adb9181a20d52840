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
/// (see <see cref="ScreenTextureBloom"/>). How much it draws follows the picture quality (the world's
/// <see cref="GraphicsSettings"/>, or <see cref="ForcedQuality"/>): the internal 3D resolution, lighting of level
/// geometry per pixel or per corner, the share of particles drawn; and, within the quality's resolution, the
/// <see cref="ResolutionGuard"/> fed by <see cref="FrameWorked"/>.
/// It leaves raylib's state as 2D drawing expects it. Needs a GL context: make it after the window opens.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // Our mirrored view turns counter-clockwise front faces clockwise on screen: cull GL's "front".
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly string _shaderFolder;
    private LitShader? _shader;
    private LitShader? _vertexLit;
    private PostProcessor? _post;
    private OutglowRenderer? _outglow;
    private readonly SceneTarget _target = new();
    // For measuring one resolution at a time: HAUNT_RESOLUTION_GUARD=off holds the quality's own resolution, and
    // HAUNT_RENDER_SCALE=S (0.05 to 1) replaces it.
    private static readonly float? ScaleOverride =
        float.TryParse(Environment.GetEnvironmentVariable("HAUNT_RENDER_SCALE"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var s) && s is >= 0.05f and <= 1f ? s : null;
    // HAUNT_OUTGLOW=off draws every screen effect but the outglow (to measure what it costs, or to compare pictures).
    private static readonly bool OutglowOff = Environment.GetEnvironmentVariable("HAUNT_OUTGLOW") == "off";
    private readonly ResolutionGuard _guard = new() { Enabled = Environment.GetEnvironmentVariable("HAUNT_RESOLUTION_GUARD") != "off" };
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private Camera? _camera;
    private GameWorld? _cameraWorld;
    private int _cameraCheckFrame = -1;
    private readonly SceneBatcher _batches = new();
    private int _drawCalls;
    private GraphicsQuality _lastQuality = GraphicsSettings.FirstStartQuality;

    /// <summary>
    /// Bloom through an off-screen copy of the scene (true) or as halos drawn in the scene (false, the
    /// default: under software GL the copy costs about 8 ms a frame at 540 × 960).
    /// </summary>
    public bool ScreenTextureBloom { get; set; }

    /// <summary>Draws at this quality whatever the world's settings say (the quality probe, tests, tools).</summary>
    public GraphicsQuality? ForcedQuality { get; set; }

    /// <summary>The guard that steps the 3D resolution down on a slow machine (off: the quality's own resolution, always).</summary>
    internal ResolutionGuard Guard => _guard;

    /// <param name="contentRoot">The content folder; the shaders are read from its Shaders folder.</param>
    public SceneRenderer(string contentRoot) => _shaderFolder = Path.Combine(contentRoot, "Shaders");

    public SceneRenderer() : this(ContentRootOfBuild()) { }

    public SceneRenderStats LastStats { get; private set; }

    /// <summary>Whether the last frame drew the screen effects (the post-processing switch of the world's settings).</summary>
    public bool LastPostProcessing { get; private set; }

    /// <summary>Glowing objects' corners drawn into the outglow's masks in the last frame.</summary>
    internal int LastGlowCorners => _outglow?.MaskCorners ?? 0;

    /// <summary>
    /// The post-processing switch in force: the world's <see cref="GraphicsSettings.PostProcessing"/> (the quality level's,
    /// or the developer panel's), or the forced quality's own.
    /// </summary>
    private bool PostProcessingOn(GameWorld world, in QualityProfile profile)
    {
        if (ForcedQuality != null) return profile.PostProcess;
        return world.Services.TryGet<GraphicsSettings>()?.PostProcessing ?? profile.PostProcess;
    }

    /// <summary>The quality the last frame was drawn at.</summary>
    public GraphicsQuality LastQuality => _lastQuality;

    /// <summary>
    /// Draws the world's scene to the whole screen. Allocates nothing in steady state (a camera without the
    /// "MainCamera" tag is looked up again twice a second, which does).
    /// </summary>
    public void Draw(GameWorld world, int screenWidth, int screenHeight)
    {
        var started = Stopwatch.GetTimestamp();
        var quality = ForcedQuality ?? world.Services.TryGet<GraphicsSettings>()?.Quality ?? GraphicsQuality.High;
        var profile = GraphicsSettings.ProfileOf(quality);
        EnsureShaders((ScaleOverride ?? profile.RenderScale) < 1f);
        var camera = FindCamera(world);
        if (camera == null || screenWidth <= 0 || screenHeight <= 0)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        _lastQuality = quality;
        _guard.SetCeiling(ScaleOverride ?? profile.RenderScale);
        var (width, height) = SceneTarget.SizeFor(screenWidth, screenHeight, _guard.Scale);
        var scaled = width < screenWidth || height < screenHeight;

        if (_capture != null)
        {
            _capture.ScreenWidth = screenWidth;
            _capture.ScreenHeight = screenHeight;
            _capture.TargetWidth = width;
            _capture.TargetHeight = height;
            _capture.Quality = GraphicsSettings.Name(quality);
            _capture.Msaa = Raylib.IsWindowState(ConfigFlags.Msaa4xHint);
        }
        var registry = world.Rendering;
        // The view keeps the window's shape: a smaller target only holds fewer pixels of the same picture.
        var view = new ViewSetup(camera, screenWidth, screenHeight);
        var postProcessing = PostProcessingOn(world, profile);
        LastPostProcessing = postProcessing;
        var volume = postProcessing ? registry.ActiveVolume : null;
        var textured = volume != null && ScreenTextureBloom;
        // The outglow belongs to the post-processing: drawn while a volume is in force (the developer panel switches the
        // volume off) and the quality's switch is on. Its off-screen work comes before the scene, so the scene's drawing
        // is never cut by a change of target.
        var glowing = volume != null && !OutglowOff && registry.Outglows.Count > 0;
        if (glowing)
        {
            _outglow ??= new OutglowRenderer(_shaderFolder);
            _outglow.Prepare(world, view, screenWidth, screenHeight, profile.GlowResolution);
        }
        if (textured)
        {
            _post ??= new PostProcessor(_shaderFolder);
            _post.Begin(width, height);
        }
        else if (scaled)
        {
            _target.Begin(width, height);
        }
        DrawScene(world, view, profile, textured ? null : volume);
        if (textured)
        {
            _post!.End(volume!, screenWidth, screenHeight);
            if (glowing)
            {
                _outglow!.BlurDown();
                _outglow.Composite(screenWidth, screenHeight);
            }
        }
        else
        {
            if (glowing)
            {
                // The blur leaves the scene's target for a moment; the glow then goes over the scene at its own
                // resolution (fewer pixels when it is drawn smaller).
                if (scaled) _target.End();
                _outglow!.BlurDown();
                if (scaled) _target.Begin(width, height);
                _outglow.Composite(scaled ? width : screenWidth, scaled ? height : screenHeight);
            }
            if (scaled)
            {
                _target.End();
                _target.Present(screenWidth, screenHeight);
            }
            if (volume is { vignette: true }) ScreenEffects.DrawVignette(screenWidth, screenHeight, volume.vignetteIntensity);
        }
        if (_capture != null)
        {
            _capture.Vignette = !textured && volume is { vignette: true } ? volume.vignetteIntensity : 0f;
            var bg = view.Background;
            _capture.Background = new Vector4(bg.r, bg.g, bg.b, 1f);
            _shader!.CopySettingsTo(_capture);
        }

        RunQualityProbe(world, screenWidth, screenHeight);
        LastStats = new SceneRenderStats(_drawCalls, _batches.Corners, _batches.StaticRebuilds, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private void DrawScene(GameWorld world, in ViewSetup view, QualityProfile profile, PostProcessVolume? halos)
    {
        var registry = world.Rendering;
        Raylib.ClearBackground(ToRaylib(view.Background));
        _drawCalls = 0;
        Rlgl.DrawRenderBatchActive();
        var levelShader = profile.PerPixelStaticLighting ? _shader! : _vertexLit!;
        _shader!.Apply(view, registry);
        if (!profile.PerPixelStaticLighting) _vertexLit!.Apply(view, registry);
        _batches.Fill(world, view, halos, profile.ParticleShare, profile.CoarseRoundShapes);

        DrawBatch(_batches.Opaque, _shader, DrawPass.Opaque);
        // Level geometry after the things standing on it: the depth test then spares shading the floor under them.
        var level = _batches.VisibleStatic;
        for (var i = 0; i < level.Count; i++) DrawBatch(level[i].Batch, levelShader, DrawPass.Opaque);
        DrawBatch(_batches.Hulls, _shader, DrawPass.Hull);
        DrawBatch(_batches.GlowHulls, _shader, DrawPass.GlowHull);
        DrawBatch(_batches.Blended, _shader, DrawPass.Blended);
        DrawBatch(_batches.Additive, _shader, DrawPass.Additive);

        // Back to what 2D drawing expects.
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The GL state of a pass (the render floor benchmark sets the same).</summary>
    private static void ApplyPass(DrawPass pass)
    {
        Rlgl.EnableDepthTest();
        if (pass == DrawPass.Opaque) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        if (pass is DrawPass.Blended or DrawPass.Additive) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(pass == DrawPass.Opaque ? CullFront : CullBack);
        }
        Raylib.BeginBlendMode(pass is DrawPass.GlowHull or DrawPass.Additive ? BlendMode.Additive : BlendMode.Alpha);
    }

    /// <summary>On a first start (no quality chosen yet), one step of the warm-up a frame; its pick is stored.</summary>
    private void RunQualityProbe(GameWorld world, int screenWidth, int screenHeight)
    {
        if (ForcedQuality != null || world.Services.TryGet<GraphicsSettings>() is not { IsChosen: false } settings) return;
        _probe ??= new QualityProbe();
        _probe.Step(_shader!, _vertexLit!, screenWidth, screenHeight);
        if (!_probe.Done) return;
        var choice = _probe.Choice;
        world.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"picture quality: {GraphicsSettings.Name(choice)} (the warm-up drew low in {_probe.CostMs(GraphicsQuality.Low):0.0} ms, medium in {_probe.CostMs(GraphicsQuality.Medium):0.0} ms, high in about {_probe.CostMs(GraphicsQuality.High):0.0} ms; the budget is {QualityProbe.BudgetMs} ms)"));
        settings.Choose(choice);
        _probe.Dispose();
        _probe = null;
    }

    /// <summary>
    /// The window's own flags for the stored quality: 4× anti-aliasing belongs to the window, so it is on only when
    /// the window opens at high quality (a change of level in the settings reaches it at the next start).
    /// </summary>
    public static ConfigFlags WindowFlags(GameWorld world)
    {
        var settings = world.Services.TryGet<GraphicsSettings>();
        return WindowFlags(settings is { IsChosen: true } ? settings.Quality : GraphicsSettings.FirstStartQuality);
    }

    public static ConfigFlags WindowFlags(GraphicsQuality quality) => GraphicsSettings.ProfileOf(quality).Msaa ? ConfigFlags.Msaa4xHint : 0;

    /// <summary>Compiles and warms the shaders a run at <paramref name="quality"/> starts with, ahead of its first frame.</summary>
    public void Prepare(GraphicsQuality quality) => EnsureShaders((ScaleOverride ?? GraphicsSettings.ProfileOf(quality).RenderScale) < 1f);

    private void EnsureShaders(bool offScreen)
    {
        if (_shader != null) return;
        // Both or neither: a renderer left with one of the two would fail differently every frame.
        var perPixel = new LitShader(_shaderFolder);
        LitShader perVertex;
        try
        {
            perVertex = new LitShader(_shaderFolder, LitShader.PerVertex);
        }
        catch
        {
            perPixel.Dispose();
            throw;
        }
        _shader = perPixel;
        _vertexLit = perVertex;
        ShaderWarmUp.Run(_shader, _vertexLit, offScreen);
    }

    /// <summary>
    /// Saves the next frame's drawing (sizes, shader settings, every draw) to <paramref name="path"/> for the render
    /// floor benchmark. True when it was saved; a failure is logged.
    /// </summary>
    public bool CaptureFrame(GameWorld world, int screenWidth, int screenHeight, string path)
    {
        _capture = new FrameCapture();
        try
        {
            Draw(world, screenWidth, screenHeight);
            _capture.Save(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"could not save the captured frame to {path}: {ex.Message}");
            return false;
        }
        finally
        {
            _capture = null;
        }
    }

    /// <summary>Tells the renderer how long the last frame worked (update and drawing, milliseconds): the resolution guard's input.</summary>
    public void FrameWorked(double milliseconds) => _guard.Observe(milliseconds, _clock.Elapsed.TotalSeconds);

    /// <summary>Adds what the renderer knows of the run to the bench figures.</summary>
    public void Report(FrameStats stats)
    {
        stats.Quality = GraphicsSettings.Name(_lastQuality);
        stats.RenderScale = _guard.Scale;
        stats.ResolutionStepsDown = _guard.StepsDown;
        stats.ResolutionStepsUp = _guard.StepsUp;
    }

    private FrameCapture? _capture;
    private QualityProbe? _probe;
    private void DrawBatch(GeometryBatch batch, LitShader shader, DrawPass pass)
    {
        if (batch.Count < 3) return;
        ApplyPass(pass);
        batch.Draw(shader.Material);
        _drawCalls++;
        _capture?.Draws.Add(new FrameCapture.Draw
        {
            Pass = pass,
            Shader = shader.Name,
            Positions = batch.Positions.ToArray(),
            Normals = batch.Normals.ToArray(),
            Colors = batch.Colors.ToArray(),
            Emission = batch.Emission.ToArray(),
        });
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
        _outglow?.Dispose();
        _outglow = null;
        _target.Dispose();
        _probe?.Dispose();
        _probe = null;
        _shader?.Dispose();
        _shader = null;
        _vertexLit?.Dispose();
        _vertexLit = null;
    }

    public void Dispose() => Unload();
}
