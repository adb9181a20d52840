using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The body every character shares: driven by the joystick while it is the ghost or possessed, watching
/// with a sight cone and attacking what it sees, and being possessed, released, absorbed or knocked away.
/// Subclasses override the five virtual operations; those that override the creation set-up or
/// <see cref="StopAttacking"/> run the base first.
/// </summary>
public class BaseCharacter : Behaviour
{
    private const float ZeroInputSqr = 1e-10f;

    [RuntimeState] public Vector2 inputMovement;
    [RuntimeState] public Animator? animator;
    public float speedDamp = 0.25f;
    public float rotationSpeed = 10f;
    [RuntimeState] public Vector3 currentVelocity;
    public bool gameOverIfAbsorbed;
    [RuntimeState] public bool canBePossessed = true;
    [RuntimeState] public bool isPossessed;
    [RuntimeState] public bool isMainCharacter;
    [RuntimeState] public bool isStandingUp;
    [RuntimeState] public bool isAttacking;
    [RuntimeState] public bool isBeingAbsorbed;
    [RuntimeState] public bool isTargetedForAbsorb;
    public bool enableVisionSight;
    public Transform? sightOrigin;
    [RuntimeState] public LineOfSight? visionSight;
    public int sightRefreshRate = 2;
    [RuntimeState] public Rigidbody? rb;
    [RuntimeState] public GameObject? target;
    [RuntimeState] public AIBehaviour? characterAI;
    public LineOfSight? overrideSight;
    [RuntimeState] public bool levelFinished;
    [RuntimeState] public Vector3 desiredPosition;

    private Action<Vector2>? _moveHandler;

    /// <summary>The handler this character subscribes to the joystick; one instance so a release removes exactly it.</summary>
    private Action<Vector2> MoveHandler => _moveHandler ??= MoveCharacter;

    protected override void Awake() => CreationSetUp();

    /// <summary>Creation set-up: finds the animator, body and brain, and makes or finds the sight cone.</summary>
    protected virtual void CreationSetUp()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        rb = GetComponent<Rigidbody>();
        isMainCharacter = this is GhostCharacter;
        characterAI = GetComponent<AIBehaviour>();
        characterAI?.EnsureCreated(); // the brain's start state must be in place, whichever of the two wakes first
        if (characterAI != null && characterAI.IsWatching()) enableVisionSight = true;

        if (enableVisionSight)
        {
            var template = overrideSight;
            if (template == null)
            {
                var gm = GameManager.Existing;
                template = this is RobotCharacter ? gm?.robotVisionPrefab : gm?.guardsVisionSightPrefab;
            }
            var origin = sightOrigin ?? Transform;
            if (template != null)
                visionSight = World.Instantiate(template, origin.Position, origin.Rotation, origin);
        }
        else
        {
            visionSight = GetComponentInChildren<LineOfSight>(includeInactive: true);
        }
        if (visionSight != null) visionSight.drawEveryXFrames = sightRefreshRate;
    }

    protected override void Start()
    {
        if (isMainCharacter || isPossessed) Subscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        var e = JoystickEvents.onJoystickMove;
        if (!e.Contains(MoveHandler)) e.AddListener(MoveHandler);
    }

    private void Unsubscribe()
    {
        if (GameWorld.Current == null) return;
        JoystickEvents.onJoystickMove.RemoveListener(MoveHandler);
    }

    /// <summary>The joystick handler: remembers the amount for the next physics step.</summary>
    public void MoveCharacter(Vector2 movement) => inputMovement = movement;

    protected override void FixedUpdate()
    {
        if ((isPossessed || isMainCharacter) && !levelFinished) PlayerDrivenMovement();
    }

    private void PlayerDrivenMovement()
    {
        if (isStandingUp || isAttacking) return;
        var position = rb != null ? rb.Position : Transform.Position;
        desiredPosition = position + new Vector3(inputMovement.X, 0f, inputMovement.Y);
        if (inputMovement.LengthSquared() < ZeroInputSqr)
        {
            SetWalkingAnimation(false);
            return;
        }
        SetAnimationMoveSpeed(inputMovement.Length());
        var next = MathX.SmoothDamp(position, desiredPosition, ref currentVelocity, speedDamp, Time.DeltaTime);
        var look = desiredPosition - position;
        var current = rb != null ? rb.Rotation : Transform.Rotation;
        var turned = QuaternionX.RotateTowards(current, QuaternionX.LookRotation(look.Flat()), rotationSpeed);
        if (rb != null)
        {
            rb.MovePosition(next);
            rb.MoveRotation(turned);
        }
        else
        {
            Transform.SetPositionAndRotation(next, turned);
        }
        SetWalkingAnimation(true);
    }

    protected override void Update()
    {
        if (gameOverIfAbsorbed && isBeingAbsorbed)
        {
            gameOverIfAbsorbed = false;
            ResultsController.NoteLoseCause(LoseCause.SuckedIn);
            GameManager.Existing?.EndLevel(false);
        }

        if (visionSight != null && visionSight.visibleTargets.Count > 0)
        {
            var first = visionSight.visibleTargets[0];
            if (first != null && !first.IsDestroyed && (first.GetComponent<GhostCharacter>() != null || first.GetComponent<AnimalSimplePath>() != null))
                AttackTarget(first);
        }

        if (target == null || isPossessed || !isAttacking) return;
        var targetBody = target.GetComponent<BaseCharacter>();
        if (targetBody != null && targetBody.isBeingAbsorbed)
        {
            if (!(this is DroneCharacter { isStatic: true }) && characterAI != null && characterAI.currentState != State.Pasive)
            {
                characterAI.SetStateValue(State.Pasive);
                characterAI.OnCharacterPassive();
            }
            StartRoutine(StopAttackingLater());
            return;
        }
        ChaseTarget();
    }

    private IEnumerator StopAttackingLater()
    {
        yield return new WaitForSeconds(0.5f);
        StopAttacking();
    }

    /// <summary>Starts or continues an attack on a target (every frame while it stays in sight).</summary>
    public void AttackTarget(GameObject newTarget)
    {
        var targetBody = newTarget.GetComponent<BaseCharacter>();
        if (targetBody != null && targetBody.isBeingAbsorbed) return;
        var ghost = newTarget.GetComponent<GhostCharacter>();
        if (ghost != null)
        {
            if (ghost.isPossessing) return; // a ghost inside a body cannot be attacked
            DisableVisionSight();
            if (this is HumanCharacter) ghost.isTargetedForAbsorb = true;
        }
        if (characterAI != null && characterAI.currentState != State.Attacking)
        {
            characterAI.SetStateValue(State.Attacking);
            characterAI.OnCharacterAttacking();
        }
        if (this is RobotCharacter robot) robot.StopYoYoPatrol();
        target = newTarget;
        isAttacking = true;
        animator?.SetBool(AnimatorParams.IsFiring, true);
        TurnTowards(newTarget.Transform.Position, 2f * rotationSpeed);
        GetComponentInChildren<Weapon>()?.FireWeapon();
    }

    /// <summary>Turns the body towards a point taken at its own height.</summary>
    protected void TurnTowards(Vector3 point, float maxDegrees)
    {
        var position = rb != null ? rb.Position : Transform.Position;
        var look = new Vector3(point.X, position.Y, point.Z) - position;
        if (look.LengthSquared() < 1e-8f) return;
        var current = rb != null ? rb.Rotation : Transform.Rotation;
        var turned = QuaternionX.RotateTowards(current, QuaternionX.LookRotation(look), maxDegrees);
        if (rb != null) rb.MoveRotation(turned);
        else Transform.Rotation = turned;
    }

    /// <summary>Turns to and runs after <see cref="target"/>; close enough, it attacks.</summary>
    public virtual void ChaseTarget()
    {
        if (target == null) return;
        var position = Transform.Position;
        var goal = new Vector3(target.Transform.Position.X, position.Y, target.Transform.Position.Z);
        var d = Vector3.Distance(position, target.Transform.Position);
        TurnTowards(goal, 2f * rotationSpeed);
        if (d > 4f)
        {
            characterAI?.SetStateValue(State.Chasing);
            SetAnimationMoveSpeed(1f);
            // 0.1 units a frame at 60 frames per second, kept at that speed on any frame rate.
            var step = 0.1f * Time.DeltaTime * 60f;
            var next = VectorX.MoveTowards(position, goal, step);
            if (rb != null) rb.MovePosition(next);
            else Transform.Position = next;
        }
        else if (characterAI != null && characterAI.currentState != State.Attacking)
        {
            characterAI.SetStateValue(State.Attacking);
            characterAI.OnCharacterAttacking();
        }
    }

    /// <summary>Ends an attack: stops firing, blinds the sight and stops the weapon.</summary>
    public virtual void StopAttacking()
    {
        isAttacking = false;
        animator?.SetBool(AnimatorParams.IsFiring, false);
        enableVisionSight = false;
        DisableVisionSight();
        GetComponentInChildren<Weapon>()?.StopWeapon();
    }

    /// <summary>Stands a sitting character up; movement waits 1.2 seconds meanwhile.</summary>
    public virtual void ApplySpecificPossessionEffects()
    {
        if (animator == null || !animator.GetBool(AnimatorParams.IsSitting)) return;
        isStandingUp = true;
        animator.SetBool(AnimatorParams.IsSitting, false);
        animator.SetTrigger(AnimatorParams.StandUp);
        StartRoutine(FinishStandingUp());
    }

    private IEnumerator FinishStandingUp()
    {
        yield return new WaitForSeconds(1.2f);
        isStandingUp = false;
    }

    public virtual void GetKilled()
    {
    }

    /// <summary>The sight cone stays but sees nothing.</summary>
    public void DisableVisionSight()
    {
        if (visionSight != null) visionSight.viewRadius = 0f;
    }

    public void GetPossessed()
    {
        isPossessed = true;
        Subscribe();
        DisableVisionSight();
        ApplySpecificPossessionEffects();
    }

    public void GetUnPossesed()
    {
        Unsubscribe();
        isPossessed = false;
        SetWalkingAnimation(false);
        canBePossessed = false;
        var own = GetComponent<Collider>();
        if (own != null) own.enabled = false;
        if (rb != null) rb.IsKinematic = true;
        animator?.SetTrigger(AnimatorParams.UnPossessFall);
    }

    /// <summary>
    /// The level was finished: input stops at once and the body disappears a moment later. A body already out of
    /// play (the ghost a hazard took in the same step) is hidden as it is: no routine could run on it.
    /// </summary>
    public void SetLevelFinished()
    {
        levelFinished = true;
        if (GameObject.ActiveInHierarchy) StartRoutine(HideAfterFinish());
    }

    private IEnumerator HideAfterFinish()
    {
        yield return new WaitForSeconds(0.1f);
        GameObject.SetActive(false);
    }

    public void OnTargetCaptured()
    {
        if (characterAI != null && characterAI.currentState != State.Celebrate)
        {
            characterAI.SetStateValue(State.Celebrate);
            characterAI.OnCharacterCelebrate();
        }
    }

    /// <summary>Knocked away by a charge: the body dies and tumbles backwards.</summary>
    public void KillByCharge()
    {
        characterAI?.SetState(State.Killed);
        GetKilled();
        if (rb == null) return;
        rb.IsKinematic = false;
        rb.Constraints = RigidbodyConstraints.None;
        rb.UseGravity = true;
        rb.AddExplosionForce(6f, Transform.Position, 6f, 5f, ForceMode.Impulse);
        rb.AddTorque(-VectorX.Right * 6f, ForceMode.Impulse);
    }

    public void SetAnimationMoveSpeed(float normalizedMoveSpeed) => animator?.SetFloat(AnimatorParams.MoveSpeed, normalizedMoveSpeed);

    public void SetWalkingAnimation(bool set) => animator?.SetBool(AnimatorParams.IsMoving, set);

    public bool IsPossesed() => isPossessed;
    public void SetPossesed() => isPossessed = true;
    public bool CanBePossesed() => canBePossessed;
}
