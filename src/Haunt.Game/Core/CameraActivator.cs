using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A trigger volume that switches a level camera on while the ghost is inside it.</summary>
public class CameraActivator : Behaviour
{
    public VirtualCamera? vCam;

    protected override void Start() => vCam?.GameObject.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<GhostCharacter>() != null) vCam?.GameObject.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<GhostCharacter>() != null) vCam?.GameObject.SetActive(false);
    }
}
