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
    private readonly StaticGeometryCache _static = new();
    private readonly GeometryBatch _opaque = new(16384);
    private readonly GeometryBatch _hulls = new(4096);
    private readonly GeometryBatch _blended = new(16384);
    private readonly GeometryBatch _additive = new(4096);
    private readonly FlatAppender _flat = new();
    private readonly List<MeshRenderer> _outlined = new();
    private SortItem[] _sort = new SortItem[64];
    private readonly PoseOffsets _poses = new();
    private Camera? _camera;
    private GameWorld? _cameraWorld;
    private int _cameraCheckFrame = -1;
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

    /// <summary>Draws the world's scene to the whole screen. Allocates nothing in steady state.</summary>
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
        _poses.Collect(world);

        var staticBatch = _static.Refresh(world, registry, view.CullingMask);
        FillBatches(world, registry, view, textured ? null : volume);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        DrawBatch(staticBatch);
        DrawBatch(_opaque);

        Rlgl.DisableDepthMask();
        Rlgl.SetCullFace(CullBack);
        DrawBatch(_hulls);
        Rlgl.DisableBackfaceCulling();
        DrawBatch(_blended);
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawBatch(_additive);
        Raylib.EndBlendMode();

        // Back to what 2D drawing expects.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (textured) _post!.End(volume!);
        else if (volume is { vignette: true }) ScreenEffects.DrawVignette(screenWidth, screenHeight, volume.vignetteIntensity);

        var corners = staticBatch.Count + _opaque.Count + _hulls.Count + _blended.Count + _additive.Count;
        LastStats = new SceneRenderStats(_drawCalls, corners, _static.Rebuilds, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private void DrawBatch(GeometryBatch batch)
    {
        if (batch.Count < 3) return;
        batch.Draw(_shader!.Material);
        _drawCalls++;
    }

    private void FillBatches(GameWorld world, RenderRegistry registry, in ViewSetup view, PostProcessVolume? halos)
    {
        _opaque.Clear();
        _hulls.Clear();
        _blended.Clear();
        _additive.Clear();
        var mask = view.CullingMask;

        // Opaque moving things now; see-through ones wait to be sorted.
        var sortCount = 0;
        var meshes = registry.MeshRenderers;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!Layered(r.GameObject, mask)) continue;
            if (halos is { bloom: true }) ScreenEffects.AppendHalo(_additive, r, halos, view);
            if (StaticGeometryCache.Takes(r)) continue;
            var transparent = r.sharedMaterial?.IsTransparent == true;
            var world4 = _poses.WorldMatrix(r.Transform);
            var (lo, hi) = r.WorldBounds;
            if (!view.MaySee((lo + hi) * 0.5f, Vector3.Distance(lo, hi) * 0.5f)) continue;
            if (!transparent)
            {
                var (color, emission) = MeshAppender.Look(r.sharedMaterial);
                MeshAppender.Append(_opaque, r, world4, color, emission);
                continue;
            }
            if (sortCount == _sort.Length) Array.Resize(ref _sort, _sort.Length * 2);
            _sort[sortCount++] = new SortItem(view.Depth((lo + hi) * 0.5f), i, SortKind.Mesh);
        }

        // Outlines rim every mesh renderer of their object and its children.
        if (registry.OutlinesOn)
        {
            var outlines = registry.Outlines;
            for (var i = 0; i < outlines.Count; i++)
            {
                var o = outlines[i];
                if (o.outlineColor.a <= 0.004f || o.outlineWidth <= 0f || !Layered(o.GameObject, mask)) continue;
                _outlined.Clear();
                o.GameObject.GetComponentsInChildren(_outlined);
                var rgba = Packing.Rgba(o.outlineColor);
                for (var k = 0; k < _outlined.Count; k++)
                {
                    var r = _outlined[k];
                    if (!r.IsActiveAndEnabled) continue;
                    MeshAppender.AppendHull(_hulls, r, _poses.WorldMatrix(r.Transform), o.outlineWidth, rgba);
                }
            }
            _outlined.Clear();
        }

        // Ground shadows first among the see-through things: everything else lies over them.
        var shadows = registry.BlobShadows;
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!Layered(s.GameObject, mask)) continue;
            var (point, normal, alpha) = s.Evaluate();
            FlatAppender.AppendShadow(_blended, point, normal, s.radius, alpha);
        }
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.castShadows || !Layered(r.GameObject, mask)) continue;
            var p = r.Transform.Position;
            var (lo, hi) = r.WorldBounds;
            var radius = MathF.Max(hi.X - lo.X, hi.Z - lo.Z) * 0.55f;
            var height = MathF.Max(0f, lo.Y);
            FlatAppender.AppendShadow(_blended, new Vector3(p.X, 0.015f, p.Z), Vector3.UnitY, radius, 0.35f * (1f - MathX.Clamp01(height / 8f)));
        }

        var sprites = registry.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!Layered(s.GameObject, mask)) continue;
            if (sortCount == _sort.Length) Array.Resize(ref _sort, _sort.Length * 2);
            // Sprites sort among themselves by order first, then by distance.
            _sort[sortCount++] = new SortItem(view.Depth(s.Transform.Position) - s.sortingOrder * 0.001f, i, SortKind.Sprite);
        }

        Array.Sort(_sort, 0, sortCount, SortItem.FarFirst);
        for (var i = 0; i < sortCount; i++)
        {
            var item = _sort[i];
            if (item.kind == SortKind.Mesh)
            {
                var r = meshes[item.index];
                var (color, emission) = MeshAppender.Look(r.sharedMaterial);
                MeshAppender.Append(_blended, r, _poses.WorldMatrix(r.Transform), color, emission);
            }
            else
            {
                FlatAppender.AppendSprite(_blended, sprites[item.index], view);
            }
        }

        var lines = registry.LineRenderers;
        for (var i = 0; i < lines.Count; i++)
            if (Layered(lines[i].GameObject, mask)) _flat.AppendLine(_blended, lines[i], view);

        var effects = registry.ParticleSystems;
        for (var i = 0; i < effects.Count; i++)
        {
            var ps = effects[i];
            if (!Layered(ps.GameObject, mask)) continue;
            FlatAppender.AppendParticles(ps.additive ? _additive : _blended, ps, view);
        }
    }

    private static bool Layered(GameObject go, int mask) => (mask & (1 << go.Layer)) != 0;

    private Camera? FindCamera(GameWorld world)
    {
        // The main-camera lookup searches the scene: do it when the camera goes away, and twice a second anyway.
        var frame = world.Time.FrameCount;
        if (_camera != null && ReferenceEquals(_cameraWorld, world) && _camera.IsActiveAndEnabled && !_camera.IsDestroyed
            && frame - _cameraCheckFrame < 30 && frame >= _cameraCheckFrame)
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
        _static.Dispose();
        _opaque.Dispose();
        _hulls.Dispose();
        _blended.Dispose();
        _additive.Dispose();
        _post?.Dispose();
        _post = null;
        _shader?.Dispose();
        _shader = null;
    }

    public void Dispose() => Unload();

    private enum SortKind : byte
    {
        Mesh,
        Sprite,
    }

    private readonly record struct SortItem(float depth, int index, SortKind kind)
    {
        public static readonly IComparer<SortItem> FarFirst = new FarFirstComparer();

        private sealed class FarFirstComparer : IComparer<SortItem>
        {
            public int Compare(SortItem a, SortItem b) => b.depth.CompareTo(a.depth);
        }
    }
}
