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
/// Prints one JSON line per size: ms and bytes per frame once warmed up.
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

    public static int Run(int[] sizes)
    {
        foreach (var n in sizes) RunOne(n);
        return 0;
    }

    private static void RunOne(int count)
    {
        using var world = new GameWorld(seed: 3);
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

        var cost = FrameTiming.Measure(world, frames: 1200);
        var seeing = 0;
        foreach (var s in sights)
            if (s.visibleTargets.Count > 0) seeing++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"npcs\": {count}, \"ms_per_frame\": {cost.MsPerFrame:0.0000}, \"bytes_per_frame\": {cost.BytesPerFrame:0.##}, \"seeing\": {seeing}}}"));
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
