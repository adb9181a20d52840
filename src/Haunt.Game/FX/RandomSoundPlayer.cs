using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Plays one sound picked at random from <see cref="possibleSounds"/> at start (a level's varied clatter).</summary>
public class RandomSoundPlayer : Behaviour
{
    public AudioSource? selfSource;

    public AudioClip[] possibleSounds = [];

    protected override void Start()
    {
        if (selfSource == null || possibleSounds.Length == 0) return;
        selfSource.clip = possibleSounds[World.Random.Range(0, possibleSounds.Length)];
        selfSource.Play();
    }
}
