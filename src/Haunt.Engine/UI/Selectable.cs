using System.Numerics;

namespace Haunt.Engine;

/// <summary>How a button or toggle shows that it is pressed or disabled.</summary>
public enum SelectionTransition
{
    None,

    /// <summary>The target graphic is tinted with the pressed or disabled colour.</summary>
    ColorTint,

    /// <summary>The object shrinks (or grows) by <see cref="Selectable.pressedScale"/> while pressed.</summary>
    Scale,

    ColorTintAndScale,
}

/// <summary>
/// The base of pressable controls. A control that is not interactable (itself, or through a
/// <see cref="CanvasGroup"/>) ignores presses and lets them through to what lies below, the game included.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public SelectionTransition transition = SelectionTransition.ColorTint;

    /// <summary>The graphic tinted by the transition; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color pressedColor = new(0.784f, 0.784f, 0.784f, 1f);
    public Color disabledColor = new(0.784f, 0.784f, 0.784f, 0.5f);

    /// <summary>The object's scale while pressed, relative to its scale at the press.</summary>
    public float pressedScale = 0.9f;

    [RuntimeState] private bool _pressed;
    [RuntimeState] private Vector3 _scaleBeforePress = Vector3.One;

    /// <summary>A press on it is held right now.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Interactable itself and through every group above it, and active.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        CanvasGroup.Resolve(GameObject, out _, out var groupInteractable, out _);
        return groupInteractable;
    }

    /// <summary>The graphic the transition tints.</summary>
    public Graphic? TargetGraphic => targetGraphic is { IsDestroyed: false } g ? g : GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable() || _pressed) return;
        _pressed = true;
        if (transition is SelectionTransition.Scale or SelectionTransition.ColorTintAndScale)
        {
            _scaleBeforePress = Transform.LocalScale;
            Transform.LocalScale = _scaleBeforePress * pressedScale;
        }
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e) => EndPress();

    protected override void OnDisable()
    {
        EndPress();
        ApplyTint();
    }

    protected override void OnEnable() => ApplyTint();

    // Interactable is a plain setting that anything may flip, so the look is refreshed every frame.
    protected override void LateUpdate() => ApplyTint();

    private void EndPress()
    {
        if (!_pressed) return;
        _pressed = false;
        if (transition is SelectionTransition.Scale or SelectionTransition.ColorTintAndScale)
            Transform.LocalScale = _scaleBeforePress;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        if (transition is not (SelectionTransition.ColorTint or SelectionTransition.ColorTintAndScale))
        {
            g.Tint = Color.White;
            return;
        }
        g.Tint = !IsInteractable() ? disabledColor : _pressed ? pressedColor : normalColor;
    }
}

/// <summary>A pressable button: a press and release over it (without a drag taking over) fires <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public EventList onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        World.Ui.NotifyClicked(this);
        onClick.Invoke();
    }
}

/// <summary>
/// An on/off switch. A click flips <see cref="isOn"/> and fires <see cref="onValueChanged"/> with the new value;
/// <see cref="graphic"/> (the check mark) is shown while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public bool isOn = true;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic;

    public EventList<bool> onValueChanged = new();

    /// <summary>Sets the value; a change fires <see cref="onValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            ShowGraphic();
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without firing <see cref="onValueChanged"/> (loading stored settings into the screen).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        World.Ui.NotifyClicked(this);
        IsOn = !isOn;
    }

    protected override void Start() => ShowGraphic();

    private void ShowGraphic()
    {
        if (graphic is { IsDestroyed: false } g) g.Enabled = isOn;
    }
}
