namespace Haunt.Engine;

/// <summary>
/// Something drawn on a canvas: the base of <see cref="Image"/> and <see cref="Text"/>. The renderer draws
/// <see cref="RectTransform.ScreenRect"/> in <see cref="EffectiveColor"/>, clipped by <see cref="RectMask.TryGetClip"/>.
/// <para>
/// Pointer rules: a graphic catches the pointer when <see cref="raycastTarget"/> is set, it is active and enabled,
/// its groups block raycasts, and it is visible; a fully transparent graphic (colour alpha times group alpha of 0)
/// lets presses through, so a cleared fade image never stands between the finger and the game. A transparent
/// graphic that belongs to a button, a toggle or a scroller still catches presses: invisible hit areas keep working.
/// </para>
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether presses stop at this graphic.</summary>
    public bool raycastTarget = true;

    [NonSerialized] private RectTransform? _rect;
    [RuntimeState] private Color _tint = Color.White;

    /// <summary>The placement of this graphic; one is added when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is { IsDestroyed: false }) return _rect;
            _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>A multiplier on <see cref="color"/> set by buttons and toggles for their pressed and disabled looks.</summary>
    public Color Tint
    {
        get => _tint;
        set => _tint = value;
    }

    /// <summary>The colour to draw: <see cref="color"/> × <see cref="Tint"/>, alpha times the groups' alpha.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = color * _tint;
            c.a *= CanvasGroup.AlphaOf(GameObject);
            return c;
        }
    }

    /// <summary>The alpha of <see cref="color"/> alone (fades tween it).</summary>
    public float Alpha
    {
        get => color.a;
        set => color.a = value;
    }

    /// <summary>The canvas this graphic is drawn on, or null when it is on none.</summary>
    public Canvas? Canvas => RectTransform.FindCanvas(Transform);
}
