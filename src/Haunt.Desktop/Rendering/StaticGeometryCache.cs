using System.Numerics;
using Haunt.Engine;

namespace Haunt.Desktop.Rendering;

/// <summary>One piece of merged level geometry: a batch and the box it fills, so a view that cannot see it skips it.</summary>
internal sealed class StaticChunk : IDisposable
{
    public readonly GeometryBatch Batch = new(1024);
    public Vector3 Min;
    public Vector3 Max;

    public Vector3 Centre => (Min + Max) * 0.5f;
    public float Radius => Vector3.Distance(Min, Max) * 0.5f;

    public void Dispose() => Batch.Dispose();
}

/// <summary>
/// Opaque level geometry marked static, merged and kept across frames: uploaded once when the level loads,
/// never copied again while it stays put. It is merged by place, in chunks of <see cref="ChunkSize"/> units
/// square (the top camera sees a small part of a long level, and whole chunks out of view are not drawn);
/// pieces larger than a chunk (floors, long walls) share one chunk of their own, drawn after the rest, so the
/// depth test spares shading the floor under everything that stands on it. Each frame costs one
/// pass over the static renderers to see whether one moved or its material changed; the chunks are rebuilt
/// (and re-uploaded) only when the set of settled pieces or one of them changes. A "static" piece that
/// keeps changing (a lamp whose glow is set every frame, a door swinging) would rebuild the whole batch
/// every frame, so a piece that changed within the last <see cref="SettleFrames"/> frames is drawn with
/// the moving things instead, and rejoins the batch once it has been still that long.
/// </summary>
internal sealed class StaticGeometryCache : IDisposable
{
    public const int SettleFrames = 60;

    public const float ChunkSize = 8f;

    private readonly List<StaticChunk> _chunks = new();
    private readonly List<StaticChunk> _spare = new();
    private readonly Dictionary<ShapeRenderer, Watch> _watches = new();
    private readonly List<ShapeRenderer> _gone = new();
    private readonly List<(long cell, float area, ShapeRenderer renderer)> _order = new();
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

    /// <summary>The chunks of the last refresh.</summary>
    public IReadOnlyList<StaticChunk> Chunks => _chunks;

    public IReadOnlyList<StaticChunk> Refresh(GameWorld world, RenderRegistry registry, int cullingMask)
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
        if (registry.StaticSetVersion == _setVersion && fp == _fingerprint) return _chunks;
        _setVersion = registry.StaticSetVersion;
        _fingerprint = fp;
        Forget();
        Rebuild(set, cullingMask);
        return _chunks;
    }

    // The chunk of the large pieces sorts after every grid cell.
    private const long LargeCell = long.MaxValue;

    private void Rebuild(RegisteredSet<ShapeRenderer> set, int cullingMask)
    {
        Rebuilds++;
        foreach (var c in _chunks) _spare.Add(c);
        _chunks.Clear();
        _order.Clear();
        for (var i = 0; i < set.Count; i++)
        {
            var r = set[i];
            if (!Takes(r) || (cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var (lo, hi) = r.WorldBounds;
            var size = hi - lo;
            var centre = (lo + hi) * 0.5f;
            var cell = size.X > ChunkSize || size.Z > ChunkSize
                ? LargeCell
                : ((long)MathF.Floor(centre.X / ChunkSize) << 32) ^ (uint)(int)MathF.Floor(centre.Z / ChunkSize);
            _order.Add((cell, size.X * size.Y + size.Y * size.Z + size.Z * size.X, r));
        }
        // By chunk, and small things first within one: the depth test then skips shading what they cover.
        _order.Sort(static (a, b) => a.cell != b.cell ? a.cell.CompareTo(b.cell) : a.area.CompareTo(b.area));
        StaticChunk? chunk = null;
        var chunkCell = 0L;
        foreach (var (cell, _, r) in _order)
        {
            if (chunk == null || cell != chunkCell)
            {
                chunk = NextChunk();
                chunkCell = cell;
            }
            var (color, emission) = MeshAppender.Look(r.sharedMaterial);
            MeshAppender.Append(chunk.Batch, r, r.Transform.LocalToWorldMatrix, color, emission);
            var (lo, hi) = r.WorldBounds;
            chunk.Min = Vector3.Min(chunk.Min, lo);
            chunk.Max = Vector3.Max(chunk.Max, hi);
        }
        _order.Clear();
        foreach (var c in _spare) c.Dispose();
        _spare.Clear();
    }

    private StaticChunk NextChunk()
    {
        StaticChunk chunk;
        if (_spare.Count > 0)
        {
            chunk = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else
        {
            chunk = new StaticChunk();
        }
        chunk.Batch.Clear();
        chunk.Min = new Vector3(float.MaxValue);
        chunk.Max = new Vector3(float.MinValue);
        _chunks.Add(chunk);
        return chunk;
    }

    /// <summary>Drops the watches of renderers that are no longer listed (destroyed, hidden, unloaded).</summary>
    private void Forget()
    {
        foreach (var kv in _watches)
            if (kv.Value.seenAt != _frame) _gone.Add(kv.Key);
        foreach (var r in _gone) _watches.Remove(r);
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var c in _chunks) c.Dispose();
        _chunks.Clear();
    }
}
