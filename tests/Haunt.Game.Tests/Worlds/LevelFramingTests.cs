using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests;

namespace Haunt.Game.Tests.Worlds;

/// <summary>
/// The opening picture of a level shows the room to play in: the follow camera, once settled over the ghost's start,
/// looks at floor along the bottom of the screen, not at the back of the wall behind the start or the void past it.
/// </summary>
public class LevelFramingTests
{
    private static readonly Vector2 Screen = new(LaunchOptions.DefaultWindowWidth, LaunchOptions.DefaultWindowHeight);

    public static IEnumerable<object[]> Rooms() =>
        LevelRun.ShippedLevels().Select(l => new object[] { $"Levels/Level_{(int)l[0]:000}" }).Concat(WorldFiles.SampleRooms());

    [Theory]
    [MemberData(nameof(Rooms))]
    public void TheBottomOfTheOpeningPictureIsFloor(string room)
    {
        using var run = new LevelRun(room, autoplay: false);
        HeadlessRunner.RunSeconds(run.World, 1.5f);
        var camera = run.World.MainCamera ?? throw new InvalidOperationException("no camera");
        var ground = run.World.Layers.NameToLayer("Ground");
        // Low things on the props layer (benches, ropes, logs) may stand in the view; walls and tall furniture may not.
        var solid = LayerMaskOf(run.World, "Ground", "Obstacles", "Default", "Water");
        foreach (var share in new[] { new Vector2(0.5f, 0.98f), new Vector2(0.5f, 0.9f) })
        {
            var ray = camera.ScreenPointToRay(share * Screen, Screen);
            var hit = run.World.Physics.Raycast(ray.Origin, ray.Direction, out var h, 200f, solid, QueryTriggerInteraction.Ignore);
            Assert.True(hit, $"{room}: at {share.Y:P0} down the screen the camera looks past everything (from {camera.Transform.Position})");
            Assert.True(IsFloor(h.collider.Transform, ground),
                $"{room}: at {share.Y:P0} down the screen the camera sees \"{h.collider.GameObject.Name}\" at {h.point}, not floor (camera at {camera.Transform.Position})");
        }
    }

    // A floor piece is on the ground layer at its root; its slab inside may be on another.
    private static bool IsFloor(Transform? t, int ground)
    {
        for (; t != null; t = t.Parent)
            if (t.GameObject.Layer == ground) return true;
        return false;
    }

    private static int LayerMaskOf(GameWorld world, params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = world.Layers.NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
