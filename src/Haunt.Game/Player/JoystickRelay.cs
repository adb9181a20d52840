using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Sits on the gameplay screen's gesture joystick: when the joystick is created it makes the run's joystick
/// event anew and passes every amount the joystick publishes on to it. It is also the keyboard's and the game
/// controller's finger: letting go of every steering key (or centring the stick), or pressing a lift key (Return,
/// E, the controller's A), does what lifting the finger does, and starting to steer again is a new touch.
/// </summary>
public class JoystickRelay : Behaviour
{
    public GestureJoystick? joystick;

    private OutputEvent? _event;
    private Action<Vector2>? _forward;
    private Action<bool>? _started;
    private Action<bool>? _ended;
    [RuntimeState] private bool _liftPending;

    protected override void Awake()
    {
        joystick ??= GetComponent<GestureJoystick>();
        _event = JoystickEvents.Renew(World);
        _forward = Forward;
        _started = OnPanStarted;
        _ended = OnPanEnded;
        if (joystick == null) return;
        joystick.onJoystickMove.AddListener(_forward);
        joystick.PanStarted += _started;
        joystick.PanEnded += _ended;
    }

    protected override void OnDestroy()
    {
        if (joystick == null) return;
        if (_forward != null) joystick.onJoystickMove.RemoveListener(_forward);
        joystick.PanStarted -= _started;
        joystick.PanEnded -= _ended;
    }

    private void Forward(Vector2 amount) => _event?.Invoke(amount);

    private void OnPanStarted(bool byDevice) => JoystickEvents.MarkTouch(World);

    // The finger's own lift is read by the ghost from the pointer; only keys and the stick need a stand-in.
    private void OnPanEnded(bool byDevice)
    {
        _liftPending |= byDevice;
        if (byDevice) JoystickEvents.MarkLift(World);
    }

    protected override void Update()
    {
        var lift = _liftPending;
        _liftPending = false;
        // Return and A press a focused button when there is one; then they are not a lift.
        if (JoystickEvents.LiftKeyPressed(World)) lift = true;
        if (lift) Lift();
    }

    /// <summary>What the ghost does when the finger lifts: enter the nearest body in reach, unless it is already in one or being drawn in.</summary>
    private static void Lift()
    {
        var ghost = GameManager.Existing?.currentMainCharacter;
        if (ghost == null || !ghost.IsActiveAndEnabled) return;
        if (ghost.isPossessing || ghost.isBeingAbsorbed || ghost.isTargetedForAbsorb) return;
        ghost.TryToPossess();
    }
}
