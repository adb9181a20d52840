using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

/// <summary>
/// The props that work every frame or every physics step (screens, panel lamps, fans, drifting balloons, weights,
/// bellows and drums under a held finger, a trolley being driven, a turntable) feed the garbage collector nothing
/// while the level plays on.
/// </summary>
public class PropAllocationTests
{
    private static readonly string[] Busy =
    [
        "Monitor", "ButtonPanel", "WindTunnel", "Balloon", "CeilingLamp", "Portal", "Bellows", "RollingDrum", "Trolley",
        "SecurityCamera", "SteamPress", "Gumball",
    ];

    private static long AllocatedInASecond(bool withProps)
    {
        using var w = new PropsWorld(withContent: true);
        w.AddFloor();
        if (withProps)
        {
            for (var i = 0; i < Busy.Length; i++) w.Spawn("Prefabs/Props/" + Busy[i], new Vector3(-12 + i * 2.5f, 0, 6));
            var turntable = w.World.CreateObject("Turntable");
            turntable.AddComponent<CamRotationController>();
            w.Frames(2);
            w.World.FindObjectOfType<BlowerController>()!.Control();
            foreach (var drum in w.World.FindObjectsOfType<MantainedTorqueController>()) drum.Control();
            foreach (var trolley in w.World.FindObjectsOfType<TrolleyController>()) trolley.ControlEntity(true);
            foreach (var cam in w.World.FindObjectsOfType<PermaLookAt>()) cam.target = w.Ghost.Transform;
        }
        // A finger held and moving to and fro, as swipes and drags are.
        w.Input.Press(new Vector2(270, 480));
        var t = 0;
        void Drag(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                w.Input.MoveTo(new Vector2(270 + 40 * MathF.Sin(t * 0.2f), 480 + 30 * MathF.Cos(t * 0.15f)));
                t++;
                w.Frames(1);
            }
        }
        Drag(120);
        return Allocations.Least(4, () => Drag(60));
    }

    [Fact]
    public void BusyPropsAllocateNothingPerFrame()
    {
        var baseline = AllocatedInASecond(withProps: false);
        var busy = AllocatedInASecond(withProps: true);
        Assert.True(busy <= baseline, $"the props allocated {busy - baseline} bytes in a second");
    }
}
