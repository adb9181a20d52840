using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>
/// A cone keeps the colliders near it between drawings instead of asking the physics world each time: what it
/// draws must still follow walls that move, appear or vanish, and a cone that walks on must find the walls ahead.
/// </summary>
public class SightNeighbourhoodTests
{
    private static Vector3[] Draw(SightWorld w)
    {
        w.Sight.DrawFieldOfView();
        return w.Sight._viewMesh!.Vertices.ToArray();
    }

    private static Vector3[] ThroughWorld(SightWorld w)
    {
        w.Sight.traceNearbyObstacles = false;
        var v = Draw(w);
        w.Sight.traceNearbyObstacles = true;
        return v;
    }

    private static void AssertSameWedge(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 2e-3f, $"point {i}: expected {expected[i]}, got {actual[i]}");
    }

    [Fact]
    public void A_wall_that_moves_into_the_wedge_or_switches_off_is_followed_at_the_next_drawing()
    {
        using var w = new SightWorld();
        var wall = w.AddWall(new Vector3(4f, 0.5f, 3f), new Vector3(1f, 2f, 0.3f));
        var before = Draw(w);
        wall.Transform.Position = new Vector3(0f, 0.5f, 3f); // slid right in front of the cone
        var moved = Draw(w);
        AssertSameWedge(ThroughWorld(w), moved);
        Assert.Contains(moved, p => p.Z < 3.1f && MathF.Abs(p.X) < 0.3f);

        wall.SetActive(false);
        var gone = Draw(w);
        AssertSameWedge(ThroughWorld(w), gone);
        Assert.Equal(before.Length, gone.Length);
    }

    [Fact]
    public void A_cone_walking_past_its_first_gathering_finds_the_walls_ahead()
    {
        using var w = new SightWorld();
        // Far ahead: out of reach (6) and of the gathering's slack at the start.
        w.AddWall(new Vector3(0f, 0.5f, 12f), new Vector3(4f, 2f, 0.3f));
        Assert.DoesNotContain(Draw(w), p => p.Z is > 1f and < 5.9f && MathF.Abs(p.X) < 0.5f);
        for (var step = 1; step <= 8; step++)
        {
            w.Sight.Transform.Position = new Vector3(0f, SightWorld.SightHeight, step * 0.75f);
            var drawn = Draw(w);
            AssertSameWedge(ThroughWorld(w), drawn);
        }
        // Six units from the wall now: the middle rays stop at it.
        Assert.Contains(Draw(w), p => MathF.Abs(p.X) < 0.5f && p.Z is > 5.5f and < 5.95f);
    }
}
