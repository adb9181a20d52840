using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A shield volume: generic projectiles that fly into it are swallowed.</summary>
public class Shield : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var projectile = other.GetComponentInParent<GenericProjectile>();
        if (projectile != null) projectile.GameObject.SetActive(false);
    }
}
