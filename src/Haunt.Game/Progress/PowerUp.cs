using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A power-up: the pickup sparkle, then the ghost grows stronger.</summary>
public class PowerUp : Pickup
{
    public override void PickUpEffects()
    {
        base.PickUpEffects();
        GameManager.Existing?.currentMainCharacter?.BecomeStronger();
    }
}
