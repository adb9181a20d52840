using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A door on a hinge that swings open when one of the listed colliders touches it: a quarter second, easing out,
/// to <see cref="targetRotation"/> degrees about its own vertical. A collider that is not listed never uses up the
/// single shot.
/// </summary>
public class OpenWhenTouchedBy : Behaviour
{
    /// <summary>How long the swing takes.</summary>
    public const float SwingSeconds = 0.25f;

    public bool activateOnce = true;

    /// <summary>The colliders that open it.</summary>
    public List<Collider> triggeringColliders = new();

    /// <summary>Runs as the door starts to swing.</summary>
    public EventList OnDoorOpened = new();

    /// <summary>The open door's turn about its local vertical, in degrees.</summary>
    public float targetRotation;

    [RuntimeState] public bool alreadyActivated;

    protected override void OnTriggerEnter(Collider other) => Touched(other);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.Collider);

    private void Touched(Collider other)
    {
        if (!triggeringColliders.Contains(other)) return;
        if (activateOnce && alreadyActivated) return;
        alreadyActivated = true;
        GetComponent<ParticleSystem>()?.Play();
        OpenDoor();
    }

    /// <summary>Swings the door open (the shortest way round).</summary>
    public void OpenDoor()
    {
        World.Tweens.RotateLocal(Transform, new Vector3(0f, targetRotation, 0f), SwingSeconds).SetEase(Ease.OutSine);
        OnDoorOpened.Invoke();
    }
}
