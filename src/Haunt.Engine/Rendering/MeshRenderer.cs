using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Draws one shape with a material: a built-in <see cref="PrimitiveMesh"/>, or the <see cref="DynamicMesh"/>
/// on the same object when there is one. Models made of several shapes are child objects, each with its
/// own renderer, so a prefab can colour, hide or animate its parts one by one. The two kinds,
/// <see cref="MeshRenderer"/> for props and level pieces and <see cref="SkinnedMeshRenderer"/> for the
/// bodies of characters, draw alike; game code tells bodies from props by the kind.
/// </summary>
public abstract class ShapeRenderer : Renderer
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;

    /// <summary>
    /// Level geometry that never moves: the desktop renderer merges such renderers into a few large meshes,
    /// rebuilt only when one of them moves, changes material or comes and goes.
    /// </summary>
    public bool isStatic;

    private DynamicMesh? _dynamic;
    private bool _dynamicLooked;

    /// <summary>The code-built mesh on this object that replaces the primitive, if any.</summary>
    public DynamicMesh? Dynamic
    {
        get
        {
            if (_dynamic != null && !_dynamic.IsDestroyed) return _dynamic;
            if (_dynamicLooked && _dynamic == null) return null;
            _dynamicLooked = true;
            _dynamic = GetComponent<DynamicMesh>();
            return _dynamic;
        }
    }

    internal void ForgetDynamic()
    {
        _dynamic = null;
        _dynamicLooked = false;
    }

    /// <summary>World-space box around the drawn shape (from the primitive's extents, or the dynamic mesh's points).</summary>
    public (Vector3 min, Vector3 max) WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            Vector3 lo, hi;
            var dyn = Dynamic;
            if (dyn != null) (lo, hi) = dyn.LocalBounds;
            else
            {
                var h = PrimitiveMeshes.HalfExtents(mesh);
                lo = -h;
                hi = h;
            }
            var centre = Vector3.Transform((lo + hi) * 0.5f, m);
            var half = (hi - lo) * 0.5f;
            var ext = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            return (centre - ext, centre + ext);
        }
    }

    /// <summary>The world-space box around the drawn shape, as physics bounds are written.</summary>
    public Bounds bounds
    {
        get
        {
            var (lo, hi) = WorldBounds;
            return Bounds.FromMinMax(lo, hi);
        }
    }

    private protected override void Register(RenderRegistry registry)
    {
        registry.MeshRenderers.Add(this);
        if (isStatic) registry.StaticSetVersion++;
    }

    private protected override void Unregister(RenderRegistry registry)
    {
        registry.MeshRenderers.Remove(this);
        if (isStatic) registry.StaticSetVersion++;
    }
}

/// <summary>A prop's or a level piece's shape.</summary>
[DisallowMultiple]
public sealed class MeshRenderer : ShapeRenderer
{
}

/// <summary>
/// A character's body shape: drawn like a <see cref="MeshRenderer"/> (its animation is the procedural
/// pose of a <see cref="PosedModel"/> above it), but a kind of its own, so that fades, glows and particle
/// shapes that treat bodies and props differently can find it.
/// </summary>
[DisallowMultiple]
public sealed class SkinnedMeshRenderer : ShapeRenderer
{
    public SkinnedMeshRenderer() => mesh = PrimitiveMesh.Capsule;
}
