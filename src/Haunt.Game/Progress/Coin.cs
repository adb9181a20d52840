using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A coin in the level: one more for the level's count, credited only on the win screen.</summary>
public class Coin : Pickup
{
    public override void PickUpEffects()
    {
        var gm = GameManager.Existing;
        gm?.currenciesManager?.AddLevelCurrency(1);
        gm?.fxManager?.MakeCoinPickupEffect(Transform.Position);
    }
}
