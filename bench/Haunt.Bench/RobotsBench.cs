using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haunt.Engine;
using Haunt.Game;

namespace Haunt.Bench;

/// <summary>
/// N security robots wandering and charging round attacks, headless, each on its own patch of floor among a few
/// crates (so the wander casts hit something) with its built-in vacuum. Prints one JSON line per size: ms and
/// bytes per frame once warmed up. Hops, rests and attacks allocate nothing (pooled tweens, waits kept as times, and
/// the vacuum's volume rejoining the physics world with the shape it kept each time it fires).
/// </summary>
internal static class RobotsBench
{
    private const float Patch = 8f;
    private const int ObstacleLayer = 10;

    public static int Run(int[] sizes)
    {
        foreach (var n in sizes) RunOne(n);
        return 0;
    }

    private static void RunOne(int count)
    {
        using var world = new GameWorld(seed: 5);
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var centre = new Vector3((i % side + 0.5f) * Patch, 0f, (i / side + 0.5f) * Patch);
            AddRobot(world, centre);
            AddCrate(world, centre + new Vector3(2f, 0.5f, 1f));
            AddCrate(world, centre + new Vector3(-1.5f, 0.5f, -2f));
        }

        var cost = FrameTiming.Measure(world, frames: 1200, rounds: 3);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"robots\": {count}, \"ms_per_frame\": {cost.MsPerFrame:0.0000}, \"bytes_per_frame\": {cost.BytesPerFrame:0.##}}}"));
    }

    private static void AddRobot(GameWorld world, Vector3 at)
    {
        var go = world.CreateObject("Robot");
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>().center = new Vector3(0, 0.8f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var circle = world.CreateObject("AttackCircle");
        circle.Transform.SetParent(go.Transform, worldPositionStays: false);
        var vacuumObject = world.CreateObject("Vacuum");
        vacuumObject.Transform.SetParent(go.Transform, worldPositionStays: false);
        var volume = vacuumObject.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 3f;
        vacuumObject.AddComponent<Weapon_Vacuum>();
        var robot = go.AddComponent<RobotCharacter>();
        robot.attackZoneSprite = circle;
        robot.raycastLayer = 1 << ObstacleLayer;
        robot.attackChargeTime = 1f;
        robot.attackDuration = 1f;
    }

    private static void AddCrate(GameWorld world, Vector3 at)
    {
        var go = world.CreateObject("Crate");
        go.Layer = ObstacleLayer;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
    }
}
