using System.Numerics;
using Haunt.Engine;
using Raylib_cs;
using EngineColor = Haunt.Engine.Color;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// Post-processing without off-screen targets, for software GL where every full-screen pass and target
/// switch costs milliseconds: bloom becomes soft additive halos around glowing objects, drawn in the
/// scene's own additive pass, and the vignette a ring of darkening that covers only the screen's edges.
/// </summary>
internal static class ScreenEffects
{
    private const int HaloSegments = 12;
    private const int VignetteSegments = 32;
    private const float MaxHaloExtent = 1.25f;

    /// <summary>A halo around a renderer whose emission is bright enough to bloom.</summary>
    public static void AppendHalo(GeometryBatch additive, ShapeRenderer r, PostProcessVolume volume, in ViewSetup view)
    {
        var m = r.sharedMaterial;
        if (m == null) return;
        var e = m.EffectiveEmission;
        var peak = MathF.Max(e.r, MathF.Max(e.g, e.b));
        // Emission at the threshold starts to glow; twice the threshold glows fully.
        var threshold = MathF.Max(0.05f, volume.bloomThreshold);
        var strength = MathX.Clamp01((peak - threshold * 0.6f) / threshold) * volume.bloomIntensity;
        if (strength <= 0.01f) return;
        var (lo, hi) = r.WorldBounds;
        var centre = (lo + hi) * 0.5f;
        var extent = Vector3.Distance(lo, hi) * 0.5f;
        // A halo suits lamps and orbs; round a glowing wall it would wash the whole screen (and every
        // pixel of it costs), so large things glow by their own emission alone.
        if (extent > MaxHaloExtent) return;
        var radius = extent * 2.2f;
        var tint = new EngineColor(MathX.Clamp01(e.r / peak), MathX.Clamp01(e.g / peak), MathX.Clamp01(e.b / peak), 1f) * (0.45f * strength);
        var inner = Packing.Rgba(tint.WithAlpha(1f));
        var outer = Packing.Rgba(EngineColor.Clear);
        var nrm = -view.Forward;
        additive.Reserve(HaloSegments * 3);
        for (var k = 0; k < HaloSegments; k++)
        {
            var (s0, c0) = MathF.SinCos(k * MathF.Tau / HaloSegments);
            var (s1, c1) = MathF.SinCos((k + 1) * MathF.Tau / HaloSegments);
            additive.Add(centre, nrm, inner, Packing.Unlit);
            additive.Add(centre + (view.Right * c0 + view.Up * s0) * radius, nrm, outer, Packing.Unlit);
            additive.Add(centre + (view.Right * c1 + view.Up * s1) * radius, nrm, outer, Packing.Unlit);
        }
    }

    /// <summary>Darkens the corners: clear inside an ellipse, shading to the intensity at the screen's edge.</summary>
    public static void DrawVignette(int width, int height, float intensity)
    {
        if (intensity <= 0.005f) return;
        var edge = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(MathX.Clamp01(intensity) * 255f));
        var clear = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0);
        var cx = width * 0.5f;
        var cy = height * 0.5f;
        // Screen space has y down, which turns our winding around: draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < VignetteSegments; i++)
        {
            var (s0, c0) = MathF.SinCos(i * MathF.Tau / VignetteSegments);
            var (s1, c1) = MathF.SinCos((i + 1) * MathF.Tau / VignetteSegments);
            var in0 = new Vector2(cx + c0 * cx * 0.78f, cy + s0 * cy * 0.8f);
            var in1 = new Vector2(cx + c1 * cx * 0.78f, cy + s1 * cy * 0.8f);
            // The outer ellipse passes through the corners, so the corners get the full darkening.
            var out0 = new Vector2(cx + c0 * cx * 1.415f, cy + s0 * cy * 1.415f);
            var out1 = new Vector2(cx + c1 * cx * 1.415f, cy + s1 * cy * 1.415f);
            Vertex(in0, clear); Vertex(out1, edge); Vertex(out0, edge);
            Vertex(in0, clear); Vertex(in1, clear); Vertex(out1, edge);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector2 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
