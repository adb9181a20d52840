using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The small pieces both result screens share: the button punch and the video bonus.</summary>
public static class ResultScreenHelpers
{
    /// <summary>Coins a watched video pays on top, after the next-level or retry button.</summary>
    public const int VideoBonusCoins = 15;

    /// <summary>The "pressed" bounce of a result button: 0.2 bigger and back, twice.</summary>
    public static void Punch(Selectable? button, float halfCycle)
    {
        if (!Component.IsAlive(button)) return;
        var t = button!.Transform;
        t.World.Tweens.Scale(t, 0.2f, halfCycle).SetRelative().SetLoops(2, LoopType.Yoyo);
    }

    public static void SetInteractable(Selectable? button, bool interactable)
    {
        if (Component.IsAlive(button)) button!.interactable = interactable;
    }

    /// <summary>
    /// Adds coins to the stored balance, through the coin counter when one is alive. A video's result can
    /// come after the scene that asked for it has been reloaded, so nothing of that scene may be assumed.
    /// </summary>
    public static void GrantCoins(GameWorld world, int amount)
    {
        var counter = GameManager.Existing?.currenciesManager;
        if (Component.IsAlive(counter))
        {
            counter!.AddCurrency(amount);
            return;
        }
        var prefs = GamePrefs.Of(world);
        prefs.SetInt(PrefsKeys.CurrentCoins, prefs.GetInt(PrefsKeys.CurrentCoins, 0) + amount);
    }
}
