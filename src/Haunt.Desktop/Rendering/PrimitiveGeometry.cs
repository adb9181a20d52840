using System.Numerics;
using Haunt.Engine;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// The built-in shapes as plain triangle lists in local space, made once. Each corner carries its face
/// normal for lighting and a smoothed normal (averaged over every corner at the same place) that outlines
/// push along, so a cube's rim has no gaps at its edges. Triangles wind counter-clockwise seen from outside.
/// </summary>
internal sealed class PrimitiveGeometry
{
    private static readonly PrimitiveGeometry?[] Cache = new PrimitiveGeometry?[16];

    private PrimitiveGeometry(List<Vector3> positions, List<Vector3> normals)
    {
        Positions = positions.ToArray();
        Normals = normals.ToArray();
        SmoothNormals = Smooth(Positions, Normals);
    }

    // Set for the duration of one build (builds happen once per shape and detail, on the drawing thread).
    [ThreadStatic] private static int Segments;
    [ThreadStatic] private static int Rings;

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector3[] SmoothNormals { get; }
    public int Count => Positions.Length;

    /// <summary>The shape at full detail, or a coarse one (half the segments round, fewer rings) for small things.</summary>
    public static PrimitiveGeometry For(PrimitiveMesh mesh, bool coarse = false)
    {
        var i = (int)mesh * 2 + (coarse ? 1 : 0);
        return Cache[i] ??= coarse ? Build(mesh, 8, 6) : Build(mesh, 16, 10);
    }

    private static PrimitiveGeometry Build(PrimitiveMesh mesh, int segments, int rings)
    {
        Segments = segments;
        Rings = rings;
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        switch (mesh)
        {
            case PrimitiveMesh.Cube: Box(p, n, new Vector3(0.5f)); break;
            case PrimitiveMesh.Sphere: Capsule(p, n, 0.5f, 0f); break;
            case PrimitiveMesh.Capsule: Capsule(p, n, 0.5f, 0.5f); break;
            case PrimitiveMesh.Cylinder: Cylinder(p, n, 0.5f, 0.5f, 1f); break;
            case PrimitiveMesh.Cone: Cylinder(p, n, 0.5f, 0f, 0.5f); break;
            case PrimitiveMesh.Plane: Quad(p, n, new Vector3(-5, 0, -5), new Vector3(10, 0, 0), new Vector3(0, 0, 10), Vector3.UnitY); break;
            case PrimitiveMesh.Quad: Quad(p, n, new Vector3(-0.5f, -0.5f, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), -Vector3.UnitZ); break;
        }
        return new PrimitiveGeometry(p, n);
    }

    /// <summary>Two triangles spanning origin + u, origin + v, facing along the normal.</summary>
    private static void Quad(List<Vector3> p, List<Vector3> n, Vector3 origin, Vector3 u, Vector3 v, Vector3 normal)
    {
        Tri(p, n, origin, origin + v, origin + u, normal);
        Tri(p, n, origin + u, origin + v, origin + u + v, normal);
    }

    private static void Tri(List<Vector3> p, List<Vector3> n, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        // Keep every triangle counter-clockwise about its outward normal, whatever order it was given in.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f) (b, c) = (c, b);
        p.Add(a); p.Add(b); p.Add(c);
        n.Add(normal); n.Add(normal); n.Add(normal);
    }

    private static void TriSmooth(List<Vector3> p, List<Vector3> n, Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        var outward = na + nb + nc;
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
        }
        p.Add(a); p.Add(b); p.Add(c);
        n.Add(na); n.Add(nb); n.Add(nc);
    }

    private static void Box(List<Vector3> p, List<Vector3> n, Vector3 h)
    {
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var a = 0; a < 3; a++)
        {
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            for (var s = -1; s <= 1; s += 2)
            {
                var normal = axes[a] * s;
                var centre = normal * Vector3.Dot(h, axes[a]);
                var du = u * Vector3.Dot(h, u);
                var dv = v * Vector3.Dot(h, v);
                var c00 = centre - du - dv;
                var c10 = centre + du - dv;
                var c01 = centre - du + dv;
                var c11 = centre + du + dv;
                Tri(p, n, c00, c10, c11, normal);
                Tri(p, n, c00, c11, c01, normal);
            }
        }
    }

    /// <summary>A sphere of the radius split at its equator, the halves moved halfLength up and down and joined by a band (0 gives a sphere).</summary>
    private static void Capsule(List<Vector3> p, List<Vector3> n, float r, float halfLength)
    {
        for (var ring = 0; ring < Rings; ring++)
        {
            var polar0 = MathF.PI * ring / Rings;
            var polar1 = MathF.PI * (ring + 1) / Rings;
            // Rings is even, so a band lies wholly in the upper or the lower half.
            var offset = new Vector3(0, polar1 <= MathF.PI * 0.5f + 1e-4f ? halfLength : -halfLength, 0);
            for (var seg = 0; seg < Segments; seg++)
            {
                var t0 = seg * MathF.Tau / Segments;
                var t1 = (seg + 1) * MathF.Tau / Segments;
                var n00 = Dir(polar0, t0); var n01 = Dir(polar0, t1);
                var n10 = Dir(polar1, t0); var n11 = Dir(polar1, t1);
                // At the poles one of the two triangles of a band collapses to a line: leave it out.
                if (ring < Rings - 1) TriSmooth(p, n, n00 * r + offset, n10 * r + offset, n11 * r + offset, n00, n10, n11);
                if (ring > 0) TriSmooth(p, n, n00 * r + offset, n11 * r + offset, n01 * r + offset, n00, n11, n01);
            }
        }
        if (halfLength <= 0f) return;
        var up = new Vector3(0, halfLength, 0);
        for (var seg = 0; seg < Segments; seg++)
        {
            var e0 = Dir(MathF.PI * 0.5f, seg * MathF.Tau / Segments);
            var e1 = Dir(MathF.PI * 0.5f, (seg + 1) * MathF.Tau / Segments);
            TriSmooth(p, n, e0 * r + up, e0 * r - up, e1 * r - up, e0, e0, e1);
            TriSmooth(p, n, e0 * r + up, e1 * r - up, e1 * r + up, e0, e1, e1);
        }
    }

    private static Vector3 Dir(float polar, float azimuth)
    {
        var (sp, cp) = MathF.SinCos(polar);
        var (sa, ca) = MathF.SinCos(azimuth);
        return new Vector3(sp * ca, cp, sp * sa);
    }

    /// <summary>A cylinder (or a cone when the top radius is 0) from −halfHeight to +halfHeight, with caps.</summary>
    private static void Cylinder(List<Vector3> p, List<Vector3> n, float bottomRadius, float topRadius, float halfHeight)
    {
        var slope = (bottomRadius - topRadius) / (2f * halfHeight);
        for (var seg = 0; seg < Segments; seg++)
        {
            var t0 = seg * MathF.Tau / Segments;
            var t1 = (seg + 1) * MathF.Tau / Segments;
            var (s0, c0) = MathF.SinCos(t0);
            var (s1, c1) = MathF.SinCos(t1);
            var b0 = new Vector3(c0 * bottomRadius, -halfHeight, s0 * bottomRadius);
            var b1 = new Vector3(c1 * bottomRadius, -halfHeight, s1 * bottomRadius);
            var u0 = new Vector3(c0 * topRadius, halfHeight, s0 * topRadius);
            var u1 = new Vector3(c1 * topRadius, halfHeight, s1 * topRadius);
            var n0 = Vector3.Normalize(new Vector3(c0, slope, s0));
            var n1 = Vector3.Normalize(new Vector3(c1, slope, s1));
            if (topRadius > 0f) TriSmooth(p, n, b0, u0, u1, n0, n0, n1);
            TriSmooth(p, n, b0, u1, b1, n0, n1, n1);
            Tri(p, n, new Vector3(0, -halfHeight, 0), b0, b1, -Vector3.UnitY);
            if (topRadius > 0f) Tri(p, n, new Vector3(0, halfHeight, 0), u0, u1, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Per place, the average of the distinct normals meeting there: a face split into two triangles must
    /// not count twice, or a cube's corners would lean towards the faces that happen to have more triangles there.
    /// </summary>
    private static Vector3[] Smooth(Vector3[] positions, Vector3[] normals)
    {
        var seen = new Dictionary<(int, int, int), List<Vector3>>();
        static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1000), (int)MathF.Round(v.Y * 1000), (int)MathF.Round(v.Z * 1000));
        for (var i = 0; i < positions.Length; i++)
        {
            var k = Key(positions[i]);
            if (!seen.TryGetValue(k, out var list)) seen[k] = list = new List<Vector3>();
            var known = false;
            foreach (var m in list)
                if (Vector3.DistanceSquared(m, normals[i]) < 1e-6f) known = true;
            if (!known) list.Add(normals[i]);
        }
        var result = new Vector3[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var sum = Vector3.Zero;
            foreach (var m in seen[Key(positions[i])]) sum += m;
            result[i] = sum.LengthSquared() > 1e-8f ? Vector3.Normalize(sum) : normals[i];
        }
        return result;
    }
}
