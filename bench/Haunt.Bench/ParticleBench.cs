using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Bench;

/// <summary>
/// The particle step alone: N effects of 60 particles a second living 1.5 s (about 90 alive each), with
/// gravity, colour and size over life; every fourth one bounces off a physics floor. Reports ms and bytes per
/// frame once warmed up, and how many particles were alive.
/// </summary>
internal static class ParticleBench
{
    public static int Run(int count)
    {
        using var world = new GameWorld(seed: 1);
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(200, 1, 200);
        floor.AddComponent<BoxCollider>();
        var effects = new ParticleSystem[count];
        for (var i = 0; i < count; i++)
        {
            var go = world.CreateObject("Effect" + i);
            go.Transform.Position = new Vector3(i % 20 * 3f, 1f, i / 20 * 3f);
            go.Transform.EulerAngles = new Vector3(-90, 0, 0);
            var ps = go.AddComponent<ParticleSystem>();
            ps.rateOverTime = 60f;
            ps.startLifetime = 1.5f;
            ps.startSpeed = new FloatRange(2f, 4f);
            ps.gravityModifier = 1f;
            ps.simulationSpace = ParticleSimulationSpace.World;
            ps.colorOverLifetime = true;
            ps.sizeOverLifetime = true;
            ps.collisionEnabled = i % 4 == 0;
            effects[i] = ps;
        }
        var cost = FrameTiming.Measure(world, frames: 1_200);
        var alive = 0;
        foreach (var ps in effects) alive += ps.particleCount;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"ms_per_frame\": {cost.MsPerFrame:0.0000}, \"bytes_per_frame\": {cost.BytesPerFrame:0.##}, \"effects\": {count}, \"particles_alive\": {alive}}}"));
        return 0;
    }
}
