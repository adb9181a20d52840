using System.Globalization;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The hub of the gameplay scene: chooses and creates the level, places the ghost, ends the run once
/// and offers the scene changes the menus and result screens use.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public const int LoadingScene = 0;
    public const int MenuScene = 1;
    public const int GameplayScene = 2;

    /// <summary>The haunted house's level; the menu offers the house only once this resource exists.</summary>
    public const string SpookyHousePath = "SpookyHouse/SpookyHouse";

    public GhostCharacter? mainCharacterPrefab;
    [RuntimeState] public GhostCharacter? currentMainCharacter;

    /// <summary>The haunted house's screen, hidden except in the house.</summary>
    public FunHouseUIController? funHouseUIController;

    public Light? globalLight;
    public int totalLevels = 1;
    [RuntimeState] public LevelView? currentLevel;
    public CameraManager? cameraManager;
    public CurrenciesManager? currenciesManager;
    public FXManager? fxManager;
    public ResultsController? resultsController;
    public LineOfSight? guardsVisionSightPrefab;
    public LineOfSight? robotVisionPrefab;
    [RuntimeState] public bool levelEnded;

    /// <summary>How the run ended (meaningful once <see cref="levelEnded"/> is set).</summary>
    [RuntimeState] public bool levelWon;

    /// <summary>The resource path of the level in play ("Levels/Level_002"), empty for a level placed by hand.</summary>
    [RuntimeState] public string currentLevelPath = "";

    private sealed class RunFlags
    {
        public bool isSpookyHouseMode;
        public string levelPathOverride = "";
    }

    /// <summary>The haunted-house mode flag; it outlives scene loads.</summary>
    public static bool isSpookyHouseMode
    {
        get => GameSession.Current.Slot<RunFlags>().isSpookyHouseMode;
        set => GameSession.Current.Slot<RunFlags>().isSpookyHouseMode = value;
    }

    /// <summary>A level file played instead of the numbered levels (a trial of a sample room); empty plays the stored index.</summary>
    public static string levelPathOverride
    {
        get => GameSession.Current.Slot<RunFlags>().levelPathOverride;
        set => GameSession.Current.Slot<RunFlags>().levelPathOverride = value;
    }

    /// <summary>The stored index of the level to play next, read and written straight through the preferences.</summary>
    public int currentLevelIndex
    {
        get => GamePrefs.Of(World).GetInt(PrefsKeys.CurrentLevelIndex, 0);
        set => GamePrefs.Of(World).SetInt(PrefsKeys.CurrentLevelIndex, value);
    }

    public int currentWorldIndex
    {
        get => GamePrefs.Of(World).GetInt(PrefsKeys.CurrentWorldIndex, 0);
        set => GamePrefs.Of(World).SetInt(PrefsKeys.CurrentWorldIndex, value);
    }

    /// <summary>The resource path of the level a stored index plays: "Levels/Level_" and a three-digit number.</summary>
    public static string LevelPathFor(int levelIndex, int totalLevels)
    {
        var n = levelIndex % Math.Max(1, totalLevels) + 1;
        return "Levels/Level_" + n.ToString("000", CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        World.Time.TargetFrameRate = 60;
        currentLevel = World.FindObjectOfType<LevelView>();
        if (isSpookyHouseMode || currentLevel?.GetComponent<HouseManager>() != null) StartSpookyHouseRun();
        else StartNormalRun();
    }

    private void StartNormalRun()
    {
        if (currentLevel == null)
        {
            var path = levelPathOverride.Length > 0 ? levelPathOverride : LevelPathFor(currentLevelIndex, totalLevels);
            currentLevelPath = path;
            currentLevel = LevelLoad.Build(World, path);
            if (currentLevel == null) return;
            // The house's file played by path (a trial of it) is still the house.
            if (currentLevel.GetComponent<HouseManager>() != null)
            {
                RunHouse(currentLevel);
                return;
            }
        }
        PlayLevel(currentLevel);
    }

    /// <summary>
    /// Starts play in a level copy that is in the scene: the start placeholder, the ghost at the start, the camera's
    /// follow and confiner. A live reload starts its fresh copy of the level here too.
    /// </summary>
    public void PlayLevel(LevelView level)
    {
        currentLevel = level;
        if (!level.characterStartPossessing && level.charStarterPlaceholder != null)
            level.charStarterPlaceholder.GameObject.SetActive(false);
        PlaceGhost(level);
        if (level.levelCamConfinner != null) cameraManager?.SetLevelConfiner(level.levelCamConfinner);
        if (currentMainCharacter == null) return;
        if (level.characterStartDeactivated) currentMainCharacter.GameObject.SetActive(false);
        if (level.characterStartPossessing && level.charStarterPlaceholder != null)
        {
            currentMainCharacter.Transform.SetParent(level.charStarterPlaceholder);
            currentMainCharacter.isPossessing = true;
            var body = level.charStarterPlaceholder.GetComponent<Possessable>();
            if (body != null) body.isPossessed = true;
        }
    }

    private void StartSpookyHouseRun()
    {
        if (currentLevel == null && World.Resources.Exists(SpookyHousePath))
        {
            var copy = World.Instantiate(World.Resources.Load<Haunt.Engine.GameObject>(SpookyHousePath));
            currentLevel = copy.GetComponent<LevelView>();
        }
        if (currentLevel == null)
        {
            resultsController?.GameObject.SetActive(false);
            return;
        }
        RunHouse(currentLevel);
    }

    /// <summary>The haunted house: no result screens; the ghost floats about the sets and the house's screen takes over.</summary>
    private void RunHouse(LevelView house)
    {
        resultsController?.GameObject.SetActive(false);
        PlaceGhost(house);
        house.charStarterPlaceholder?.GameObject.SetActive(false);
        if (house.levelCamConfinner != null) cameraManager?.SetLevelConfiner(house.levelCamConfinner);
        FaderController.get.DoLevelFadeOut();
        if (funHouseUIController == null) return;
        funHouseUIController.GameObject.SetActive(true);
        funHouseUIController.houseManager = house.GetComponent<HouseManager>();
        funHouseUIController.Setup();
    }

    private void PlaceGhost(LevelView level)
    {
        if (mainCharacterPrefab == null) return;
        var start = level.charStarterPlaceholder ?? level.Transform;
        currentMainCharacter = World.Instantiate(mainCharacterPrefab, start.Position, start.Rotation, level.Transform);
        cameraManager?.SetCharacterFollow(currentMainCharacter);
    }

    /// <summary>Ends the run once: the first report counts, a win stores the next level index at once.</summary>
    public void EndLevel(bool win)
    {
        if (levelEnded) return;
        levelEnded = true;
        levelWon = win;
        resultsController?.ShowResults(win);
        GameTool.PlayHaptic(HapticType.HeavyImpact);
        if (win) currentLevelIndex += 1;
        World.Log.Info(win ? "level won" : "level lost");
    }

    public void RestartLevel()
    {
        resultsController?.loader?.SetActive(false);
        currenciesManager?.ResetLevelCoins();
        World.Scenes.LoadScene(GameplayScene);
    }

    public void GoToNextLevel()
    {
        currentLevelIndex += 1;
        World.Scenes.LoadScene(GameplayScene);
    }

    public void GoToPrevLevel()
    {
        currentLevelIndex -= 1;
        World.Scenes.LoadScene(GameplayScene);
    }

    public void GoToMenu()
    {
        currenciesManager?.ResetLevelCoins();
        GoToMainMenu();
    }

    public void GoToMainMenu() => World.Scenes.LoadScene(MenuScene);

    /// <summary>The win screen's way on: the index already names the next level.</summary>
    public void RestartAfterAdIFNeeded() => RestartLevel();

    public void OnStartGameEvents()
    {
    }

    public void SendGameOverAnalytics()
    {
    }
}
