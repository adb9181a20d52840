using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Something lying in the level that anything entering its volume collects: it disappears, plays its
/// effects, fires <see cref="OnPickUp"/> and gives a light haptic. Collecting hides it, so it is collected once.
/// </summary>
public class Pickup : Behaviour
{
    public EventList OnPickUp = new();

    protected override void OnTriggerEnter(Collider other) => Collect();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The side-view games give the pulse first, as the touch lands.
        if (!GameObject.ActiveSelf) return;
        GameTool.PlayHaptic(HapticType.LightImpact);
        GameObject.SetActive(false);
        PickUpEffects();
        OnPickUp.Invoke();
    }

    /// <summary>Collects the pickup as if something had entered it.</summary>
    protected void Collect()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        PickUpEffects();
        OnPickUp.Invoke();
        GameTool.PlayHaptic(HapticType.LightImpact);
    }

    /// <summary>What collecting does besides hiding the pickup: the power-up sparkle here.</summary>
    public virtual void PickUpEffects() => GameManager.Existing?.fxManager?.MakePowerupPickupEffect(Transform.Position);
}
