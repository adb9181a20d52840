using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Core;

/// <summary>
/// The goal doorway every level uses wins where a player sees the ghost go into it: on its glowing pad, through its
/// frame, and in the opening behind the frame (the camera stands in front and above, so the ghost floating just
/// behind the frame is drawn inside the doorway), from whichever side the ghost comes; not beside it.
/// </summary>
public class GoalDoorwayTests
{
    public static TheoryData<string, Vector2, Vector2, bool> Ways => new()
    {
        // (x, z) from the doorway's foot (its frame stands 0.3 behind it, facing the camera)
        { "straight in over the pad", new Vector2(0f, -3f), new Vector2(0f, 0f), true },
        { "in from the side along the wall behind the frame", new Vector2(3f, 1.3f), new Vector2(0f, 1.3f), true },
        { "in from the side through the frame", new Vector2(-3f, 0.3f), new Vector2(0f, 0.3f), true },
        { "past the posts, outside the doorway", new Vector2(2.2f, -3f), new Vector2(2.2f, 3f), false },
        { "far behind the doorway", new Vector2(3f, 2.4f), new Vector2(-3f, 2.4f), false },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void TheDoorwayCountsWhereThePlayerSeesTheGhostGoIn(string way, Vector2 from, Vector2 to, bool wins)
    {
        using var hub = new HubWorld(new HubOptions { WithContent = true, GhostAt = new Vector3(from.X, 0f, from.Y) });
        hub.Spawn("Prefabs/Level/GoalPortal", Vector3.Zero);
        var body = hub.Ghost.GetComponent<Rigidbody>()!;
        var steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / 0.05f);
        for (var i = 1; i <= steps && !hub.Game.levelEnded; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            body.MovePosition(new Vector3(at.X, 0f, at.Y));
            hub.World.Tick(1f / 60f);
        }
        hub.World.Tick(1f / 60f);
        Assert.True(wins == (hub.Game.levelEnded && hub.Game.levelWon), $"{way}: ended {hub.Game.levelEnded}, won {hub.Game.levelWon}");
    }
}
