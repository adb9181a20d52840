using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Sits on the gameplay screen's gesture joystick: when the joystick is created it makes the run's joystick
/// event anew and passes every amount the joystick publishes on to it.
/// </summary>
public class JoystickRelay : Behaviour
{
    public GestureJoystick? joystick;

    private OutputEvent? _event;
    private Action<Vector2>? _forward;

    protected override void Awake()
    {
        joystick ??= GetComponent<GestureJoystick>();
        _event = JoystickEvents.Renew(World);
        _forward = Forward;
        joystick?.onJoystickMove.AddListener(_forward);
    }

    protected override void OnDestroy()
    {
        if (_forward != null) joystick?.onJoystickMove.RemoveListener(_forward);
    }

    private void Forward(Vector2 amount) => _event?.Invoke(amount);
}
