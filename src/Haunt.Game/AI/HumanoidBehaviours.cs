using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The scripted-extra brain of a level's bystanders: people who sleep, idle, walk, run across the room, cower,
/// dance, sit, talk or lie knocked out, and react to level events with a fixed repertoire (walk to a point or
/// backwards, look at something, jump in fright, stand up, slip, get blown into the air, fade away). It has no eyes
/// and no body of its own: the pose is a set of animator bools named after the states, and the moves are tweens
/// and plain displacements per physics step.
/// </summary>
public class HumanoidBehaviours : Behaviour
{
    /// <summary>The poses a bystander can hold. "Terrifed" is spelt as the animator's bool is.</summary>
    public enum HumanoidState
    {
        Sleeping = 0,
        Idle = 1,
        Walking = 2,
        Running = 3,
        Terrifed = 4,
        Dancing = 5,
        Sitting = 6,
        Talking = 7,
        Ko = 8,
    }

    /// <summary>Seconds a fade-out takes.</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>Degrees a follower turns toward its target per physics step at most.</summary>
    public const float FollowTurnDegrees = 5f;

    /// <summary>The animator's float for the walk's direction: 0 forwards, this value for a walk backwards.</summary>
    public const float BackwardsWalkDirection = -0.75f;

    public const string RunStateName = "Walk / Run";

    private static readonly string[] StateBools =
    [
        AnimatorParams.Sleeping, AnimatorParams.Idle, AnimatorParams.Walking, AnimatorParams.Running, AnimatorParams.Terrifed,
        AnimatorParams.Dancing, AnimatorParams.Sitting, AnimatorParams.Talking, AnimatorParams.Ko,
    ];

    private sealed class Holder
    {
        public EventList possessionEventCounter = new();
    }

    public HumanoidState initialState = HumanoidState.Idle;
    [RuntimeState] public HumanoidState currentState = HumanoidState.Idle;

    /// <summary>Seconds a walk to a point takes, however far it is.</summary>
    public float goToSpeed = 1f;

    /// <summary>Seconds a walk backwards to a point takes.</summary>
    public float reverseGoToSpeed = 1f;

    /// <summary>Seconds a turn to look at something takes.</summary>
    public float lookAtSpeed = 1f;

    /// <summary>Where a runner heads (normalised when used).</summary>
    public Vector3 runDirection;

    /// <summary>Units per physics step when running or following (a crowd's runners are nudged apart at start).</summary>
    public float runSpeed = 1f;

    [RuntimeState] public Animator? animator;
    [RuntimeState] public Rigidbody? rBody;
    [RuntimeState] public Transform? followingTarget;

    /// <summary>
    /// Raised by every fade-out; one event for all the humanoids of the level (each humanoid makes a new, empty one
    /// when it is created, so listeners subscribe after the level is built).
    /// </summary>
    public static EventList possessionEventCounter
    {
        get => GameSession.Current.Slot<Holder>().possessionEventCounter;
        set => GameSession.Current.Slot<Holder>().possessionEventCounter = value ?? new EventList();
    }

    protected override void Awake() => possessionEventCounter = new EventList();

    protected override void Start()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        ResetAllStates();
        animator?.SetBool(StateBools[(int)initialState], true);
        rBody = GetComponent<Rigidbody>();
        if (initialState == HumanoidState.Running) RunToDirection();
        currentState = initialState;
    }

    protected override void FixedUpdate()
    {
        if (currentState == HumanoidState.Running) Place(Position + runDirection.Normalized() * runSpeed);
        var target = followingTarget;
        if (target == null || target.IsDestroyed) return;
        var to = target.Position - Position;
        Place(Position + to.Normalized() * runSpeed);
        if (to.LengthSquared() < 1e-10f) return;
        var turned = QuaternionX.RotateTowards(Rotation, QuaternionX.LookRotation(to), FollowTurnDegrees);
        if (rBody != null) rBody.Rotation = turned;
        else Transform.Rotation = turned;
    }

    private Vector3 Position => rBody != null ? rBody.Position : Transform.Position;

    private Quaternion Rotation => rBody != null ? rBody.Rotation : Transform.Rotation;

    // Runners and followers are placed, not pushed: nothing in the room slows them.
    private void Place(Vector3 to)
    {
        if (rBody != null) rBody.Position = to;
        else Transform.Position = to;
    }

    /// <summary>Clears the moving and frightened poses, so a walk or a fright can take over (a path mover calls it as it starts).</summary>
    public virtual void ResetAllStates()
    {
        if (animator == null) return;
        animator.SetBool(AnimatorParams.Idle, false);
        animator.SetBool(AnimatorParams.Sleeping, false);
        animator.SetBool(AnimatorParams.Walking, false);
        animator.SetBool(AnimatorParams.Terrifed, false);
        animator.SetBool(AnimatorParams.Running, false);
    }

    /// <summary>Runs off along <see cref="runDirection"/> for good, from a random point of the run so a crowd does not move in step.</summary>
    public void RunToDirection()
    {
        currentState = HumanoidState.Running;
        if (animator == null) return;
        animator.SetBool(AnimatorParams.Running, true);
        var playing = animator.GetCurrentAnimatorStateInfo(0);
        animator.Play(RunStateName, 0, World.Random.Range(0f, playing.Length));
    }

    /// <summary>Walks to the target in <see cref="goToSpeed"/> seconds, whatever the distance; a patrol it was on stops for good.</summary>
    public void GoToPoint(Transform target) => WalkTo(target, 0f, goToSpeed);

    /// <summary>Backs off to the target in <see cref="reverseGoToSpeed"/> seconds, the walk played backwards.</summary>
    public void GoToPointBackwards(Transform target) => WalkTo(target, BackwardsWalkDirection, reverseGoToSpeed);

    private void WalkTo(Transform? target, float direction, float seconds)
    {
        ResetAllStates();
        var patrol = GetComponent<CharacterPatrolController>();
        if (patrol != null)
        {
            patrol.BreakPatrolFromThirdFactor();
            patrol.StopPatrolRoutines();
        }
        if (target == null) return;
        animator?.SetBool(AnimatorParams.Walking, true);
        animator?.SetFloat(AnimatorParams.WalkDirection, direction);
        World.Tweens.Move(Transform, target.Position, seconds).SetEase(Ease.InOutSine)
            .OnComplete(() => animator?.SetBool(AnimatorParams.Walking, false));
    }

    /// <summary>Turns to face the target (at the bystander's own height) in <see cref="lookAtSpeed"/> seconds.</summary>
    public void LookAtTarget(Transform target)
    {
        if (target == null) return;
        World.Tweens.LookAt(Transform, AtOwnHeight(target.Position), lookAtSpeed);
    }

    public void GetTerrifed()
    {
        ResetAllStates();
        animator?.SetBool(AnimatorParams.Terrifed, true);
    }

    public void StandUp()
    {
        ResetAllStates();
        animator?.SetTrigger(AnimatorParams.StandFromFloor);
    }

    /// <summary>Jumps in fright on the spot.</summary>
    public void JumpScare()
    {
        ResetAllStates();
        animator?.SetTrigger(AnimatorParams.JumpScare);
        World.Tweens.Jump(Transform, Transform.Position, 1f, 1, 0.5f).SetEase(Ease.InOutSine);
    }

    /// <summary>Jumps in fright and turns to what frightened them.</summary>
    public void JumpScare(Transform watchTo)
    {
        JumpScare();
        if (watchTo != null) World.Tweens.LookAt(Transform, AtOwnHeight(watchTo.Position), 0.5f);
    }

    /// <summary>The bystander slips (a black hole struck them; it fades them out next).</summary>
    public virtual void Slip()
    {
        animator?.SetTrigger(AnimatorParams.Slip);
        GameManager.Existing?.fxManager?.MakeSlipSound(Transform.Position);
    }

    /// <summary>Blown off their feet: the body goes fully physical and is flung up and to one side, tumbling.</summary>
    public void GetAirPushed()
    {
        var rb = rBody ?? GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.IsKinematic = false;
        rb.Constraints = RigidbodyConstraints.None;
        rb.UseGravity = true;
        var side = World.Random.Value > 0.5f ? -VectorX.Right : VectorX.Right;
        rb.AddForce(VectorX.Up * 4f + side * 2f, ForceMode.Impulse);
        rb.AddTorque(-VectorX.Right * 6f, ForceMode.Impulse);
    }

    /// <summary>Walks after the target for good, never stopping on arrival.</summary>
    public void WalkTowardsTarget(Transform target)
    {
        animator?.SetBool(AnimatorParams.Walking, true);
        followingTarget = target;
    }

    public void WalkTowardsPlayer()
    {
        var ghost = GameManager.Existing?.currentMainCharacter;
        if (ghost != null) WalkTowardsTarget(ghost.Transform);
    }

    /// <summary>Bystanders do not fight; kept for the levels' bindings.</summary>
    public void Attack()
    {
    }

    private Vector3 AtOwnHeight(Vector3 point) => point with { Y = Transform.Position.Y };

    /// <summary>
    /// The bystander fades away. The body (the first skinned mesh under it) takes the collider with it at once and the
    /// whole bystander is gone for the rest of the level when it has faded; every other part fades alongside. A
    /// bystander with no skinned mesh fades but stays, collider and all.
    /// </summary>
    public virtual void FadeOut()
    {
        possessionEventCounter.Invoke();
        var skinned = GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        for (var i = 0; i < skinned.Length; i++)
        {
            var material = skinned[i].material;
            if (i == 0)
            {
                var own = GetComponent<Collider>();
                if (own != null) own.enabled = false;
                FadeAlpha(material, Material.ColorProperty).OnComplete(() => GameObject.SetActive(false));
            }
            else
            {
                FadeAlpha(material, Material.ColorProperty);
            }
            FadeEmission(material);
        }
        var plain = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        for (var i = 0; i < plain.Length; i++)
        {
            var material = plain[i].material;
            FadeAlpha(material, Material.ColorProperty);
            FadeEmission(material);
        }
    }

    private Tween FadeAlpha(Material material, string property)
    {
        var to = material.GetColor(property) with { a = 0f };
        return World.Tweens.To(() => material.GetColor(property), c => material.SetColor(property, c), to, FadeSeconds).SetTarget(material);
    }

    private void FadeEmission(Material material) =>
        World.Tweens.To(() => material.GetColor(Material.EmissionColorProperty), c => material.SetColor(Material.EmissionColorProperty, c),
            Color.Clear, FadeSeconds).SetTarget(material);
}
