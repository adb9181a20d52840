namespace Haunt.Game;

/// <summary>The words of the text table (content/Localization/Texts.json); each name is the word's ID there.</summary>
public enum WordIDs
{
    None,
    PlayButton,
    Loading,
    HauntedHouse,
    ChooseDifficulty,
    DifficultyEasy,
    DifficultyNormal,
    DifficultyHard,
    LevelComplete,
    NextLevel,
    Home,
    MultiplyReward,
    LevelFailed,
    TryAgain,
    SkipLevel,
    Restart,
    CloseAd,
    AdBanner,
    AdInterstitial,
    AdRewardVideo,
    AdRewardClose,
    AdTagline,
    MoreGames,
    AgeTip,
    Coins,
    worldName_Mansion,
    worldName_Museum,
    worldName_Castle,
}
