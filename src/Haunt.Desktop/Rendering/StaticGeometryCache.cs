using System.Numerics;
using Haunt.Engine;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// Opaque level geometry marked static, merged into one batch and kept across frames. Each frame costs one
/// pass over the static renderers to see whether one moved or its material changed; the batch is rebuilt
/// (and re-uploaded) only when the set of settled pieces or one of them changes. A "static" piece that
/// keeps changing (a lamp whose glow is set every frame, a door swinging) would rebuild the whole batch
/// every frame, so a piece that changed within the last <see cref="SettleFrames"/> frames is drawn with
/// the moving things instead, and rejoins the batch once it has been still that long.
/// </summary>
internal sealed class StaticGeometryCache : IDisposable
{
    public const int SettleFrames = 60;

    private readonly GeometryBatch _batch = new(16384);
    private readonly Dictionary<ShapeRenderer, Watch> _watches = new();
    private readonly List<ShapeRenderer> _gone = new();
    private readonly List<(float area, ShapeRenderer renderer)> _order = new();
    private int _setVersion = -1;
    private int _fingerprint;
    private GameWorld? _world;
    private int _frame;

    public int Rebuilds { get; private set; }

    private struct Watch
    {
        public int transformVersion;
        public Haunt.Engine.Material? material;
        public int materialVersion;
        public int changedAt;
        public int seenAt;
    }

    /// <summary>Whether a renderer could be level geometry at all: static, opaque, not built by code.</summary>
    private static bool Candidate(ShapeRenderer r) =>
        r.isStatic && r.Dynamic == null && (r.sharedMaterial == null || !r.sharedMaterial.IsTransparent);

    /// <summary>Whether the renderer is in the merged batch this frame (so the moving-things pass skips it).</summary>
    public bool Takes(ShapeRenderer r) =>
        Candidate(r) && _watches.TryGetValue(r, out var w) && _frame - w.changedAt >= SettleFrames;

    public GeometryBatch Refresh(GameWorld world, RenderRegistry registry, int cullingMask)
    {
        _frame++;
        if (!ReferenceEquals(world, _world))
        {
            _watches.Clear();
            _world = world;
        }
        var set = registry.MeshRenderers;
        var hash = new HashCode();
        hash.Add(cullingMask);
        for (var i = 0; i < set.Count; i++)
        {
            var r = set[i];
            if (!Candidate(r)) continue;
            var tv = r.Transform.Version;
            var m = r.sharedMaterial;
            var mv = m?.Version ?? 0;
            if (!_watches.TryGetValue(r, out var w))
            {
                // Seen for the first time: count it as settled, so a freshly loaded level is merged at once.
                w = new Watch { transformVersion = tv, material = m, materialVersion = mv, changedAt = _frame - SettleFrames };
            }
            else if (w.transformVersion != tv || !ReferenceEquals(w.material, m) || w.materialVersion != mv)
            {
                w.transformVersion = tv;
                w.material = m;
                w.materialVersion = mv;
                w.changedAt = _frame;
            }
            w.seenAt = _frame;
            _watches[r] = w;
            if (_frame - w.changedAt < SettleFrames) continue;
            hash.Add(r.GameObject.InstanceId);
            hash.Add(tv);
            hash.Add((int)r.mesh);
            if (m != null)
            {
                hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m));
                hash.Add(mv);
            }
        }
        var fp = hash.ToHashCode();
        if (registry.StaticSetVersion == _setVersion && fp == _fingerprint) return _batch;
        _setVersion = registry.StaticSetVersion;
        _fingerprint = fp;
        Forget();
        Rebuild(set, cullingMask);
        return _batch;
    }

    private void Rebuild(RegisteredSet<ShapeRenderer> set, int cullingMask)
    {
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
    }

    /// <summary>Drops the watches of renderers that are no longer listed (destroyed, hidden, unloaded).</summary>
    private void Forget()
    {
        foreach (var kv in _watches)
            if (kv.Value.seenAt != _frame) _gone.Add(kv.Key);
        foreach (var r in _gone) _watches.Remove(r);
        _gone.Clear();
    }

    public void Dispose() => _batch.Dispose();
}
