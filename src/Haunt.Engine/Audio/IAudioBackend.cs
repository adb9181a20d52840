namespace Haunt.Engine;

/// <summary>What one playing voice should sound like this frame.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop, bool Paused);

/// <summary>
/// The device side of the audio: the desktop plays voices through its sound card, tests and headless runs use
/// <see cref="SilentAudioBackend"/>. The engine decides when a voice starts and ends (from the clip's length),
/// so a run sounds or not but behaves the same. Every call comes from the main thread, once the frame's game code
/// has run. A backend must not touch the world; if it throws, the engine logs it once and goes silent.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device: voices are then tracked but never heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning on voice slot <paramref name="voice"/> (0 to <see cref="AudioSystem.MaxVoices"/> − 1).</summary>
    void Play(int voice, AudioClip clip, VoiceSettings settings);

    /// <summary>Called each frame for every voice that is still playing, with its current settings.</summary>
    void Update(int voice, VoiceSettings settings);

    /// <summary>Silences a voice slot; the slot may be reused by the next <see cref="Play"/>.</summary>
    void Stop(int voice);
}

/// <summary>No device: plays nothing, never fails.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public bool IsAvailable => false;
    public void Play(int voice, AudioClip clip, VoiceSettings settings) { }
    public void Update(int voice, VoiceSettings settings) { }
    public void Stop(int voice) { }
}
