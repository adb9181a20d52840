using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Fills the label on the same object with a word of the text table, in the current language.</summary>
public sealed class LocalizedLabel : Behaviour
{
    public WordIDs wordID;

    /// <summary>Written before the word ("关卡 " before a number, an icon's glyph); empty for none.</summary>
    public string prefix = "";

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var label = GetComponent<Text>();
        if (label == null) return;
        label.text = prefix + TextOf(World, wordID);
    }

    /// <summary>A word's text, or its ID when the game runs without a text table.</summary>
    public static string TextOf(GameWorld world, WordIDs word)
    {
        var table = world.Services.TryGet<Localization>();
        return table != null ? table.Get(word) : word.ToString();
    }
}
