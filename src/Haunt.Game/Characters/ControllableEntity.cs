using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The base of the bodies the ghost drives with controls of their own: animals, plants, machines, a stream, a
/// swarm. Possession is the <see cref="Possessable"/>'s business; the level binds its possession events to
/// <see cref="ControlEntity"/>(true) and (false), and only while <see cref="isBeingControlled"/> does the body act
/// on the joystick. A controllable entering the level's goal wins the level.
/// <para>The engine and the level call, per entity, in this order (each virtual is a slot a kind may replace):</para>
/// <list type="number">
/// <item><see cref="Start"/> (the start step): finds <see cref="selfAnimator"/> (on the object or under it) and
/// <see cref="selfBody"/>, and subscribes <see cref="GetInput"/> to the joystick event for the entity's whole life, so
/// <see cref="desiredMove"/> always holds the last amount, also while the entity is not controlled. A kind that
/// replaces it does its own finding and subscribing.</item>
/// <item><see cref="GetInput"/>, on every joystick amount: stores it as (x, 0, y); kinds may keep only part of it.</item>
/// <item><see cref="FixedUpdate"/> (the physics step), only while controlled: "IsMoving" while the stick is past
/// <see cref="WalkAnimationThreshold"/>; past <see cref="DeadZone"/> the body turns towards the stick by at most
/// <see cref="rotationSpeed"/> degrees and moves along its new facing by |stick| × <see cref="moveSpeed"/>: fixed
/// distances per step, never scaled by time.</item>
/// <item><see cref="GetHit"/>, when a breaker hits the body (nothing in the base).</item>
/// <item><see cref="Update"/> (the frame step): with <see cref="hasActionOnRelease"/>, a lift of the finger while
/// controlled runs <see cref="DoReleaseAction"/>. The lift that made the possession never counts.</item>
/// <item><see cref="DoReleaseAction"/>: the kind's action; the base fires "Attack".</item>
/// <item>OnDestroy: unsubscribes from the joystick.</item>
/// </list>
/// A missing animator or body makes the parts that need it do nothing (without a body the transform moves).
/// </summary>
public class ControllableEntity : Behaviour
{
    /// <summary>Stick amounts at or under this neither turn nor move a body.</summary>
    public const float DeadZone = 0.1f;

    /// <summary>Stick amounts at or under this play no walk.</summary>
    public const float WalkAnimationThreshold = 0.2f;

    /// <summary>The last joystick amount as (x, 0, y): x sideways, z forward.</summary>
    [RuntimeState] public Vector3 desiredMove;

    /// <summary>Distance per physics step at full stick, in units (not per second).</summary>
    public float moveSpeed = 10f;

    /// <summary>Most degrees turned per physics step.</summary>
    public float rotationSpeed = 5f;

    [RuntimeState] public Animator? selfAnimator;

    /// <summary>The ghost drives it. Set by <see cref="ControlEntity"/>; a level may start a body controlled.</summary>
    public bool isBeingControlled;

    [RuntimeState] public Rigidbody? selfBody;

    /// <summary>Lifting the finger while controlled runs the kind's action.</summary>
    public bool hasActionOnRelease;

    private Action<Vector2>? _inputHandler;
    private int _controlFrame = -1;

    /// <summary>The one handler this entity subscribes, so destruction removes exactly it.</summary>
    private Action<Vector2> InputHandler => _inputHandler ??= GetInput;

    /// <summary>The start step: finds the animator and the body and listens to the joystick for good.</summary>
    protected override void Start()
    {
        FindParts();
        SubscribeToJoystick();
    }

    /// <summary>Finds <see cref="selfAnimator"/> and <see cref="selfBody"/> (kinds replacing the start step call it too).</summary>
    protected void FindParts()
    {
        selfAnimator = GetComponentInChildren<Animator>(includeInactive: true);
        selfBody = GetComponent<Rigidbody>();
    }

    protected void SubscribeToJoystick()
    {
        var e = JoystickEvents.onJoystickMove;
        if (!e.Contains(InputHandler)) e.AddListener(InputHandler);
    }

    protected override void OnDestroy()
    {
        if (GameWorld.Current == null || _inputHandler == null) return;
        JoystickEvents.onJoystickMove.RemoveListener(_inputHandler);
    }

    /// <summary>Starts or stops the ghost's control (bound to the body's possession events).</summary>
    public void ControlEntity(bool controlON)
    {
        if (controlON && !isBeingControlled) _controlFrame = World.Time.FrameCount;
        isBeingControlled = controlON;
        // A body let go of stands still: the walk would otherwise play on with no one driving it.
        if (!controlON) SetMoving(false);
    }

    /// <summary>The joystick handler: remembers the amount as (x, 0, y).</summary>
    public virtual void GetInput(Vector2 input) => desiredMove = new Vector3(input.X, 0f, input.Y);

    /// <summary>The physics step: turn towards the stick, then move along the new facing.</summary>
    protected override void FixedUpdate()
    {
        if (!isBeingControlled) return;
        var amount = desiredMove.Length();
        SetMoving(amount > WalkAnimationThreshold);
        if (amount <= DeadZone) return;
        var turned = TurnTowards(desiredMove, rotationSpeed);
        MoveTo(Position + Vector3.Transform(VectorX.Forward, turned) * (amount * moveSpeed));
    }

    /// <summary>Called by a breaker with the first point of contact when it hits this body.</summary>
    public virtual void GetHit(Vector3 collisionPosition)
    {
    }

    /// <summary>The frame step: a lift of the finger while controlled runs the release action.</summary>
    protected override void Update() => CheckReleaseAction();

    protected void CheckReleaseAction()
    {
        if (hasActionOnRelease && isBeingControlled && FingerLiftedThisFrame) DoReleaseAction();
    }

    /// <summary>The kind's action on a lift of the finger: the base attacks.</summary>
    public virtual void DoReleaseAction() => selfAnimator?.SetTrigger(AnimatorParams.Attack);

    // ----- what the kinds share -----

    /// <summary>
    /// The finger was lifted this frame (or the keys let go, or a lift key was pressed), and not by the lift that
    /// started this control: the lift that made the possession is never taken as an action.
    /// </summary>
    protected bool FingerLiftedThisFrame => World.Time.FrameCount != _controlFrame && JoystickEvents.LiftThisFrame(World);

    /// <summary>A new touch this frame: a finger went down, or keys or a stick started to steer.</summary>
    protected bool FingerDownThisFrame => JoystickEvents.NewTouchThisFrame(World);

    /// <summary>A finger is on the screen.</summary>
    protected bool FingerHeld => World.Input.PointerHeld;

    /// <summary>Where the body is: its rigid body's position, else the transform's.</summary>
    protected Vector3 Position => selfBody != null ? selfBody.Position : Transform.Position;

    protected Quaternion Rotation => selfBody != null ? selfBody.Rotation : Transform.Rotation;

    /// <summary>Sets "IsMoving" when there is an animator.</summary>
    protected void SetMoving(bool moving) => selfAnimator?.SetBool(AnimatorParams.IsMoving, moving);

    /// <summary>Turns towards a direction (world up as up) by at most <paramref name="maxDegrees"/>; returns the new rotation.</summary>
    protected Quaternion TurnTowards(Vector3 direction, float maxDegrees)
    {
        var current = Rotation;
        if (direction.LengthSquared() < 1e-12f) return current;
        var turned = QuaternionX.RotateTowards(current, QuaternionX.LookRotation(direction), maxDegrees);
        if (selfBody != null) selfBody.MoveRotation(turned);
        else Transform.Rotation = turned;
        return turned;
    }

    /// <summary>Moves the body there during the next physics step (the transform at once when there is no body).</summary>
    protected void MoveTo(Vector3 position)
    {
        if (selfBody != null) selfBody.MovePosition(position);
        else Transform.Position = position;
    }
}
