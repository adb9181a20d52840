using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Walks a character body along a smooth waypoint path: speeds up towards <see cref="topSpeed"/>, may brake
/// over the last fifth of the path (never below 1 unit/s, so it always arrives), and at the end turns back
/// (<see cref="yoyoPatrol"/>), starts again (<see cref="restartPatrolOnEnd"/>) or stays. Other components
/// halt it by clearing <see cref="followingPath"/>; it resumes only through <see cref="StartPatrol"/>.
/// The per-frame walk allocates nothing.
/// </summary>
public class CharacterPatrolController : Behaviour
{
    /// <summary>The zone at the end of the path where a braking patrol slows down, as a fraction of its length.</summary>
    public const float BrakingZoneStart = 0.8f;

    /// <summary>A braking patrol never goes slower than this, so it always reaches the end.</summary>
    public const float MinimumBrakingSpeed = 1f;

    /// <summary>The speed at which the walk animation plays at full pace.</summary>
    public const float FullAnimationSpeed = 6f;

    // Walking backwards ends a little before 0 so the last frame's overshoot cannot be missed.
    private const float BackwardEnd = 0.01f;

    /// <summary>The path; the one on the body's own object is moved to an object of its own at creation.</summary>
    public WaypointPath? selfPath;
    [RuntimeState] public BaseCharacter? selfCharacter;
    public bool startPathOnStart;
    public float patrolStartDelay;
    public bool followingPath;
    public bool decelerateAproachingEnd;
    public bool restartPatrolOnEnd;
    public float currentPathPosition;
    public float currentSpeed;
    public float topSpeed = 6f;
    [RuntimeState] public float currentVelocity;
    public float accelerationDamp = 0.5f;
    public float decelerationDamp = 0.3f;
    public bool yoyoPatrol;
    public float timeBeforeYoyoPatroling = 1f;
    public float watchingEnfasis;
    [RuntimeState] public Animator? animator;
    public bool invertedPath;
    public bool isFirstPatrol = true;

    private bool _startPending;
    private float _startWait;

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        DetachPath();
        selfCharacter = GetComponent<BaseCharacter>();
    }

    // The path is drawn relative to the body in the level; once the body walks, the path must stay put.
    private void DetachPath()
    {
        var own = GetComponent<WaypointPath>();
        if (own == null) return;
        var holder = World.CreateObject(GameObject.Name + " Path");
        holder.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        holder.Transform.LocalScale = Transform.LossyScale;
        var copy = holder.AddComponent<WaypointPath>();
        copy.waypoints = new List<Waypoint>(own.waypoints);
        copy.looped = own.looped;
        copy.width = own.width;
        copy.smooth = own.smooth;
        copy.resolution = own.resolution;
        World.Destroy(own);
        selfPath = copy;
    }

    protected override void Start()
    {
        if (startPathOnStart) StartPatrol();
    }

    /// <summary>
    /// Starts walking after <see cref="patrolStartDelay"/> (plus <see cref="timeBeforeYoyoPatroling"/> when a yoyo
    /// patrol turns back). Calling it again while a start is waiting restarts the wait. The wait is a countdown
    /// of the body's own frames, so a patrol turning back ten times a minute allocates nothing.
    /// </summary>
    public void StartPatrol()
    {
        _startWait = patrolStartDelay + (yoyoPatrol && !isFirstPatrol ? timeBeforeYoyoPatroling : 0f);
        _startPending = true;
    }

    /// <summary>The start for level event lists.</summary>
    public void StartPatrolFromEvent() => StartPatrol();

    /// <summary>True while a start is counting down.</summary>
    public bool IsStartPending => _startPending;

    private void CountDownToStart()
    {
        _startWait -= Time.DeltaTime;
        if (_startWait > 1e-5f) return;
        _startPending = false;
        SetWalking(true);
        animator?.SetFloat(AnimatorParams.WatchingEnfasis, watchingEnfasis);
        followingPath = true;
    }

    /// <summary>
    /// Halts the walk where it is, without any end-of-path behaviour (a scare, a freeze). Only the walk stops: a
    /// start that was waiting still comes, unless the caller also stops the patrol's routines.
    /// </summary>
    public void BreakPatrolFromThirdFactor()
    {
        followingPath = false;
    }

    /// <summary>Stops what the patrol has lined up: its timed routines and a start that is counting down.</summary>
    public void StopPatrolRoutines()
    {
        StopAllRoutines();
        _startPending = false;
    }

    protected override void Update()
    {
        if (_startPending) CountDownToStart();
        if (selfPath == null) return;
        var length = selfPath.PathLength;
        currentSpeed = NextSpeed(length);
        var normalized = MathX.Clamp(currentSpeed / FullAnimationSpeed, 0f, 1f);
        if (selfCharacter != null) selfCharacter.SetAnimationMoveSpeed(normalized);
        else animator?.SetFloat(AnimatorParams.MoveSpeed, normalized);
        var step = currentSpeed * Time.DeltaTime;
        PlaceAt(invertedPath ? currentPathPosition - step : currentPathPosition + step);
    }

    private float NextSpeed(float length)
    {
        if (!followingPath) return 0f;
        var dt = Time.DeltaTime;
        // The zone is read on the path position whichever way the body walks.
        if (decelerateAproachingEnd && currentPathPosition > BrakingZoneStart * length)
        {
            var braked = MathX.SmoothDamp(currentSpeed, 0f, ref currentVelocity, decelerationDamp, dt);
            return MathX.Clamp(braked, MinimumBrakingSpeed, MathF.Max(topSpeed, MinimumBrakingSpeed));
        }
        return MathX.SmoothDamp(currentSpeed, topSpeed, ref currentVelocity, accelerationDamp, dt);
    }

    private void PlaceAt(float distance)
    {
        if (!followingPath || selfPath == null) return;
        currentPathPosition = distance;
        var atEnd = invertedPath ? distance <= BackwardEnd : distance >= selfPath.PathLength;
        if (currentSpeed <= 0f || (atEnd && !selfPath.looped))
        {
            StopPatrol();
            return;
        }
        var point = selfPath.EvaluatePositionAtDistance(distance);
        var rotation = selfPath.EvaluateOrientationAtDistance(distance);
        if (invertedPath) rotation = QuaternionX.AngleAxis(180f, VectorX.Up) * rotation;
        var position = new Vector3(point.X, Transform.Position.Y, point.Z);
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>What happens at the end of the path: turn back, start again, or stay.</summary>
    public virtual void StopPatrol()
    {
        isFirstPatrol = false;
        followingPath = false;
        SetWalking(false);
        if (yoyoPatrol)
        {
            animator?.SetTrigger(AnimatorParams.Turn180);
            invertedPath = !invertedPath;
            StartPatrol();
        }
        if (restartPatrolOnEnd)
        {
            currentPathPosition = 0f;
            StartPatrol();
        }
    }

    /// <summary>The walk animation on or off, through the body when there is one.</summary>
    protected void SetWalking(bool on)
    {
        if (selfCharacter != null) selfCharacter.SetWalkingAnimation(on);
        else animator?.SetBool(AnimatorParams.IsMoving, on);
    }
}
