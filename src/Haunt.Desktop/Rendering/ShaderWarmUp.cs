using System.Numerics;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// Draws one tiny triangle with every shader and in every state the scene and the interface use, into the window
/// and (when the scene is drawn smaller than the window) into an off-screen target, before the first real frame. A GL driver (the software rasteriser most of all)
/// compiles the code for a shader and state only when it is first drawn with; without this the first frames of
/// play each pay for a few such compilations. The triangles are covered by the frame drawn after them.
/// </summary>
internal static class ShaderWarmUp
{
    /// <param name="offScreen">Whether the scene is drawn into an off-screen target (the code differs per target kind).</param>
    public static void Run(LitShader perPixel, LitShader perVertex, bool offScreen)
    {
        using var batch = new GeometryBatch(3);
        // A sliver in the window's corner, in clip space, lit and unlit corners both.
        batch.Add(new Vector3(-1f, -1f, 0.5f), Vector3.UnitY, 0xFF808080u, Vector4.Zero);
        batch.Add(new Vector3(-0.99f, -1f, 0.5f), Vector3.UnitY, 0xFF808080u, Packing.Unlit);
        batch.Add(new Vector3(-1f, -0.99f, 0.5f), Vector3.UnitY, 0xFF808080u, Vector4.Zero);
        perPixel.SetViewProjection(Matrix4x4.Identity);
        perVertex.SetViewProjection(Matrix4x4.Identity);

        if (!offScreen) DrawEveryState(batch, perPixel, perVertex);
        var target = Raylib.LoadRenderTexture(8, 8);
        try
        {
            if (offScreen)
            {
                Raylib.BeginTextureMode(target);
                DrawEveryState(batch, perPixel, perVertex);
                Raylib.EndTextureMode();
            }
            // The stretched scene picture and the interface's textured quads.
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 8, -8), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 8, 8), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.DrawRectangle(0, 0, 2, 2, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static void DrawEveryState(GeometryBatch batch, LitShader perPixel, LitShader perVertex)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        batch.Draw(perPixel.Material);
        batch.Draw(perVertex.Material);
        Rlgl.DisableDepthMask();
        Rlgl.SetCullFace(1);
        batch.Draw(perPixel.Material);
        Raylib.BeginBlendMode(BlendMode.Additive);
        batch.Draw(perPixel.Material);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        batch.Draw(perPixel.Material);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }
}
