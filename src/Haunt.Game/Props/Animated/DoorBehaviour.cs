using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A shutter door that slides along its local height: <see cref="OpenDoor"/> (with the door's own sound) and <see cref="CloseDoor"/>, easing in and out.</summary>
public class DoorBehaviour : Behaviour
{
    /// <summary>The door's local height when shut.</summary>
    public float closedDoorPosition = 1.4f;

    /// <summary>The door's local height when open.</summary>
    public float openDoorPosition = 1.7f;

    /// <summary>Seconds the slide takes.</summary>
    public float movementDuration = 0.75f;

    public void OpenDoor()
    {
        World.Tweens.MoveLocalY(Transform, openDoorPosition, movementDuration).SetEase(Ease.InOutSine);
        GetComponent<AudioSource>()?.Play();
    }

    public void CloseDoor() =>
        World.Tweens.MoveLocalY(Transform, closedDoorPosition, movementDuration).SetEase(Ease.InOutSine);
}
