using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A portal: a character stepping in shrinks into its centre in a quarter second and vanishes, with a sound and a
/// burst of light; where it goes is the kind's business (<see cref="SendToAnotherSide"/>, nothing here). Only
/// characters are taken; a portal that is not active takes nothing. Characters in flight are handled each on its
/// own, so two stepping in together both arrive.
/// </summary>
public class PortalTeleporter : Behaviour
{
    /// <summary>How long a character takes to shrink into the portal.</summary>
    public const float EnterSeconds = 0.25f;

    /// <summary>The burst copied at the portal as a character goes in.</summary>
    public ParticleSystem? particlePrefab;

    /// <summary>The sound of going in; the one on this object when unset.</summary>
    public AudioSource? asource;

    public bool isActive = true;

    /// <summary>Runs when the ghost itself (not a body it rides) has gone in.</summary>
    public EventList onPortalEnter = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive) return;
        asource ??= GetComponent<AudioSource>();
        var character = other.GetComponent<BaseCharacter>();
        if (character == null) return;
        var t = character.Transform;
        var prevScale = t.LocalScale;
        World.Tweens.Scale(t, 0f, EnterSeconds);
        World.Tweens.Move(t, Transform.Position, EnterSeconds).OnComplete(() => Entered(character, t, prevScale));
    }

    private void Entered(BaseCharacter character, Transform t, Vector3 prevScale)
    {
        if (t.IsDestroyed) return;
        t.GameObject.SetActive(false);
        if (character is GhostCharacter) onPortalEnter.Invoke();
        if (asource != null) asource.Play();
        if (particlePrefab != null)
            World.Instantiate(particlePrefab.GameObject, Transform.Position, particlePrefab.Transform.Rotation, Transform);
        SendToAnotherSide(t, prevScale);
    }

    /// <summary>Sends a character that went in somewhere else; a plain portal keeps it.</summary>
    public virtual void SendToAnotherSide(Transform t, Vector3 prevScale)
    {
    }
}
