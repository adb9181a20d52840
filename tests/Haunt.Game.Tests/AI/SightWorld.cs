using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>
/// A flat world for sight cones built in code: a sight at the origin facing +Z at knee height, and whatever
/// targets and walls a test puts around it. Targets live on one layer, walls on another.
/// </summary>
internal sealed class SightWorld : IWorldRun, IDisposable
{
    public const int TargetLayer = 8;
    public const int WallLayer = 10;
    public const int TargetMask = 1 << TargetLayer;
    public const int WallMask = 1 << WallLayer;
    public const float SightHeight = 0.5f;

    public SightWorld(float viewRadius = 6f, float viewAngle = 90f, float meshResolution = 0.5f)
    {
        World = new GameWorld();
        var go = World.CreateObject("Sight");
        go.Transform.Position = new Vector3(0f, SightHeight, 0f);
        Sight = go.AddComponent<LineOfSight>();
        Sight.viewRadius = viewRadius;
        Sight.viewAngle = viewAngle;
        Sight.meshResolution = meshResolution;
        Sight.targetMask = TargetMask;
        Sight.obstacleMask = WallMask;
    }

    public GameWorld World { get; }
    public LineOfSight Sight { get; }

    /// <summary>A small ball to be seen, at a bearing (degrees right of +Z) and horizontal distance from the sight.</summary>
    public GameObject AddTargetAt(float bearingDegrees, float distance, float height = SightHeight, string name = "Target")
    {
        var r = bearingDegrees * MathF.PI / 180f;
        return AddTarget(new Vector3(MathF.Sin(r) * distance, height, MathF.Cos(r) * distance), name);
    }

    public GameObject AddTarget(Vector3 at, string name = "Target")
    {
        var go = World.CreateObject(name);
        go.Layer = TargetLayer;
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().radius = 0.2f;
        return go;
    }

    /// <summary>A wall box centred at <paramref name="centre"/>.</summary>
    public GameObject AddWall(Vector3 centre, Vector3 size, int layer = WallLayer)
    {
        var go = World.CreateObject("Wall");
        go.Layer = layer;
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public List<GameObject> Detect()
    {
        Sight.FindVisibleTargets();
        return Sight.visibleTargets;
    }

    public void Dispose() => World.Dispose();
}
