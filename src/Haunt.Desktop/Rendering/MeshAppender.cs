using System.Numerics;
using Haunt.Engine;
using EngineColor = Haunt.Engine.Color;

namespace Haunt.Desktop.Rendering;

/// <summary>Pours mesh renderers (primitives and code-built meshes) and their outline rims into batches, in world space.</summary>
internal static class MeshAppender
{
    /// <summary>The colour, emission and lighting mode a renderer draws with.</summary>
    public static (EngineColor color, Vector4 emission) Look(Haunt.Engine.Material? m)
    {
        if (m == null) return (EngineColor.White, Vector4.Zero);
        return (m.EffectiveBaseColor, Packing.Emission(m.EffectiveEmission, m.shader == "Unlit"));
    }

    /// <param name="coarse">Round shapes with half their segments whatever their size (the low quality's).</param>
    public static void Append(GeometryBatch batch, ShapeRenderer r, in Matrix4x4 world, EngineColor color, Vector4 emission, bool coarse = false)
    {
        var rgba = Packing.Rgba(color);
        var normalMatrix = NormalMatrix(world);
        var dyn = r.Dynamic;
        if (dyn != null)
        {
            AppendDynamic(batch, dyn, world, normalMatrix, rgba, color, emission);
            return;
        }
        if (r.mesh == PrimitiveMesh.None) return;
        var g = PrimitiveGeometry.For(r.mesh, coarse || IsSmall(world));
        batch.Reserve(g.Count);
        var pos = g.Positions;
        var nrm = g.Normals;
        for (var i = 0; i < pos.Length; i++)
            batch.Add(Vector3.Transform(pos[i], world), Normalise(Vector3.TransformNormal(nrm[i], normalMatrix)), rgba, emission);
    }

    private static void AppendDynamic(GeometryBatch batch, DynamicMesh dyn, in Matrix4x4 world, in Matrix4x4 normalMatrix, uint rgba, EngineColor tint, Vector4 emission)
    {
        var verts = dyn.Vertices;
        var tris = dyn.Triangles;
        var colors = dyn.Colors;
        batch.Reserve(tris.Length);
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = verts[tris[t]];
            var b = verts[tris[t + 1]];
            var c = verts[tris[t + 2]];
            var n = Normalise(Vector3.TransformNormal(Vector3.Cross(b - a, c - a), normalMatrix));
            if (colors.IsEmpty)
            {
                batch.Add(Vector3.Transform(a, world), n, rgba, emission);
                batch.Add(Vector3.Transform(b, world), n, rgba, emission);
                batch.Add(Vector3.Transform(c, world), n, rgba, emission);
            }
            else
            {
                batch.Add(Vector3.Transform(a, world), n, Packing.Rgba(colors[tris[t]] * tint), emission);
                batch.Add(Vector3.Transform(b, world), n, Packing.Rgba(colors[tris[t + 1]] * tint), emission);
                batch.Add(Vector3.Transform(c, world), n, Packing.Rgba(colors[tris[t + 2]] * tint), emission);
            }
        }
    }

    /// <summary>The renderer's shape blown up along its smoothed normals; drawn showing only its inside, it rims the object.</summary>
    public static void AppendHull(GeometryBatch batch, ShapeRenderer r, in Matrix4x4 world, float width, uint rgba, bool coarse = false)
    {
        if (r.Dynamic != null || r.mesh is PrimitiveMesh.None or PrimitiveMesh.Plane or PrimitiveMesh.Quad) return;
        var g = PrimitiveGeometry.For(r.mesh, coarse || IsSmall(world));
        var normalMatrix = NormalMatrix(world);
        batch.Reserve(g.Count);
        var pos = g.Positions;
        var smooth = g.SmoothNormals;
        for (var i = 0; i < pos.Length; i++)
        {
            var n = Normalise(Vector3.TransformNormal(smooth[i], normalMatrix));
            batch.Add(Vector3.Transform(pos[i], world) + n * width, n, rgba, Packing.Unlit);
        }
    }

    /// <summary>
    /// Eyes, hands and buttons: round shapes whose largest axis is under 0.3 units take the coarse
    /// geometry. Characters are built of many such parts, and every corner is re-sent each frame.
    /// </summary>
    private static bool IsSmall(in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Max(x, MathF.Max(y, z)) < 0.09f;
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 world)
    {
        if (!Matrix4x4.Invert(world, out var inv)) return world;
        return Matrix4x4.Transpose(inv);
    }

    private static Vector3 Normalise(Vector3 v)
    {
        var l = v.LengthSquared();
        return l > 1e-12f ? v / MathF.Sqrt(l) : Vector3.UnitY;
    }
}
