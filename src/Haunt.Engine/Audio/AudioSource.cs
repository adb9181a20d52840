namespace Haunt.Engine;

/// <summary>
/// Plays clips on an object: one main clip (<see cref="Play"/>, <see cref="Stop"/>, looping if asked) and any number
/// of overlapping <see cref="PlayOneShot"/>s. Volume, pitch, mute and loop are read every frame, so changing them
/// affects what is already playing. A source that is not active and enabled does not start sounds, and disabling
/// or destroying it stops its sounds. Without a sound device every rule holds the same, silently.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0 to 1, times the world's volume.</summary>
    public float volume = 1f;

    /// <summary>Playback speed; 1 is the clip as recorded.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Start <see cref="clip"/> whenever the source becomes active and enabled.</summary>
    public bool playOnAwake = true;

    public bool mute;

    [RuntimeState] private int _voice = -1;
    [RuntimeState] private bool _paused;

    /// <summary>True while the main clip is playing or paused part-way.</summary>
    public bool IsPlaying => _voice >= 0 && World.Audio.IsPlaying(_voice) && !_paused;

    /// <summary>Lower-case alias for data bindings ("isPlaying").</summary>
    public bool isPlaying => IsPlaying;

    /// <summary>Seconds into the main clip.</summary>
    public float time => _voice >= 0 ? (float)World.Audio.PositionOf(_voice) : 0f;

    /// <summary>Starts the main clip from its beginning (restarting it if it was playing). Nothing happens without a clip.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || clip == null) return;
        var audio = World.Audio;
        if (_voice >= 0) audio.Stop(_voice);
        _paused = false;
        _voice = audio.Start(this, clip, 1f, oneShot: false, loop: loop);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (IsAttached) World.Audio.StopAllOf(this);
        _voice = -1;
        _paused = false;
    }

    /// <summary>Holds every sound of this source where it is.</summary>
    public void Pause()
    {
        if (!IsAttached) return;
        _paused = true;
        World.Audio.SetPausedAllOf(this, true);
    }

    public void UnPause()
    {
        if (!IsAttached) return;
        _paused = false;
        World.Audio.SetPausedAllOf(this, false);
    }

    /// <summary>Plays a clip once over whatever the source is playing, at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || oneShot == null) return;
        World.Audio.Start(this, oneShot, volumeScale, oneShot: true, loop: false);
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
