using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A decoration of the haunted house that the player improves with coins, one stage at a time. Exactly one stage
/// of <see cref="upgradeLevels"/> is visible; a set of one stage is a one-off purchase, hidden until bought. The
/// level is kept in the stored preferences under "SavedSet_" + <see cref="setID"/>, and the set's floating panel
/// (<see cref="SetUIPanel"/>) sells the next stage for <see cref="price"/> until the last one.
/// </summary>
public sealed class UpgradeableSet : Behaviour
{
    public string setID = "";
    public List<GameObject> upgradeLevels = new();
    public SetUIPanel? selfUIPanel;
    public bool ignoreScaleFX;
    public int price = 1;

    /// <summary>Called after each purchase, once the new stage shows (the house's burst is bound here).</summary>
    public EventList onUpgraded = new();

    /// <summary>The stored level, read and written on every access.</summary>
    public int currentLevel
    {
        get => GamePrefs.Of(World).GetInt(PrefsKeys.SavedSet(setID), 0);
        set => GamePrefs.Of(World).SetInt(PrefsKeys.SavedSet(setID), value);
    }

    /// <summary>The last level: 1 for a one-off set (bought), the last stage's index otherwise.</summary>
    public int LastLevel => upgradeLevels.Count <= 1 ? 1 : upgradeLevels.Count - 1;

    protected override void Awake()
    {
        selfUIPanel ??= GetComponentInChildren<SetUIPanel>(includeInactive: true);
        var canUpgrade = LoadCurrentSet();
        selfUIPanel?.SetUpgradeableSet(this, price, canUpgrade);
    }

    /// <summary>Shows the stage of the stored level and hides the others; true while the set can still be upgraded.</summary>
    public bool LoadCurrentSet()
    {
        var level = currentLevel;
        if (upgradeLevels.Count == 1) upgradeLevels[0]?.SetActive(level >= 1);
        else
            for (var i = 0; i < upgradeLevels.Count; i++)
                upgradeLevels[i]?.SetActive(i == level);
        return level < LastLevel;
    }

    /// <summary>Buys the next stage (the panel's price button).</summary>
    public void UpgradeCurrentSet()
    {
        if (upgradeLevels.Count == 0) return;
        var currencies = GameManager.Existing?.currenciesManager;
        var coins = currencies != null ? currencies.currentCoins : GamePrefs.Of(World).GetInt(PrefsKeys.CurrentCoins, 0);
        if (coins < price)
        {
            World.Log.Info("弹出金币不足面板！");
            EventManager.Instance.DispatchClientEvent(ClientEventType.OpenCoinPanel, EventManager.NoParams);
            return;
        }
        var level = currentLevel;
        // A set already at its last stage has nothing to sell: its panel should not be there, and no coins go.
        if (level >= LastLevel)
        {
            CheckMaxLevel();
            return;
        }
        // The new level is stored before the coins go, so a purchase is never paid for without being kept.
        currentLevel = level + 1;
        if (currencies != null) currencies.RemoveCurrency(price);
        else GamePrefs.Of(World).SetInt(PrefsKeys.CurrentCoins, coins - price);

        GameObject? shown;
        if (upgradeLevels.Count == 1)
        {
            shown = upgradeLevels[0];
        }
        else
        {
            upgradeLevels[level]?.SetActive(false);
            shown = upgradeLevels[level + 1];
        }
        if (shown != null)
        {
            shown.SetActive(true);
            if (!ignoreScaleFX) PopIn(shown.Transform);
        }
        PlayEffect();
        CheckMaxLevel();
        var prefs = GamePrefs.Of(World);
        prefs.SetInt(PrefsKeys.TotalUpgrades, prefs.GetInt(PrefsKeys.TotalUpgrades, 0) + 1);
        onUpgraded.Invoke();
    }

    /// <summary>Shows the panel unless the set is at its last level; there it hides it and answers true.</summary>
    public bool CheckMaxLevel()
    {
        selfUIPanel ??= GetComponentInChildren<SetUIPanel>(includeInactive: true);
        if (selfUIPanel == null) return currentLevel >= LastLevel;
        selfUIPanel.GameObject.SetActive(true);
        if (currentLevel < LastLevel) return false;
        selfUIPanel.shouldShow = false;
        selfUIPanel.GameObject.SetActive(false);
        return true;
    }

    /// <summary>The house switching its design mode: panels on (where there is something to buy) or off.</summary>
    public void ShowUIIfNeeded(bool enable)
    {
        if (enable)
        {
            CheckMaxLevel();
            return;
        }
        selfUIPanel ??= GetComponentInChildren<SetUIPanel>(includeInactive: true);
        selfUIPanel?.GameObject.SetActive(false);
    }

    private void PopIn(Transform stage)
    {
        var size = stage.LocalScale;
        World.Tweens.Kill(stage);
        stage.LocalScale = Vector3.Zero;
        World.Tweens.Scale(stage, size, 0.25f).SetEase(Ease.OutBack);
    }

    private void PlayEffect()
    {
        foreach (var fx in GetComponentsInChildren<ParticleSystem>())
        {
            if (!fx.GameObject.ActiveInHierarchy) continue;
            fx.Play();
            return;
        }
    }
}
