using Haunt.Engine;

namespace Haunt.Engine.Tests.Audio;

/// <summary>A backend that records what the engine asked of it, to check what a player would hear.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, VoiceSettings> Live = new();

    public bool IsAvailable => true;

    public void Play(int voice, AudioClip clip, VoiceSettings settings)
    {
        Calls.Add($"play {voice} {clip.Name}");
        Live[voice] = settings;
    }

    public void Update(int voice, VoiceSettings settings) => Live[voice] = settings;

    public void Stop(int voice)
    {
        Calls.Add($"stop {voice}");
        Live.Remove(voice);
    }
}

internal sealed class ThrowingBackend : IAudioBackend
{
    public int Calls;
    public bool IsAvailable => true;
    public void Play(int voice, AudioClip clip, VoiceSettings settings) => Throw();
    public void Update(int voice, VoiceSettings settings) => Throw();
    public void Stop(int voice) => Throw();

    private void Throw()
    {
        Calls++;
        throw new InvalidOperationException("device unplugged");
    }
}

internal static class Clips
{
    /// <summary>A mono clip of the given length at 1000 Hz, so lengths are exact in frames.</summary>
    public static AudioClip Seconds(float seconds, string name = "tone") =>
        AudioClip.Create(name, new float[(int)MathF.Round(seconds * 1000)], 1, 1000);
}
