using System.Numerics;
using Haunt.Engine;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// Sorts a world's drawables into the few batches the renderer draws, all in world space: cached level
/// geometry, opaque moving things, outline rims, see-through things (ground shadows first, then meshes and
/// sprites back to front, lines, particles) and additive light. Pure CPU work, so it runs and is tested
/// without a window. Allocates nothing in steady state.
/// </summary>
internal sealed class SceneBatcher : IDisposable
{
    private readonly StaticGeometryCache _static = new();
    private readonly MovingBatch _moving = new(16384);
    private readonly GeometryBatch _hulls = new(4096);
    private readonly GeometryBatch _blended = new(16384);
    private readonly GeometryBatch _additive = new(4096);
    private readonly GeometryBatch _glowHulls = new(4096);
    private readonly FlatAppender _flat = new();
    private readonly List<ShapeRenderer> _outlined = new();
    private SortItem[] _sort = new SortItem[64];
    private readonly PoseOffsets _poses = new();

    private readonly List<StaticChunk> _visibleStatic = new();

    /// <summary>The chunks of level geometry the view may see this frame (small things' chunks first, the large pieces' last).</summary>
    public IReadOnlyList<StaticChunk> VisibleStatic => _visibleStatic;

    /// <summary>Every chunk of level geometry, seen or not.</summary>
    public IReadOnlyList<StaticChunk> StaticChunks => _static.Chunks;

    /// <summary>Corners of level geometry in all chunks.</summary>
    public int StaticCorners
    {
        get
        {
            var n = 0;
            var chunks = _static.Chunks;
            for (var i = 0; i < chunks.Count; i++) n += chunks[i].Batch.Count;
            return n;
        }
    }
    public GeometryBatch Opaque => _moving.Batch;

    /// <summary>Moving renderers placed again in the last fill (the rest kept their corners from the frame before).</summary>
    public int OpaquePlaced => _moving.Placed;
    public GeometryBatch Hulls => _hulls;
    public GeometryBatch Blended => _blended;
    public GeometryBatch Additive => _additive;
    public GeometryBatch GlowHulls => _glowHulls;
    public int StaticRebuilds => _static.Rebuilds;
    public int Corners => VisibleStaticCorners + _moving.Batch.Count + _hulls.Count + _blended.Count + _additive.Count + _glowHulls.Count;

    /// <param name="particleShare">The share of each effect's live particles drawn (the quality level's).</param>
    /// <param name="coarse">Moving round shapes with half their segments (the low quality's).</param>
    public void Fill(GameWorld world, in ViewSetup view, PostProcessVolume? halos, float particleShare = 1f, bool coarse = false)
    {
        var registry = world.Rendering;
        _poses.Collect(world);
        var chunks = _static.Refresh(world, registry, view.CullingMask);
        _visibleStatic.Clear();
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.Batch.Count >= 3 && view.MaySee(c.Centre, c.Radius)) _visibleStatic.Add(c);
        }
        _moving.Begin();
        _hulls.Clear();
        _blended.Clear();
        _additive.Clear();
        var mask = view.CullingMask;

        // Opaque moving things now; see-through ones wait to be sorted.
        var sortCount = 0;
        var meshes = registry.MeshRenderers;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!Layered(r.GameObject, mask)) continue;
            if (halos is { bloom: true }) ScreenEffects.AppendHalo(_additive, r, halos, view);
            if (_static.Takes(r)) continue;
            var transparent = r.sharedMaterial?.IsTransparent == true;
            var world4 = _poses.WorldMatrix(r.Transform);
            var (lo, hi) = r.WorldBounds;
            if (!view.MaySee((lo + hi) * 0.5f, Vector3.Distance(lo, hi) * 0.5f)) continue;
            if (!transparent)
            {
                var (color, emission) = MeshAppender.Look(r.sharedMaterial);
                _moving.Add(r, world4, color, emission, coarse);
                continue;
            }
            if (sortCount == _sort.Length) Array.Resize(ref _sort, _sort.Length * 2);
            _sort[sortCount++] = new SortItem(view.Depth((lo + hi) * 0.5f), i, SortKind.Mesh);
        }

        _moving.End();

        // Outlines rim every mesh renderer of their object and its children.
        if (registry.OutlinesOn)
        {
            var outlines = registry.Outlines;
            for (var i = 0; i < outlines.Count; i++)
            {
                var o = outlines[i];
                if (o.outlineColor.a <= 0.004f || o.outlineWidth <= 0f || !Layered(o.GameObject, mask)) continue;
                _outlined.Clear();
                o.GameObject.GetComponentsInChildren(_outlined);
                var rgba = Packing.Rgba(o.outlineColor);
                for (var k = 0; k < _outlined.Count; k++)
                {
                    var r = _outlined[k];
                    if (!r.IsActiveAndEnabled) continue;
                    MeshAppender.AppendHull(_hulls, r, _poses.WorldMatrix(r.Transform), o.outlineWidth, rgba, coarse);
                }
            }
            _outlined.Clear();
        }

        // Layer glows: the same rims, wider, adding light.
        _glowHulls.Clear();
        var glows = registry.LayerGlows;
        for (var g = 0; g < glows.Count; g++)
        {
            var glow = glows[g];
            if (glow.intensity <= 0.004f || glow.width <= 0f) continue;
            // Two shells, a bright narrow one inside a faint wide one, read as a soft falloff.
            var strong = Packing.Rgba(glow.color * (MathX.Clamp01(glow.intensity) * 0.6f));
            var faint = Packing.Rgba(glow.color * (MathX.Clamp01(glow.intensity) * 0.35f));
            for (var i = 0; i < meshes.Count; i++)
            {
                var r = meshes[i];
                if (!Layered(r.GameObject, mask) || !Layered(r.GameObject, glow.layerMask)) continue;
                var world4 = _poses.WorldMatrix(r.Transform);
                MeshAppender.AppendHull(_glowHulls, r, world4, glow.width * 0.45f, strong, coarse);
                MeshAppender.AppendHull(_glowHulls, r, world4, glow.width, faint, coarse);
            }
        }

        // Ground shadows first among the see-through things: everything else lies over them.
        var shadows = registry.BlobShadows;
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!Layered(s.GameObject, mask)) continue;
            var (point, normal, alpha) = s.Evaluate();
            FlatAppender.AppendShadow(_blended, point, normal, s.radius, alpha);
        }
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.castShadows || !Layered(r.GameObject, mask)) continue;
            var (lo, hi) = r.WorldBounds;
            // The probe starts 0.05 above the point it is given: start it just under the shape, not inside it.
            var foot = new Vector3((lo.X + hi.X) * 0.5f, lo.Y - 0.06f, (lo.Z + hi.Z) * 0.5f);
            var (ground, normal) = BlobShadow.FindGround(world, foot, 8f, -1, r.Transform, 0f);
            var radius = MathF.Max(hi.X - lo.X, hi.Z - lo.Z) * 0.55f;
            var height = MathF.Max(0f, foot.Y - ground.Y);
            FlatAppender.AppendShadow(_blended, ground + normal * 0.015f, normal, radius, 0.35f * (1f - MathX.Clamp01(height / 8f)));
        }

        var sprites = registry.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!Layered(s.GameObject, mask)) continue;
            if (sortCount == _sort.Length) Array.Resize(ref _sort, _sort.Length * 2);
            // Sprites sort among themselves by order first, then by distance.
            _sort[sortCount++] = new SortItem(view.Depth(s.Transform.Position) - s.sortingOrder * 0.001f, i, SortKind.Sprite);
        }

        Array.Sort(_sort, 0, sortCount);
        for (var i = 0; i < sortCount; i++)
        {
            var item = _sort[i];
            if (item.kind == SortKind.Mesh)
            {
                var r = meshes[item.index];
                var (color, emission) = MeshAppender.Look(r.sharedMaterial);
                MeshAppender.Append(_blended, r, _poses.WorldMatrix(r.Transform), color, emission, coarse);
            }
            else
            {
                FlatAppender.AppendSprite(_blended, sprites[item.index], view);
            }
        }

        var lines = registry.LineRenderers;
        for (var i = 0; i < lines.Count; i++)
            if (Layered(lines[i].GameObject, mask)) _flat.AppendLine(_blended, lines[i], view);

        var effects = registry.ParticleSystems;
        for (var i = 0; i < effects.Count; i++)
        {
            var ps = effects[i];
            if (!Layered(ps.GameObject, mask)) continue;
            FlatAppender.AppendParticles(ps.additive ? _additive : _blended, ps, view, particleShare);
        }
    }

    private int VisibleStaticCorners
    {
        get
        {
            var n = 0;
            foreach (var c in _visibleStatic) n += c.Batch.Count;
            return n;
        }
    }

    private static bool Layered(GameObject go, int mask) => (mask & (1 << go.Layer)) != 0;

    public void Dispose()
    {
        _static.Dispose();
        _moving.Dispose();
        _hulls.Dispose();
        _blended.Dispose();
        _additive.Dispose();
        _glowHulls.Dispose();
    }

    private enum SortKind : byte
    {
        Mesh,
        Sprite,
    }

    /// <summary>Orders farthest first. Comparable itself, because sorting with a comparer object allocates a delegate per sort.</summary>
    private readonly record struct SortItem(float depth, int index, SortKind kind) : IComparable<SortItem>
    {
        public int CompareTo(SortItem other) => other.depth.CompareTo(depth);
    }
}
