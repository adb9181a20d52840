using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A charging rhino. It is no controllable: nothing gates it on possession. While <see cref="isMoving"/> is off it
/// runs on along the world's forward by itself, and the stick only slides it sideways, never past ±<see cref="maxX"/>
/// in world x. A level starts it standing (<see cref="isMoving"/> on) and lets it go when the ghost takes it.
/// Its animator, when it has one, shows the charge as "IsMoving".
/// </summary>
public class RhinoController : Behaviour
{
    /// <summary>Distance charged per physics step.</summary>
    public float moveSpeed = 0.1f;

    /// <summary>Share of the stick's sideways amount taken per physics step (0 to 1).</summary>
    public float lateralMoveSpeed = 0.1f;

    [RuntimeState] public Rigidbody? rBody;

    /// <summary>The last joystick amount as (x, 0, y).</summary>
    [RuntimeState] public Vector3 desiredMove;

    /// <summary>While on, the rhino stands still.</summary>
    public bool isMoving;

    /// <summary>Most degrees turned per physics step.</summary>
    public float rotationSpeed = 5f;

    /// <summary>How far either side of the world's centre line the rhino may go.</summary>
    public float maxX = 2.2f;

    private Action<Vector2>? _inputHandler;
    private Animator? _animator;

    protected override void Awake()
    {
        rBody = GetComponent<Rigidbody>();
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void Start()
    {
        _inputHandler ??= GetInput;
        var e = JoystickEvents.onJoystickMove;
        if (!e.Contains(_inputHandler)) e.AddListener(_inputHandler);
    }

    protected override void OnDestroy()
    {
        if (GameWorld.Current == null || _inputHandler == null) return;
        JoystickEvents.onJoystickMove.RemoveListener(_inputHandler);
    }

    public void GetInput(Vector2 input) => desiredMove = new Vector3(input.X, 0f, input.Y);

    protected override void FixedUpdate()
    {
        _animator?.SetBool(AnimatorParams.IsMoving, !isMoving);
        if (isMoving) return;
        var position = rBody != null ? rBody.Position : Transform.Position;
        var p = position + VectorX.Forward * moveSpeed;
        // The stick is held to the room left on either side, so the slide never carries it past the edge.
        desiredMove.X = MathX.Clamp(desiredMove.X, -maxX - p.X, maxX - p.X);
        var next = new Vector3(MathX.Lerp(p.X, p.X + desiredMove.X, lateralMoveSpeed), p.Y, p.Z);
        var step = next - position;
        var current = rBody != null ? rBody.Rotation : Transform.Rotation;
        var turned = step.LengthSquared() > 1e-12f ? QuaternionX.RotateTowards(current, QuaternionX.LookRotation(step), rotationSpeed) : current;
        if (rBody != null)
        {
            rBody.MoveRotation(turned);
            rBody.MovePosition(next);
        }
        else
        {
            Transform.SetPositionAndRotation(next, turned);
        }
    }
}
