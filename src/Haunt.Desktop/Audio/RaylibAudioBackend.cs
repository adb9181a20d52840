using System.Runtime.CompilerServices;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop;

/// <summary>
/// Plays the engine's voices on the sound card through raylib. Each clip is uploaded once; each playing voice is
/// an alias of it, so the same clip can overlap itself. Loops restart when the device reports the sound finished.
/// Without a device (no sound card, a CI machine) nothing is opened and every call does nothing.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly ConditionalWeakTable<AudioClip, ClipSound> _clips = new();
    private readonly List<ClipSound> _loaded = new();
    private readonly Sound[] _voices = new Sound[AudioSystem.MaxVoices];
    private readonly bool[] _voiceLive = new bool[AudioSystem.MaxVoices];
    private readonly bool[] _voicePaused = new bool[AudioSystem.MaxVoices];
    private readonly Log _log;
    private readonly bool _opened;

    private sealed class ClipSound
    {
        public Sound sound;
        public bool ok;
    }

    public RaylibAudioBackend(Log log)
    {
        _log = log;
        if (!SoundDeviceProbe.MayHaveDevice())
        {
            _log.Info("audio: this machine has no sound card; playing silently");
            return;
        }
        Raylib.InitAudioDevice();
        _opened = Raylib.IsAudioDeviceReady();
        if (!_opened) _log.Info("audio: no sound device; playing silently");
    }

    public bool IsAvailable => _opened;

    public void Play(int voice, AudioClip clip, VoiceSettings settings)
    {
        if (!_opened) return;
        Stop(voice);
        var cs = SoundOf(clip);
        if (!cs.ok) return;
        var alias = Raylib.LoadSoundAlias(cs.sound);
        _voices[voice] = alias;
        _voiceLive[voice] = true;
        _voicePaused[voice] = false;
        Apply(alias, settings);
        Raylib.PlaySound(alias);
    }

    public void Update(int voice, VoiceSettings settings)
    {
        if (!_opened || !_voiceLive[voice]) return;
        var s = _voices[voice];
        Apply(s, settings);
        if (settings.Paused != _voicePaused[voice])
        {
            if (settings.Paused) Raylib.PauseSound(s);
            else Raylib.ResumeSound(s);
            _voicePaused[voice] = settings.Paused;
        }
        if (settings.Loop && !settings.Paused && !Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
    }

    public void Stop(int voice)
    {
        if (!_opened || !_voiceLive[voice]) return;
        Raylib.StopSound(_voices[voice]);
        Raylib.UnloadSoundAlias(_voices[voice]);
        _voiceLive[voice] = false;
    }

    private static void Apply(Sound s, VoiceSettings settings)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(settings.Volume, 0f, 1f));
        Raylib.SetSoundPitch(s, MathF.Max(0.01f, MathF.Abs(settings.Pitch)));
    }

    private unsafe ClipSound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known)) return known;
        var cs = new ClipSound();
        if (clip.Encoding == AudioClipEncoding.OggVorbis)
        {
            var wave = Raylib.LoadWaveFromMemory(".ogg", clip.EncodedBytes.ToArray());
            if (wave.Data != null)
            {
                cs.sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }
        }
        else if (clip.Frames > 0)
        {
            fixed (float* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Frames, // raylib 5 counts frames here, whatever the name
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                // raylib converts the samples into a buffer of its own, so the pinned array may move again afterwards.
                cs.sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        cs.ok = cs.sound.FrameCount > 0;
        if (!cs.ok) _log.WarningOnce($"audio: could not load the clip {clip.Name}; it stays silent");
        _clips.Add(clip, cs);
        _loaded.Add(cs);
        return cs;
    }

    public void Dispose()
    {
        if (!_opened) return;
        for (var i = 0; i < _voices.Length; i++) Stop(i);
        foreach (var cs in _loaded)
            if (cs.ok) Raylib.UnloadSound(cs.sound);
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
