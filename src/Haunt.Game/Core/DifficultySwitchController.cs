using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The developer panel's difficulty button: each press moves to the next of three difficulties, shows its picture
/// and name and stores it as "Difficulty" (nothing in the game plays differently for it).
/// </summary>
public sealed class DifficultySwitchController : Behaviour
{
    /// <summary>The button's picture for each difficulty.</summary>
    public string[] diffsprites = [];

    /// <summary>The name shown for each difficulty.</summary>
    public WordIDs[] difficulties = [];

    /// <summary>The button's image; the one on this object when not set.</summary>
    public Image? buttonImage;

    /// <summary>The button's label; the first one under this object when not set.</summary>
    public Text? buttonLabel;

    public int currentDiff = -1;

    public void SwitchDiff()
    {
        currentDiff = (currentDiff + 1) % 3;
        var image = buttonImage ?? GetComponent<Image>();
        if (image != null && currentDiff < diffsprites.Length) image.sprite = diffsprites[currentDiff];
        var label = buttonLabel ?? GetComponentInChildren<Text>();
        if (label != null && currentDiff < difficulties.Length) label.text = LocalizedLabel.TextOf(World, difficulties[currentDiff]);
        GamePrefs.Of(World).SetInt(PrefsKeys.Difficulty, currentDiff);
    }
}
