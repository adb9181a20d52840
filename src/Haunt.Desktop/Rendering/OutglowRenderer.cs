using System.Numerics;
using Haunt.Engine;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// The real glow around the objects of chosen layers (<see cref="RenderRegistry.Outglows"/>). Passes that share a
/// kernel and a glow width are drawn together, one colour channel each (up to three): their objects are drawn into an
/// off-screen mask; the blur across is made by drawing the objects again once per tap, shifted a tap sideways and
/// weighed by the tap's kernel weight, added up in a half-float target; the blur down reads that target tap by tap;
/// and the blur, less the mask, is added over the scene in each pass's colour, so light spills out around an object
/// and never over it.
/// <para>
/// Software GL stalls whenever a pass reads a target drawn just before it, until the drawing is done. Drawing the blur
/// across as geometry leaves one such read a frame (the blur down), whatever the number of glows; the mask and the
/// blur are read only when the glow is added, after the whole scene has been sent. <see cref="Prepare"/> does the
/// off-screen work before the scene; <see cref="Composite"/> adds the glows over the drawn scene. The blur works at one
/// texel a tap, and the blur down and the adding only inside the screen rectangles the objects and their glow reach.
/// Targets are remade only when their size changes; steady-state frames allocate nothing.
/// </para>
/// </summary>
internal sealed unsafe class OutglowRenderer : IDisposable
{
    /// <summary>The most taps a kernel can have (the shaders' arrays).</summary>
    public const int MaxTaps = 64;

    /// <summary>A tap at glow width 1 is this share of the screen's height.</summary>
    public const float TapsPerScreenHeight = 240f;

    private const int Channels = 3;
    private const int MaxSets = 4;
    private const int MaxRects = 12;
    private const int PassDown = 1, PassAdd = 2;

    private readonly Shader _mask;
    private readonly Shader _splat;
    private readonly Shader _glow;
    private readonly int _maskViewProj, _splatViewProj, _splatKernel, _splatHalf, _splatTap;
    private readonly int _glowPass, _glowStep, _glowKernel, _glowWidthTaps, _glowColors, _glowMask;
    private RlMaterial _maskMaterial;
    private RlMaterial _splatMaterial;
    private readonly GeometryBatch _flat = new(1024);
    private readonly GeometryBatch _coarse = new(1024);
    private readonly GeometryBatch _taps = new(8192);
    private readonly PoseOffsets _poses = new();
    private readonly float[] _kernel = new float[MaxTaps];
    private readonly Set[] _sets = new Set[MaxSets];
    private readonly Vector4[] _colors = new Vector4[Channels];
    private int _maskWidth, _maskHeight;
    private int _ready;

    /// <summary>Up to three passes drawn together: their targets, their looks, and where on the screen they reach.</summary>
    private sealed class Set
    {
        public RenderTexture2D mask;
        public RenderTexture2D across;
        public RenderTexture2D blur;
        public readonly OutglowPass[] passes = new OutglowPass[Channels];
        public int count;
        public float[]? kernel;
        public float width;
        public readonly Rect[] rects = new Rect[MaxRects];
        public int rectCount;
        public int taps;
        public int blurHeight;
    }

    /// <summary>A rectangle in 0..1 of the screen, top-left origin.</summary>
    private readonly record struct Rect(float x0, float y0, float x1, float y1)
    {
        public bool IsEmpty => x1 <= x0 || y1 <= y0;

        public bool Overlaps(Rect o) => x0 <= o.x1 && o.x0 <= x1 && y0 <= o.y1 && o.y0 <= y1;

        public Rect Union(Rect o) => new(MathF.Min(x0, o.x0), MathF.Min(y0, o.y0), MathF.Max(x1, o.x1), MathF.Max(y1, o.y1));

        public Rect Clip() => new(MathF.Max(0f, x0), MathF.Max(0f, y0), MathF.Min(1f, x1), MathF.Min(1f, y1));
    }

    public OutglowRenderer(string shaderFolder)
    {
        _mask = Raylib.LoadShader(Path.Combine(shaderFolder, "outglow_mask.vs"), Path.Combine(shaderFolder, "outglow_mask.fs"));
        _splat = Raylib.LoadShader(Path.Combine(shaderFolder, "outglow_splat.vs"), Path.Combine(shaderFolder, "outglow_mask.fs"));
        _glow = Raylib.LoadShader(null, Path.Combine(shaderFolder, "outglow.fs"));
        var fallback = Rlgl.GetShaderIdDefault();
        if (_mask.Id == fallback || _splat.Id == fallback || _glow.Id == fallback)
        {
            Raylib.UnloadShader(_mask);
            Raylib.UnloadShader(_splat);
            Raylib.UnloadShader(_glow);
            throw new InvalidOperationException($"The outglow shaders in {shaderFolder} did not compile; see the log above.");
        }
        _maskViewProj = Raylib.GetShaderLocation(_mask, "u_viewProj");
        _splatViewProj = Raylib.GetShaderLocation(_splat, "u_viewProj");
        _splatKernel = Raylib.GetShaderLocation(_splat, "kernel");
        _splatHalf = Raylib.GetShaderLocation(_splat, "u_half");
        _splatTap = Raylib.GetShaderLocation(_splat, "u_tap");
        _glowPass = Raylib.GetShaderLocation(_glow, "u_pass");
        _glowStep = Raylib.GetShaderLocation(_glow, "u_step");
        _glowKernel = Raylib.GetShaderLocation(_glow, "kernel");
        _glowWidthTaps = Raylib.GetShaderLocation(_glow, "_kernelWidth");
        _glowColors = Raylib.GetShaderLocation(_glow, "u_colors");
        _glowMask = Raylib.GetShaderLocation(_glow, "u_mask");
        _maskMaterial = Raylib.LoadMaterialDefault();
        _maskMaterial.Shader = _mask;
        _splatMaterial = Raylib.LoadMaterialDefault();
        _splatMaterial.Shader = _splat;
        for (var i = 0; i < MaxSets; i++) _sets[i] = new Set();
    }

    /// <summary>Sets of glows prepared for the next <see cref="Composite"/>.</summary>
    public int Ready => _ready;

    /// <summary>Corners of glowing objects drawn into the masks in the last <see cref="Prepare"/> (tests, tools).</summary>
    public int MaskCorners { get; private set; }

    /// <summary>
    /// Draws the masks and blurs of this frame's glows. Call it outside any other target (before the scene), with the
    /// view the scene is drawn through; <paramref name="resolution"/> is the masks' share of the window's size.
    /// </summary>
    public void Prepare(GameWorld world, in ViewSetup view, int screenWidth, int screenHeight, float resolution)
    {
        _ready = 0;
        MaskCorners = 0;
        var passes = world.Rendering.Outglows;
        if (passes.Count == 0) return;
        Group(passes);
        var sets = _ready;
        _ready = 0;
        if (sets == 0) return;
        var maskWidth = Math.Max(16, (int)MathF.Round(screenWidth * resolution));
        var maskHeight = Math.Max(16, (int)MathF.Round(screenHeight * resolution));
        if (maskWidth != _maskWidth || maskHeight != _maskHeight) ReleaseTargets();
        _maskWidth = maskWidth;
        _maskHeight = maskHeight;
        _poses.Collect(world);
        var aspect = (float)screenHeight / Math.Max(1, screenWidth);
        for (var s = 0; s < sets; s++)
        {
            var set = _sets[s];
            var taps = Math.Min(set.kernel!.Length, MaxTaps);
            // The glow reaches half the kernel's taps beyond the objects, plus a tap for the filtering.
            var reach = (taps / 2 + 1) * set.width / TapsPerScreenHeight;
            if (!FillFlat(world.Rendering, view, set, reach, aspect)) continue;
            var blurHeight = Math.Clamp((int)MathF.Round(TapsPerScreenHeight / set.width), 16, maskHeight);
            var blurWidth = Math.Max(8, (int)MathF.Round(blurHeight / aspect));
            EnsureTargets(set, blurWidth, blurHeight);
            CopyKernel(set.kernel, taps);
            FillTaps(taps);
            DrawGeometry(set.mask, _flat, _maskMaterial, _mask, _maskViewProj, view);
            Raylib.SetShaderValueV(_splat, _splatKernel, _kernel, ShaderUniformDataType.Float, MaxTaps);
            Raylib.SetShaderValue(_splat, _splatHalf, (float)(taps / 2), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_splat, _splatTap, 2f / blurWidth, ShaderUniformDataType.Float);
            DrawGeometry(set.across, _taps, _splatMaterial, _splat, _splatViewProj, view);
            set.taps = taps;
            set.blurHeight = blurHeight;
            // The pass that uses the set last reads it: swap it to the front of the ready ones.
            (_sets[_ready], _sets[s]) = (_sets[s], _sets[_ready]);
            _ready++;
        }
    }

    /// <summary>
    /// Blurs the masks down. Call it after the scene has been sent and outside any target: the blur across was drawn
    /// before the scene, so by now it is done and reading it does not wait.
    /// </summary>
    public void BlurDown()
    {
        for (var s = 0; s < _ready; s++) BlurDown(_sets[s], _sets[s].taps, _sets[s].blurHeight);
    }

    /// <summary>Adds the prepared glows over what the bound target (or the screen) holds, of the given size.</summary>
    public void Composite(int width, int height)
    {
        if (_ready == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.BeginBlendMode(BlendMode.AddColors);
        for (var s = 0; s < _ready; s++)
        {
            var set = _sets[s];
            for (var c = 0; c < Channels; c++)
            {
                if (c >= set.count)
                {
                    _colors[c] = Vector4.Zero;
                    continue;
                }
                var m = set.passes[c].material;
                var col = m.GetColor(Haunt.Engine.Material.ColorProperty);
                var k = m.GetFloat(OutglowPass.IntensityProperty);
                _colors[c] = new Vector4(col.r * k, col.g * k, col.b * k, 0f);
            }
            for (var r = 0; r < set.rectCount; r++)
            {
                // The scissor flushes raylib's batch, which forgets bound samplers: set it before the mask.
                Scissor(set.rects[r], width, height);
                Raylib.BeginShaderMode(_glow);
                Raylib.SetShaderValue(_glow, _glowPass, PassAdd, ShaderUniformDataType.Int);
                Raylib.SetShaderValueV(_glow, _glowColors, _colors, ShaderUniformDataType.Vec4, Channels);
                Raylib.SetShaderValueTexture(_glow, _glowMask, set.mask.Texture);
                // Targets are stored upside down: draw them with a negative source height.
                var t = set.blur.Texture;
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
                Raylib.EndShaderMode();
                Raylib.EndScissorMode();
            }
        }
        Raylib.EndBlendMode();
        _ready = 0;
    }

    /// <summary>Puts passes with the same kernel and width together, three to a set; <see cref="_ready"/> counts the sets.</summary>
    private void Group(IReadOnlyList<OutglowPass> passes)
    {
        _ready = 0;
        for (var p = 0; p < passes.Count; p++)
        {
            var pass = passes[p];
            var m = pass.material;
            var weights = m.GetFloatArray(OutglowPass.KernelProperty);
            var taps = Math.Min(m.GetInt(OutglowPass.KernelWidthProperty), weights?.Length ?? 0);
            var width = MathF.Abs(m.GetFloat(OutglowPass.GlowWidthProperty));
            var intensity = m.GetFloat(OutglowPass.IntensityProperty);
            if (weights == null || taps <= 0 || !(intensity > 0f) || !float.IsFinite(intensity) || !float.IsFinite(width) || width < 1e-3f) continue;
            Set? into = null;
            for (var s = 0; s < _ready && into == null; s++)
                if (ReferenceEquals(_sets[s].kernel, weights) && _sets[s].width == width && _sets[s].count < Channels) into = _sets[s];
            if (into == null)
            {
                if (_ready == MaxSets) continue;
                into = _sets[_ready++];
                into.count = 0;
                into.kernel = weights;
                into.width = width;
            }
            into.passes[into.count++] = pass;
        }
    }

    /// <summary>
    /// Pours the set's visible objects into the flat batch, each in its pass's channel, and gathers the screen rectangles
    /// their glow reaches (overlapping ones merged); false when none is in view.
    /// </summary>
    private bool FillFlat(RenderRegistry registry, in ViewSetup view, Set set, float reach, float aspect)
    {
        _flat.Clear();
        _coarse.Clear();
        set.rectCount = 0;
        var meshes = registry.MeshRenderers;
        for (var c = 0; c < set.count; c++)
        {
            var mask = set.passes[c].layerMask & view.CullingMask;
            var channel = new Haunt.Engine.Color(c == 0 ? 1f : 0f, c == 1 ? 1f : 0f, c == 2 ? 1f : 0f, 1f);
            for (var i = 0; i < meshes.Count; i++)
            {
                var r = meshes[i];
                if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
                var (lo, hi) = r.WorldBounds;
                if (!view.MaySee((lo + hi) * 0.5f, Vector3.Distance(lo, hi) * 0.5f)) continue;
                var world = _poses.WorldMatrix(r.Transform);
                MeshAppender.Append(_flat, r, world, channel, Packing.Unlit);
                // The blur is drawn a copy a tap, at a few pixels a texel: round shapes with half their segments do.
                MeshAppender.Append(_coarse, r, world, channel, Packing.Unlit, coarse: true);
                var box = OnScreen(view, lo, hi);
                AddRect(set, new Rect(box.x0 - reach * aspect, box.y0 - reach, box.x1 + reach * aspect, box.y1 + reach).Clip());
            }
        }
        MaskCorners += _flat.Count;
        return _flat.Count >= 3 && set.rectCount > 0;
    }

    /// <summary>Adds a rectangle, merging it with those it overlaps (so no pixel is added twice); past the limit, into one.</summary>
    private static void AddRect(Set set, Rect r)
    {
        if (r.IsEmpty) return;
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < set.rectCount; i++)
            {
                if (!set.rects[i].Overlaps(r)) continue;
                r = r.Union(set.rects[i]);
                set.rects[i] = set.rects[--set.rectCount];
                merged = true;
                break;
            }
        }
        if (set.rectCount == MaxRects)
        {
            for (var i = 1; i < set.rectCount; i++) set.rects[0] = set.rects[0].Union(set.rects[i]);
            set.rectCount = 1;
            set.rects[0] = set.rects[0].Union(r);
            return;
        }
        set.rects[set.rectCount++] = r;
    }

    /// <summary>The coarse batch once per tap, each copy marked with its tap (the splat shader shifts and weighs it).</summary>
    private void FillTaps(int taps)
    {
        _taps.Clear();
        var count = _coarse.Count - _coarse.Count % 3;
        _taps.Reserve(count * taps);
        var positions = _coarse.Positions;
        var normals = _coarse.Normals;
        var colors = _coarse.Colors;
        for (var t = 0; t < taps; t++)
        {
            var mark = new Vector4(t, 0f, 0f, 1f);
            for (var i = 0; i < count; i++) _taps.Add(positions[i], normals[i], colors[i], mark);
        }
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

    /// <summary>Draws a batch through the view into a cleared target, adding up what overlaps.</summary>
    private static void DrawGeometry(RenderTexture2D target, GeometryBatch batch, RlMaterial material, Shader shader, int viewProj, in ViewSetup view)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AddColors);
        Raylib.SetShaderValueMatrix(shader, viewProj, view.ViewProjection);
        batch.Draw(material);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    private void CopyKernel(float[] weights, int taps)
    {
        Array.Clear(_kernel);
        for (var i = 0; i < taps; i++) _kernel[i] = float.IsFinite(weights[i]) ? weights[i] : 0f;
    }

    private void BlurDown(Set set, int taps, int blurHeight)
    {
        var to = set.blur;
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var w = to.Texture.Width;
        var h = to.Texture.Height;
        var t = set.across.Texture;
        for (var r = 0; r < set.rectCount; r++)
        {
            Scissor(set.rects[r], w, h);
            Raylib.BeginShaderMode(_glow);
            Raylib.SetShaderValue(_glow, _glowPass, PassDown, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_glow, _glowStep, new Vector2(0f, 1f / blurHeight), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_glow, _glowWidthTaps, taps, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(_glow, _glowKernel, _kernel, ShaderUniformDataType.Float, MaxTaps);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            Raylib.EndScissorMode();
        }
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

    private void EnsureTargets(Set set, int blurWidth, int blurHeight)
    {
        if (set.mask.Id == 0) set.mask = LoadTarget(_maskWidth, _maskHeight, PixelFormat.UncompressedR8G8B8A8);
        if (set.blur.Id != 0 && (set.blur.Texture.Width != blurWidth || set.blur.Texture.Height != blurHeight))
        {
            Raylib.UnloadRenderTexture(set.blur);
            Raylib.UnloadRenderTexture(set.across);
            set.blur = set.across = default;
        }
        if (set.blur.Id != 0) return;
        // The taps add up many small weights: half floats keep them, eight bits would band.
        set.across = LoadTarget(blurWidth, blurHeight, PixelFormat.UncompressedR16G16B16A16);
        set.blur = LoadTarget(blurWidth, blurHeight, PixelFormat.UncompressedR8G8B8A8);
    }

    /// <summary>A colour target without a depth buffer, filtered bilinearly.</summary>
    private static RenderTexture2D LoadTarget(int width, int height, PixelFormat format)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var texture = Rlgl.LoadTexture(null, width, height, format, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = format },
        };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            throw new InvalidOperationException($"A {width} × {height} glow target ({format}) could not be made.");
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    private void ReleaseTargets()
    {
        foreach (var set in _sets)
        {
            if (set.mask.Id != 0) Raylib.UnloadRenderTexture(set.mask);
            if (set.across.Id != 0) Raylib.UnloadRenderTexture(set.across);
            if (set.blur.Id != 0) Raylib.UnloadRenderTexture(set.blur);
            set.mask = set.across = set.blur = default;
        }
        _maskWidth = _maskHeight = 0;
        _ready = 0;
    }

    public void Dispose()
    {
        ReleaseTargets();
        _flat.Dispose();
        _coarse.Dispose();
        _taps.Dispose();
        _maskMaterial.Shader = default;
        _splatMaterial.Shader = default;
        Raylib.UnloadShader(_mask);
        Raylib.UnloadShader(_splat);
        Raylib.UnloadShader(_glow);
    }
}
