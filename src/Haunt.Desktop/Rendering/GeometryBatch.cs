using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// A growing list of world-space triangles (position, normal, colour, emission) drawn in one call.
/// Software GL pays per draw call, so the renderer pours whole groups of objects into one batch. The GPU
/// buffer is made once at a capacity and refilled in place; it is remade only when the batch outgrows it.
/// Emission's w marks unlit corners (1) that skip lighting. Appending allocates nothing once grown.
/// </summary>
internal sealed unsafe class GeometryBatch : IDisposable
{
    private Vector3[] _positions;
    private Vector3[] _normals;
    private uint[] _colors;
    private Vector4[] _emission;
    private Mesh _mesh;
    private bool _uploaded;
    private int _gpuCapacity;
    private int _uploadedCount = -1;

    public GeometryBatch(int capacity = 4096)
    {
        _positions = new Vector3[capacity];
        _normals = new Vector3[capacity];
        _colors = new uint[capacity];
        _emission = new Vector4[capacity];
    }

    public int Count { get; private set; }

    /// <summary>The corners so far (views of the reused buffers, for tests and tools).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, Count);
    public ReadOnlySpan<uint> Colors => _colors.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, Count);
    public ReadOnlySpan<Vector4> Emission => _emission.AsSpan(0, Count);

    /// <summary>Set when the contents change; a batch kept across frames (static geometry) uploads only then.</summary>
    public bool Dirty { get; private set; } = true;

    public void Clear()
    {
        Count = 0;
        Dirty = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(Vector3 position, Vector3 normal, uint color, Vector4 emission)
    {
        if (Count == _positions.Length) Grow();
        var i = Count++;
        _positions[i] = position;
        _normals[i] = normal;
        _colors[i] = color;
        _emission[i] = emission;
        Dirty = true;
    }

    /// <summary>Makes room for n more corners up front (a large mesh about to be appended).</summary>
    public void Reserve(int n)
    {
        while (Count + n > _positions.Length) Grow();
    }

    private void Grow()
    {
        var size = _positions.Length * 2;
        Array.Resize(ref _positions, size);
        Array.Resize(ref _normals, size);
        Array.Resize(ref _colors, size);
        Array.Resize(ref _emission, size);
    }

    /// <summary>Sends the corners to the GPU (only if changed) and draws them as triangles.</summary>
    public void Draw(Material material)
    {
        var n = Count - Count % 3;
        if (n == 0) return;
        if (!_uploaded || _gpuCapacity < n) Recreate(Math.Max(n, _positions.Length));
        if (Dirty || _uploadedCount != n)
        {
            fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, n * sizeof(Vector3), 0);
            fixed (Vector3* nr = _normals) Raylib.UpdateMeshBuffer(_mesh, 2, nr, n * sizeof(Vector3), 0);
            fixed (uint* c = _colors) Raylib.UpdateMeshBuffer(_mesh, 3, c, n * sizeof(uint), 0);
            fixed (Vector4* e = _emission) Raylib.UpdateMeshBuffer(_mesh, 4, e, n * sizeof(Vector4), 0);
            _uploadedCount = n;
            Dirty = false;
        }
        var mesh = _mesh;
        mesh.VertexCount = n;
        mesh.TriangleCount = n / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    private void Recreate(int capacity)
    {
        Release();
        // raylib reads the arrays only while uploading; afterwards the mesh keeps just its buffer ids.
        var scratch = new float[capacity * 2];
        fixed (Vector3* p = _positions)
        fixed (Vector3* nr = _normals)
        fixed (uint* c = _colors)
        fixed (Vector4* e = _emission)
        fixed (float* uv = scratch)
        {
            if (_positions.Length < capacity) throw new InvalidOperationException("batch arrays smaller than the GPU buffer");
            _mesh = new Mesh
            {
                VertexCount = capacity,
                TriangleCount = capacity / 3,
                Vertices = (float*)p,
                Normals = (float*)nr,
                Colors = (byte*)c,
                Tangents = (float*)e,
                TexCoords = uv,
            };
            Raylib.UploadMesh(ref _mesh, true);
            _mesh.Vertices = null;
            _mesh.Normals = null;
            _mesh.Colors = null;
            _mesh.Tangents = null;
            _mesh.TexCoords = null;
        }
        _gpuCapacity = capacity;
        _uploaded = true;
        _uploadedCount = -1;
    }

    private void Release()
    {
        if (!_uploaded) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _uploaded = false;
    }

    public void Dispose() => Release();
}
