using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

/// <summary>
/// The cart rolling, the mirror and the mammoth walking, and the golem marching with its eyes burning at the finger
/// (a ray through the finger every frame, a sweep for people every step) feed nothing to the garbage collector.
/// </summary>
public class IceMineAllocationTests
{
    private static long AllocatedWhileDriven(bool withBodies)
    {
        using var w = new ControllableWorld(withContent: true);
        w.AddBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), layer: 9);
        var cam = w.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 14, -8);
        cam.Transform.Rotation = QuaternionX.Euler(55, 0, 0);
        w.Game.cameraManager = w.World.CreateObject("Cameras").AddComponent<CameraManager>();
        w.Game.cameraManager.mainCam = cam.AddComponent<Camera>();
        if (withBodies)
        {
            w.Spawn("Prefabs/Controllables/MineCart", new Vector3(-8, 0, 0));
            w.Spawn("Prefabs/Controllables/Mirror", new Vector3(-4, 0, 0));
            w.Spawn("Prefabs/Controllables/Mammoth", new Vector3(4, 0, 0));
            w.Spawn("Prefabs/Controllables/Golem", new Vector3(0, 0, 0));
            w.Frames(2);
            foreach (var body in w.World.FindObjectsOfType<ControllableEntity>()) body.ControlEntity(true);
        }
        w.Touch(new Vector2(270, 400)); // the golem's eyes light and burn where the finger is
        w.Stick(0.3f, 0.9f);
        w.Seconds(1f);
        return Allocations.Least(4, () => w.Seconds(1f));
    }

    [Fact]
    public void DrivenIceMineBodiesAllocateNothingPerFrame()
    {
        var baseline = AllocatedWhileDriven(withBodies: false);
        var driven = AllocatedWhileDriven(withBodies: true);
        Assert.True(driven <= baseline, $"driving allocated {driven - baseline} bytes in a second");
    }
}
