namespace Haunt.Game;

/// <summary>A world's title and the level number it starts at; the menu shows the last one the player has reached.</summary>
public sealed class WorldNaming
{
    /// <summary>The 1-based level number from which this name applies.</summary>
    public int startLevel = 1;

    /// <summary>A label for level designers; the player sees <see cref="wordID"/>'s text.</summary>
    public string worldName = "";

    public WordIDs wordID;
}
