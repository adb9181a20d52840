using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The reaction brain beside a character body: one <see cref="State"/> value and an entry action that
/// runs whenever the value changes. It never looks for the ghost itself: the body's sight cone and attack
/// logic move it between watching, attacking and chasing, scare volumes and cakes send it running, props
/// make it slip, and level events call its scripted actions. It owns the two walks that run on the physics
/// step: the panicked run away from the ghost and the follow-a-target walk.
/// </summary>
/// <remarks>
/// Every scripted action takes any object with a world position as its target. A missing level, exit,
/// patrol or effects manager is an ordinary case: the action does what it still can.
/// </remarks>
public class AIBehaviour : Behaviour
{
    /// <summary>How far the panicked run and the follow walk go each physics step.</summary>
    public const float StepPerFixedUpdate = 0.033f;

    /// <summary>The scared run's speed towards the level's exit, in units per second.</summary>
    public const float ScaredRunSpeed = 4f;

    /// <summary>The panicked run gives up at an obstacle this close ahead.</summary>
    public const float PanicObstacleDistance = 1.5f;

    /// <summary>The length of a walk to a point at the normal multiplier.</summary>
    public const float GoToPointSeconds = 2.1f;

    [RuntimeState] public State currentState = State.Pasive;
    public State initialState = State.Watching;
    public bool staticWatch;
    [RuntimeState] public Animator? animator;
    [RuntimeState] public bool isRandomRunning;
    [RuntimeState] public Rigidbody? selfBody;
    [RuntimeState] public Transform? scaringOrigin;
    [RuntimeState] public bool invulnerableToSlip;
    [RuntimeState] public Transform? followingTarget;
    [RuntimeState] public bool isFollowingTarget;
    [RuntimeState] public bool alreadySurprised;
    public float goToPointMultiplier = 1f;
    [RuntimeState] public Tween scareRunTween;
    [RuntimeState] public Tween scareLookTween;

    private bool _created;
    private BaseCharacter? _body;

    /// <summary>The character body on the same object, if any.</summary>
    private BaseCharacter? Body => _body != null && !_body.IsDestroyed ? _body : _body = GetComponent<BaseCharacter>();

    protected override void Awake() => EnsureCreated();

    /// <summary>
    /// The creation set-up, run once: the body calls it from its own creation so the start state is in
    /// place before it asks whether the brain watches, whichever component wakes first.
    /// </summary>
    public void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        animator = GetComponent<Animator>();
        if (staticWatch) animator?.SetFloat(AnimatorParams.WatchingEnfasis, 0f);
        SetState(initialState);
        if (initialState == State.Attacking) AttackPosition();
    }

    public bool IsPassive() => currentState == State.Pasive;
    public bool IsWatching() => currentState == State.Watching;
    public bool IsAttacking() => currentState == State.Attacking;
    public bool IsChasing() => currentState == State.Chasing;
    public bool IsScared() => currentState == State.ScaredRun;
    public bool IsCelebrating() => currentState == State.Celebrate;

    /// <summary>Moves to a state and runs its entry action; setting the current state again does nothing.</summary>
    public void SetState(State newState)
    {
        if (newState == currentState) return;
        currentState = newState;
        RunEntryAction(newState);
    }

    /// <summary>Sets the value without any entry action (the chase step does this).</summary>
    internal void SetStateValue(State newState) => currentState = newState;

    private void RunEntryAction(State state)
    {
        switch (state)
        {
            case State.Pasive: OnCharacterPassive(); break;
            case State.Watching: OnCharacterWatching(); break;
            case State.Attacking: OnCharacterAttacking(); break;
            case State.Chasing: OnCharacterChasing(); break;
            case State.ScaredRun: OnCharacterScareRun(); break;
            case State.Celebrate: OnCharacterCelebrate(); break;
            case State.Sitting: OnCharacterSitting(); break;
            case State.Talking: OnCharacterTalking(); break;
            case State.Killed: OnCharacterKilled(); break;
        }
    }

    // ----- entry actions -----

    public virtual void OnCharacterPassive() => Body?.DisableVisionSight();

    public virtual void OnCharacterWatching() { }

    public virtual void OnCharacterAttacking() => BreakPatrol();

    public virtual void OnCharacterChasing() { }

    /// <summary>The scared run: to the level's exit when there is one, else a blind panic away from the ghost.</summary>
    public virtual void OnCharacterScareRun()
    {
        animator?.SetTrigger(AnimatorParams.FearRun);
        Body?.DisableVisionSight();
        BreakPatrol();

        var exit = GameManager.Existing?.currentLevel?.exitPosition;
        if (exit != null && !exit.IsDestroyed)
        {
            // The NPC leaves the level through the exit and is gone.
            scareRunTween = World.Tweens.Move(Transform, exit.Position, ScaredRunSpeed)
                .SetSpeedBased()
                .SetEase(Ease.InSine)
                .OnComplete(() => GameObject.SetActive(false));
            scareLookTween = World.Tweens.LookAt(Transform, exit.Position, 0.4f);
        }
        else
        {
            scaringOrigin = GameManager.Existing?.currentMainCharacter?.Transform;
            isRandomRunning = true;
            var rb = Body?.rb ?? GetComponent<Rigidbody>();
            if (rb != null) rb.IsKinematic = false;
        }
        MakeSelfExclamation();
    }

    public virtual void OnCharacterCelebrate()
    {
        if (animator == null) return;
        animator.SetBool(AnimatorParams.IsMoving, false);
        animator.SetInteger(AnimatorParams.RandomDance, World.Random.Range(0, 6));
        animator.SetTrigger(AnimatorParams.Celebrate);
    }

    public virtual void OnCharacterSitting() => animator?.SetBool(AnimatorParams.IsSitting, true);

    public virtual void OnCharacterTalking()
    {
        animator?.SetInteger(AnimatorParams.RandomTalk, World.Random.Range(0, 2));
        animator?.SetTrigger(AnimatorParams.Talking);
    }

    public virtual void OnCharacterKilled()
    {
        scareRunTween.Kill();
        scareLookTween.Kill();
    }

    // ----- reactions -----

    /// <summary>A scare: an attacking or already running NPC ignores it.</summary>
    public void GetScaredAndRun()
    {
        if (currentState is State.ScaredRun or State.Attacking) return;
        Fx?.MakeCharacterScaredSound();
        SetState(State.ScaredRun);
    }

    /// <summary>The exclamation mark and the notice sound, unless this NPC was already surprised.</summary>
    public void MakeSelfExclamation()
    {
        if (alreadySurprised) return;
        var fx = Fx;
        if (fx == null) return;
        fx.MakeCharacterNoticeSound();
        fx.MakeExclamationEffect(Transform);
    }

    /// <summary>The panic ends: the NPC freezes where it is, terrified.</summary>
    public void GetTotallyTerrified()
    {
        isRandomRunning = false;
        animator?.SetTrigger(AnimatorParams.Terrified);
    }

    /// <summary>Slips on something: the follow walk ends and slip sources leave this NPC alone until told otherwise.</summary>
    public void Slip()
    {
        isFollowingTarget = false;
        invulnerableToSlip = true;
        Body?.StopAttacking();
        animator?.SetTrigger(AnimatorParams.Slip);
        Fx?.MakeSlipSound(Transform.Position);
    }

    public void SetSlipVulnerable() => invulnerableToSlip = false;

    /// <summary>Aims and fires the weapon it carries (a guard that starts the level shooting).</summary>
    public void AttackPosition()
    {
        animator?.SetBool(AnimatorParams.IsFiring, true);
        GetComponentInChildren<Weapon>()?.FireWeapon();
    }

    // ----- scripted actions (bound by level events) -----

    public void JumpScare()
    {
        Body?.StopAttacking();
        animator?.SetTrigger(AnimatorParams.GetScared);
        World.Tweens.Jump(Transform, Transform.Position, 1f, 1, 0.5f).SetEase(Ease.InOutSine);
    }

    /// <summary>Sits down; the state value stays as it is.</summary>
    public void SitDown()
    {
        animator?.SetBool(AnimatorParams.IsSitting, true);
        Body?.StopAttacking();
    }

    public void FollowTarget(Transform target)
    {
        Body?.StopAttacking();
        animator?.SetBool(AnimatorParams.IsMoving, true);
        followingTarget = target;
        isFollowingTarget = true;
    }

    public void LookAtTarget(Transform target)
    {
        if (target == null || target.IsDestroyed) return;
        World.Tweens.LookAt(Transform, target.Position, 1.25f);
    }

    /// <summary>Turns round at once, surprised: the patrol stops for good and the NPC is marked surprised.</summary>
    public void FastLookAt(Transform target)
    {
        animator?.SetBool(AnimatorParams.IsMoving, false);
        MakeSelfExclamation();
        alreadySurprised = true;
        HaltPatrol();
        Body?.StopAttacking();
        if (target == null || target.IsDestroyed) return;
        World.Tweens.LookAt(Transform, target.Position, 0.2f).SetEase(Ease.OutSine);
    }

    /// <summary>Walks to a point; a missing point is logged and the NPC stays where it is.</summary>
    public void GoToPoint(Transform target)
    {
        HaltPatrol();
        animator?.SetFloat(AnimatorParams.MoveSpeed, goToPointMultiplier * 0.1f);
        if (target == null || target.IsDestroyed)
        {
            World.Log.Info($"GoToPoint on {GameObject.Name}: there is no point to walk to");
            return;
        }
        World.Tweens.Move(Transform, target.Position, GoToPointDuration(goToPointMultiplier))
            .SetEase(Ease.InOutSine)
            .OnComplete(() => animator?.SetBool(AnimatorParams.IsMoving, false));
        animator?.SetBool(AnimatorParams.IsMoving, true);
    }

    /// <summary>
    /// How long a walk to a point lasts: the normal walk at exactly 1, otherwise the multiplier reads as a
    /// quarter speed, so 2 is slower (4.2 s) and 4 is the normal length again.
    /// </summary>
    public static float GoToPointDuration(float multiplier) =>
        multiplier == 1f ? GoToPointSeconds : GoToPointSeconds / (multiplier * 0.25f);

    /// <summary>A vacuum starts pulling: the NPC tips over and turns to face the nozzle.</summary>
    public void TryGetAbsorbed(Transform origin)
    {
        animator?.SetTrigger(AnimatorParams.FreeFalling);
        if (origin == null || origin.IsDestroyed) return;
        var look = origin.Position - Transform.Position;
        if (look.LengthSquared() < 1e-8f) return;
        World.Tweens.Rotate(Transform, QuaternionX.LookRotation(look, VectorX.Up), 0.2f);
    }

    /// <summary>Drops a coin out of the NPC after a delay.</summary>
    public void GiveCoin(float delay) => StartRoutine(GiveCoinLater(delay));

    private IEnumerator GiveCoinLater(float delay)
    {
        yield return new WaitForSeconds(delay);
        Fx?.MakeCoinFromObject(Transform.Position + VectorX.Up * 2f);
    }

    // ----- physics step -----

    protected override void FixedUpdate()
    {
        if (selfBody == null) selfBody = GetComponent<Rigidbody>();
        if (isRandomRunning) RandomRunStep();
        if (isFollowingTarget) FollowStep();
    }

    private Vector3 BodyPosition => selfBody != null ? selfBody.Position : Transform.Position;

    private void RandomRunStep()
    {
        if (scaringOrigin == null || scaringOrigin.IsDestroyed) return;
        var p = BodyPosition;
        var o = scaringOrigin.Position with { Y = p.Y };
        var away = p - o;
        if (away.LengthSquared() < 1e-10f) return;
        var step = p + Vector3.Normalize(away) * StepPerFixedUpdate;
        var facing = FaceAndMove(p, step);

        // A thin sweep rather than a ray: it skips the NPC's own collider, which the ray starts inside.
        if (Physics.SphereCast(p + VectorX.Up, 0.01f, facing, out _, PanicObstacleDistance))
            GetTotallyTerrified();
    }

    private void FollowStep()
    {
        if (followingTarget == null || followingTarget.IsDestroyed) return;
        var p = BodyPosition;
        var t = followingTarget.Position with { Y = p.Y };
        var toward = p - t;
        if (toward.LengthSquared() < 1e-10f) return;
        FaceAndMove(p, p - Vector3.Normalize(toward) * StepPerFixedUpdate);
    }

    /// <summary>Faces the step point and moves there; returns the new facing.</summary>
    private Vector3 FaceAndMove(Vector3 from, Vector3 to)
    {
        var facing = Vector3.Normalize(to - from);
        var rotation = QuaternionX.LookRotation(facing);
        if (selfBody != null)
        {
            selfBody.MoveRotation(rotation);
            selfBody.MovePosition(to);
        }
        else
        {
            Transform.SetPositionAndRotation(to, rotation);
        }
        return facing;
    }

    private FXManager? Fx => GameManager.Existing?.fxManager;

    private CharacterPatrolController? Patrol => GetComponent<CharacterPatrolController>();

    /// <summary>The body stops walking its path; a start the patrol is waiting for is left alone.</summary>
    private void BreakPatrol()
    {
        var patrol = Patrol;
        if (patrol != null) patrol.followingPath = false;
    }

    /// <summary>The walk stops and so does everything the patrol had lined up (a pending start, its routines).</summary>
    private void HaltPatrol()
    {
        var patrol = Patrol;
        if (patrol == null) return;
        patrol.BreakPatrolFromThirdFactor();
        patrol.StopPatrolRoutines();
    }
}
