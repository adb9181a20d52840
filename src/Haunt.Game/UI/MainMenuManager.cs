using System.Globalization;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The main menu: shows the level number and the current world's name, and starts play (the level sequence,
/// the haunted-house mode, or normal play after choosing a difficulty) by loading the gameplay scene behind
/// a fade to black. Play is a one-shot: a second tap waits for the same switch.
/// </summary>
public class MainMenuManager : Behaviour
{
    /// <summary>Written before the level number in Chinese; other languages write the text table's word.</summary>
    public const string LevelLabel = "关卡 ";

    public Button? playButton;
    public Image? fader;
    public LoadingBarController? loadingBarController;
    [RuntimeState] public bool alreadyPressedPlay;
    public GameObject? difficultySelectionPanel;
    public GameObject? loadingPanel;
    public GameObject? mainPanel;
    public GameObject? settingsPanel;
    public GameObject? currencyPanel;
    public GameObject? menuSpooky;
    public Text? levelText;
    public Text? worldText;
    public List<WorldNaming> worldNames = new();
    public GameObject? ObjRelax;
    public GameObject? ObjAgeTip;
    public Button? spookyHouseButton;
    public GameObject? spookyHouseTutorial;

    /// <summary>The "coming soon" notice on the haunted-house button, shown while the house is not built.</summary>
    public GameObject? spookyHouseComingSoon;

    /// <summary>The "quit the game?" prompt Escape opens when no other panel is open.</summary>
    public GameObject? quitPrompt;

    private SceneLoadOperation? _gameplayLoad;
    private bool _mainPanelWasShown, _settingsPanelWasShown, _currencyPanelWasShown, _menuSpookyWasShown;

    protected override void Start()
    {
        ObjAgeTip?.SetActive(Version.IsDouYin());
        ObjRelax?.SetActive(Version.IsOppo());
        playButton?.onClick.AddListener(GoToGameplayScene);
        var levelNumber = GamePrefs.Of(World).GetInt(PrefsKeys.CurrentLevelIndex, 0) + 1;
        if (levelText != null) levelText.text = LevelLabelIn(World) + levelNumber.ToString(CultureInfo.InvariantCulture);
        GameTool.Current_Level = levelNumber;
        var world = WorldFor(worldNames, levelNumber);
        if (world != null && worldText != null) worldText.text = LocalizedLabel.TextOf(World, world.wordID);
        SDKManager.Instance.ShowBanner("0");
        ObjRelax?.GetComponent<Button>()?.onClick.AddListener(OnClickMoreGame);
        ShowWhetherTheHouseIsOpen();
    }

    /// <summary>The words before the level number: "关卡 " in Chinese (or without a text table), the table's word in other languages.</summary>
    public static string LevelLabelIn(GameWorld world)
    {
        var table = world.Services.TryGet<Localization>();
        if (table == null || table.CurrentLanguage == SupportedLanguages.Chinese) return LevelLabel;
        return table.Get(WordIDs.LevelLabel) + " ";
    }

    /// <summary>True once the haunted house's level is part of the game.</summary>
    public bool IsSpookyHouseBuilt => World.Resources.Exists(GameManager.SpookyHousePath);

    // Until the house exists, its button would lead into an empty run: say it is coming instead.
    private void ShowWhetherTheHouseIsOpen()
    {
        var open = IsSpookyHouseBuilt;
        if (spookyHouseButton != null) spookyHouseButton.interactable = open;
        spookyHouseComingSoon?.SetActive(!open);
    }

    /// <summary>The last world in list order that has begun by this level number; null before the first.</summary>
    public static WorldNaming? WorldFor(IReadOnlyList<WorldNaming> worlds, int levelNumber)
    {
        WorldNaming? found = null;
        for (var i = 0; i < worlds.Count; i++)
            if (worlds[i].startLevel <= levelNumber) found = worlds[i];
        return found;
    }

    /// <summary>True once play has started; the menu then only waits for the gameplay scene.</summary>
    public bool IsStartingPlay => alreadyPressedPlay;

    public void GoToGameplayScene()
    {
        if (alreadyPressedPlay) return;
        var sdk = SDKManager.Instance;
        sdk.HidenBanner();
        sdk.HidenBigNative();
        sdk.ShowBanner("0");
        GameManager.isSpookyHouseMode = false;
        GoToGameplay();
    }

    public void GoToSpookyHouse()
    {
        if (alreadyPressedPlay) return;
        if (!IsSpookyHouseBuilt)
        {
            World.Log.Info("the haunted house is not open yet");
            return;
        }
        SDKManager.Instance.HidenBigNative();
        alreadyPressedPlay = true;
        GameManager.isSpookyHouseMode = true;
        GoToGameplay();
    }

    public void CloseMainPanelsAndShowDifficultyPanel()
    {
        _mainPanelWasShown = mainPanel?.ActiveSelf ?? false;
        _settingsPanelWasShown = settingsPanel?.ActiveSelf ?? false;
        _currencyPanelWasShown = currencyPanel?.ActiveSelf ?? false;
        _menuSpookyWasShown = menuSpooky?.ActiveSelf ?? false;
        mainPanel?.SetActive(false);
        settingsPanel?.SetActive(false);
        currencyPanel?.SetActive(false);
        menuSpooky?.SetActive(false);
        difficultySelectionPanel?.SetActive(true);
    }

    /// <summary>Closes the difficulty panel without choosing and brings back what it covered.</summary>
    public void CloseDifficultyPanel()
    {
        if (alreadyPressedPlay || difficultySelectionPanel is not { ActiveSelf: true }) return;
        difficultySelectionPanel.SetActive(false);
        mainPanel?.SetActive(_mainPanelWasShown);
        settingsPanel?.SetActive(_settingsPanelWasShown);
        currencyPanel?.SetActive(_currencyPanelWasShown);
        menuSpooky?.SetActive(_menuSpookyWasShown);
    }

    /// <summary>Asks whether to quit; not once play has started.</summary>
    public void OpenQuitPrompt()
    {
        if (alreadyPressedPlay) return;
        quitPrompt?.SetActive(true);
    }

    public void CloseQuitPrompt() => quitPrompt?.SetActive(false);

    /// <summary>Ends the game, as closing the window does.</summary>
    public void QuitGame()
    {
        World.Log.Info("quit from the menu");
        World.Services.TryGet<AppLifetime>()?.Quit();
    }

    public void SetDiffAndGoGameplay(int diff)
    {
        GamePrefs.Of(World).SetInt(PrefsKeys.Difficulty, diff);
        difficultySelectionPanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        GoToGameplay();
    }

    public void OnClickMoreGame() => SDKManager.Instance.OpenMoreGame();

    private void GoToGameplay()
    {
        if (_gameplayLoad != null) return;
        alreadyPressedPlay = true;
        GameTool.PlayHaptic(HapticType.LightImpact);
        _gameplayLoad = World.Scenes.LoadSceneAsync(GameManager.GameplayScene);
        _gameplayLoad.AllowSceneActivation = false;
        playButton?.GameObject.SetActive(false);
        if (fader == null)
        {
            _gameplayLoad.AllowSceneActivation = true;
            return;
        }
        fader.GameObject.SetActive(true);
        var load = _gameplayLoad;
        World.Tweens.Fade(fader, 1f, 0.5f).OnComplete(() => load.AllowSceneActivation = true);
    }
}
