using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haunt.Engine;
using Haunt.Game;

namespace Haunt.Bench;

/// <summary>
/// N watching guards walking their patrols in one walled level, headless: each has a 90 degree sight cone of
/// radius 6 that looks five times a second and redraws its wedge every second frame. The level grows with N
/// (one walled room per guard, with doorways), so the cost per guard stays comparable between sizes.
/// Prints one JSON line per size: ms and bytes per frame once warmed up (the least of a few rounds taken in turns
/// with the other sizes), and for every size after the first how many times the first size's cost it is, beside how
/// many times as many guards.
/// </summary>
internal static class WatchersBench
{
    private const float Room = 8f;
    private const int ObstacleLayer = 10;
    private const int CharacterLayer = 11;
    private const int TargetLayer = 8;

    private const string ControllerJson = """
        {
          "parameters": { "IsMoving": "bool", "MoveSpeed": "float", "WatchingEnfasis": "float", "Turn180": "trigger", "IsFiring": "bool" },
          "states": [
            { "name": "Idle", "length": 2, "loop": true, "transitions": [ { "to": "Walk", "when": ["IsMoving"], "duration": 0.15 } ] },
            { "name": "Walk", "length": 0.8, "loop": true, "speedParameter": "MoveSpeed",
              "transitions": [ { "to": "Idle", "when": ["!IsMoving"], "duration": 0.15 } ] }
          ]
        }
        """;

    private const int Rounds = 7;
    private const int FramesPerRound = 200;

    public static int Run(int[] sizes)
    {
        // Every size is built and warmed first, then measured in turns, round after round: a swing in the machine's
        // load then falls on all sizes alike, and the least of each size's rounds is compared.
        var worlds = new List<(int count, GameWorld world, LineOfSight[] sights)>();
        try
        {
            foreach (var n in sizes)
            {
                var (world, sights) = Build(n);
                worlds.Add((n, world, sights));
                for (var i = 0; i < 300; i++) world.Tick(FrameTiming.FrameTime);
            }
            var best = new FrameCost[worlds.Count];
            for (var r = 0; r < Rounds; r++)
            {
                for (var k = 0; k < worlds.Count; k++)
                {
                    var cost = FrameTiming.MeasureOnce(worlds[k].world, FramesPerRound);
                    best[k] = r == 0 ? cost : best[k].Least(cost);
                }
            }
            for (var k = 0; k < worlds.Count; k++)
            {
                var seeing = 0;
                foreach (var s in worlds[k].sights)
                    if (s.visibleTargets.Count > 0) seeing++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"npcs\": {worlds[k].count}, \"ms_per_frame\": {best[k].MsPerFrame:0.0000}, \"cpu_ms_per_frame\": {best[k].CpuMsPerFrame:0.0000}, \"bytes_per_frame\": {best[k].BytesPerFrame:0.##}, \"seeing\": {seeing}}}"));
            }
            for (var k = 1; k < worlds.Count; k++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"npcs\": {worlds[k].count}, \"cost_vs_{worlds[0].count}\": {best[k].MsPerFrame / best[0].MsPerFrame:0.00}, \"cpu_vs_{worlds[0].count}\": {best[k].CpuMsPerFrame / best[0].CpuMsPerFrame:0.00}, \"npcs_vs_{worlds[0].count}\": {(double)worlds[k].count / worlds[0].count:0.00}}}"));
        }
        finally
        {
            foreach (var w in worlds) w.world.Dispose();
        }
        return 0;
    }

    private static (GameWorld world, LineOfSight[] sights) Build(int count)
    {
        var world = new GameWorld(seed: 3);
        var controller = AnimatorControllerReader.Parse(ControllerJson, "Animators/Bench.json");
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        BuildWalls(world, side);
        var sights = new LineOfSight[count];
        for (var i = 0; i < count; i++)
        {
            var cx = (i % side + 0.5f) * Room;
            var cz = (i / side + 0.5f) * Room;
            sights[i] = AddGuard(world, controller, new Vector3(cx, 0f, cz), i);
            // Something to see in every other room: a decoy on the seen layer that guards notice but do not chase.
            if (i % 2 == 0) AddDecoy(world, new Vector3(cx + 2.8f, 0.5f, cz + 2.8f));
        }
        return (world, sights);
    }

    // Rooms with walls on their south and west sides, each wall broken by a doorway, plus a pillar in the middle.
    private static void BuildWalls(GameWorld world, int side)
    {
        for (var r = 0; r <= side; r++)
        {
            for (var c = 0; c < side; c++)
            {
                var x0 = c * Room;
                var z = r * Room;
                AddWall(world, new Vector3(x0 + 1.5f, 1.1f, z), new Vector3(3f, 2.2f, 0.4f));
                AddWall(world, new Vector3(x0 + 6.5f, 1.1f, z), new Vector3(3f, 2.2f, 0.4f));
                AddWall(world, new Vector3(z, 1.1f, x0 + 1.5f), new Vector3(0.4f, 2.2f, 3f));
                AddWall(world, new Vector3(z, 1.1f, x0 + 6.5f), new Vector3(0.4f, 2.2f, 3f));
            }
        }
        for (var r = 0; r < side; r++)
            for (var c = 0; c < side; c++)
                AddWall(world, new Vector3((c + 0.5f) * Room, 1.1f, (r + 0.5f) * Room), new Vector3(1.5f, 2.2f, 1.5f));
    }

    private static void AddWall(GameWorld world, Vector3 centre, Vector3 size)
    {
        var go = world.CreateObject("Wall");
        go.Layer = ObstacleLayer;
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().size = size;
    }

    private static void AddDecoy(GameWorld world, Vector3 at)
    {
        var go = world.CreateObject("Decoy");
        go.Layer = TargetLayer;
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().radius = 0.35f;
    }

    private static LineOfSight AddGuard(GameWorld world, AnimatorController controller, Vector3 roomCentre, int index)
    {
        var go = world.CreateDetached("Guard" + index);
        go.Layer = CharacterLayer;
        var start = roomCentre + new Vector3(-2.5f, 0f, -2.5f);
        go.Transform.Position = start;
        var path = go.AddComponent<WaypointPath>();
        // A loop round the room's pillar; every third guard walks one side back and forth instead.
        var looped = index % 3 != 0;
        path.looped = looped;
        path.waypoints.Add(new Waypoint(Vector3.Zero));
        path.waypoints.Add(new Waypoint(new Vector3(5f, 0f, 0f)));
        if (looped)
        {
            path.waypoints.Add(new Waypoint(new Vector3(5f, 0f, 5f)));
            path.waypoints.Add(new Waypoint(new Vector3(0f, 0f, 5f)));
        }
        go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        go.AddComponent<Animator>().controller = controller;

        var cone = world.CreateDetached("Cone");
        cone.Transform.SetParent(go.Transform);
        cone.Transform.LocalPosition = Vector3.Zero;
        var sight = cone.AddComponent<LineOfSight>();
        sight.viewRadius = 6f;
        sight.viewAngle = 90f;
        sight.meshResolution = 0.5f;
        sight.drawEveryXFrames = 2;
        sight.edgeResolveIterations = 4; // as the shipped cone templates draw
        sight.targetMask = 1 << TargetLayer;
        sight.obstacleMask = 1 << ObstacleLayer;
        var view = world.CreateDetached("View Mesh");
        view.Transform.SetParent(cone.Transform);
        view.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        sight._meshR = view.AddComponent<MeshRenderer>();

        // The body copies its refresh rate onto the cone, as a watching guard's does.
        go.AddComponent<BaseCharacter>().sightRefreshRate = 2;
        var patrol = go.AddComponent<CharacterPatrolController>();
        patrol.startPathOnStart = true;
        patrol.topSpeed = 2f;
        patrol.yoyoPatrol = !looped;
        patrol.decelerateAproachingEnd = !looped;
        patrol.patrolStartDelay = (index % 7) * 0.1f;
        world.Scenes.ActiveScene.AddRoot(go);
        return sight;
    }
}
