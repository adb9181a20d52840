using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A robot with a cake in its hand and one trick: the moment the ghost enters it, it turns to its target and throws
/// the cake at it in a high arc; whoever the cake hits is scared off. When the cake lands the robot lets the ghost
/// out at <see cref="exit"/>. One throw per possession. It does not listen to the stick: its start step ties the
/// throw to its own possession instead.
/// </summary>
public class CoolRobotEntity : ControllableEntity
{
    /// <summary>Seconds the robot takes to turn to its target.</summary>
    public const float TurnSeconds = 0.25f;

    /// <summary>The throw: an arc this high, to this far above the target, in this many seconds.</summary>
    public const float ThrowHeight = 2f;
    public const float AimAboveTarget = 1f;
    public const float FlightSeconds = 0.75f;

    /// <summary>The cake.</summary>
    public CakeProjectile? projectilePrefab;

    /// <summary>Where the cake leaves the hand (the robot itself when unset).</summary>
    public Transform? throwingOrigin;

    /// <summary>Seconds from the start of the throw to the cake leaving the hand.</summary>
    public float delay = 0.1f;

    /// <summary>The throw's sound; found on the robot on first use when unset.</summary>
    public AudioSource? aSource;

    /// <summary>Who the cake is thrown at.</summary>
    public Transform? target;

    /// <summary>Where the ghost comes out once the cake has landed.</summary>
    public Transform? exit;

    [RuntimeState] private Possessable? _possessable;
    [RuntimeState] private bool _thrown;
    private Action? _onPossessed;

    /// <summary>The start step: the parts, and the throw tied to the robot's own possession (not the joystick).</summary>
    protected override void Start()
    {
        FindParts();
        _possessable = GetComponent<Possessable>();
        if (_possessable == null) return;
        _onPossessed ??= OnPossessed;
        _possessable.onGetPossesed.AddListener(_onPossessed);
    }

    protected override void OnDestroy()
    {
        if (_possessable != null && _onPossessed != null) _possessable.onGetPossesed.RemoveListener(_onPossessed);
        base.OnDestroy();
    }

    private void OnPossessed()
    {
        // A new possession earns a new throw.
        _thrown = false;
        ThrowCakeAtTarget();
    }

    /// <summary>Turns to face the target (at the robot's own height), then throws.</summary>
    public void ThrowCakeAtTarget()
    {
        if (_thrown) return;
        if (target == null || target.IsDestroyed)
        {
            DoReleaseAction();
            return;
        }
        var look = target.Position with { Y = Position.Y };
        World.Tweens.LookAt(Transform, look, TurnSeconds, AxisConstraint.Y).SetLink(GameObject).OnComplete(DoReleaseAction);
    }

    /// <summary>The throw, once per possession: the arm swings, and a moment later the cake flies.</summary>
    public override void DoReleaseAction()
    {
        if (_thrown) return;
        _thrown = true;
        selfAnimator?.SetTrigger(AnimatorParams.Attack);
        StartRoutine(ThrowAfterSwing());
    }

    private IEnumerator ThrowAfterSwing()
    {
        yield return new WaitForSeconds(delay);
        aSource ??= GetComponent<AudioSource>();
        aSource?.Play();
        if (projectilePrefab == null) yield break;
        var origin = throwingOrigin != null ? throwingOrigin : Transform;
        var cake = World.Instantiate(projectilePrefab, origin.Position, origin.Rotation);
        cake.GameObject.SetActive(true);
        var body = cake.selfRB ?? cake.GetComponent<Rigidbody>();
        var landing = (target != null && !target.IsDestroyed ? target.Position : origin.Position) + VectorX.Up * AimAboveTarget;
        var flight = BodyTweens.Jump(cake.Transform, body, landing, ThrowHeight, FlightSeconds);
        // The arc ends (a cake that burst on someone on the way flies on unseen): the ghost comes out.
        yield return flight.WaitForCompletion();
        if (body != null && !body.IsDestroyed) body.useGravity = true; // a cake that missed drops where it came down
        _possessable?.UnPossess(exit);
    }
}
