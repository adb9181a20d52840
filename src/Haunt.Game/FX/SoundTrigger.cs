using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Plays <see cref="audioSource"/> each time <see cref="targetCollider"/> comes into the volume; anything else is ignored.</summary>
public class SoundTrigger : Behaviour
{
    public Collider? targetCollider;

    public AudioSource? audioSource;

    protected override void OnTriggerEnter(Collider other)
    {
        if (targetCollider != null && ReferenceEquals(other, targetCollider)) audioSource?.Play();
    }
}
