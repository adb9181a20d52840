using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Driving the screens without a mouse: a focus that the keyboard and a game controller move between the controls
/// that can be pressed right now, and a key (Return, the controller's A) that presses the focused one.
/// <list type="bullet">
/// <item>Tab and Shift+Tab step through the controls in reading order (top to bottom, then left to right); the
/// controller's pad moves to the nearest control in its direction; where no joystick takes the keys and the stick
/// (menus), the arrow keys, W A S D and the left stick move the focus too.</item>
/// <item>Return or A presses the focused control exactly as a click on its middle does. Where there is no focus and
/// no joystick, they show the focus on the first control instead.</item>
/// <item>The focus is only on what a click could reach: shown, interactable and not covered. When its control goes,
/// the focus goes with it; a press of the pointer anywhere, or steering the joystick, takes the focus away.</item>
/// </list>
/// Moving the focus allocates nothing.
/// </summary>
public sealed partial class UiHitRouter
{
    /// <summary>Seconds a held direction waits before it repeats, then between repeats (unscaled: pause menus work).</summary>
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.15f;

    /// <summary>How far the stick must lean (as a share of full) to move the focus.</summary>
    private const float StickStep = 0.5f;

    private readonly List<Selectable> _controls = new();
    private int _submitFrame = -1;
    private Vector2 _heldDirection;
    private float _nextRepeat;

    /// <summary>The control the keyboard or a game controller would press now; null when none is focused.</summary>
    public Selectable? Focused { get; set; }

    /// <summary>Return or the controller's A pressed the focused control this frame (so they were not a possession).</summary>
    public bool SubmitTakenThisFrame => _submitFrame == _world.Time.FrameCount;

    /// <summary>The controls a click could reach now, in reading order (a scratch list, valid until the next call).</summary>
    public IReadOnlyList<Selectable> ReachableControls()
    {
        GatherControls();
        return _controls;
    }

    private void RouteFocus(InputState input)
    {
        if (Focused != null && !IsReachable(Focused)) Focused = null;
        if (IsTyping) return;
        var steering = _gameHandlers.Count > 0;
        if (Focused != null && (input.PointerDown || (steering && PushesTheJoystick(input)))) Focused = null;

        var time = _world.Time.UnscaledTime;
        if (input.GetKeyDown(KeyCode.Tab))
        {
            StepInReadingOrder(input.GetKey(KeyCode.LeftShift) ? -1 : 1);
        }
        else
        {
            var direction = HeldDirection(input, steering);
            if (direction != _heldDirection)
            {
                _heldDirection = direction;
                _nextRepeat = time + RepeatDelay;
                if (direction != Vector2.Zero) MoveFocus(direction);
            }
            else if (direction != Vector2.Zero && time >= _nextRepeat)
            {
                _nextRepeat = time + RepeatInterval;
                MoveFocus(direction);
            }
        }

        if (!input.GetKeyDown(KeyCode.Return) && !input.GetGamepadButtonDown(GamepadButtons.A)) return;
        if (Focused is { } control)
        {
            if (Owner != PressOwner.None) return; // a finger is on the screen: it has the controls
            _submitFrame = _world.Time.FrameCount;
            var at = CentreOf(control);
            BeginPress(at, time);
            EndPress(at);
            if (Focused != null && !IsReachable(Focused)) Focused = null;
        }
        else if (!steering)
        {
            _submitFrame = _world.Time.FrameCount;
            StepInReadingOrder(1);
        }
    }

    /// <summary>The direction asked of the focus (x right, y down, as the screen runs); zero for none.</summary>
    private static Vector2 HeldDirection(InputState input, bool steering)
    {
        var d = Vector2.Zero;
        if (input.GetGamepadButton(GamepadButtons.DpadUp)) d.Y -= 1;
        if (input.GetGamepadButton(GamepadButtons.DpadDown)) d.Y += 1;
        if (input.GetGamepadButton(GamepadButtons.DpadLeft)) d.X -= 1;
        if (input.GetGamepadButton(GamepadButtons.DpadRight)) d.X += 1;
        if (d != Vector2.Zero || steering) return Dominant(d);
        if (input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.W)) d.Y -= 1;
        if (input.GetKey(KeyCode.DownArrow) || input.GetKey(KeyCode.S)) d.Y += 1;
        if (input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.A)) d.X -= 1;
        if (input.GetKey(KeyCode.RightArrow) || input.GetKey(KeyCode.D)) d.X += 1;
        if (d != Vector2.Zero) return Dominant(d);
        var stick = input.GamepadStick;
        if (stick.Length() < StickStep) return Vector2.Zero;
        return Dominant(new Vector2(stick.X, -stick.Y));
    }

    /// <summary>One of the four directions: the stronger axis wins, so a slightly tilted stick still goes straight.</summary>
    private static Vector2 Dominant(Vector2 d)
    {
        if (d == Vector2.Zero) return d;
        return MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y));
    }

    private static bool PushesTheJoystick(InputState input) =>
        input.GetKey(KeyCode.W) || input.GetKey(KeyCode.A) || input.GetKey(KeyCode.S) || input.GetKey(KeyCode.D)
        || input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.DownArrow) || input.GetKey(KeyCode.LeftArrow)
        || input.GetKey(KeyCode.RightArrow) || input.GamepadStick != Vector2.Zero;

    private void StepInReadingOrder(int step)
    {
        GatherControls();
        if (_controls.Count == 0) return;
        var at = Focused == null ? -1 : _controls.IndexOf(Focused);
        if (at < 0) Focused = _controls[step > 0 ? 0 : _controls.Count - 1];
        else Focused = _controls[(at + step + _controls.Count) % _controls.Count];
    }

    /// <summary>To the nearest control that lies in the direction (within about 60° of it), nearer ahead counting more than aside.</summary>
    private void MoveFocus(Vector2 direction)
    {
        GatherControls();
        if (_controls.Count == 0) return;
        if (Focused == null)
        {
            Focused = _controls[0];
            return;
        }
        var from = CentreOf(Focused);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _controls)
        {
            if (ReferenceEquals(c, Focused)) continue;
            var v = CentreOf(c) - from;
            var ahead = Vector2.Dot(v, direction);
            if (ahead <= 1f) continue;
            var aside = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            if (aside > ahead * 2f) continue;
            var score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null) Focused = best;
    }

    /// <summary>Fills the scratch list with the reachable controls of every root canvas, in reading order.</summary>
    private void GatherControls()
    {
        _controls.Clear();
        GetCanvasesInDrawOrder(_sorted);
        for (var i = 0; i < _sorted.Count; i++) _sorted[i].GameObject.GetComponentsInChildren(_controls);
        var kept = 0;
        for (var i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (!IsReachable(c)) continue;
            // Insertion into reading order: a handful of controls, and no comparer to allocate.
            var j = kept++;
            _controls[j] = c;
            while (j > 0 && ReadsBefore(c, _controls[j - 1]))
            {
                _controls[j] = _controls[j - 1];
                j--;
            }
            _controls[j] = c;
        }
        _controls.RemoveRange(kept, _controls.Count - kept);
    }

    /// <summary>Above (by more than half the lower one's height), or on the same line and to the left.</summary>
    private static bool ReadsBefore(Selectable a, Selectable b)
    {
        var ra = ScreenRectOf(a);
        var rb = ScreenRectOf(b);
        var tolerance = MathF.Min(ra.height, rb.height) * 0.5f;
        var dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > tolerance) return dy < 0f;
        return ra.Center.X < rb.Center.X;
    }

    private static Rect ScreenRectOf(Selectable control) => control.GetComponent<RectTransform>()?.ScreenRect ?? default;

    /// <summary>Where a click on the control lands: its middle, on screen.</summary>
    public static Vector2 CentreOf(Selectable control) => ScreenRectOf(control).Center;

    /// <summary>Shown, interactable, and what a click on its middle would press (nothing covers it).</summary>
    private bool IsReachable(Selectable control)
    {
        if (control.IsDestroyed || !control.IsInteractable() || control.GetComponent<RectTransform>() is not { } rect) return false;
        var hit = Raycast(rect.ScreenRect.Center);
        return hit != null && ReferenceEquals(FindUp<IPointerDownHandler, IPointerClickHandler>(hit.Transform), control);
    }
}
