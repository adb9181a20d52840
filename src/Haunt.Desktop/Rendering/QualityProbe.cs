using System.Diagnostics;
using System.Numerics;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// The short measured warm-up of a first start, which picks the picture quality this machine can afford. Over a few
/// frames (one small step a frame, after the frame's own drawing, into an off-screen picture the player never sees)
/// it draws a busy level's worth of triangles (a floor and walls lit like level geometry, people-sized round shapes,
/// a few see-through discs) at each quality's resolution and lighting, timing each with the GL finished, and then
/// keeps the best quality whose drawing fits <see cref="BudgetMs"/>. The window has no anti-aliasing on a first start,
/// so high is judged at <see cref="MsaaFactor"/> times its measured cost (what 4x anti-aliasing costs in software GL).
/// </summary>
internal sealed class QualityProbe : IDisposable
{
    /// <summary>The drawing time a quality may take: a quarter of a 60 fps frame, leaving the rest to the interface,
    /// the game's own work and the machine's other programs.</summary>
    public const double BudgetMs = 4.2;

    public const double MsaaFactor = 2.0;

    private const int WarmDraws = 1;
    private const int TimedDraws = 3;
    private static readonly GraphicsQuality[] Order = [GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High];

    private readonly GeometryBatch _level = new(8192);
    private readonly GeometryBatch _things = new(32768);
    private readonly GeometryBatch _blended = new(2048);
    private readonly double[] _costMs = new double[3];
    private readonly double[] _samples = new double[TimedDraws];
    private RenderTexture2D _target;
    private RenderTexture2D _window;
    private int _step;

    public QualityProbe() => BuildScene();

    public bool Done => _step >= Order.Length * (WarmDraws + TimedDraws);

    /// <summary>The measured drawing cost of each quality (high already scaled for anti-aliasing), once done.</summary>
    public double CostMs(GraphicsQuality q) => _costMs[(int)q];

    /// <summary>The best quality that fits the budget (low when none does).</summary>
    public GraphicsQuality Choice
    {
        get
        {
            for (var i = Order.Length - 1; i > 0; i--)
                if (_costMs[(int)Order[i]] <= BudgetMs) return Order[i];
            return GraphicsQuality.Low;
        }
    }

    /// <summary>Draws and times one probe picture; call once a frame, between frames' drawings, until <see cref="Done"/>.</summary>
    public void Step(LitShader perPixel, LitShader perVertex, int screenWidth, int screenHeight)
    {
        if (Done) return;
        var perQuality = WarmDraws + TimedDraws;
        var quality = Order[_step / perQuality];
        var draw = _step % perQuality;
        var profile = GraphicsSettings.ProfileOf(quality);
        var (w, h) = SceneTarget.SizeFor(screenWidth, screenHeight, profile.RenderScale);
        EnsureTargets(screenWidth, screenHeight, w, h);

        GpuFence.Finish();
        var started = Stopwatch.GetTimestamp();
        DrawScene(perPixel, perVertex, profile, w, h, screenWidth, screenHeight);
        GpuFence.Finish();
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (draw >= WarmDraws) _samples[draw - WarmDraws] = ms;
        if (draw == perQuality - 1)
        {
            Array.Sort(_samples);
            var median = _samples[TimedDraws / 2];
            _costMs[(int)quality] = profile.Msaa ? median * MsaaFactor : median;
        }
        _step++;
    }

    private void DrawScene(LitShader perPixel, LitShader perVertex, QualityProfile profile, int w, int h, int screenWidth, int screenHeight)
    {
        var aspect = (float)screenWidth / screenHeight;
        var eye = new Vector3(0f, 13.5f, -16.2f);
        var view = Matrix4x4.CreateLookAt(eye, new Vector3(0f, 0f, -1f), Vector3.UnitY);
        // Our view mirrors x (see ViewSetup): flip it so the same faces are culled as in a level.
        var viewProj = view * Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreatePerspectiveFieldOfView(40f * MathF.PI / 180f, aspect, 0.3f, 100f);
        perPixel.ApplyStandIn(viewProj, eye);
        perVertex.ApplyStandIn(viewProj, eye);
        var levelShader = profile.PerPixelStaticLighting ? perPixel : perVertex;

        var scaled = w < screenWidth || h < screenHeight;
        Raylib.BeginTextureMode(scaled ? _target : _window);
        Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 60, 255));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        _things.Draw(perPixel.Material);
        _level.Draw(levelShader.Material);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _blended.Draw(perPixel.Material);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        if (!scaled) return;
        // The stretch onto a window-sized picture, as a scaled frame pays it.
        Raylib.BeginTextureMode(_window);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    private void EnsureTargets(int screenWidth, int screenHeight, int w, int h)
    {
        if (_window.Id == 0 || _window.Texture.Width != screenWidth || _window.Texture.Height != screenHeight)
        {
            if (_window.Id != 0) Raylib.UnloadRenderTexture(_window);
            _window = Raylib.LoadRenderTexture(screenWidth, screenHeight);
        }
        if (w == screenWidth && h == screenHeight) return;
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    // A level seen from the game's camera: a 12 x 24 floor with walls round it and crates, eight people of a dozen
    // round parts each, a few ground shadows.
    private void BuildScene()
    {
        var wood = Packing.Rgba(new Haunt.Engine.Color(0.55f, 0.36f, 0.25f, 1f));
        var wall = Packing.Rgba(new Haunt.Engine.Color(0.35f, 0.33f, 0.5f, 1f));
        var crate = Packing.Rgba(new Haunt.Engine.Color(0.7f, 0.5f, 0.3f, 1f));
        Add(_level, PrimitiveMesh.Cube, Matrix4x4.CreateScale(12f, 0.2f, 24f) * Matrix4x4.CreateTranslation(0f, -0.1f, 0f), wood);
        Add(_level, PrimitiveMesh.Cube, Matrix4x4.CreateScale(0.4f, 2.5f, 24f) * Matrix4x4.CreateTranslation(-6f, 1.25f, 0f), wall);
        Add(_level, PrimitiveMesh.Cube, Matrix4x4.CreateScale(0.4f, 2.5f, 24f) * Matrix4x4.CreateTranslation(6f, 1.25f, 0f), wall);
        Add(_level, PrimitiveMesh.Cube, Matrix4x4.CreateScale(12f, 2.5f, 0.4f) * Matrix4x4.CreateTranslation(0f, 1.25f, 8f), wall);
        for (var i = 0; i < 12; i++)
            Add(_level, PrimitiveMesh.Cube, Matrix4x4.CreateScale(1f) * Matrix4x4.CreateTranslation(-4.5f + (i % 4) * 3f, 0.5f, -6f + (i / 4) * 5f), crate);
        var skin = Packing.Rgba(new Haunt.Engine.Color(0.9f, 0.75f, 0.6f, 1f));
        var cloth = Packing.Rgba(new Haunt.Engine.Color(0.8f, 0.4f, 0.2f, 1f));
        for (var p = 0; p < 8; p++)
        {
            var at = new Vector3(-4f + (p % 4) * 2.6f, 0f, -4f + (p / 4) * 6f);
            Add(_things, PrimitiveMesh.Capsule, Matrix4x4.CreateScale(0.7f, 0.6f, 0.5f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 1.1f, 0f)), cloth);
            Add(_things, PrimitiveMesh.Sphere, Matrix4x4.CreateScale(0.55f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 1.85f, 0f)), skin);
            for (var k = 0; k < 10; k++)
            {
                var limb = at + new Vector3(MathF.Cos(k) * 0.35f, 0.25f + k * 0.12f, MathF.Sin(k) * 0.2f);
                Add(_things, PrimitiveMesh.Capsule, Matrix4x4.CreateScale(0.18f, 0.3f, 0.18f) * Matrix4x4.CreateTranslation(limb), cloth);
            }
            Disc(_blended, at + new Vector3(0f, 0.02f, 0f), 0.6f);
        }
    }

    private static void Add(GeometryBatch batch, PrimitiveMesh mesh, in Matrix4x4 world, uint color)
    {
        var g = PrimitiveGeometry.For(mesh);
        Matrix4x4.Invert(world, out var inv);
        var normals = Matrix4x4.Transpose(inv);
        for (var i = 0; i < g.Count; i++)
            batch.Add(Vector3.Transform(g.Positions[i], world), Vector3.Normalize(Vector3.TransformNormal(g.Normals[i], normals)), color, Vector4.Zero);
    }

    private static void Disc(GeometryBatch batch, Vector3 centre, float radius)
    {
        var inner = Packing.Rgba(new Haunt.Engine.Color(0f, 0f, 0f, 0.35f));
        var outer = Packing.Rgba(new Haunt.Engine.Color(0f, 0f, 0f, 0f));
        for (var i = 0; i < 16; i++)
        {
            var (s0, c0) = MathF.SinCos(i * MathF.Tau / 16);
            var (s1, c1) = MathF.SinCos((i + 1) * MathF.Tau / 16);
            batch.Add(centre, Vector3.UnitY, inner, Packing.Unlit);
            batch.Add(centre + new Vector3(c0, 0f, s0) * radius, Vector3.UnitY, outer, Packing.Unlit);
            batch.Add(centre + new Vector3(c1, 0f, s1) * radius, Vector3.UnitY, outer, Packing.Unlit);
        }
    }

    public void Dispose()
    {
        _level.Dispose();
        _things.Dispose();
        _blended.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_window.Id != 0) Raylib.UnloadRenderTexture(_window);
        _target = _window = default;
    }
}
