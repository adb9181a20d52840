using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Plays the current world's music and ambient loop for the whole run of the game. It lives outside the scenes,
/// so a retry, the next level of the same world or the way through the menu never restarts a loop that is
/// already playing; asking for other loops swaps them, each new one fading in.
/// </summary>
public sealed class WorldMusic : Behaviour
{
    /// <summary>Seconds a new loop takes to reach its volume.</summary>
    public float fadeInTime = 1.5f;

    [RuntimeState] private AudioSource? _music;
    [RuntimeState] private AudioSource? _ambience;
    [RuntimeState] private float _musicVolume;
    [RuntimeState] private float _ambienceVolume;

    private sealed class Holder
    {
        public WorldMusic? player;
    }

    /// <summary>The game's player, made (outside every scene) on first use.</summary>
    public static WorldMusic Of(GameWorld world)
    {
        var holder = GameSession.Of(world).Slot<Holder>();
        if (holder.player is { IsDestroyed: false } p) return p;
        var go = world.CreateObject("WorldMusic");
        world.DontDestroyOnLoad(go);
        holder.player = go.AddComponent<WorldMusic>();
        return holder.player;
    }

    /// <summary>The loop playing as music, if any.</summary>
    public AudioClip? Music => _music is { isPlaying: true } ? _music.clip : null;

    /// <summary>The loop playing as ambience, if any.</summary>
    public AudioClip? Ambience => _ambience is { isPlaying: true } ? _ambience.clip : null;

    /// <summary>Plays a world's music and ambience (a level).</summary>
    public void Play(WorldSound sound) => Play(sound.music, sound.musicVolume, sound.ambience, sound.ambienceVolume);

    /// <summary>
    /// Plays these loops; a loop already playing carries on where it is (its volume follows the new one), a null
    /// clip silences that part.
    /// </summary>
    public void Play(AudioClip? music, float musicVolume, AudioClip? ambience, float ambienceVolume)
    {
        _music ??= MakeSource("Music");
        _ambience ??= MakeSource("Ambience");
        _musicVolume = Math.Clamp(musicVolume, 0f, 1f);
        _ambienceVolume = Math.Clamp(ambienceVolume, 0f, 1f);
        Swap(_music, music);
        Swap(_ambience, ambience);
    }

    /// <summary>Silences both loops.</summary>
    public void Stop() => Play(null, 0f, null, 0f);

    protected override void Update()
    {
        var step = fadeInTime > 0f ? World.Time.UnscaledDeltaTime / fadeInTime : 1f;
        Ease(_music, _musicVolume, step);
        Ease(_ambience, _ambienceVolume, step);
    }

    private static void Ease(AudioSource? source, float target, float step)
    {
        if (source == null || source.volume == target) return;
        source.volume = source.volume < target ? MathF.Min(target, source.volume + step * target) : target;
    }

    private static void Swap(AudioSource source, AudioClip? clip)
    {
        if (clip == null)
        {
            source.Stop();
            source.clip = null;
            return;
        }
        if (ReferenceEquals(source.clip, clip) && source.isPlaying) return;
        source.clip = clip;
        source.volume = 0f;
        source.Play();
    }

    private AudioSource MakeSource(string name)
    {
        var go = World.CreateObject(name);
        go.Transform.SetParent(Transform);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        return source;
    }
}
