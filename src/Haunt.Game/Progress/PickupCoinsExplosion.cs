using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A burst of rolling coins when it starts: <see cref="numCoins"/> copies of the coin template, each kicked
/// up by force.y and sideways by up to force.x on both horizontal axes.
/// </summary>
public class PickupCoinsExplosion : Behaviour
{
    public Rigidbody? coinsWithrigidBody;
    public Vector3 force;
    public int numCoins = 10;

    protected override void Start()
    {
        if (coinsWithrigidBody == null) return;
        var template = coinsWithrigidBody;
        for (var i = 0; i < numCoins; i++)
        {
            var copy = World.Instantiate(template, Transform.Position, template.Transform.Rotation, Transform);
            copy.GameObject.SetActive(true);
            var a = World.Random.Range(-force.X, force.X);
            var b = World.Random.Range(-force.X, force.X);
            copy.AddForce(new Vector3(a, force.Y, b), ForceMode.Impulse);
        }
    }
}
