using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// A growing list of world-space triangles (position, normal, colour, emission) drawn in one call.
/// Software GL pays per draw call, so the renderer pours whole groups of objects into one batch. The GPU
/// buffer is made once at a capacity and refilled in place; it is remade only when the batch outgrows it.
/// Only the corners written since the last upload are sent again (see <see cref="Rewrite"/>): a batch whose
/// objects mostly stand still re-sends only the ones that moved.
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
    private int _dirtyFrom = int.MaxValue;
    private int _dirtyTo;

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

    /// <summary>Corners sent to the GPU by the last <see cref="Draw"/> (for tests and the frame figures).</summary>
    public int LastUploaded { get; private set; }

    /// <summary>
    /// Writes over the corners from <paramref name="start"/> with whatever <paramref name="write"/> appends, keeping
    /// everything after them; false (and the batch cut back to <paramref name="start"/>) when it appended another
    /// number of corners than <paramref name="count"/>, which the caller must then append afresh.
    /// </summary>
    public bool Rewrite<TState>(int start, int count, TState state, Action<GeometryBatch, TState> write)
    {
        var end = Count;
        Count = start;
        write(this, state);
        if (Count - start == count)
        {
            Count = end;
            return true;
        }
        Count = start;
        Dirty = true;
        return false;
    }

    /// <summary>Drops the corners from <paramref name="count"/> on.</summary>
    public void Truncate(int count)
    {
        if (count >= Count) return;
        Count = Math.Max(0, count);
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
        if (i < _dirtyFrom) _dirtyFrom = i;
        if (i >= _dirtyTo) _dirtyTo = i + 1;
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
        LastUploaded = 0;
        if (n == 0) return;
        if (!_uploaded || _gpuCapacity < n)
        {
            Recreate(Math.Max(n, _positions.Length));
            _dirtyFrom = 0;
            _dirtyTo = n;
        }
        if (Dirty || _uploadedCount != n)
        {
            // Every corner past what the GPU holds was appended, so it lies in the written range too.
            var to = Math.Min(_dirtyTo, n);
            if (_dirtyFrom < to) Upload(_dirtyFrom, to - _dirtyFrom);
            _uploadedCount = n;
            _dirtyFrom = int.MaxValue;
            _dirtyTo = 0;
            Dirty = false;
        }
        var mesh = _mesh;
        mesh.VertexCount = n;
        mesh.TriangleCount = n / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    private void Upload(int from, int count)
    {
        LastUploaded = count;
        fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p + from, count * sizeof(Vector3), from * sizeof(Vector3));
        fixed (Vector3* nr = _normals) Raylib.UpdateMeshBuffer(_mesh, 2, nr + from, count * sizeof(Vector3), from * sizeof(Vector3));
        fixed (uint* c = _colors) Raylib.UpdateMeshBuffer(_mesh, 3, c + from, count * sizeof(uint), from * sizeof(uint));
        fixed (Vector4* e = _emission) Raylib.UpdateMeshBuffer(_mesh, 4, e + from, count * sizeof(Vector4), from * sizeof(Vector4));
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
