using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A simple floating joystick with an event of its own (nothing in the game listens to it): the base appears
/// under the finger, each axis is the knob offset over the range, and after release the output slides back to zero.
/// </summary>
public class InputController : Behaviour
{
    public RectTransform? joystick;
    public RectTransform? joystickKnob;
    public float joystickRange = 10f;
    [RuntimeState] public bool pressingDown;
    public float decelerationSpeed = 2f;
    [RuntimeState] public Vector2 outputValue;

    private sealed class Holder
    {
        public OutputEvent onJoystickMove = new();
    }

    /// <summary>This joystick's own event, made anew when the component is created.</summary>
    public static OutputEvent onJoystickMove => GameSession.Current.Slot<Holder>().onJoystickMove;

    private Vector2 _baseScreen;

    protected override void Awake() => GameSession.Of(World).Slot<Holder>().onJoystickMove = new OutputEvent();

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            _baseScreen = input.PointerPosition;
            if (joystick != null)
            {
                joystick.GameObject.SetActive(true);
                var canvas = joystick.Canvas;
                if (canvas != null) joystick.anchoredPosition = canvas.ScreenToCanvas(_baseScreen) - canvas.Size * 0.5f;
            }
            pressingDown = true;
        }
        if (input.PointerUp)
        {
            pressingDown = false;
            joystick?.GameObject.SetActive(false);
        }
        if (pressingDown)
        {
            // Screen y grows downwards; the output's y points up.
            var offset = input.PointerPosition - _baseScreen;
            offset.Y = -offset.Y;
            var scale = joystick?.Canvas?.ScaleFactor ?? 1f;
            offset /= scale;
            if (joystickKnob != null) joystickKnob.anchoredPosition = offset;
            outputValue = new Vector2(Axis(offset.X), Axis(offset.Y));
        }
        else
        {
            outputValue = VectorX.MoveTowards2(outputValue, Vector2.Zero, decelerationSpeed * Time.DeltaTime);
        }
        onJoystickMove.Invoke(outputValue);
    }

    private float Axis(float offset) => MathX.Clamp01(MathF.Abs(offset) / joystickRange) * (offset < 0f ? -1f : 1f);
}
