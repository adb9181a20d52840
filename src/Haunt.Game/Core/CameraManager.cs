using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Holds the top follow camera and points it at the ghost; keeps it inside the level's bounds.</summary>
public class CameraManager : Behaviour
{
    public CameraBrain? camBrain;
    public VirtualCamera? topCamera;
    public Camera? mainCam;
    public GameObject? mainVolume;

    /// <summary>The top camera follows the character (the level run passes the ghost).</summary>
    public void SetCharacterFollow(BaseCharacter character)
    {
        if (topCamera == null) return;
        topCamera.follow = character.Transform;
    }

    /// <summary>The top camera stays inside the collider's volume.</summary>
    public void SetLevelConfiner(Collider col)
    {
        if (topCamera == null) return;
        if (col is ICameraVolume)
        {
            topCamera.confiner = col;
            return;
        }
        // A box collider marks the bounds; the camera keeps inside a volume of the same box.
        if (col is BoxCollider box)
        {
            var volume = box.GetComponent<BoxVolume>() ?? box.GameObject.AddComponent<BoxVolume>();
            volume.center = box.center;
            volume.size = box.size;
            topCamera.confiner = volume;
        }
    }

    /// <summary>Hands the view back to the top camera.</summary>
    public void SetTopCamera()
    {
        if (topCamera != null) topCamera.priority = 15;
    }
}
