/*
 * Checks how LineRenderer turns its points into LineDash pieces, for dotted and solid lines, and
 * how its point list grows, shrinks and guards its indices. A test gets a line from the Line
 * helper, sets the dash fields, then hands BuildDashes a buffer and reads as many pieces as the
 * return value counts. Each test creates and disposes its own GameWorld, so nothing carries over
 * between them.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Engine.Tests.Rendering;

public class LineRendererTests
{
    private static LineRenderer Line(GameWorld world, params Vector3[] points)
    {
        var line = world.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    [Fact]
    public void A_dotted_line_lays_dashes_and_gaps_from_its_start_and_cuts_the_last_dash_at_the_end()
    {
        using var world = new GameWorld();
        var line = Line(world, Vector3.Zero, new Vector3(1, 0, 0));
        line.dotted = true;
        // The pattern repeats every 0.2 + 0.1 = 0.3, so dashes start at 0, 0.3, 0.6 and 0.9. The
        // last would run to 1.1 and is cut at the line's end, 1.0.
        line.dashLength = 0.2f;
        line.gapLength = 0.1f;
        Span<LineDash> dashes = stackalloc LineDash[16];

        var n = line.BuildDashes(dashes);

        Assert.Equal(4, n);
        float[] starts = [0f, 0.3f, 0.6f, 0.9f];
        float[] ends = [0.2f, 0.5f, 0.8f, 1.0f];
        for (var i = 0; i < n; i++)
        {
            Assert.Equal(starts[i], dashes[i].start.X, 4);
            Assert.Equal(ends[i], dashes[i].end.X, 4);
            // The line is exactly 1 long, so a distance along X is also a fraction of the length
            // and one array serves both checks.
            Assert.Equal(starts[i], dashes[i].startFraction, 4);
        }
    }

    [Fact]
    public void The_dash_pattern_carries_on_round_a_corner()
    {
        using var world = new GameWorld();
        // 0.5 along X, then 0.5 along Z, with a pattern period of 0.4.
        var line = Line(world, Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0, 0.5f));
        line.dotted = true;
        line.dashLength = 0.3f;
        line.gapLength = 0.1f;
        Span<LineDash> dashes = stackalloc LineDash[16];

        var n = line.BuildDashes(dashes);

        // Dashes along the length: [0,0.3], [0.4,0.7] split at 0.5, [0.8,1.0].
        Assert.Equal(4, n);
        Assert.Equal(new Vector3(0.4f, 0, 0), dashes[1].start);
        Assert.Equal(new Vector3(0.5f, 0, 0), dashes[1].end);
        // The dash across the corner becomes two pieces that meet at the corner point, which is
        // why three dashes give four pieces. The second piece has 0.7 - 0.5 = 0.2 left to run
        // along Z.
        Assert.Equal(new Vector3(0.5f, 0, 0), dashes[2].start);
        Assert.Equal(0.2f, dashes[2].end.Z, 4);
        Assert.Equal(0.8f, dashes[3].startFraction, 4);
    }

    [Theory]
    [InlineData(false, 0.2f, 0.1f)]
    [InlineData(true, 0f, 0.1f)]
    [InlineData(true, 0.2f, 0f)]
    public void A_solid_line_or_a_pattern_without_length_draws_one_piece_per_leg(bool dotted, float dash, float gap)
    {
        using var world = new GameWorld();
        var line = Line(world, Vector3.Zero, new Vector3(0, 0, 2), new Vector3(0, 1, 2));
        line.dotted = dotted;
        line.dashLength = dash;
        line.gapLength = gap;
        Span<LineDash> dashes = stackalloc LineDash[8];

        Assert.Equal(2, line.BuildDashes(dashes));
        // The legs are 2 and 1 long. Fractions count over the whole line, so the first leg ends at
        // 2/3, not at 1.
        Assert.Equal(2f / 3f, dashes[0].endFraction, 4);
    }

    [Fact]
    public void A_local_space_line_follows_its_object()
    {
        using var world = new GameWorld();
        var line = Line(world, Vector3.Zero, new Vector3(0, 0, 1));
        line.useWorldSpace = false;
        line.Transform.Position = new Vector3(5, 1, 0);
        Span<LineDash> dashes = stackalloc LineDash[4];

        line.BuildDashes(dashes);

        Assert.Equal(new Vector3(5, 1, 0), dashes[0].start);
        Assert.Equal(new Vector3(5, 1, 1), dashes[0].end);
    }

    [Fact]
    public void Dashes_stop_at_the_buffer_size_and_a_line_of_one_point_draws_nothing()
    {
        using var world = new GameWorld();
        var line = Line(world, Vector3.Zero, new Vector3(100, 0, 0));
        line.dotted = true;
        // Dash and gap keep their defaults here, so the test relies on those giving at least five
        // pieces over 100 units.
        Span<LineDash> dashes = stackalloc LineDash[5];

        Assert.Equal(5, line.BuildDashes(dashes));
        line.positionCount = 1;
        Assert.Equal(0, line.BuildDashes(dashes));
    }

    [Fact]
    public void Growing_the_point_count_keeps_the_points_and_bad_indices_are_refused()
    {
        using var world = new GameWorld();
        var line = Line(world, new Vector3(1, 2, 3), new Vector3(4, 5, 6));

        line.positionCount = 3;

        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
        // Index 2 was valid while the count was 3; shrinking must make it out of range again.
        line.positionCount = 2;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(2));
    }

    [Fact]
    public void Laying_out_a_dotted_line_does_not_allocate()
    {
        using var world = new GameWorld();
        var line = Line(world, Vector3.Zero, new Vector3(3, 0, 0));
        line.dotted = true;
        var dashes = new LineDash[64];
        // One call before measuring keeps any first-use cost out of the count.
        line.BuildDashes(dashes);
        var i = 0;
        var bytes = SteadyState.BytesPerRound(() =>
        {
            i++;
            // The remainder is taken first, so the end point moves between 3 and 3.49 and the
            // layout differs from round to round.
            line.SetPosition(1, new Vector3(3 + i % 50 * 0.01f, 0, 0));
            line.BuildDashes(dashes);
        });
        Assert.Equal(0, bytes);
    }
}
