namespace Haunt.Engine;

/// <summary>
/// The world's sound: a fixed table of voices that <see cref="AudioSource"/>s and <see cref="PlayOneShot"/> start,
/// a world-wide volume and mute, and the <see cref="Backend"/> that makes them heard. Voices advance in unscaled
/// time (a paused game still finishes its click), by the source's pitch, and end by themselves when their clip runs
/// out unless they loop. With no device everything behaves the same, silently. Steady play allocates nothing.
/// </summary>
public sealed class AudioSystem : IWorldSystem, IDisposable
{
    /// <summary>Voices that can sound at once; starting one more replaces the one that has played longest.</summary>
    public const int MaxVoices = 64;

    private readonly GameWorld _world;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private IAudioBackend _backend = SilentAudioBackend.Instance;
    private float _volume = 1f;
    private long _startSerial;
    private bool _backendFailed;

    private struct Voice
    {
        public bool active;
        public int generation;
        public AudioSource? source;
        public AudioClip clip;
        public float volumeScale;
        public bool oneShot;
        public bool loop;
        public bool paused;
        public double position;
        public long serial;
    }

    public AudioSystem(GameWorld world) => _world = world;

    public int Order => FrameOrder.Audio;

    /// <summary>Where voices are heard. Replacing it silences what the old one was playing and starts the rest anew on the new one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            for (var i = 0; i < MaxVoices; i++)
                if (_voices[i].active) Call(static (b, i, _) => b.Stop(i), i, default);
            _backend = value;
            _backendFailed = false;
            for (var i = 0; i < MaxVoices; i++)
                if (_voices[i].active) StartOnBackend(i);
        }
    }

    /// <summary>True when sound is actually heard (a device is open).</summary>
    public bool IsDeviceReady => !_backendFailed && _backend.IsAvailable;

    /// <summary>The world-wide volume, 0 to 1, multiplied into every voice.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = MathX.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Silences every voice while set; voices keep running, so unmuting picks them up where they are.</summary>
    public bool Mute { get; set; }

    /// <summary>Voices playing now (paused ones included).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < MaxVoices; i++)
                if (_voices[i].active) n++;
            return n;
        }
    }

    /// <summary>Plays a clip once at a volume, owned by no source (interface clicks, jingles). Null does nothing.</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        Start(null, clip, volume, oneShot: true, loop: false);
    }

    // ----- voices, for AudioSource -----

    internal int Start(AudioSource? source, AudioClip clip, float volumeScale, bool oneShot, bool loop)
    {
        var slot = FreeSlot();
        ref var v = ref _voices[slot];
        v.active = true;
        v.generation++;
        v.source = source;
        v.clip = clip;
        v.volumeScale = volumeScale;
        v.oneShot = oneShot;
        v.loop = loop;
        v.paused = false;
        v.position = 0;
        v.serial = ++_startSerial;
        StartOnBackend(slot);
        return Handle(slot, v.generation);
    }

    internal bool IsPlaying(int handle) => TryResolve(handle, out var slot) && _voices[slot].active;

    internal double PositionOf(int handle) => TryResolve(handle, out var slot) ? _voices[slot].position : 0;

    internal void SetPaused(int handle, bool paused)
    {
        if (TryResolve(handle, out var slot)) _voices[slot].paused = paused;
    }

    internal void Stop(int handle)
    {
        if (TryResolve(handle, out var slot)) Free(slot);
    }

    /// <summary>Stops every voice of a source (its clip and its one-shots).</summary>
    internal void StopAllOf(AudioSource source)
    {
        for (var i = 0; i < MaxVoices; i++)
            if (_voices[i].active && ReferenceEquals(_voices[i].source, source)) Free(i);
    }

    internal void SetPausedAllOf(AudioSource source, bool paused)
    {
        for (var i = 0; i < MaxVoices; i++)
            if (_voices[i].active && ReferenceEquals(_voices[i].source, source)) _voices[i].paused = paused;
    }

    /// <summary>Stops every voice.</summary>
    public void StopAll()
    {
        for (var i = 0; i < MaxVoices; i++)
            if (_voices[i].active) Free(i);
    }

    // ----- the frame -----

    void IWorldSystem.EndFrame()
    {
        var dt = _world.Time.UnscaledDeltaTime;
        for (var i = 0; i < MaxVoices; i++)
        {
            ref var v = ref _voices[i];
            if (!v.active) continue;
            if (v.source is { IsDestroyed: true })
            {
                Free(i);
                continue;
            }
            var settings = SettingsOf(in v);
            if (!settings.Paused) v.position += dt * MathF.Abs(settings.Pitch);
            var length = v.clip.Length;
            if (v.position >= length)
            {
                if (!settings.Loop || length <= 0f)
                {
                    Free(i);
                    continue;
                }
                v.position %= length;
            }
            Call(static (b, i, s) => b.Update(i, s), i, settings);
        }
    }

    void IWorldSystem.SceneUnloading(Scene scene)
    {
        for (var i = 0; i < MaxVoices; i++)
        {
            var src = _voices[i].source;
            if (_voices[i].active && src is { IsDestroyed: false } && src.GameObject.Scene == scene) Free(i);
        }
    }

    public void Dispose() => StopAll();

    private VoiceSettings SettingsOf(in Voice v)
    {
        var src = v.source;
        var volume = v.volumeScale * _volume;
        var pitch = 1f;
        var loop = v.loop;
        var paused = v.paused;
        if (src != null)
        {
            volume *= MathX.Clamp01(src.volume);
            pitch = src.pitch;
            if (src.mute) volume = 0f;
            if (!v.oneShot) loop = src.loop;
        }
        if (Mute) volume = 0f;
        return new VoiceSettings(volume, pitch, loop, paused);
    }

    private void StartOnBackend(int slot)
    {
        ref var v = ref _voices[slot];
        var clip = v.clip;
        var settings = SettingsOf(in v);
        if (_backendFailed) return;
        try
        {
            _backend.Play(slot, clip, settings);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private void Call(Action<IAudioBackend, int, VoiceSettings> call, int slot, VoiceSettings settings)
    {
        if (_backendFailed) return;
        try
        {
            call(_backend, slot, settings);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private void Fail(Exception ex)
    {
        // A broken sound device must never stop the game: say so once and carry on without sound.
        _backendFailed = true;
        _world.Log.Warning($"audio: the sound device failed ({ex.GetType().Name}: {ex.Message}); carrying on without sound");
    }

    private int FreeSlot()
    {
        var oldest = 0;
        for (var i = 0; i < MaxVoices; i++)
        {
            if (!_voices[i].active) return i;
            if (_voices[i].serial < _voices[oldest].serial) oldest = i;
        }
        Free(oldest);
        return oldest;
    }

    private void Free(int slot)
    {
        ref var v = ref _voices[slot];
        v.active = false;
        v.source = null;
        v.clip = null!;
        Call(static (b, i, _) => b.Stop(i), slot, default);
    }

    private static int Handle(int slot, int generation) => (generation << 8) | slot;

    private bool TryResolve(int handle, out int slot)
    {
        slot = handle & 0xFF;
        if (handle < 0 || slot >= MaxVoices) return false;
        return _voices[slot].active && _voices[slot].generation == handle >> 8;
    }
}

public sealed partial class GameWorld
{
    /// <summary>The world's sound: voices, world-wide volume and mute, the device.</summary>
    public AudioSystem Audio => System(static w => new AudioSystem(w));
}
