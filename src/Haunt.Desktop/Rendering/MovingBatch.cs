using System.Numerics;
using Haunt.Engine;
using EngineColor = Haunt.Engine.Color;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// The opaque things that may move, batched each frame in the order they come, but re-sent only where they
/// changed: each renderer keeps its place in the batch while the same renderers come in the same order, and
/// one that stands still (same placement, look and shape as last frame) is neither placed again nor uploaded.
/// When the order breaks (something appears, leaves or goes out of view), everything from there on is
/// appended afresh. Allocates nothing once its lists have grown.
/// </summary>
internal sealed class MovingBatch : IDisposable
{
    private struct Slot
    {
        public ShapeRenderer renderer;
        public Matrix4x4 world;
        public EngineColor color;
        public Vector4 emission;
        public PrimitiveMesh mesh;
        public int dynamicVersion;
        public bool coarse;
        public int start;
        public int count;
    }

    private readonly struct Piece(ShapeRenderer renderer, Matrix4x4 world, EngineColor color, Vector4 emission, bool coarse)
    {
        public readonly ShapeRenderer renderer = renderer;
        public readonly Matrix4x4 world = world;
        public readonly EngineColor color = color;
        public readonly Vector4 emission = emission;
        public readonly bool coarse = coarse;
    }

    private static readonly Action<GeometryBatch, Piece> Write =
        static (batch, p) => MeshAppender.Append(batch, p.renderer, p.world, p.color, p.emission, p.coarse);

    private readonly List<Slot> _slots = new(128);
    private int _cursor;
    private int _written;
    private bool _broken;

    public MovingBatch(int capacity) => Batch = new GeometryBatch(capacity);

    public GeometryBatch Batch { get; }

    /// <summary>Renderers placed again this frame (moved, changed, or new in their place).</summary>
    public int Placed { get; private set; }

    public void Begin()
    {
        _cursor = 0;
        _written = 0;
        _broken = false;
        Placed = 0;
    }

    public void Add(ShapeRenderer r, in Matrix4x4 world, EngineColor color, Vector4 emission, bool coarse)
    {
        var dynamicVersion = r.Dynamic?.Version ?? -1;
        if (!_broken && _cursor < _slots.Count && ReferenceEquals(_slots[_cursor].renderer, r))
        {
            var slot = _slots[_cursor];
            if (slot.world == world && slot.color == color && slot.emission == emission && slot.mesh == r.mesh
                && slot.dynamicVersion == dynamicVersion && slot.coarse == coarse)
            {
                Keep(slot);
                return;
            }
            if (Batch.Rewrite(slot.start, slot.count, new Piece(r, world, color, emission, coarse), Write))
            {
                Placed++;
                Keep(Record(r, world, color, emission, coarse, dynamicVersion, slot.start, slot.count));
                return;
            }
            // Its corner count changed: from here on everything is appended afresh.
        }
        Break();
        var start = Batch.Count;
        MeshAppender.Append(Batch, r, world, color, emission, coarse);
        Placed++;
        _slots.Add(Record(r, world, color, emission, coarse, dynamicVersion, start, Batch.Count - start));
        _cursor++;
        _written = Batch.Count;
    }

    /// <summary>Drops whatever of last frame's batch did not come again.</summary>
    public void End()
    {
        if (_broken) return;
        Batch.Truncate(_written);
        if (_cursor < _slots.Count) _slots.RemoveRange(_cursor, _slots.Count - _cursor);
    }

    private void Keep(in Slot slot)
    {
        _slots[_cursor++] = slot;
        _written = slot.start + slot.count;
    }

    private void Break()
    {
        if (_broken) return;
        _broken = true;
        Batch.Truncate(_written);
        if (_cursor < _slots.Count) _slots.RemoveRange(_cursor, _slots.Count - _cursor);
    }

    private static Slot Record(ShapeRenderer r, in Matrix4x4 world, EngineColor color, Vector4 emission, bool coarse, int dynamicVersion, int start, int count) =>
        new()
        {
            renderer = r, world = world, color = color, emission = emission, mesh = r.mesh, dynamicVersion = dynamicVersion,
            coarse = coarse, start = start, count = count,
        };

    public void Dispose() => Batch.Dispose();
}
