using System.Numerics;
using Haunt.Engine;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// Opaque level geometry marked static, merged into one batch and kept across frames. Each frame costs one
/// pass over the static renderers to fingerprint their placement, material and shape; the batch is rebuilt
/// (and re-uploaded) only when the fingerprint or the set of static renderers changes.
/// </summary>
internal sealed class StaticGeometryCache : IDisposable
{
    private readonly GeometryBatch _batch = new(16384);
    private int _setVersion = -1;
    private int _fingerprint;
    private GameWorld? _world;
    private readonly List<(float area, ShapeRenderer renderer)> _order = new();

    public int Rebuilds { get; private set; }

    /// <summary>Whether a renderer belongs here: static, opaque and drawn by a camera with this mask.</summary>
    public static bool Takes(ShapeRenderer r) =>
        r.isStatic && r.Dynamic == null && (r.sharedMaterial == null || !r.sharedMaterial.IsTransparent);

    public GeometryBatch Refresh(GameWorld world, RenderRegistry registry, int cullingMask)
    {
        var set = registry.MeshRenderers;
        var hash = new HashCode();
        hash.Add(cullingMask);
        for (var i = 0; i < set.Count; i++)
        {
            var r = set[i];
            if (!Takes(r)) continue;
            hash.Add(r.GameObject.InstanceId);
            hash.Add(r.Transform.Version);
            hash.Add((int)r.mesh);
            var m = r.sharedMaterial;
            if (m != null)
            {
                hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m));
                hash.Add(m.Version);
            }
        }
        var fp = hash.ToHashCode();
        if (ReferenceEquals(world, _world) && registry.StaticSetVersion == _setVersion && fp == _fingerprint) return _batch;
        _world = world;
        _setVersion = registry.StaticSetVersion;
        _fingerprint = fp;
        Rebuilds++;
        _batch.Clear();
        _order.Clear();
        for (var i = 0; i < set.Count; i++)
        {
            var r = set[i];
            if (!Takes(r) || (cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var (lo, hi) = r.WorldBounds;
            var size = hi - lo;
            _order.Add((size.X * size.Y + size.Y * size.Z + size.Z * size.X, r));
        }
        // Small things first, floors and walls last: the depth test then skips shading the floor under
        // everything that stands on it, which is most of the fill cost in software GL.
        _order.Sort(static (a, b) => a.area.CompareTo(b.area));
        foreach (var (_, r) in _order)
        {
            var (color, emission) = MeshAppender.Look(r.sharedMaterial);
            MeshAppender.Append(_batch, r, r.Transform.LocalToWorldMatrix, color, emission);
        }
        _order.Clear();
        return _batch;
    }

    public void Dispose() => _batch.Dispose();
}
