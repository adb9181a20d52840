using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>
/// A world for walkers built in code: a controller with every parameter the patrols and watchers drive,
/// and helpers that make a body carrying a straight waypoint path.
/// </summary>
internal sealed class PatrolWorld : IWorldRun, IDisposable
{
    private const string ControllerJson = """
        {
          "parameters": { "IsMoving": "bool", "MoveSpeed": "float", "WatchingEnfasis": "float", "IsFiring": "bool",
                          "Walking": "bool", "Running": "bool", "isRunning": "bool",
                          "Turn180": "trigger", "GetDizzy": "trigger", "Die": "trigger", "Attack": "trigger" },
          "states": [ { "name": "Idle", "length": 1, "loop": true } ]
        }
        """;

    public PatrolWorld()
    {
        World = new GameWorld();
        World.Services.Register<IPreferences>(new MemoryPreferences());
        Controller = MakeController();
    }

    /// <summary>A controller with every parameter the walkers and watchers drive, and no transitions to eat triggers.</summary>
    public static AnimatorController MakeController() => AnimatorControllerReader.Parse(ControllerJson, "Animators/Test.json");

    public GameWorld World { get; }
    public AnimatorController Controller { get; }

    /// <summary>
    /// A body at <paramref name="at"/> with a path of the given local waypoints on its own object, detached until
    /// <paramref name="setUp"/> has chosen the patrol's settings; then it joins the scene and wakes.
    /// </summary>
    public T AddWalker<T>(Vector3 at, Vector3[] localWaypoints, Action<T>? setUp = null, bool withBody = true)
        where T : CharacterPatrolController, new()
    {
        var go = World.CreateDetached("Walker");
        go.Transform.Position = at;
        var path = go.AddComponent<WaypointPath>();
        foreach (var p in localWaypoints) path.waypoints.Add(new Waypoint(p));
        go.AddComponent<Animator>().controller = Controller;
        if (withBody) go.AddComponent<BaseCharacter>();
        var patrol = go.AddComponent<T>();
        setUp?.Invoke(patrol);
        World.Scenes.ActiveScene.AddRoot(go);
        return patrol;
    }

    /// <summary>A straight ten-unit path ahead of the body.</summary>
    public static Vector3[] Straight(float length = 10f) => [Vector3.Zero, new Vector3(0f, 0f, length)];

    /// <summary>Runs frames until the condition holds; returns how many it took, or -1 after <paramref name="limit"/>.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 3000)
    {
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return i;
            this.Frames(1);
        }
        return -1;
    }

    /// <summary>Waits for the walk to begin (if it has not) and then for it to end; returns the frames of the walk itself.</summary>
    public int WalkToEnd(CharacterPatrolController p)
    {
        if (FramesUntil(() => p.followingPath) < 0) throw new InvalidOperationException("the walk never began");
        var frames = FramesUntil(() => !p.followingPath);
        if (frames < 0) throw new InvalidOperationException("the walk never ended");
        return frames;
    }

    /// <summary>
    /// Runs frames until a forward walker next reaches the end of its path: it stops, or (when it starts again in
    /// the same frame) its distance along the path drops. Returns the frames taken.
    /// </summary>
    public int WaitForNextEnd(CharacterPatrolController p, int limit = 3000)
    {
        var last = p.currentPathPosition;
        var wasFollowing = p.followingPath;
        for (var i = 1; i <= limit; i++)
        {
            this.Frames(1);
            if ((wasFollowing && !p.followingPath) || p.currentPathPosition < last - 1e-4f) return i;
            last = p.currentPathPosition;
            wasFollowing = p.followingPath;
        }
        throw new InvalidOperationException("the walker never reached the end");
    }

    public void Dispose() => World.Dispose();
}
