using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The haunted house's screen in the gameplay scene: its main panel, the coin balance and the design-mode switch.
/// The game manager hands it the house and calls <see cref="Setup"/>. Without a coin panel in the build, an upgrade
/// that costs more than the balance is answered by a short notice instead.
/// </summary>
public sealed class FunHouseUIController : Behaviour, IClientEventListener
{
    public const string FirstRunYes = "Yes";
    public const string FirstRunNo = "No";

    [RuntimeState] public HouseManager? houseManager;
    public GameObject? mainPanel;
    public bool isInDesignMode;
    public GameObject? playButton;
    public GameObject? upgradeButton;

    /// <summary>Says the balance is short, when nothing else offers coins.</summary>
    public GameObject? notEnoughCoinsNotice;

    /// <summary>Parts of the level screen that mean nothing in the house (the level's coin count, restart).</summary>
    public List<GameObject> hiddenInHouse = new();

    private bool _listening;

    public void Setup()
    {
        var prefs = GamePrefs.Of(World);
        var firstRun = prefs.GetString(PrefsKeys.IsFirstRun, FirstRunYes);
        mainPanel?.SetActive(true);
        if (firstRun == FirstRunYes) prefs.SetString(PrefsKeys.IsFirstRun, FirstRunNo);
        GameManager.Existing?.currenciesManager?.ShowCoinsUI(true);
        foreach (var go in hiddenInHouse) go?.SetActive(false);
        if (!_listening)
        {
            _listening = true;
            EventManager.Instance.RegisterClientEventListener(ClientEventType.OpenCoinPanel, this);
        }
        isInDesignMode = true;
        houseManager?.EnableDesignMode(true);
    }

    public void EnableDesignMode(bool enable) => GameManager.Existing?.currenciesManager?.ShowCoinsUI(enable);

    /// <summary>The upgrade button: panels and balance on or off together.</summary>
    public void SwitchDesignMode()
    {
        isInDesignMode = !isInDesignMode;
        houseManager?.EnableDesignMode(isInDesignMode);
        EnableDesignMode(isInDesignMode);
    }

    /// <summary>Leaves the house for the numbered levels.</summary>
    public void PlayLevels()
    {
        GameManager.isSpookyHouseMode = false;
        GameManager.Existing?.RestartLevel();
    }

    protected override void OnDestroy()
    {
        if (_listening) EventManager.Instance.UnRegisterClientEventListener(ClientEventType.OpenCoinPanel, this);
    }

    public void OnClientEventHandler(ClientEventType type, object[] param)
    {
        // A coin panel of the build takes the event; only when this screen is all that listens does it answer.
        if (type != ClientEventType.OpenCoinPanel || EventManager.Instance.ListenerCount(type) > 1) return;
        notEnoughCoinsNotice?.SetActive(true);
    }
}
