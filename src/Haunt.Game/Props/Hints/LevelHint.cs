using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The level's hint, on its root: a word of the text table that the gameplay screen's <see cref="HintBanner"/>
/// shows, in the player's language, at the start of the level.
/// </summary>
public class LevelHint : Behaviour
{
    public WordIDs hint;

    /// <summary>How long the hint stays up before it fades, in seconds.</summary>
    public float seconds = 7f;
}
