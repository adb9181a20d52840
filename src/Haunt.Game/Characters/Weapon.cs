using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The base of every weapon a character carries or has built in: a particle effect and a trigger volume
/// that is live only while firing. The body asks it to fire on every frame of an attack, so
/// <see cref="FireWeapon"/> must be cheap and harmless to repeat; <see cref="StopWeapon"/> likewise.
/// </summary>
public class Weapon : Behaviour
{
    /// <summary>The firing effect: the first particle system among the children, inactive ones included.</summary>
    [RuntimeState] public ParticleSystem? weaponParticles;

    /// <summary>Whether the weapon is firing (its volume is live).</summary>
    [RuntimeState] public bool isActive;

    /// <summary>The volume that hurts; the first collider among the children unless the level author set one.</summary>
    public Collider? weaponCollider;

    /// <summary>The character holding the weapon: the body on the weapon's object or above it.</summary>
    [RuntimeState] public BaseCharacter? owner;

    protected override void Awake()
    {
        owner = GetComponentInParent<BaseCharacter>(includeInactive: true);
        FindParts();
        // Nothing may be hurt before the first shot.
        if (weaponCollider != null) weaponCollider.enabled = false;
    }

    private void FindParts()
    {
        weaponParticles ??= GetComponentInChildren<ParticleSystem>(includeInactive: true);
        weaponCollider ??= GetComponentInChildren<Collider>(includeInactive: true);
    }

    /// <summary>Starts firing: sound and particles once, then the volume goes live. Repeating it changes nothing.</summary>
    public virtual void FireWeapon()
    {
        FindParts();
        if (weaponParticles != null && !weaponParticles.isPlaying)
        {
            PlayAttackSound(true);
            weaponParticles.Play();
        }
        isActive = true;
        if (weaponCollider != null) weaponCollider.enabled = true;
    }

    /// <summary>Stops firing: silence, the particles stop and the volume goes dead.</summary>
    public virtual void StopWeapon()
    {
        PlayAttackSound(false);
        if (weaponParticles != null && weaponParticles.isPlaying) weaponParticles.Stop();
        if (weaponCollider != null) weaponCollider.enabled = false;
        isActive = false;
    }

    /// <summary>Starts or stops the weapon's own sound; plain weapons are silent.</summary>
    public virtual void PlayAttackSound(bool ON)
    {
    }
}
