/*
 * Checks the menu's labels and panels and the ways it starts a level. Most tests build a MenuRun
 * with a stored index, language, channel or content folder, call the MainMenuManager's methods
 * directly, and let time run where a fade has to finish. Play and the haunted house share the same
 * fade into the gameplay scene and differ in the static mode flag, so several tests check the
 * order in which that flag is set.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>What the menu shows and how it starts play.</summary>
public class MainMenuTests
{
    /// <summary>
    /// The index counts from zero and the label from one. Indexes 9 and 10 lie on either side of a
    /// world's border: level 10 still belongs to the first world and level 11 opens the second.
    /// </summary>
    [Theory]
    [InlineData(0, "关卡 1", "幽灵公馆")]
    [InlineData(9, "关卡 10", "幽灵公馆")]
    [InlineData(10, "关卡 11", "荒野河谷")]
    [InlineData(45, "关卡 46", "午夜博物馆")]
    public void TheMenuShowsTheUnwrappedLevelNumberAndTheWorldReached(int levelIndex, string level, string world)
    {
        using var run = new MenuRun(levelIndex);
        Assert.Equal(level, run.Menu.levelText!.text);
        Assert.Equal(world, run.Menu.worldText!.text);
        Assert.Equal(levelIndex + 1, GameTool.Current_Level);
    }

    [Fact]
    public void TheWorldNameFollowsTheLanguage()
    {
        using var run = new MenuRun(10, language: SupportedLanguages.English);
        Assert.Equal("The Wilds", run.Menu.worldText!.text);
    }

    [Fact]
    public void TheLastQualifyingEntryInListOrderWins()
    {
        var worlds = new List<WorldNaming>
        {
            new() { startLevel = 1, wordID = WordIDs.worldName_Mansion },
            new() { startLevel = 11, wordID = WordIDs.worldName_Museum },
            new() { startLevel = 21, wordID = WordIDs.worldName_Lab },
        };
        // Level 11 qualifies for the entries starting at 1 and 11, and the later one wins. Level
        // 10 reaches only the first, and level 0 reaches none, which gives null.
        Assert.Equal(WordIDs.worldName_Museum, MainMenuManager.WorldFor(worlds, 11)!.wordID);
        Assert.Equal(WordIDs.worldName_Mansion, MainMenuManager.WorldFor(worlds, 10)!.wordID);
        Assert.Null(MainMenuManager.WorldFor(worlds, 0));
    }

    [Fact]
    public void PlayFadesToBlackInHalfASecondThenSwitchesToGameplayOnce()
    {
        using var run = new MenuRun();
        var loads = run.World.Scenes.LoadCount;
        run.Menu.GoToGameplayScene();
        // The second call falls into a fade already under way and must not start another load,
        // which the count at the end confirms.
        run.Menu.GoToGameplayScene();
        Assert.False(run.Menu.playButton!.GameObject.ActiveSelf);
        // At 0.4 s the half-second fade is still running; 0.2 s later it is over.
        run.Seconds(0.4f);
        Assert.Equal(GameManager.MenuScene, run.ActiveScene);
        run.Seconds(0.2f);
        Assert.Equal(GameManager.GameplayScene, run.ActiveScene);
        Assert.Equal(loads + 1, run.World.Scenes.LoadCount);
    }

    [Fact]
    public void TheHauntedHouseSetsTheModeAndALaterNormalPlayClearsIt()
    {
        using var content = BackNavigationTests.WithHauntedHouse();
        using var run = new MenuRun(contentRoot: content.Root);
        run.Menu.GoToSpookyHouse();
        // This call comes while the haunted house is already being opened, so it is ignored and
        // must not clear the mode.
        run.Menu.GoToGameplayScene();
        Assert.True(GameManager.isSpookyHouseMode);
        run.Seconds(0.6f);
        Assert.Equal(GameManager.GameplayScene, run.ActiveScene);
        run.World.Scenes.LoadSceneNow(GameManager.MenuScene);
        run.Frames(1);
        run.Menu.GoToGameplayScene();
        // The flag is cleared by the call itself, so it can be read before the fade ends.
        Assert.False(GameManager.isSpookyHouseMode);
    }

    [Fact]
    public void TheDifficultyPanelStoresTheChoiceAndStartsPlayWithoutTouchingTheMode()
    {
        using var run = new MenuRun();
        // Static state is given a known value first, so the check at the end shows that the panel
        // left it alone.
        GameManager.isSpookyHouseMode = false;
        run.Menu.CloseMainPanelsAndShowDifficultyPanel();
        Assert.False(run.Menu.mainPanel!.ActiveSelf);
        Assert.False(run.Menu.currencyPanel!.ActiveSelf);
        Assert.True(run.Menu.difficultySelectionPanel!.ActiveSelf);
        run.Menu.SetDiffAndGoGameplay(2);
        // The default of -1 differs from the stored 2, so a choice that was never saved would fail
        // here.
        Assert.Equal(2, run.Prefs.GetInt(PrefsKeys.Difficulty, -1));
        Assert.False(run.Menu.difficultySelectionPanel.ActiveSelf);
        Assert.True(run.Menu.loadingPanel!.ActiveSelf);
        run.Seconds(0.6f);
        Assert.Equal(GameManager.GameplayScene, run.ActiveScene);
        Assert.False(GameManager.isSpookyHouseMode);
    }

    /// <summary>
    /// The third row stands for a channel with neither entry, so both are hidden unless their own
    /// channel asks for them.
    /// </summary>
    [Theory]
    [InlineData("oppo", true, false)]
    [InlineData("douyin", false, true)]
    [InlineData("vivo", false, false)]
    public void TheMoreGamesAndAgeNoticeEntriesShowOnlyInTheirChannels(string channel, bool moreGames, bool ageNotice)
    {
        using var run = new MenuRun(channel: channel);
        Assert.Equal(moreGames, run.Menu.ObjRelax!.ActiveSelf);
        Assert.Equal(ageNotice, run.Menu.ObjAgeTip!.ActiveSelf);
    }

    [Fact]
    public void TheMenuAsksForABanner()
    {
        using var run = new MenuRun();
        // The test dispatches no banner event, so a banner that is up must have been requested by
        // the menu as it started.
        var banner = run.World.FindObjectOfType<UiCanvas_Banner>(includeInactive: true)!;
        Assert.True(banner.IsShown);
    }
}
