using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Shows a hint (this object's first child) to a player who keeps failing: from the third attempt in a row at the
/// same level. The counters are shared by every instance and kept across level loads; a win moves the level index
/// on, so the count starts again at the next level.
/// </summary>
public class ActivateAfterFail : Behaviour
{
    private sealed class Counters
    {
        public int lastPlayedLevel = -1;
        public int nTries;
    }

    /// <summary>The level index of the previous attempt (-1 before any).</summary>
    public static int lastPlayedLevel
    {
        get => GameSession.Current.Slot<Counters>().lastPlayedLevel;
        set => GameSession.Current.Slot<Counters>().lastPlayedLevel = value;
    }

    /// <summary>Attempts in a row at that level, counting from 0.</summary>
    public static int nTries
    {
        get => GameSession.Current.Slot<Counters>().nTries;
        set => GameSession.Current.Slot<Counters>().nTries = value;
    }

    protected override void Start()
    {
        var counters = GameSession.Of(World).Slot<Counters>();
        var game = GameManager.Existing;
        var current = game != null ? game.currentLevelIndex : GamePrefs.Of(World).GetInt(PrefsKeys.CurrentLevelIndex, 0);
        if (current == counters.lastPlayedLevel)
        {
            counters.nTries++;
            if (counters.nTries > 1 && Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
        }
        else
        {
            counters.nTries = 0;
        }
        counters.lastPlayedLevel = current;
    }
}
