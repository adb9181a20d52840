using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A drop-down list of text options for development screens: it shows the chosen option on its <see cref="label"/>;
/// <see cref="Next"/> (bind a button's click to it) moves to the next option, round again after the last, and
/// <see cref="onValueChanged"/> hears every choice with its index.
/// </summary>
public class DropdownList : Behaviour
{
    public List<string> options = new();

    /// <summary>The chosen option's index.</summary>
    public int value;

    public Text? label;

    public EventList<int> onValueChanged = new();

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        ShowChoice();
    }

    public void AddOptions(IEnumerable<string> more)
    {
        options.AddRange(more);
        ShowChoice();
    }

    /// <summary>Chooses an option (one out of range is ignored) and tells the listeners.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= options.Count) return;
        value = index;
        ShowChoice();
        onValueChanged.Invoke(index);
    }

    public void Next()
    {
        if (options.Count > 0) Select((value + 1) % options.Count);
    }

    private void ShowChoice()
    {
        if (label != null) label.text = value >= 0 && value < options.Count ? options[value] : "";
    }
}
