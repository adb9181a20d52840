using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Every key the game keeps in the stored preferences, with its default. Changing a key loses the
/// players' progress stored under the old one, so these strings never change.
/// </summary>
public static class PrefsKeys
{
    /// <summary>Coin balance (int, default 0).</summary>
    public const string CurrentCoins = "CurrentCoins";

    /// <summary>Gem balance (int, default 0).</summary>
    public const string CurrentGems = "CurrentGems";

    /// <summary>itemID of the worn skin (string, default <see cref="DefaultSkin"/>).</summary>
    public const string CurrentSkin = "CurrentSkin";

    public const string DefaultSkin = "classic";

    /// <summary>Prefix of an upgradeable set's level (int, default 0); the set's id follows without a separator.</summary>
    public const string SavedSetPrefix = "SavedSet_";

    /// <summary>Upgrades bought over all sets (int, default 0).</summary>
    public const string TotalUpgrades = "TotalUpgrades";

    /// <summary>0-based index of the level to play next (int, default 0).</summary>
    public const string CurrentLevelIndex = "CurrentLevelIndex";

    /// <summary>Kept for the world accessor pair; nothing reads it (int, default 0).</summary>
    public const string CurrentWorldIndex = "CurrentWorldIndex";

    /// <summary>Last chosen difficulty 0, 1 or 2; only ever written.</summary>
    public const string Difficulty = "Difficulty";

    /// <summary>1 = sound on, 0 = off (int, default 1).</summary>
    public const string IsVolumeOn = "IsVolumeOn";

    /// <summary>1 = vibration on, 0 = off (int, default 1).</summary>
    public const string IsVibrationOn = "IsVibrationOn";

    /// <summary>"Yes" until the haunted house is first set up, then "No" (string, default "Yes").</summary>
    public const string IsFirstRun = "IsFirstRun";

    /// <summary>0 until the one-time analytics event was sent, then 1 (int, default 0).</summary>
    public const string IsUmEvent = "IsUmEvent";

    /// <summary>The string "true" switches on the minors' play-time limit (string, default empty).</summary>
    public const string NonAge = "nonage";

    /// <summary>Chosen language as its language value; -1 = not chosen yet (int, default -1). The engine's localisation keeps it.</summary>
    public const string LanguageSaveFile = Localization.LanguagePreferenceKey;

    /// <summary>Picture quality "low", "medium" or "high"; absent until the first start's warm-up chose (string). The engine's graphics settings keep it.</summary>
    public const string GraphicsQuality = GraphicsSettings.PreferenceKey;

    /// <summary>The key of one upgradeable set's level.</summary>
    public static string SavedSet(string setId) => SavedSetPrefix + setId;
}
