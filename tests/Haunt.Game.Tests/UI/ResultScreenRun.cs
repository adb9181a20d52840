using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>The shipped gameplay scene at a level, left alone so a test can end it as it likes.</summary>
internal sealed class ResultScreenRun : IWorldRun, IDisposable
{
    private readonly LevelRun _run;

    public ResultScreenRun(int level = 1)
    {
        _run = new LevelRun(level, autoplay: false);
        HeadlessRunner.RunFrames(World, 2);
    }

    public GameWorld World => _run.World;
    public MemoryPreferences Prefs => _run.Prefs;
    public GameManager Game => _run.Game;
    public ResultsController Results => Game.resultsController!;
    public WinGUIController Win => Results.winController!;
    public LoseGUIController Lose => Results.loseController!;
    public CurrenciesManager Currencies => Game.currenciesManager!;

    /// <summary>The stored balance, straight from the preferences the game writes.</summary>
    public int StoredCoins => GamePrefs.Of(World).GetInt(PrefsKeys.CurrentCoins, 0);

    public int StoredLevelIndex => GamePrefs.Of(World).GetInt(PrefsKeys.CurrentLevelIndex, 0);

    public int LoadCount => World.Scenes.LoadCount;

    /// <summary>Answers the video request in flight as the advert layer would.</summary>
    public void VideoResult(string code) => ChannelSdkInterface.Instance.OnRewardVideo?.Invoke(code);

    public void Dispose() => _run.Dispose();
}
