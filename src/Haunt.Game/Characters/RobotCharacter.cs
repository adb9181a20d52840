using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The wandering security robot. It strolls to random free spots nearby and, most times it arrives, charges a
/// round attack: a circle grows on the floor around it, then its weapon fires while the head scans. Level
/// authors can instead give it a back-and-forth walk between its start and the second waypoint of the path on
/// its object; that walk stops for good when the robot attacks something it sees.
/// </summary>
public class RobotCharacter : BaseCharacter
{
    /// <summary>Half the side of the square in which wander destinations are drawn.</summary>
    public const float WanderReach = 2.25f;

    /// <summary>How many times a blocked wander destination is drawn again before the last one is taken anyway.</summary>
    public const int MaxWanderRetries = 100;

    /// <summary>Seconds the back-and-forth walk rests at each end.</summary>
    public const float YoyoRestSeconds = 1.5f;

    /// <summary>The level author's head-scan tween; restarted while attacking, paused after.</summary>
    public TweenAnimation? headTween;

    /// <summary>Shown while the round attack charges.</summary>
    public ParticleSystem? chargeParticles;

    /// <summary>The circle on the floor that shows the attack area; hidden until the robot charges.</summary>
    public GameObject? attackZoneSprite;

    public float attackChargeTime = 3f;
    public float attackRadius = 4f;
    public float attackDuration = 2f;
    public float moveSpeed = 5f;
    public float initialRandomDelay = 1.5f;

    /// <summary>Obstacles that rule out a wander destination.</summary>
    public int raycastLayer;

    public bool randomPatrolBehaviour = true;
    public bool yoyoPatrol;
    [RuntimeState] public Quaternion normalHeadRotation = Quaternion.Identity;
    [RuntimeState] public Tween attackSpriteTween;
    /// <summary>Whether the round attack is firing (from the charge until <see cref="attackDuration"/> later).</summary>
    [RuntimeState] public bool roundAttacking;
    [RuntimeState] public Tween movementTween;
    [RuntimeState] public List<Vector3> yoyoPath = new(2);
    [RuntimeState] public bool yoyoPatrolling;

    /// <summary>Stop a back-and-forth leg when something on <see cref="detectorMask"/> is right ahead.</summary>
    public bool useObstacleDetection;

    public int detectorMask;

    /// <summary>Which end of <see cref="yoyoPath"/> the next leg goes to (true: the second point).</summary>
    [RuntimeState] public bool movingToEndPoint = true;

    [RuntimeState] public RaycastHit hit;

    // One delegate each, made once, so that walking and charging allocate nothing per leg.
    private Action? _onWanderArrived;
    private Action? _onLegUpdate;
    private Action? _onLegArrived;
    private Action? _onCharged;
    private Action? _onShaken;

    // The robot's waits (the first wander, the rest between legs, the firing of an attack) are times on the scaled
    // clock checked each Update, not timed routines: starting a routine allocates, and robots hop and attack all the
    // time. Like routines, a wait is dropped when the robot is switched off, possessed or killed. NaN: not waiting.
    private double _wanderStartsAt = double.NaN;
    private double _restEndsAt = double.NaN;
    private double _attackEndsAt = double.NaN;

    // Looking the game manager up searches the whole scene (and allocates) when it is not registered: once per robot, at
    // its start (the level's manager is there by then).
    private GameManager? _gameManager;
    private bool _managerLookedUp;

    private GameManager? Manager()
    {
        if (_gameManager is { IsDestroyed: true }) _managerLookedUp = false;
        if (!_managerLookedUp)
        {
            _gameManager = GameManager.Existing;
            _managerLookedUp = true;
        }
        return _gameManager;
    }

    private Transform HeadTransform => headTween == null ? Transform : headTween.target ?? headTween.Transform;

    protected override void Start()
    {
        base.Start();
        if (attackZoneSprite != null) attackZoneSprite.SetActive(false);
        if (headTween != null) normalHeadRotation = HeadTransform.LocalRotation;

        if (yoyoPatrol)
        {
            yoyoPath.Clear();
            yoyoPath.Add(Transform.Position);
            var path = GetComponent<WaypointPath>();
            yoyoPath.Add(path != null && path.waypoints.Count > 1 ? path.WaypointWorldPosition(1) : Transform.Position);
            BeginYoyoRest();
        }
        Manager();
        if (randomPatrolBehaviour) _wanderStartsAt = Time.FrameTimeExact + World.Random.Range(0f, initialRandomDelay);
    }

    protected override void Update()
    {
        base.Update();
        var now = Time.FrameTimeExact;
        if (Due(ref _wanderStartsAt, now)) MoveToRandomPoint();
        if (Due(ref _restEndsAt, now)) StartYoyoLeg();
        if (Due(ref _attackEndsAt, now)) EndRoundAttack();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CancelWaits();
    }

    /// <summary>True once when a wait's time has come (the same tolerance as the routines' waits), clearing it.</summary>
    private static bool Due(ref double at, double now)
    {
        if (!(now >= at - 1e-7)) return false;
        at = double.NaN;
        return true;
    }

    private void CancelWaits()
    {
        _wanderStartsAt = _restEndsAt = _attackEndsAt = double.NaN;
        roundAttacking = false;
    }

    // ----- wandering -----

    /// <summary>Walks to a random free spot nearby; on arrival most often charges a round attack.</summary>
    public void MoveToRandomPoint()
    {
        if (isPossessed) return;
        if (World.Random.Value > 0.9f) Manager()?.fxManager?.MakeRandomRobotSound(Transform.Position);
        var destination = ChooseWanderDestination();
        FacePoint(destination);
        if (headTween != null) HeadTransform.LocalRotation = normalHeadRotation;
        SetWalkingAnimation(true);
        movementTween = World.Tweens.Move(Transform, destination, moveSpeed).SetSpeedBased().SetEase(Ease.InOutSine)
            .OnComplete(_onWanderArrived ??= OnWanderArrived);
    }

    /// <summary>
    /// A destination within reach whose way is not blocked by <see cref="raycastLayer"/>, looked for with a
    /// half-unit sphere cast one unit above the floor; after <see cref="MaxWanderRetries"/> blocked draws the
    /// last one is taken anyway, so a boxed-in robot still moves.
    /// </summary>
    public Vector3 ChooseWanderDestination()
    {
        var position = Transform.Position;
        var origin = position + VectorX.Up;
        var candidate = RandomCandidate(position);
        var retries = 0;
        while (World.Physics.SphereCast(origin, 0.5f, candidate - position, out hit, 2.5f, raycastLayer) && retries < MaxWanderRetries)
        {
            candidate = RandomCandidate(position);
            retries++;
        }
        return candidate;
    }

    private Vector3 RandomCandidate(Vector3 position)
    {
        var random = World.Random;
        return position + new Vector3(random.Range(-WanderReach, WanderReach), 0f, random.Range(-WanderReach, WanderReach));
    }

    private void OnWanderArrived()
    {
        if (World.Random.Value > 0.25f)
        {
            SetWalkingAnimation(false);
            ChargeRoundAttack();
        }
        else
        {
            MoveToRandomPoint();
        }
    }

    // ----- the round attack -----

    /// <summary>Grows the attack circle; once grown the weapon fires for <see cref="attackDuration"/> seconds.</summary>
    public void ChargeRoundAttack()
    {
        if (isPossessed) return;
        chargeParticles?.Play();
        if (attackZoneSprite == null)
        {
            OnCharged();
            return;
        }
        attackZoneSprite.SetActive(true);
        var circle = attackZoneSprite.Transform;
        circle.LocalScale = Vector3.Zero;
        attackSpriteTween = World.Tweens.Scale(circle, attackRadius, attackChargeTime).SetEase(Ease.Linear)
            .OnComplete(_onCharged ??= OnCharged);
    }

    private void OnCharged()
    {
        chargeParticles?.Stop();
        attackZoneSprite?.SetActive(false);
        GetComponentInChildren<Weapon>()?.FireWeapon();
        roundAttacking = true;
        animator?.SetBool(AnimatorParams.Attacking, true);
        headTween?.Restart();
        _attackEndsAt = Time.FrameTimeExact + attackDuration;
    }

    private void EndRoundAttack()
    {
        roundAttacking = false;
        headTween?.Pause();
        animator?.SetBool(AnimatorParams.Attacking, false);
        GetComponentInChildren<Weapon>()?.StopWeapon();
        MoveToRandomPoint();
    }

    // ----- back and forth -----

    /// <summary>Rests <see cref="YoyoRestSeconds"/>, then walks the next leg.</summary>
    private void BeginYoyoRest()
    {
        yoyoPatrolling = true;
        _restEndsAt = Time.FrameTimeExact + YoyoRestSeconds;
    }

    private void StartYoyoLeg()
    {
        if (yoyoPath.Count < 2) return;
        var destination = yoyoPath[movingToEndPoint ? 1 : 0];
        FacePoint(destination);
        SetWalkingAnimation(true);
        movingToEndPoint = !movingToEndPoint;
        movementTween = World.Tweens.Move(Transform, destination, moveSpeed).SetSpeedBased().SetEase(Ease.InOutSine)
            .OnUpdate(_onLegUpdate ??= OnLegUpdate)
            .OnComplete(_onLegArrived ??= OnLegArrived);
    }

    private void OnLegUpdate()
    {
        if (!GameObject.ActiveInHierarchy || !useObstacleDetection) return;
        var origin = Transform.Position + VectorX.Up * 0.5f;
        if (!World.Physics.SphereCast(origin, 0.5f, Transform.Forward, out hit, 1.5f, detectorMask)) return;
        // Something is in the way: rest, then walk back the way the robot came.
        World.Tweens.Kill(Transform);
        SetWalkingAnimation(false);
        BeginYoyoRest();
    }

    private void OnLegArrived()
    {
        SetWalkingAnimation(false);
        if (GameObject.ActiveInHierarchy) BeginYoyoRest();
    }

    /// <summary>Ends the back-and-forth walk (the robot's attack calls this).</summary>
    public virtual void StopYoYoPatrol()
    {
        yoyoPatrolling = false;
        StopAllRoutines();
        CancelWaits();
        movementTween.Kill();
    }

    /// <summary>
    /// A level event: the robot is alarmed. Its scanning part spins for good, its sight narrows and shortens,
    /// it shakes for a moment and then goes on with the interrupted leg at the new speed.
    /// </summary>
    public void RestartPatrolWithNewSpeed(float newSpeed)
    {
        movementTween.Kill();
        var spinner = GetComponentInChildren<TweenAnimation>(includeInactive: true);
        if (spinner != null)
        {
            spinner.Kill();
            var spun = spinner.target ?? spinner.Transform;
            World.Tweens.RotateLocal(spun, new Vector3(0f, 180f, 0f), 2.25f, RotateMode.LocalAxisAdd)
                .SetRelative().SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
        }
        var sight = GetComponentInChildren<LineOfSight>(includeInactive: true);
        if (sight != null)
        {
            sight.viewRadius = 3.75f;
            sight.viewAngle = 65f;
        }
        moveSpeed = newSpeed;
        World.Tweens.ShakePosition(Transform, 0.5f, 0.15f, 20, 90f, true).OnComplete(_onShaken ??= OnShaken);
    }

    private void OnShaken()
    {
        movingToEndPoint = !movingToEndPoint;
        StartYoyoLeg();
    }

    // ----- possession -----

    /// <summary>A driven robot goes where the player steers it: its own walks and its round attack stop first.</summary>
    public override void ApplySpecificPossessionEffects()
    {
        StopYoYoPatrol();
        World.Tweens.Kill(Transform);
        attackSpriteTween.Kill();
        chargeParticles?.Stop();
        attackZoneSprite?.SetActive(false);
        headTween?.Pause();
        if (animator != null && animator.GetBool(AnimatorParams.Attacking)) animator.SetBool(AnimatorParams.Attacking, false);
        GetComponentInChildren<Weapon>()?.StopWeapon();
        base.ApplySpecificPossessionEffects();
    }

    // ----- dying -----

    public override void GetKilled()
    {
        base.GetKilled();
        StopAllRoutines();
        CancelWaits();
        movementTween.Kill();
        if (visionSight != null)
        {
            if (visionSight.GameObject != GameObject) visionSight.GameObject.SetActive(false);
            else visionSight.enabled = false;
        }
        World.Tweens.Kill(Transform);
        yoyoPatrolling = false;
        if (animator != null)
        {
            if (animator.GetBool(AnimatorParams.Attacking)) animator.SetBool(AnimatorParams.Attacking, false);
            animator.SetTrigger(AnimatorParams.Die);
        }
        GetComponentInChildren<Weapon>()?.StopWeapon();
        attackSpriteTween.Kill();
        chargeParticles?.Stop();
        attackZoneSprite?.SetActive(false);
    }

    private void FacePoint(Vector3 point)
    {
        var look = (point - Transform.Position).Flat();
        if (look.LengthSquared() > 1e-8f) Transform.Rotation = QuaternionX.LookRotation(look);
    }
}
