using System.Numerics;

namespace Haunt.Engine;

/// <summary>One straight piece of a drawn line, with where it starts and ends along the whole line (0..1).</summary>
public readonly record struct LineDash(Vector3 start, Vector3 end, float startFraction, float endFraction);

/// <summary>
/// A line through a list of points, drawn as a flat ribbon that faces the camera. Dotted lines (the
/// ghost's possession line) draw <see cref="dashLength"/> of line, leave <see cref="gapLength"/> empty, and
/// repeat; the pattern runs along the whole line and carries on round corners. Width and colour blend from
/// the start values to the end values along the line.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The points; in world space when <see cref="useWorldSpace"/>, else in the object's local space.</summary>
    public Vector3[] positions = new Vector3[2];

    public bool useWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;

    public bool dotted;
    public float dashLength = 0.2f;
    public float gapLength = 0.15f;

    /// <summary>Slides the dash pattern along the line (animate it to make the dots march).</summary>
    public float dashOffset;

    private int _count = -1;

    /// <summary>How many points are used; growing the count keeps the existing points (and allocates only then).</summary>
    public int positionCount
    {
        get => _count < 0 ? positions.Length : Math.Min(_count, positions.Length);
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have fewer than 0 points.");
            if (value > positions.Length) Array.Resize(ref positions, value);
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points.");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points.");
        return positions[index];
    }

    /// <summary>Sets the count and all points at once.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>A point in world space, whichever space the line is kept in.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    /// <summary>The whole length in world units.</summary>
    public float WorldLength
    {
        get
        {
            var n = positionCount;
            var legs = loop && n > 2 ? n : n - 1;
            var total = 0f;
            for (var i = 0; i < legs; i++) total += Vector3.Distance(WorldPoint(i), WorldPoint((i + 1) % n));
            return total;
        }
    }

    /// <summary>
    /// Lays the line out as world-space pieces: one per leg for a solid line, one per dash (split at
    /// corners) for a dotted one. Writes as many as fit into <paramref name="into"/> and returns how many it
    /// wrote; allocates nothing. A dash or gap length of zero or less draws the line solid.
    /// </summary>
    public int BuildDashes(Span<LineDash> into)
    {
        var n = positionCount;
        if (n < 2 || into.Length == 0) return 0;
        var legs = loop && n > 2 ? n : n - 1;
        var total = WorldLength;
        if (total <= 1e-6f) return 0;
        var solid = !dotted || dashLength <= 0f || gapLength <= 0f;
        var period = dashLength + gapLength;
        var written = 0;
        var legStart = 0f;
        for (var i = 0; i < legs && written < into.Length; i++)
        {
            var a = WorldPoint(i);
            var b = WorldPoint((i + 1) % n);
            var legLength = Vector3.Distance(a, b);
            if (legLength <= 1e-6f) continue;
            var legEnd = legStart + legLength;
            if (solid)
            {
                into[written++] = new LineDash(a, b, legStart / total, legEnd / total);
            }
            else
            {
                // Dash k covers [k·period − offset, k·period − offset + dashLength] along the whole line.
                var offset = MathX.Repeat(dashOffset, period);
                var k = (int)MathF.Floor((legStart + offset) / period);
                for (; written < into.Length; k++)
                {
                    var d0 = k * period - offset;
                    var d1 = d0 + dashLength;
                    if (d0 >= legEnd) break;
                    var s0 = MathF.Max(d0, legStart);
                    var s1 = MathF.Min(d1, legEnd);
                    if (s1 - s0 > 1e-5f)
                    {
                        var p0 = Vector3.Lerp(a, b, (s0 - legStart) / legLength);
                        var p1 = Vector3.Lerp(a, b, (s1 - legStart) / legLength);
                        into[written++] = new LineDash(p0, p1, s0 / total, s1 / total);
                    }
                }
            }
            legStart = legEnd;
        }
        return written;
    }

    /// <summary>Width at a fraction along the line.</summary>
    public float WidthAt(float fraction) => MathX.LerpUnclamped(startWidth, endWidth, fraction);

    /// <summary>Colour at a fraction along the line (before the material's tint).</summary>
    public Color ColorAt(float fraction) => Color.LerpUnclamped(startColor, endColor, fraction);

    private protected override void Register(RenderRegistry registry) => registry.LineRenderers.Add(this);

    private protected override void Unregister(RenderRegistry registry) => registry.LineRenderers.Remove(this);
}
