using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Player;

/// <summary>
/// The ghost comes out of a body only into free space it can float to from the body; when the way is blocked it
/// comes out where the body stands. A body pressed against a wall must not put the ghost inside the wall or beyond it.
/// </summary>
public class GhostExitTests
{
    public enum Exit { Ahead, Destination, WhereTheBodyStands }

    public static IEnumerable<object[]> Ways() =>
    [
        // what stands in the way: a box at (x, z) of width and depth (none when the width is 0), solid or a trigger;
        // whether the body names a destination (2, 0); where the ghost must come out
        ["nothing", 0f, 0f, 0f, 0f, false, false, Exit.Ahead],
        ["a wall right ahead", 0f, 0.6f, 4f, 0.4f, false, false, Exit.WhereTheBodyStands],
        ["a thin wall between the body and the free spot ahead", 0f, 0.3f, 4f, 0.04f, false, false, Exit.WhereTheBodyStands],
        ["a trigger volume ahead (nothing solid)", 0f, 0.6f, 4f, 0.4f, true, false, Exit.Ahead],
        ["a destination inside a wall", 2f, 0f, 1f, 1f, false, true, Exit.WhereTheBodyStands],
        ["a destination beyond a wall", 1.2f, 0f, 0.2f, 4f, false, true, Exit.WhereTheBodyStands],
        ["a free destination", 0f, 0f, 0f, 0f, false, true, Exit.Destination],
    ];

    [Theory]
    [MemberData(nameof(Ways))]
    public void TheGhostComesOutOnlyWhereItCanFloat(string what, float wallX, float wallZ, float width, float depth, bool trigger, bool toDestination, Exit expected)
    {
        using var w = new PossessionWorld();
        var body = w.AddProp("Lamp", new Vector3(0, 0, 0));
        if (width > 0f)
        {
            var wall = w.World.CreateObject("Wall");
            wall.Transform.Position = new Vector3(wallX, 1f, wallZ);
            var box = wall.AddComponent<BoxCollider>();
            box.size = new Vector3(width, 2f, depth);
            box.isTrigger = trigger;
        }
        w.Ghost.PossessSpecificElement(body);
        w.Seconds(0.5f);
        Transform? spot = null;
        if (toDestination)
        {
            spot = w.World.CreateObject("Spot").Transform;
            spot.Position = new Vector3(2, 0, 0);
        }
        body.UnPossess(spot);
        w.Seconds(0.2f); // the 0.1 s move is over; from now on the lamp the ghost overlaps pushes it away
        Assert.True(w.Ghost.selfCollider!.enabled);
        var at = w.Ghost.Transform.Position;
        var wanted = expected switch
        {
            Exit.Ahead => new Vector3(0, w.Ghost.standardHeight, 0.5f),
            Exit.Destination => new Vector3(2, w.Ghost.standardHeight, 0),
            _ => new Vector3(0, w.Ghost.standardHeight, 0),
        };
        // Coming out where the body stands, the ghost overlaps the lamp and is pushed out of it a little: that is fine,
        // as long as it is nowhere near the half unit ahead or the destination it was denied.
        var tolerance = expected == Exit.WhereTheBodyStands ? 0.4f : 0.08f;
        Assert.True(Vector3.Distance(wanted, at) < tolerance, $"{what}: the ghost came out at {at}, not {wanted}");
        Assert.DoesNotContain(w.World.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void AGhostTakenOutOfPlayFinishingTheLevelStartsNoRoutine()
    {
        // A death ray hides the ghost and loses the level; the goal's report in the same step then finishes it.
        using var w = new PossessionWorld();
        w.Ghost.GameObject.SetActive(false);
        w.Ghost.SetLevelFinished();
        w.Frames(10);
        Assert.True(w.Ghost.levelFinished);
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Contains("Routine not started", StringComparison.Ordinal));
    }
}
