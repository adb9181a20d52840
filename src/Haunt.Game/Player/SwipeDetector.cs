using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Left and right swipes for the mine cart; a slow drag adds up until it passes the threshold. On a desktop a quick
/// mouse drag is the swipe, and a tap of a left or right steering key (A, D or the arrows), or of the controller's
/// D-pad, is one too.
/// </summary>
public class SwipeDetector : Behaviour
{
    [RuntimeState] public Vector2 currentMousePos;
    [RuntimeState] public Vector2 initialMousePos;
    public bool detectSwipeOnlyAfterRelease;
    public float SWIPE_THRESHOLD = 20f;
    public ControllableMineCart? cartController;

    protected override void Update()
    {
        var input = World.Input;
        CheckKeySwipe(input);
        if (input.PointerDown)
        {
            initialMousePos = input.PointerPosition;
            currentMousePos = initialMousePos;
        }
        if (input.PointerHeld && !input.PointerDown && !detectSwipeOnlyAfterRelease)
        {
            currentMousePos = input.PointerPosition;
            CheckSwipe();
        }
        if (input.PointerUp)
        {
            currentMousePos = input.PointerPosition;
            CheckSwipe();
        }
    }

    private void CheckKeySwipe(InputState input)
    {
        if (World.Ui.IsTyping) return;
        if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.A) || input.GetGamepadButtonDown(GamepadButtons.DpadLeft)) OnSwipeLeft();
        if (input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.D) || input.GetGamepadButtonDown(GamepadButtons.DpadRight)) OnSwipeRight();
    }

    private void CheckSwipe()
    {
        // Screen y grows downwards here, but only the sizes of the travel matter for vertical swipes.
        var dx = currentMousePos.X - initialMousePos.X;
        var v = MathF.Abs(currentMousePos.Y - initialMousePos.Y);
        var h = MathF.Abs(dx);
        if (v > SWIPE_THRESHOLD && v > h)
        {
            initialMousePos = currentMousePos;
        }
        else if (h > SWIPE_THRESHOLD && h > v)
        {
            if (dx > 0) OnSwipeRight();
            else if (dx < 0) OnSwipeLeft();
            initialMousePos = currentMousePos;
        }
    }

    public void OnSwipeRight() => cartController?.OnSwipeRight();

    public void OnSwipeLeft() => cartController?.OnSwipeLeft();
}
