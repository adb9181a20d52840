using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

/// <summary>
/// Driven bodies step every frame and every physics step, and their parts swing every frame: none of it may feed
/// the garbage collector while the stick is held.
/// </summary>
public class ControllableAllocationTests
{
    private static long AllocatedWhileDriven(bool withBodies)
    {
        using var w = new ControllableWorld(withContent: true);
        if (withBodies)
        {
            foreach (var (prefab, x) in new[] { ("Wolf", -6f), ("Boat", -3f), ("Swarm", 0f), ("Stream", 3f), ("Rhino", 6f) })
                w.Spawn("Prefabs/Controllables/" + prefab, new Vector3(x, 0, 0));
            w.Spawn("Prefabs/Controllables/Eagle", new Vector3(9, -4.7f, 0));
            w.AddPlatform("Stone", new Vector3(-6, 0, 3));
            w.Frames(2);
            foreach (var body in w.World.FindObjectsOfType<ControllableEntity>()) body.ControlEntity(true);
            foreach (var rhino in w.World.FindObjectsOfType<RhinoController>()) rhino.isMoving = false;
        }
        w.Stick(0.3f, 0.9f);
        w.Seconds(1f);
        return Allocations.Least(4, () => w.Seconds(1f));
    }

    [Fact]
    public void DrivenBodiesAndTheirSwingingPartsAllocateNothingPerFrame()
    {
        var baseline = AllocatedWhileDriven(withBodies: false);
        var driven = AllocatedWhileDriven(withBodies: true);
        Assert.True(driven <= baseline, $"driving allocated {driven - baseline} bytes in a second");
    }
}
