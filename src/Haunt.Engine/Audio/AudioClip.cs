namespace Haunt.Engine;

/// <summary>How a clip's sound is held.</summary>
public enum AudioClipEncoding
{
    /// <summary>Decoded samples in <see cref="AudioClip.Samples"/> (WAV files and synthesised sounds).</summary>
    Pcm,

    /// <summary>The Ogg Vorbis file as it stands in <see cref="AudioClip.EncodedBytes"/>; the player decodes it.</summary>
    OggVorbis,
}

/// <summary>
/// A sound asset: decoded samples (interleaved floats in -1..1) or an Ogg Vorbis file the audio device decodes.
/// The engine only needs its length to know when a voice has finished, so clips work the same without a device.
/// Clips are shared: copies of an object keep pointing at the same clip.
/// </summary>
public sealed class AudioClip : IAsset
{
    private readonly float[]? _samples;
    private readonly byte[]? _encoded;

    private AudioClip(string name, int channels, int frequency, long frames, float[]? samples, byte[]? encoded, AudioClipEncoding encoding)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 to 8 channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate must be positive");
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Frames = frames;
        _samples = samples;
        _encoded = encoded;
        Encoding = encoding;
    }

    public string Name { get; }

    /// <summary>1 mono, 2 stereo.</summary>
    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public long Frames { get; }

    public AudioClipEncoding Encoding { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)((double)Frames / Frequency);

    /// <summary>Interleaved samples of a PCM clip; empty for encoded clips.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The encoded file of an Ogg clip; empty for PCM clips.</summary>
    public ReadOnlySpan<byte> EncodedBytes => _encoded;

    /// <summary>A clip from samples made in code (interleaved when stereo). The array is kept, not copied.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels > 0 && samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        return new AudioClip(name, channels, frequency, channels > 0 ? samples.Length / channels : 0, samples, null, AudioClipEncoding.Pcm);
    }

    /// <summary>A clip that keeps an Ogg Vorbis file for the device to decode (see <see cref="OggInfo"/>).</summary>
    public static AudioClip FromOgg(string name, byte[] file, string? source = null)
    {
        var info = OggInfo.Read(file, source ?? name);
        return new AudioClip(name, info.Channels, info.SampleRate, info.Frames, null, file, AudioClipEncoding.OggVorbis);
    }

    /// <summary>A clip from a RIFF WAV file (see <see cref="WavFile"/>).</summary>
    public static AudioClip FromWav(string name, byte[] file, string? source = null)
    {
        var wav = WavFile.Read(file, source ?? name);
        return Create(name, wav.Samples, wav.Channels, wav.SampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
