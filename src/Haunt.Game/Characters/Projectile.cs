using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The player's shot at the boss robot: it bursts on the boss's hit volume and tells the boss where it struck.</summary>
public class Projectile : Behaviour
{
    public ParticleSystem? onHitParticles;

    /// <summary>Set when the shot strikes the boss (the shot is gone at once, so it is never tested).</summary>
    [RuntimeState] public bool alreadyCollided;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.isTrigger) return;
        var boss = other.GameObject.GetComponent<BossRobotBehaviour>();
        if (boss == null) return;
        alreadyCollided = true;
        var position = Transform.Position;
        ProjectileHits.Spawn(World, onHitParticles?.GameObject, position);
        GameObject.SetActive(false);
        boss.GetHit(position);
    }
}
