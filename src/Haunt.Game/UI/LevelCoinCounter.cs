using System.Globalization;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The coins picked up in the level so far (what the win screen will pay), shown while the level is played and
/// hidden once it has ended, when the result screens show the balance instead. The text changes only when the
/// count does.
/// </summary>
public sealed class LevelCoinCounter : Behaviour
{
    public GameObject? root;
    public Text? label;

    private int _shown = -1;

    protected override void LateUpdate()
    {
        var gm = GameManager.Existing;
        if (gm == null) return;
        if (gm.levelEnded)
        {
            if (root != null && root.ActiveSelf) root.SetActive(false);
            return;
        }
        var coins = gm.currenciesManager?.coinsThisLevel ?? 0;
        if (coins == _shown || label == null) return;
        _shown = coins;
        label.text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
