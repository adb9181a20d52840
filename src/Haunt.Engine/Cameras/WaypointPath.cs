using System.Numerics;

namespace Haunt.Engine;

/// <summary>One point of a <see cref="WaypointPath"/>: a position in the path's local space and a roll in degrees.</summary>
public struct Waypoint
{
    public Vector3 position;

    /// <summary>Roll about the path's direction, in degrees, blended between waypoints.</summary>
    public float roll;

    public Waypoint(Vector3 position, float roll = 0f)
    {
        this.position = position;
        this.roll = roll;
    }
}

/// <summary>How a position along a path is measured.</summary>
public enum PathUnits
{
    /// <summary>World units of length from the first waypoint.</summary>
    Distance,

    /// <summary>0 at the first waypoint, 1 at the end (back at the first one for a looped path).</summary>
    Normalized,

    /// <summary>Waypoint index: 1.5 is halfway between the second and third waypoints (by curve parameter).</summary>
    Waypoints,
}

/// <summary>
/// A smooth path through waypoints placed relative to the path's own object. The curve passes through every
/// waypoint (Catmull-Rom; the ends are extended straight, a looped path closes back to the first point), or runs
/// straight between them when <see cref="smooth"/> is off. Positions are evaluated by arc length, so walkers and
/// dolly cameras move at an even speed. A path with one waypoint is that point; with none, the object's position.
/// <para>
/// The distance table is rebuilt when the waypoints, the looping or the object's placement change; evaluation then
/// allocates nothing. Patrols and tracked cameras read the same path.
/// </para>
/// </summary>
public sealed class WaypointPath : Component
{
    public List<Waypoint> waypoints = new();
    public bool looped;

    /// <summary>Catmull-Rom smoothing; off gives a straight-line polyline through the waypoints.</summary>
    public bool smooth = true;

    /// <summary>Samples per segment in the distance table (more is more exact along tight bends).</summary>
    public int resolution = 20;

    /// <summary>How wide editors and debug views draw the path.</summary>
    public float width = 0.2f;

    [NonSerialized] private float[] _distances = [];
    [NonSerialized] private int _tableVersion = -1;
    [NonSerialized] private int _tableHash;
    [NonSerialized] private int _tableSamples;

    /// <summary>Number of curve segments: one fewer than the waypoints, or as many when looped.</summary>
    public int SegmentCount
    {
        get
        {
            var n = waypoints.Count;
            if (n < 2) return 0;
            return looped ? n : n - 1;
        }
    }

    /// <summary>The path's length in world units.</summary>
    public float PathLength
    {
        get
        {
            EnsureTable();
            return _distances.Length == 0 ? 0f : _distances[^1];
        }
    }

    /// <summary>A waypoint's position in the world.</summary>
    public Vector3 WaypointWorldPosition(int index) => Transform.TransformPoint(waypoints[index].position);

    /// <summary>Fills <paramref name="into"/> (cleared first) with the waypoints in world space.</summary>
    public void GetWorldWaypoints(List<Vector3> into)
    {
        into.Clear();
        for (var i = 0; i < waypoints.Count; i++) into.Add(WaypointWorldPosition(i));
    }

    // ----- evaluation -----

    /// <summary>The world position at a distance along the path (clamped to the ends, wrapped when looped).</summary>
    public Vector3 EvaluatePositionAtDistance(float distance) => EvaluatePosition(ToWaypointUnits(distance));

    /// <summary>The world position at a fraction of the path's length (0..1).</summary>
    public Vector3 EvaluatePositionAtNormalized(float t) => EvaluatePositionAtDistance(t * PathLength);

    /// <summary>The world position at a position measured in the given units.</summary>
    public Vector3 EvaluatePosition(float position, PathUnits units) => EvaluatePosition(ToWaypointUnits(position, units));

    /// <summary>The direction of travel (unit length) at a distance along the path.</summary>
    public Vector3 EvaluateTangentAtDistance(float distance) => EvaluateTangent(ToWaypointUnits(distance));

    /// <summary>
    /// The orientation at a distance along the path: looking along the direction of travel, with the path object's up
    /// and the waypoints' roll.
    /// </summary>
    public Quaternion EvaluateOrientationAtDistance(float distance)
    {
        var u = ToWaypointUnits(distance);
        var tangent = EvaluateTangent(u);
        var up = Transform.Up;
        if (MathF.Abs(Vector3.Dot(tangent, up)) > 0.9999f) up = Transform.Forward; // straight up or down: any stable up
        var look = QuaternionX.LookRotation(tangent, up);
        var roll = EvaluateRoll(u);
        return roll == 0f ? look : look * QuaternionX.AngleAxis(roll, VectorX.Forward);
    }

    /// <summary>The distance along the path of the path point nearest to <paramref name="worldPoint"/>.</summary>
    public float FindClosestDistance(Vector3 worldPoint)
    {
        EnsureTable();
        if (_distances.Length < 2) return 0f;
        // Coarse: the nearest table sample; fine: a golden-section search between its neighbours.
        var best = 0;
        var bestSq = float.MaxValue;
        var samples = _tableSamples;
        for (var i = 0; i <= samples; i++)
        {
            var d = Vector3.DistanceSquared(EvaluatePosition(SampleToUnits(i)), worldPoint);
            if (d < bestSq)
            {
                bestSq = d;
                best = i;
            }
        }
        var lo = SampleToUnits(Math.Max(best - 1, 0));
        var hi = SampleToUnits(Math.Min(best + 1, samples));
        const float golden = 0.618034f;
        var a = lo;
        var b = hi;
        for (var iter = 0; iter < 24; iter++)
        {
            var c = b - (b - a) * golden;
            var d = a + (b - a) * golden;
            if (Vector3.DistanceSquared(EvaluatePosition(c), worldPoint) < Vector3.DistanceSquared(EvaluatePosition(d), worldPoint)) b = d;
            else a = c;
        }
        return UnitsToDistance((a + b) * 0.5f);
    }

    /// <summary>The path point nearest to <paramref name="worldPoint"/>.</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint) => EvaluatePositionAtDistance(FindClosestDistance(worldPoint));

    /// <summary>A distance brought into the path's range: wrapped for a looped path, clamped otherwise.</summary>
    public float StandardizeDistance(float distance)
    {
        var length = PathLength;
        if (length <= 0f) return 0f;
        if (!looped) return MathX.Clamp(distance, 0f, length);
        var d = distance % length;
        return d < 0f ? d + length : d;
    }

    /// <summary>Drop the distance table now (after editing the waypoints' values in place, which it cannot see).</summary>
    public void InvalidateDistanceCache() => _tableVersion = -1;

    // ----- the curve in waypoint units -----

    private Vector3 EvaluatePosition(float u)
    {
        var n = waypoints.Count;
        if (n == 0) return Transform.Position;
        if (n == 1) return WaypointWorldPosition(0);
        Segment(u, out var i, out var f);
        return Transform.TransformPoint(LocalPoint(i, f));
    }

    private Vector3 EvaluateTangent(float u)
    {
        var n = waypoints.Count;
        if (n < 2) return Transform.Forward;
        Segment(u, out var i, out var f);
        const float h = 1e-3f;
        var a = LocalPoint(i, MathF.Max(f - h, 0f));
        var b = LocalPoint(i, MathF.Min(f + h, 1f));
        var d = Transform.TransformDirection(b - a);
        var len = d.Length();
        return len > 1e-9f ? d / len : Transform.Forward;
    }

    private float EvaluateRoll(float u)
    {
        var n = waypoints.Count;
        if (n == 0) return 0f;
        if (n == 1) return waypoints[0].roll;
        Segment(u, out var i, out var f);
        return MathX.LerpAngle(waypoints[i].roll, waypoints[Next(i)].roll, f);
    }

    private Vector3 LocalPoint(int segment, float f)
    {
        var p1 = waypoints[segment].position;
        var p2 = waypoints[Next(segment)].position;
        if (!smooth) return Vector3.Lerp(p1, p2, f);
        var n = waypoints.Count;
        Vector3 p0, p3;
        if (looped)
        {
            p0 = waypoints[(segment - 1 + n) % n].position;
            p3 = waypoints[(segment + 2) % n].position;
        }
        else
        {
            // Phantom points continue the end segments straight, so the curve leaves and enters the ends evenly.
            p0 = segment > 0 ? waypoints[segment - 1].position : p1 * 2f - p2;
            p3 = segment + 2 < n ? waypoints[segment + 2].position : p2 * 2f - p1;
        }
        return VectorX.CatmullRom(p0, p1, p2, p3, f);
    }

    private int Next(int i) => looped ? (i + 1) % waypoints.Count : Math.Min(i + 1, waypoints.Count - 1);

    private void Segment(float u, out int index, out float fraction)
    {
        var segments = SegmentCount;
        if (segments == 0)
        {
            index = 0;
            fraction = 0f;
            return;
        }
        u = MathX.Clamp(u, 0f, segments);
        index = (int)MathF.Floor(u);
        if (index >= segments)
        {
            index = segments - 1;
            fraction = 1f;
            return;
        }
        fraction = u - index;
    }

    // ----- the distance table -----

    private float SampleToUnits(int sample) => sample / (float)Math.Max(resolution, 1);

    private float ToWaypointUnits(float distance) => DistanceToUnits(StandardizeDistance(distance));

    private float ToWaypointUnits(float position, PathUnits units) => units switch
    {
        PathUnits.Distance => ToWaypointUnits(position),
        PathUnits.Normalized => ToWaypointUnits(looped ? position * PathLength : MathX.Clamp01(position) * PathLength),
        _ => looped && SegmentCount > 0 ? ((position % SegmentCount) + SegmentCount) % SegmentCount : MathX.Clamp(position, 0f, SegmentCount),
    };

    private float DistanceToUnits(float distance)
    {
        EnsureTable();
        var table = _distances;
        if (table.Length < 2) return 0f;
        if (distance <= 0f) return 0f;
        if (distance >= table[^1]) return SampleToUnits(table.Length - 1);
        // Binary search for the sample interval holding this distance, then linear within it.
        int lo = 0, hi = table.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (table[mid] <= distance) lo = mid;
            else hi = mid;
        }
        var span = table[hi] - table[lo];
        var f = span > 0f ? (distance - table[lo]) / span : 0f;
        return SampleToUnits(lo) + f * (SampleToUnits(hi) - SampleToUnits(lo));
    }

    private float UnitsToDistance(float u)
    {
        EnsureTable();
        var table = _distances;
        if (table.Length < 2) return 0f;
        var s = u * Math.Max(resolution, 1);
        var i = (int)MathF.Floor(s);
        if (i >= table.Length - 1) return table[^1];
        if (i < 0) return 0f;
        return MathX.LerpUnclamped(table[i], table[i + 1], s - i);
    }

    private void EnsureTable()
    {
        var version = Transform.Version;
        var hash = ShapeHash();
        if (version == _tableVersion && hash == _tableHash) return;
        _tableVersion = version;
        _tableHash = hash;
        var segments = SegmentCount;
        var res = Math.Max(resolution, 1);
        var samples = segments * res;
        _tableSamples = samples;
        if (segments == 0)
        {
            _distances = [];
            return;
        }
        if (_distances.Length != samples + 1) _distances = new float[samples + 1];
        var previous = EvaluatePosition(0f);
        var total = 0f;
        _distances[0] = 0f;
        for (var i = 1; i <= samples; i++)
        {
            var p = EvaluatePosition(SampleToUnits(i));
            total += Vector3.Distance(previous, p);
            _distances[i] = total;
            previous = p;
        }
    }

    // Waypoints are plain settings that anything may edit; hashing them is cheaper than rebuilding the table.
    private int ShapeHash()
    {
        var h = new HashCode();
        h.Add(looped);
        h.Add(smooth);
        h.Add(resolution);
        for (var i = 0; i < waypoints.Count; i++) h.Add(waypoints[i].position);
        return h.ToHashCode();
    }
}
