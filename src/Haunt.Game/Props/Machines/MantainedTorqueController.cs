using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A rolling or tipping object the ghost pushes with swipes once it possesses it: each physics step while the finger
/// is held, the way the finger moved rolls the object that way on the screen. It is let go (still loose) by
/// <see cref="UnControl"/>, which also puts the ghost out at <see cref="unPossessExit"/>.
/// </summary>
public class MantainedTorqueController : Behaviour
{
    /// <summary>The body rolled; the one on this object when unset.</summary>
    public Rigidbody? selfRigidBody;

    /// <summary>The size of each step's push (an impulse of torque).</summary>
    public float forceMultiplier = 1f;

    public bool isBeingControlled;

    /// <summary>Where the finger was at the last reading.</summary>
    [RuntimeState] public Vector2 lastDirection;

    /// <summary>Where the ghost comes out when let go.</summary>
    public Transform? unPossessExit;

    [RuntimeState] public Possessable? pos;

    private SwipeReading _reading;

    protected override void Start()
    {
        selfRigidBody ??= GetComponent<Rigidbody>();
        pos = GetComponent<Possessable>();
        pos?.onGetPossesed.AddListener(Control);
    }

    public void Control()
    {
        if (selfRigidBody != null) selfRigidBody.IsKinematic = false;
        isBeingControlled = true;
    }

    protected override void Update() => _reading.NoteDown(World, ref lastDirection);

    protected override void FixedUpdate()
    {
        _reading.NoteDown(World, ref lastDirection);
        if (!isBeingControlled || !World.Input.PointerHeld) return;
        var d = SwipeReading.Step(World, ref lastDirection);
        var torque = new Vector3(-d.Y, 0f, d.X);
        if (torque.LengthSquared() < 1e-12f || selfRigidBody == null) return;
        selfRigidBody.AddTorque(Vector3.Normalize(torque) * forceMultiplier, ForceMode.Impulse);
    }

    /// <summary>Lets go of the object (it stays loose) and puts the ghost out.</summary>
    public void UnControl()
    {
        if (!isBeingControlled) return;
        isBeingControlled = false;
        pos?.UnPossess(unPossessExit);
    }
}
