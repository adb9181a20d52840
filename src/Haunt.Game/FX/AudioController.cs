using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Lets a level's opening sound die away: <see cref="fadeDelay"/> after start, the sound on this object fades to silence over <see cref="fadeDuration"/>.</summary>
public class AudioController : Behaviour
{
    /// <summary>Not used.</summary>
    public bool fadeInTime;

    public float fadeDelay;

    public float fadeDuration = 4f;

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (source == null) return;
        World.Tweens.To(() => source.volume, v => source.volume = v, 0f, fadeDuration)
            .SetDelay(fadeDelay).SetEase(Ease.Linear).SetTarget(source);
    }
}
