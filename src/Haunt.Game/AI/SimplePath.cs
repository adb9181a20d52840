using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A one-shot walk (or run) of a person along a waypoint path: the walk or run animation goes on, and after
/// <see cref="startDelay"/> the person follows the curve in <see cref="pathDuration"/> seconds, facing ahead.
/// <see cref="onPathCompleted"/> runs on arrival. The animation bool is left on: what follows decides.
/// </summary>
public class SimplePath : Behaviour
{
    public WaypointPath? path;

    /// <summary>The object moved (usually the person this component sits on).</summary>
    public Transform? target;

    [RuntimeState] public Vector3[] pathWayPoints = [];
    [RuntimeState] public Tween pathTween;
    [RuntimeState] public bool isPathing;
    public float pathDuration = 4f;
    public bool autostart;
    public float startDelay = 0.5f;
    public EventList onPathCompleted = new();
    public bool runningPath;

    protected override void Awake() => pathWayPoints = PathPoints.ToWorld(path);

    protected override void Start()
    {
        if (autostart) BeginPathing();
    }

    /// <summary>Starts the walk (after <see cref="startDelay"/>).</summary>
    public void BeginPathing()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(PathRoutine());
    }

    /// <summary>Stops the walk where it is.</summary>
    public void StopPathing()
    {
        pathTween.Kill();
        isPathing = false;
    }

    private IEnumerator PathRoutine()
    {
        // The bystanders' brain would otherwise keep its own pose over the walk.
        GetComponent<HumanoidBehaviours>()?.ResetAllStates();
        var moved = target ?? Transform;
        var anim = moved.GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        anim?.SetBool(runningPath ? AnimatorParams.Running : AnimatorParams.Walking, true);
        yield return new WaitForSeconds(startDelay);
        GetComponent<AudioSource>()?.Play();
        isPathing = true;
        if (pathWayPoints.Length == 0) yield break;
        var options = new PathOptions { lookAhead = 0.1f, samplesPerSegment = 10, up = VectorX.Up };
        pathTween = World.Tweens.Path(moved, pathWayPoints, pathDuration, options)
            .SetDelay(0.1f)
            .SetEase(Ease.InOutSine)
            .OnComplete(onPathCompleted.Invoke);
    }
}

/// <summary>Turns a path's waypoints into world points, once, when a walker is created.</summary>
internal static class PathPoints
{
    public static Vector3[] ToWorld(WaypointPath? path)
    {
        if (path == null || path.waypoints.Count == 0) return [];
        var points = new Vector3[path.waypoints.Count];
        for (var i = 0; i < points.Length; i++) points[i] = path.WaypointWorldPosition(i);
        return points;
    }
}
