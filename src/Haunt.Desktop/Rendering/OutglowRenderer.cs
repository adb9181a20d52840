using System.Numerics;
using Haunt.Engine;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// The real glow around the objects of chosen layers (<see cref="RenderRegistry.Outglows"/>). For each pass the
/// objects of its layers are drawn in white into a one-channel mask, the mask is blurred across and then down with the
/// pass's kernel weights, and the blur, less the mask itself, is added over the scene in the pass's colour: light
/// spills out around the object, never over it. <see cref="Prepare"/> does the off-screen work before the scene is
/// drawn, so the scene's own drawing is never interrupted by a change of target; <see cref="Composite"/> adds the
/// glows over the drawn scene. Software GL pays per pixel, so every pass works only inside the screen rectangle its
/// objects and their glow can reach, at the quality's glow resolution. Targets are remade only when the size changes;
/// steady-state frames allocate nothing.
/// </summary>
internal sealed unsafe class OutglowRenderer : IDisposable
{
    /// <summary>The most taps a kernel can have (the shader's array).</summary>
    public const int MaxTaps = 64;

    /// <summary>A tap at glow width 1 is this share of the screen's height.</summary>
    public const float TapsPerScreenHeight = 240f;

    private const int MaxPasses = 8;
    private const int PassAcross = 0, PassDown = 1, PassAdd = 2;

    private readonly Shader _mask;
    private readonly Shader _glow;
    private readonly int _maskViewProj, _glowPass, _glowStep, _glowKernel, _glowWidthTaps, _glowColor, _glowIntensity, _glowMask;
    private RlMaterial _maskMaterial;
    private readonly GeometryBatch _batch = new(1024);
    private readonly PoseOffsets _poses = new();
    private readonly float[] _kernel = new float[MaxTaps];
    private readonly Slot[] _slots = new Slot[MaxPasses];
    private int _maskWidth, _maskHeight;
    private int _ready;

    /// <summary>
    /// One prepared pass: its mask (at the glow resolution, for the sharp cut-out), its blur (one texel a tap, so the
    /// taps never step across an edge and filtering turns the blur's texels into smooth ramps), where on the screen
    /// it can reach, and its look.
    /// </summary>
    private struct Slot
    {
        public RenderTexture2D mask;
        public RenderTexture2D across;
        public RenderTexture2D blur;
        public Rect screen;
        public Vector3 color;
        public float intensity;
    }

    /// <summary>A rectangle in 0..1 of the screen, top-left origin.</summary>
    private readonly record struct Rect(float x0, float y0, float x1, float y1)
    {
        public bool IsEmpty => x1 <= x0 || y1 <= y0;
    }

    public OutglowRenderer(string shaderFolder)
    {
        _mask = Raylib.LoadShader(Path.Combine(shaderFolder, "outglow_mask.vs"), Path.Combine(shaderFolder, "outglow_mask.fs"));
        _glow = Raylib.LoadShader(null, Path.Combine(shaderFolder, "outglow.fs"));
        if (_mask.Id == Rlgl.GetShaderIdDefault() || _glow.Id == Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(_mask);
            Raylib.UnloadShader(_glow);
            throw new InvalidOperationException($"The outglow shaders in {shaderFolder} did not compile; see the log above.");
        }
        _maskViewProj = Raylib.GetShaderLocation(_mask, "u_viewProj");
        _glowPass = Raylib.GetShaderLocation(_glow, "u_pass");
        _glowStep = Raylib.GetShaderLocation(_glow, "u_step");
        _glowKernel = Raylib.GetShaderLocation(_glow, "kernel");
        _glowWidthTaps = Raylib.GetShaderLocation(_glow, "_kernelWidth");
        _glowColor = Raylib.GetShaderLocation(_glow, "_Color");
        _glowIntensity = Raylib.GetShaderLocation(_glow, "_intensity");
        _glowMask = Raylib.GetShaderLocation(_glow, "u_mask");
        _maskMaterial = Raylib.LoadMaterialDefault();
        _maskMaterial.Shader = _mask;
    }

    /// <summary>Passes prepared for the next <see cref="Composite"/>.</summary>
    public int Ready => _ready;

    /// <summary>Corners of glowing objects drawn into the masks in the last <see cref="Prepare"/> (tests, tools).</summary>
    public int MaskCorners { get; private set; }

    /// <summary>
    /// Draws the masks and blurs of this frame's passes. Call it outside any other target (before the scene), with the
    /// view the scene is drawn through; <paramref name="resolution"/> is the masks' share of the window's size.
    /// </summary>
    public void Prepare(GameWorld world, in ViewSetup view, int screenWidth, int screenHeight, float resolution)
    {
        _ready = 0;
        MaskCorners = 0;
        var passes = world.Rendering.Outglows;
        if (passes.Count == 0) return;
        EnsureTargets(Math.Max(16, (int)MathF.Round(screenWidth * resolution)), Math.Max(16, (int)MathF.Round(screenHeight * resolution)));
        var posesCollected = false;
        for (var p = 0; p < passes.Count && _ready < MaxPasses; p++)
        {
            var pass = passes[p];
            var m = pass.material;
            var intensity = m.GetFloat(OutglowPass.IntensityProperty);
            var weights = m.GetFloatArray(OutglowPass.KernelProperty);
            var taps = Math.Min(Math.Min(m.GetInt(OutglowPass.KernelWidthProperty), weights?.Length ?? 0), MaxTaps);
            var width = m.GetFloat(OutglowPass.GlowWidthProperty);
            if (weights == null || taps <= 0 || !(intensity > 0f) || !float.IsFinite(width) || !float.IsFinite(intensity)) continue;
            if (!posesCollected)
            {
                _poses.Collect(world);
                posesCollected = true;
            }
            var objects = FillMask(world.Rendering, view, pass.layerMask);
            if (objects.IsEmpty) continue;
            // The glow reaches half the kernel's taps beyond the objects, plus a tap for the filtering.
            var reach = (taps / 2 + 1) * MathF.Abs(width) / TapsPerScreenHeight;
            var aspect = (float)screenHeight / Math.Max(1, screenWidth);
            var area = Clip(new Rect(objects.x0 - reach * aspect, objects.y0 - reach, objects.x1 + reach * aspect, objects.y1 + reach));
            if (area.IsEmpty) continue;
            ref var slot = ref _slots[_ready];
            var blurHeight = Math.Clamp((int)MathF.Round(TapsPerScreenHeight / MathF.Max(MathF.Abs(width), 1e-3f)), 16, _maskHeight);
            var blurWidth = Math.Max(8, (int)MathF.Round(blurHeight / aspect));
            EnsureSlot(ref slot, blurWidth, blurHeight);
            DrawMask(slot.mask, view);
            CopyKernel(weights, taps);
            Blur(slot.mask, slot.across, area, new Vector2(1f / blurWidth, 0f), taps, PassAcross);
            Blur(slot.across, slot.blur, area, new Vector2(0f, 1f / blurHeight), taps, PassDown);
            var c = m.GetColor(Haunt.Engine.Material.ColorProperty);
            slot.screen = area;
            slot.color = new Vector3(c.r, c.g, c.b);
            slot.intensity = intensity;
            _ready++;
        }
    }

    /// <summary>Adds the prepared glows over what the bound target (or the screen) holds, of the given size.</summary>
    public void Composite(int width, int height)
    {
        if (_ready == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(_glow);
        for (var i = 0; i < _ready; i++)
        {
            ref var slot = ref _slots[i];
            // The scissor flushes raylib's batch, which forgets bound samplers: set it before the mask.
            Scissor(slot.screen, width, height);
            Raylib.SetShaderValue(_glow, _glowPass, PassAdd, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_glow, _glowColor, new Vector4(slot.color, 1f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_glow, _glowIntensity, slot.intensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValueTexture(_glow, _glowMask, slot.mask.Texture);
            // Targets are stored upside down: draw them with a negative source height.
            var t = slot.blur.Texture;
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndScissorMode();
        }
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        _ready = 0;
    }

    /// <summary>Pours the pass's visible objects into the batch in white; returns the part of the screen they cover.</summary>
    private Rect FillMask(RenderRegistry registry, in ViewSetup view, int layers)
    {
        _batch.Clear();
        var mask = layers & view.CullingMask;
        var covered = new Rect(1f, 1f, 0f, 0f);
        var meshes = registry.MeshRenderers;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            var (lo, hi) = r.WorldBounds;
            if (!view.MaySee((lo + hi) * 0.5f, Vector3.Distance(lo, hi) * 0.5f)) continue;
            MeshAppender.Append(_batch, r, _poses.WorldMatrix(r.Transform), Haunt.Engine.Color.White, Packing.Unlit);
            covered = Union(covered, OnScreen(view, lo, hi));
        }
        MaskCorners += _batch.Count;
        return Clip(covered);
    }

    /// <summary>The screen rectangle of a world box (all of the screen when part of it is behind the camera).</summary>
    private static Rect OnScreen(in ViewSetup view, Vector3 lo, Vector3 hi)
    {
        var r = new Rect(1f, 1f, 0f, 0f);
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), view.ViewProjection);
            if (clip.W <= 1e-4f) return new Rect(0f, 0f, 1f, 1f);
            var x = (clip.X / clip.W + 1f) * 0.5f;
            var y = (1f - clip.Y / clip.W) * 0.5f;
            r = new Rect(MathF.Min(r.x0, x), MathF.Min(r.y0, y), MathF.Max(r.x1, x), MathF.Max(r.y1, y));
        }
        return r;
    }

    private static Rect Union(Rect a, Rect b) =>
        a.IsEmpty ? b : b.IsEmpty ? a : new Rect(MathF.Min(a.x0, b.x0), MathF.Min(a.y0, b.y0), MathF.Max(a.x1, b.x1), MathF.Max(a.y1, b.y1));

    private static Rect Clip(Rect r) => new(MathF.Max(0f, r.x0), MathF.Max(0f, r.y0), MathF.Min(1f, r.x1), MathF.Min(1f, r.y1));

    private void DrawMask(RenderTexture2D target, in ViewSetup view)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.SetShaderValueMatrix(_mask, _maskViewProj, view.ViewProjection);
        _batch.Draw(_maskMaterial);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    private void CopyKernel(float[] weights, int taps)
    {
        Array.Clear(_kernel);
        for (var i = 0; i < taps; i++) _kernel[i] = float.IsFinite(weights[i]) ? weights[i] : 0f;
    }

    private void Blur(RenderTexture2D from, RenderTexture2D to, Rect area, Vector2 step, int taps, int pass)
    {
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var w = to.Texture.Width;
        var h = to.Texture.Height;
        Scissor(area, w, h);
        Raylib.BeginShaderMode(_glow);
        Raylib.SetShaderValue(_glow, _glowPass, pass, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_glow, _glowStep, step, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_glow, _glowWidthTaps, taps, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(_glow, _glowKernel, _kernel, ShaderUniformDataType.Float, MaxTaps);
        var t = from.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    private static void Scissor(Rect r, int width, int height)
    {
        var x0 = (int)MathF.Floor(r.x0 * width);
        var y0 = (int)MathF.Floor(r.y0 * height);
        var x1 = (int)MathF.Ceiling(r.x1 * width);
        var y1 = (int)MathF.Ceiling(r.y1 * height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    private void EnsureTargets(int width, int height)
    {
        if (width == _maskWidth && height == _maskHeight) return;
        ReleaseTargets();
        _maskWidth = width;
        _maskHeight = height;
    }

    private void EnsureSlot(ref Slot slot, int blurWidth, int blurHeight)
    {
        if (slot.mask.Id == 0) slot.mask = LoadMaskTarget(_maskWidth, _maskHeight);
        if (slot.blur.Id != 0 && (slot.blur.Texture.Width != blurWidth || slot.blur.Texture.Height != blurHeight))
        {
            Raylib.UnloadRenderTexture(slot.blur);
            Raylib.UnloadRenderTexture(slot.across);
            slot.blur = slot.across = default;
        }
        if (slot.blur.Id != 0) return;
        slot.across = LoadMaskTarget(blurWidth, blurHeight);
        slot.blur = LoadMaskTarget(blurWidth, blurHeight);
    }

    /// <summary>A target of one 8-bit channel without a depth buffer, filtered bilinearly.</summary>
    private static RenderTexture2D LoadMaskTarget(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayscale, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            throw new InvalidOperationException($"A {width} × {height} one-channel glow target could not be made.");
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    private void ReleaseTargets()
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].mask.Id != 0) Raylib.UnloadRenderTexture(_slots[i].mask);
            if (_slots[i].across.Id != 0) Raylib.UnloadRenderTexture(_slots[i].across);
            if (_slots[i].blur.Id != 0) Raylib.UnloadRenderTexture(_slots[i].blur);
            _slots[i] = default;
        }
        _maskWidth = _maskHeight = 0;
        _ready = 0;
    }

    public void Dispose()
    {
        ReleaseTargets();
        _batch.Dispose();
        _maskMaterial.Shader = default;
        Raylib.UnloadShader(_mask);
        Raylib.UnloadShader(_glow);
    }
}
