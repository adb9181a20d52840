using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// An animal running a waypoint path once (guards attack an animal they see on one); with
/// <see cref="attackAfterFirstPath"/> it attacks at the end, and its damager strikes
/// <see cref="attackByTimeDelay"/> seconds later.
/// </summary>
public class AnimalSimplePath : Behaviour
{
    public WaypointPath? path;
    [RuntimeState] public Vector3[] pathWayPoints = [];
    [RuntimeState] public Tween pathTween;
    [RuntimeState] public bool isPathing;
    public bool attackAfterFirstPath;
    public float pathDuration = 4f;
    public bool autostart;
    public float attackByTimeDelay = 0.5f;

    private Animator? _animator;

    protected override void Awake()
    {
        pathWayPoints = PathPoints.ToWorld(path);
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void Start()
    {
        if (autostart) BeginPathing();
    }

    /// <summary>Starts the run a quarter of a second from now.</summary>
    public void BeginPathing()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(PathRoutine());
    }

    public void StopPathing()
    {
        pathTween.Kill();
        isPathing = false;
    }

    /// <summary>Kept for level events; the attack itself happens at the end of the path.</summary>
    public void Attack()
    {
    }

    private IEnumerator PathRoutine()
    {
        yield return new WaitForSeconds(0.25f);
        GetComponent<AudioSource>()?.Play();
        _animator?.SetBool(AnimatorParams.isRunning, true);
        isPathing = true;
        if (pathWayPoints.Length == 0) yield break;
        var options = new PathOptions { lookAhead = 0.01f, samplesPerSegment = 10, up = VectorX.Up };
        pathTween = World.Tweens.Path(Transform, pathWayPoints, pathDuration, options)
            .SetEase(Ease.InSine)
            .OnComplete(OnPathCompleted);
    }

    private void OnPathCompleted()
    {
        if (!attackAfterFirstPath) return;
        _animator?.SetTrigger(AnimatorParams.Attack);
        Invoke(StrikeWithDamager, attackByTimeDelay);
    }

    private void StrikeWithDamager() => GetComponentInChildren<Damager>(includeInactive: true)?.ApplyEffects();
}
