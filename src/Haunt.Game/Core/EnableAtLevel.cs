using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A menu object that appears only once the player has reached a given level (by default from the fourth on).</summary>
public class EnableAtLevel : Behaviour
{
    public int showFromLevel = 3;
    public MainMenuManager? manager;

    protected override void Start()
    {
        var index = GamePrefs.Of(World).GetInt(PrefsKeys.CurrentLevelIndex, 0);
        if (index < showFromLevel) GameObject.SetActive(false);
    }
}
