using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// A mesh that code rebuilds while the game runs (the sight-cone wedge), drawn by the
/// <see cref="MeshRenderer"/> on the same object in place of its primitive. Points are in the object's
/// local space; triangles index them three at a time. Setting data of the same size as before reuses the
/// buffers and allocates nothing; buffers only grow. Drawn from both sides unless <see cref="doubleSided"/> is off.
/// </summary>
[DisallowMultiple]
public sealed class DynamicMesh : Component
{
    public string name = "Mesh";

    /// <summary>Flat wedges are seen from above and below, so both faces draw by default.</summary>
    public bool doubleSided = true;

    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Color[] _colors = [];
    private int _vertexCount;
    private int _indexCount;
    private bool _hasColors;
    private int _boundsVersion = -1;
    private Vector3 _boundsMin, _boundsMax;

    /// <summary>Moves on with every change, so the renderer re-uploads only changed meshes.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertexCount;
    public int IndexCount => _indexCount;

    /// <summary>The current points (a view of the reused buffer: read it, do not keep it).</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, _indexCount);

    /// <summary>Per-point colours, or empty when the mesh takes its colour from the material alone.</summary>
    public ReadOnlySpan<Color> Colors => _hasColors ? _colors.AsSpan(0, _vertexCount) : ReadOnlySpan<Color>.Empty;

    /// <summary>Replaces the points. Triangles that now point past the end are dropped until new ones are set.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (_vertices.Length < vertices.Length) _vertices = new Vector3[Grow(_vertices.Length, vertices.Length)];
        vertices.CopyTo(_vertices);
        _vertexCount = vertices.Length;
        if (_hasColors && _colors.Length < _vertexCount) _hasColors = false;
        if (!TrianglesFit()) _indexCount = 0;
        Version++;
    }

    /// <summary>Replaces the triangles; their count must be a multiple of 3 and every index must name a point.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"{name}: {triangles.Length} triangle indices is not a whole number of triangles.", nameof(triangles));
        for (var i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)_vertexCount)
                throw new ArgumentException($"{name}: triangle index {triangles[i]} at {i} names no point (the mesh has {_vertexCount}).", nameof(triangles));
        if (_triangles.Length < triangles.Length) _triangles = new int[Grow(_triangles.Length, triangles.Length)];
        triangles.CopyTo(_triangles);
        _indexCount = triangles.Length;
        Version++;
    }

    /// <summary>Per-point colours (as many as there are points), multiplied with the material's colour.</summary>
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != _vertexCount)
            throw new ArgumentException($"{name}: {colors.Length} colours for {_vertexCount} points.", nameof(colors));
        if (_colors.Length < colors.Length) _colors = new Color[Grow(_colors.Length, colors.Length)];
        colors.CopyTo(_colors);
        _hasColors = true;
        Version++;
    }

    /// <summary>Empties the mesh, keeping its buffers for the next build.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _hasColors = false;
        Version++;
    }

    /// <summary>The box around the points in local space (zero when empty).</summary>
    public (Vector3 min, Vector3 max) LocalBounds
    {
        get
        {
            if (_boundsVersion == Version) return (_boundsMin, _boundsMax);
            _boundsVersion = Version;
            if (_vertexCount == 0)
            {
                _boundsMin = _boundsMax = Vector3.Zero;
                return (_boundsMin, _boundsMax);
            }
            var lo = _vertices[0];
            var hi = lo;
            for (var i = 1; i < _vertexCount; i++)
            {
                lo = Vector3.Min(lo, _vertices[i]);
                hi = Vector3.Max(hi, _vertices[i]);
            }
            _boundsMin = lo;
            _boundsMax = hi;
            return (lo, hi);
        }
    }

    private bool TrianglesFit()
    {
        for (var i = 0; i < _indexCount; i++)
            if ((uint)_triangles[i] >= (uint)_vertexCount) return false;
        return true;
    }

    private static int Grow(int have, int need) => Math.Max(need, Math.Max(8, have * 2));

    protected internal override void OnAttached() => GetComponent<ShapeRenderer>()?.ForgetDynamic();

    internal override void DestroyNow()
    {
        base.DestroyNow();
        if (GameObject.GetComponent<ShapeRenderer>() is { } r) r.ForgetDynamic();
    }
}
