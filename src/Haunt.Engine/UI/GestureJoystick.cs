using System.Numerics;

namespace Haunt.Engine;

/// <summary>Where a pan may start the joystick.</summary>
public enum JoystickStartMode
{
    /// <summary>Only a press inside the joystick's own rectangle.</summary>
    InsideArea,

    /// <summary>A press anywhere the user interface does not take; the joystick jumps to the finger.</summary>
    Floating,

    /// <summary>A press anywhere; the pan starts once the finger moves into the joystick's rectangle.</summary>
    WhenEnteringArea,
}

/// <summary>The shape of the output between the dead zone and the outer limit.</summary>
public enum JoystickResponse
{
    Linear,

    /// <summary>Gentle near the centre, for fine steering.</summary>
    Quadratic,

    Cubic,

    /// <summary>Eases in and out.</summary>
    SmoothStep,

    /// <summary>Quick near the centre.</summary>
    SquareRoot,
}

/// <summary>
/// The on-screen joystick the player steers with. It takes the presses that land on no user interface (see
/// <see cref="UiHitRouter"/>) and publishes its amount on <see cref="onJoystickMove"/> when a finger's touch
/// changes, never every frame:
/// <list type="number">
/// <item>when a pan starts it shows its active look and sends (0, 0);</item>
/// <item>on every movement of the pan it places the knob and sends the amount;</item>
/// <item>when the pan ends it centres the knob, shows its idle look, sends (0, 0) and, if set to, goes home.</item>
/// </list>
/// The amount is a 2D vector in the screen plane (x right, y up) of magnitude 0 to 1: the finger's offset from the
/// joystick centre over <see cref="range"/>, capped at 1, gives a power p; below <see cref="innerLimit"/> the amount
/// is zero, from <see cref="outerLimit"/> on it is the unit vector toward the finger, and between the two it is that
/// unit vector times the response curve at (p − inner) / (outer − inner).
/// Keyboard and controller push: while no finger pans, WASD or the arrow keys pan in their direction with magnitude 1,
/// or a game controller's left stick pans with its own amount; the first key (or the stick leaving its dead zone)
/// starts a pan and releasing every key (and centring the stick) ends it, as lifting a finger does. A lift key
/// (<see cref="LiftKeys"/>, or the controller's A) ends the pushed pan too, and the keys held then push again only
/// after they are all let go and pressed anew, as a finger must touch again. Keys and the stick send their amount
/// every frame they push. Subscribers run synchronously at the start of the frame;
/// they may not destroy the joystick's world. Publishing allocates nothing.
/// </summary>
public sealed class GestureJoystick : Behaviour, IGamePointerHandler
{
    /// <summary>The ring; the object that floats to the finger and carries the looks. Its pivot should be its centre.</summary>
    public RectTransform? joystickBase;

    /// <summary>The knob, a child of the base anchored at its centre.</summary>
    public RectTransform? knob;

    public JoystickStartMode startMode = JoystickStartMode.Floating;

    /// <summary>Knob offset (in the base's units) that gives full output.</summary>
    public float range = 100f;

    /// <summary>Dead zone, as a fraction of <see cref="range"/>.</summary>
    public float innerLimit = 0.1f;

    /// <summary>Power from which the output is full, as a fraction of <see cref="range"/>.</summary>
    public float outerLimit = 1f;

    public JoystickResponse responseCurve = JoystickResponse.Linear;

    /// <summary>After a pan the base goes back to where it started.</summary>
    public bool returnHome = true;

    /// <summary>Alpha of the base and knob while idle and while panning (0 hides them).</summary>
    public float idleAlpha = 0.5f;

    public float activeAlpha = 1f;

    /// <summary>The knob's own alpha on top of the base's, idle and panning (0 idle shows a ring without a knob).</summary>
    public float knobIdleAlpha = 1f;

    public float knobActiveAlpha = 1f;

    /// <summary>WASD and the arrow keys, and a game controller's left stick, push the joystick.</summary>
    public bool keyboardPush = true;

    /// <summary>Keys that lift the pushed joystick as a finger lifts from it: Return beside the arrows, E beside W A S D.</summary>
    public static readonly KeyCode[] LiftKeys = [KeyCode.Return, KeyCode.E];

    /// <summary>The controller button that lifts the pushed joystick.</summary>
    public const GamepadButtons LiftButton = GamepadButtons.A;

    /// <summary>Raised as a pan starts, with true when keys or a controller push it (not a finger).</summary>
    public event Action<bool>? PanStarted;

    /// <summary>
    /// Raised as the player lets go of a pan, with true when keys or a controller pushed it: the keyboard's finger
    /// lift. Not raised when a finger takes over from the keys or the joystick goes away.
    /// </summary>
    public event Action<bool>? PanEnded;

    /// <summary>The amount on pan start (0, 0), every pan movement, and pan end (0, 0).</summary>
    public EventList<Vector2> onJoystickMove = new();

    [RuntimeState] private bool _pointerPan;
    [RuntimeState] private bool _pointerWaiting; // a press that may start the pan by entering the area
    [RuntimeState] private bool _keyboardPan;
    [RuntimeState] private bool _pushSpent;
    [RuntimeState] private Vector2 _amount;
    [RuntimeState] private Vector2 _knobOffset;
    [RuntimeState] private Vector2 _homePosition;
    [RuntimeState] private bool _homeKnown;
    [RuntimeState] private CanvasGroup? _look;
    [RuntimeState] private CanvasGroup? _knobLook;

    /// <summary>A pan (finger or keys) is in progress.</summary>
    public bool IsActive => _pointerPan || _keyboardPan;

    /// <summary>The last amount sent.</summary>
    public Vector2 Amount => _amount;

    /// <summary>Where the knob sits relative to the base centre, in the base's units (at most <see cref="range"/> away).</summary>
    public Vector2 KnobOffset => _knobOffset;

    /// <summary>The alpha the base (and with it the knob) is shown with now.</summary>
    public float LookAlpha => IsActive ? activeAlpha : idleAlpha;

    /// <summary>The knob's own alpha now, on top of <see cref="LookAlpha"/>.</summary>
    public float KnobLookAlpha => IsActive ? knobActiveAlpha : knobIdleAlpha;

    /// <summary>The base's anchored position it returns to.</summary>
    public Vector2 HomePosition
    {
        get => _homePosition;
        set
        {
            _homePosition = value;
            _homeKnown = true;
        }
    }

    /// <summary>The amount for a finger offset (in the base's units) under the current settings.</summary>
    public Vector2 AmountFor(Vector2 offset)
    {
        var length = offset.Length();
        if (length <= 0f || range <= 0f) return Vector2.Zero;
        var p = MathF.Min(length / range, 1f);
        if (p < innerLimit) return Vector2.Zero;
        var direction = offset / length;
        if (p >= outerLimit || outerLimit <= innerLimit) return direction;
        return direction * Curve((p - innerLimit) / (outerLimit - innerLimit));
    }

    private float Curve(float t)
    {
        t = MathX.Clamp01(t);
        return responseCurve switch
        {
            JoystickResponse.Quadratic => t * t,
            JoystickResponse.Cubic => t * t * t,
            JoystickResponse.SmoothStep => t * t * (3f - 2f * t),
            JoystickResponse.SquareRoot => MathF.Sqrt(t),
            _ => t,
        };
    }

    protected override void Awake()
    {
        if (joystickBase is { IsDestroyed: false } b)
        {
            if (!_homeKnown) HomePosition = b.anchoredPosition;
            _look = b.GetComponent<CanvasGroup>() ?? b.GameObject.AddComponent<CanvasGroup>();
        }
        if (knob is { IsDestroyed: false } k && !ReferenceEquals(k, joystickBase))
            _knobLook = k.GetComponent<CanvasGroup>() ?? k.GameObject.AddComponent<CanvasGroup>();
        ApplyLook();
    }

    protected override void OnEnable() => World.Ui.AddGameHandler(this);

    protected override void OnDisable()
    {
        World.Ui.RemoveGameHandler(this);
        // A body must never keep walking on an amount from a joystick that went away.
        if (IsActive) EndPan(lifted: false);
        _pointerWaiting = false;
    }

    // ----- the finger -----

    void IGamePointerHandler.OnGamePointerDown(PointerEventData e)
    {
        if (_keyboardPan) EndPan(lifted: false);
        switch (startMode)
        {
            case JoystickStartMode.InsideArea:
                if (InArea(e.Position)) StartPointerPan(e.Position, moveBase: false);
                break;
            case JoystickStartMode.Floating:
                StartPointerPan(e.Position, moveBase: true);
                break;
            case JoystickStartMode.WhenEnteringArea:
                if (InArea(e.Position)) StartPointerPan(e.Position, moveBase: false);
                else _pointerWaiting = true;
                break;
        }
    }

    void IGamePointerHandler.OnGamePointerDrag(PointerEventData e)
    {
        if (_pointerWaiting && InArea(e.Position))
        {
            _pointerWaiting = false;
            StartPointerPan(e.Position, moveBase: false);
        }
        if (!_pointerPan) return;
        var offset = OffsetOf(e.Position);
        _knobOffset = VectorX.ClampMagnitude(offset, MathF.Max(range, 0f));
        PlaceKnob();
        Send(AmountFor(offset));
    }

    void IGamePointerHandler.OnGamePointerUp(PointerEventData e)
    {
        _pointerWaiting = false;
        if (_pointerPan) EndPan();
    }

    // ----- the keys -----

    void IGamePointerHandler.OnInputFrame(InputState input)
    {
        if (!keyboardPush || _pointerPan || !IsActiveAndEnabled) return;
        if (World.Ui.IsTyping)
        {
            if (_keyboardPan) EndPan(lifted: false); // letters typed into a field never steer
            return;
        }
        var amount = PushOf(input, out var held);
        if (!held)
        {
            _pushSpent = false;
            if (_keyboardPan) EndPan();
            return;
        }
        // A lift key lifts like a finger: the keys (or the stick) that were pushing are spent, and steering again takes a
        // fresh press once they are all let go.
        if (IsLiftHeld(input)) _pushSpent = true;
        if (_pushSpent)
        {
            if (_keyboardPan) EndPan();
            return;
        }
        if (!_keyboardPan)
        {
            _keyboardPan = true;
            ApplyLook();
            Send(Vector2.Zero);
            RaiseSafely(PanStarted, nameof(PanStarted), true);
        }
        _knobOffset = amount * range;
        PlaceKnob();
        Send(amount);
    }

    /// <summary>What the keys (full strength, in the held keys' direction) or else the controller's stick push.</summary>
    private static Vector2 PushOf(InputState input, out bool held)
    {
        held = false;
        var direction = Vector2.Zero;
        if (input.GetKey(KeyCode.W) || input.GetKey(KeyCode.UpArrow)) { direction.Y += 1; held = true; }
        if (input.GetKey(KeyCode.S) || input.GetKey(KeyCode.DownArrow)) { direction.Y -= 1; held = true; }
        if (input.GetKey(KeyCode.D) || input.GetKey(KeyCode.RightArrow)) { direction.X += 1; held = true; }
        if (input.GetKey(KeyCode.A) || input.GetKey(KeyCode.LeftArrow)) { direction.X -= 1; held = true; }
        if (held) return direction == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(direction);
        var stick = input.GamepadStick;
        held = stick != Vector2.Zero;
        return stick;
    }

    /// <summary>A lift key or the controller's lift button is held.</summary>
    public static bool IsLiftHeld(InputState input)
    {
        foreach (var key in LiftKeys)
            if (input.GetKey(key)) return true;
        return input.GetGamepadButton(LiftButton);
    }

    /// <summary>A lift key or the controller's lift button went down this frame.</summary>
    public static bool IsLiftPressed(InputState input)
    {
        foreach (var key in LiftKeys)
            if (input.GetKeyDown(key)) return true;
        return input.GetGamepadButtonDown(LiftButton);
    }

    // ----- the pan -----

    private void StartPointerPan(Vector2 screenPoint, bool moveBase)
    {
        if (!IsActiveAndEnabled) return;
        if (moveBase && joystickBase is { IsDestroyed: false } b) b.ScreenPosition = screenPoint;
        _pointerPan = true;
        _knobOffset = Vector2.Zero;
        PlaceKnob();
        ApplyLook();
        Send(Vector2.Zero);
        RaiseSafely(PanStarted, nameof(PanStarted), false);
    }

    /// <summary>Ends the pan; <paramref name="lifted"/> when the player let go (not when a finger took over or the joystick went away).</summary>
    private void EndPan(bool lifted = true)
    {
        var byDevice = _keyboardPan;
        _pointerPan = false;
        _keyboardPan = false;
        _knobOffset = Vector2.Zero;
        PlaceKnob();
        ApplyLook();
        Send(Vector2.Zero);
        if (returnHome && _homeKnown && joystickBase is { IsDestroyed: false } b) b.anchoredPosition = _homePosition;
        if (lifted) RaiseSafely(PanEnded, nameof(PanEnded), byDevice);
    }

    private void RaiseSafely(Action<bool>? handlers, string name, bool byDevice)
    {
        try { handlers?.Invoke(byDevice); }
        catch (Exception ex) { Report(ex, name); }
    }

    // Keys and the stick send every frame they push, as a finger that never stops moving would: a body that starts
    // listening in the middle of a push (entered, or left, while the keys are held) moves at once.
    private void Send(Vector2 amount)
    {
        _amount = amount;
        try { onJoystickMove.Invoke(amount); }
        catch (Exception ex) { Report(ex, nameof(onJoystickMove)); }
    }

    private bool InArea(Vector2 screenPoint)
    {
        var area = GetComponent<RectTransform>();
        return area != null && area.ScreenRect.Contains(screenPoint);
    }

    /// <summary>The finger relative to the base centre, in the base's units (screen pixels, y up, without a base).</summary>
    private Vector2 OffsetOf(Vector2 screenPoint)
    {
        if (joystickBase is { IsDestroyed: false } b)
        {
            var local = b.ScreenPointToLocal(screenPoint);
            var centre = (new Vector2(0.5f, 0.5f) - b.pivot) * b.Rect.Size;
            return local - centre;
        }
        var press = World.Ui.CurrentPointer.PressPosition;
        return new Vector2(screenPoint.X - press.X, press.Y - screenPoint.Y);
    }

    private void PlaceKnob()
    {
        if (knob is { IsDestroyed: false } k) k.anchoredPosition = _knobOffset;
    }

    private void ApplyLook()
    {
        if (_look is { IsDestroyed: false } look) look.alpha = LookAlpha;
        if (_knobLook is { IsDestroyed: false } knobLook) knobLook.alpha = KnobLookAlpha;
    }
}
