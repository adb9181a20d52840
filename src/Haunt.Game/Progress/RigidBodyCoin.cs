using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A coin that rolls out of a burst; only the ghost's layer picks it up, so the coins do not collect each other.</summary>
public class RigidBodyCoin : Coin
{
    public const string CollectorLayer = "MainCharacter";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != World.Layers.NameToLayer(CollectorLayer)) return;
        Collect();
    }
}
