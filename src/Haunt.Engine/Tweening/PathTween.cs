using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Moves a transform along a Catmull-Rom curve from where it stands through the given points, at an
/// even speed (an arc-length table), optionally facing a point a little further along the path with
/// a steady up direction. A closed path comes back to the start. Buffers are reused across pool uses.
/// </summary>
internal sealed class PathTween : TweenCore
{
    private Vector3[] _given = new Vector3[8];
    private int _givenCount;
    private Vector3[] _nodes = new Vector3[10];
    private int _nodeCount;
    private float[] _lengths = new float[64];
    private int _sampleCount;
    private Transform _transform = null!;
    private PathOptions _options;

    internal void Setup(Transform transform, ReadOnlySpan<Vector3> points, in PathOptions options)
    {
        _transform = transform;
        target = transform;
        _options = options;
        if (_options.samplesPerSegment < 1) _options.samplesPerSegment = 1;
        if (_given.Length < points.Length) _given = new Vector3[points.Length];
        points.CopyTo(_given);
        _givenCount = points.Length;
    }

    internal float Length => _sampleCount > 0 ? _lengths[_sampleCount - 1] : 0f;

    protected override void CaptureStart() => Build(_transform.Position);

    // A path is walked from its far end back to where the object stands.
    protected override void CaptureFrom()
    {
        var here = _transform.Position;
        Build(here);
        Array.Reverse(_nodes, 0, _nodeCount);
        BuildLengths();
        _transform.Position = _nodes[0];
    }

    private void Build(Vector3 start)
    {
        var count = _givenCount + 1 + (_options.closed ? 1 : 0);
        if (_nodes.Length < count) _nodes = new Vector3[count];
        _nodes[0] = start;
        var offset = relative || _options.relativePoints ? start : Vector3.Zero;
        for (var i = 0; i < _givenCount; i++) _nodes[i + 1] = _given[i] + offset;
        if (_options.closed) _nodes[count - 1] = start;
        _nodeCount = count;
        BuildLengths();
    }

    private int Segments => _nodeCount - 1;

    private void BuildLengths()
    {
        var samples = Segments * _options.samplesPerSegment + 1;
        if (_lengths.Length < samples) _lengths = new float[samples];
        _lengths[0] = 0f;
        var previous = _nodes[0];
        for (var i = 1; i < samples; i++)
        {
            var p = PointAt(i / (float)_options.samplesPerSegment);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        _sampleCount = Segments > 0 ? samples : 0;
    }

    /// <summary>The curve at a segment parameter (segment index plus the fraction inside it).</summary>
    private Vector3 PointAt(float u)
    {
        var segments = Segments;
        if (segments <= 0) return _nodes[0];
        if (u <= 0f) return _nodes[0];
        if (u >= segments) return _nodes[segments];
        var i = (int)u;
        var t = u - i;
        return VectorX.CatmullRom(Node(i - 1), _nodes[i], _nodes[i + 1], Node(i + 2), t);
    }

    /// <summary>Nodes beyond the ends: wrapped on closed paths, the end repeated on open ones.</summary>
    private Vector3 Node(int i)
    {
        var last = _nodeCount - 1;
        if (_options.closed && last > 0)
        {
            // The last node repeats the first, so the loop has 'last' distinct nodes.
            i %= last;
            if (i < 0) i += last;
            return _nodes[i];
        }
        return _nodes[Math.Clamp(i, 0, last)];
    }

    /// <summary>The segment parameter at this fraction of the path's length.</summary>
    private float ParameterAt(float fraction)
    {
        if (_sampleCount < 2) return 0f;
        var total = _lengths[_sampleCount - 1];
        if (total <= 0f) return 0f;
        var wanted = Math.Clamp(fraction, 0f, 1f) * total;
        int lo = 0, hi = _sampleCount - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] <= wanted) lo = mid;
            else hi = mid;
        }
        var span = _lengths[hi] - _lengths[lo];
        var inside = span > 0f ? (wanted - _lengths[lo]) / span : 0f;
        return (lo + inside) / _options.samplesPerSegment;
    }

    protected override void Apply(float fraction, int increments)
    {
        var position = PointAt(ParameterAt(fraction));
        var shift = increments != 0 ? (_nodes[_nodeCount - 1] - _nodes[0]) * increments : Vector3.Zero;
        _transform.Position = position + shift;
        if (_options.lookAhead <= 0f) return;
        var aheadFraction = fraction + _options.lookAhead;
        Vector3 ahead;
        if (aheadFraction <= 1f) ahead = PointAt(ParameterAt(aheadFraction));
        else if (_options.closed) ahead = PointAt(ParameterAt(aheadFraction - 1f));
        else
        {
            // Past the end: keep heading the way the last stretch goes.
            var end = _nodes[_nodeCount - 1];
            var before = PointAt(ParameterAt(1f - _options.lookAhead));
            ahead = end + (end - before);
        }
        var dir = ahead - position;
        if (dir.LengthSquared() > 1e-10f) _transform.Rotation = QuaternionX.LookRotation(dir, _options.up);
    }

    protected override float Distance() => Length;

    internal override bool TargetMissing => _transform.IsDestroyed;

    internal override void Clear()
    {
        base.Clear();
        _transform = null!;
    }
}
