namespace Haunt.Engine;

/// <summary>Which characters a text field accepts.</summary>
public enum CharacterValidation
{
    None,

    /// <summary>Digits 0-9 only.</summary>
    Digits,

    /// <summary>Digits with one leading minus sign.</summary>
    Integer,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,

    /// <summary>Digits and the letter X in either case (identity numbers end in a check letter).</summary>
    DigitsAndX,
}

/// <summary>
/// A one-line text field. A press on it selects it; while selected, typed characters (filtered by
/// <see cref="characterValidation"/>, up to <see cref="characterLimit"/>) are appended, Backspace removes the
/// last one, Return or Escape or a press elsewhere ends the edit. The text shows in <see cref="textComponent"/>;
/// <see cref="placeholder"/> shows while the field is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public string text = "";

    /// <summary>0 is no limit.</summary>
    public int characterLimit;

    public CharacterValidation characterValidation = CharacterValidation.None;

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty (a hint).</summary>
    public Graphic? placeholder;

    /// <summary>
    /// The text is the player's own (an identity number): while the field is on screen, input logs leave out
    /// whatever is typed (see <see cref="UiHitRouter.PrivateTextShown"/>).
    /// </summary>
    public bool isPrivate;

    /// <summary>After every change of the text, with the new text.</summary>
    public EventList<string> onValueChanged = new();

    /// <summary>When an edit ends, with the text.</summary>
    public EventList<string> onEndEdit = new();

    [RuntimeState] private bool _focused;
    [RuntimeState] private bool _countedPrivate;

    public bool IsFocused => _focused;

    /// <summary>Sets the text (cut to the limit) and fires <see cref="onValueChanged"/> when it changed.</summary>
    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == text) return;
            text = v;
            Show();
            onValueChanged.Invoke(text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        text = value ?? "";
        Show();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) _focused = true;
    }

    /// <summary>Selects the field for typing, as a press would.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        _focused = true;
        World.Ui.Selected = GameObject;
    }

    public void DeactivateInputField() => EndEdit();

    protected override void Start() => Show();

    protected override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable() || !ReferenceEquals(World.Ui.Selected, GameObject))
        {
            EndEdit();
            return;
        }
        var input = World.Input;
        var typed = input.InputString;
        var changed = false;
        var current = text;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (c == '\b')
            {
                if (current.Length > 0) { current = current[..^1]; changed = true; }
                continue;
            }
            if (char.IsControl(c) || !Accepts(current, c)) continue;
            if (characterLimit > 0 && current.Length >= characterLimit) continue;
            current += c;
            changed = true;
        }
        if (input.GetKeyDown(KeyCode.Backspace) && !typed.Contains('\b') && current.Length > 0)
        {
            current = current[..^1];
            changed = true;
        }
        if (changed) Text = current;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape)) EndEdit();
    }

    private bool Accepts(string current, char c) => characterValidation switch
    {
        CharacterValidation.Digits => c is >= '0' and <= '9',
        CharacterValidation.Integer => c is >= '0' and <= '9' || (c == '-' && current.Length == 0),
        CharacterValidation.Alphanumeric => char.IsLetterOrDigit(c),
        CharacterValidation.DigitsAndX => c is >= '0' and <= '9' or 'x' or 'X',
        _ => true,
    };

    private void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        if (ReferenceEquals(World.Ui.Selected, GameObject)) World.Ui.Selected = null;
        onEndEdit.Invoke(text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!isPrivate || _countedPrivate) return;
        _countedPrivate = true;
        World.Ui.PrivateFieldShown(true);
    }

    protected override void OnDisable()
    {
        EndEdit();
        if (_countedPrivate)
        {
            _countedPrivate = false;
            World.Ui.PrivateFieldShown(false);
        }
        base.OnDisable();
    }

    private void Show()
    {
        if (textComponent is { IsDestroyed: false } t) t.text = text;
        if (placeholder is { IsDestroyed: false } p) p.Enabled = text.Length == 0;
    }
}
