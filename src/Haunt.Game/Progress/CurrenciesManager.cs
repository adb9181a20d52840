using System.Globalization;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The coin and gem balances (kept in the stored preferences, read on every access) with their labels,
/// and the coins collected in the level being played, which only the win screen credits. A failed
/// minigame drops the level's coins.
/// </summary>
public sealed class CurrenciesManager : Behaviour, IClientEventListener
{
    /// <summary>Label showing the coin balance; its parent is the whole coin counter.</summary>
    public Text? currentCoinsText;

    /// <summary>Label showing the gem balance; its parent is the whole gem counter.</summary>
    public Text? currentGemsText;

    /// <summary>Coins collected in the current level, not yet credited; never stored.</summary>
    [RuntimeState]
    public int coinsThisLevel;

    private IPreferences Prefs => GamePrefs.Of(World);

    public int currentCoins
    {
        get => Prefs.GetInt(PrefsKeys.CurrentCoins, 0);
        set => Prefs.SetInt(PrefsKeys.CurrentCoins, value);
    }

    public int currentGems
    {
        get => Prefs.GetInt(PrefsKeys.CurrentGems, 0);
        set => Prefs.SetInt(PrefsKeys.CurrentGems, value);
    }

    protected override void Start()
    {
        EventManager.Instance.RegisterClientEventListener(ClientEventType.MiniGameFail, this);
        UpdateUI();
    }

    protected override void OnDestroy() =>
        EventManager.Instance.UnRegisterClientEventListener(ClientEventType.MiniGameFail, this);

    public void AddCurrency(int amount)
    {
        currentCoins += amount;
        UpdateUI();
    }

    /// <summary>Takes coins without checking the balance: every caller checks first.</summary>
    public void RemoveCurrency(int amount)
    {
        currentCoins -= amount;
        UpdateUI();
    }

    public void AddGems(int amount)
    {
        currentGems += amount;
        UpdateUI();
    }

    public void RemoveGems(int amount)
    {
        currentGems -= amount;
        UpdateUI();
    }

    public void AddLevelCurrency(int amount) => coinsThisLevel += amount;

    public void ResetLevelCoins() => coinsThisLevel = 0;

    /// <summary>The coin counter's rectangle on screen; the win screen flies coins to it. Null without a label.</summary>
    public RectTransform? GetCoinsTrans() => Component.IsAlive(currentCoinsText) ? currentCoinsText!.RectTransform : null;

    /// <summary>Shows or hides the whole coin counter (the label's parent, icon included).</summary>
    public void ShowCoinsUI(bool show) => ShowCounter(currentCoinsText, show);

    public void ShowGemsUI(bool show) => ShowCounter(currentGemsText, show);

    private static void ShowCounter(Component? label, bool show)
    {
        if (!Component.IsAlive(label)) return;
        var counter = label!.Transform.Parent?.GameObject ?? label.GameObject;
        counter.SetActive(show);
    }

    /// <summary>Writes both balances into the labels that are set.</summary>
    public void UpdateUI()
    {
        if (Component.IsAlive(currentCoinsText)) currentCoinsText!.text = currentCoins.ToString(CultureInfo.InvariantCulture);
        if (Component.IsAlive(currentGemsText)) currentGemsText!.text = currentGems.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClientEventHandler(ClientEventType type, object[] param)
    {
        if (type != ClientEventType.MiniGameFail) return;
        World.Log.Info("小游戏失败");
        coinsThisLevel = 0;
    }
}
