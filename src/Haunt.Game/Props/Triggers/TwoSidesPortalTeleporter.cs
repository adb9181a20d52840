using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// One of a pair of portals: what goes into one comes out of the other and grows back to its size. The arriving
/// portal sends nothing back until something has left it, so a character is not bounced to and fro.
/// </summary>
public class TwoSidesPortalTeleporter : PortalTeleporter
{
    /// <summary>How long an arriving character takes to grow back.</summary>
    public const float ArriveSeconds = 0.25f;

    public TwoSidesPortalTeleporter? otherPortal;

    /// <summary>Plays as a character is sent across.</summary>
    public AudioSource? teleportSound;

    public override void SendToAnotherSide(Transform t, Vector3 prevScale)
    {
        otherPortal?.RecieveTransform(t, prevScale);
        if (teleportSound != null) teleportSound.Play();
    }

    /// <summary>A character arrives here from the other side.</summary>
    public void RecieveTransform(Transform trans, Vector3 prevScale)
    {
        isActive = false;
        trans.Position = Transform.Position;
        trans.GameObject.SetActive(true);
        World.Tweens.Scale(trans, prevScale, ArriveSeconds);
    }

    protected override void OnTriggerExit(Collider other) => isActive = true;
}
