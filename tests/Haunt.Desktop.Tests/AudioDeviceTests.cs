/*
 * Exercises sound through raylib at two levels. The decoding test feeds a clip's kept Ogg bytes to
 * raylib's own loader and compares lengths and rates; the device test drives a whole GameWorld
 * through the raylib backend and then reads the voice count and the log. Both read the same coin
 * fixture, found relative to the content folder.
 */
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Tests;

public class OggDecodingTests
{
    internal static string CoinOgg =>
        Path.Combine(Path.GetDirectoryName(ContentFolder.Find().TrimEnd('/'))!, "tests", "Haunt.Engine.Tests", "Audio", "Fixtures", "coin.ogg");

    [Fact]
    public unsafe void RaylibDecodesTheOggClipsTheEngineKeeps()
    {
        var clip = AudioClip.FromOgg("coin", File.ReadAllBytes(CoinOgg));
        var wave = Raylib.LoadWaveFromMemory(".ogg", clip.EncodedBytes.ToArray());
        try
        {
            Assert.True(wave.Data != null, "raylib could not decode the file");
            Assert.Equal((uint)clip.Frames, wave.SampleCount);
            Assert.Equal((uint)clip.Frequency, wave.SampleRate);
        }
        finally
        {
            // The decoded samples are native memory outside the garbage collector, so they are
            // released even when an assertion above throws.
            Raylib.UnloadWave(wave);
        }
    }
}

public class AudioDeviceTests
{
    [Fact]
    public void TheDesktopPlayerIsHarmlessWithOrWithoutASoundCard()
    {
        using var world = new GameWorld();
        using var device = new RaylibAudioBackend(world.Log);
        world.Audio.Backend = device;
        world.Audio.Volume = 0f; // a developer's machine with speakers stays quiet during tests
        var source = world.CreateObject("speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = SoundSynth.Clip("zap");
        source.Play();
        source.PlayOneShot(SoundSynth.Clip("coin"));
        world.Audio.PlayOneShot(AudioClip.FromOgg("coin", File.ReadAllBytes(OggDecodingTests.CoinOgg)));
        HeadlessRunner.RunSeconds(world, 0.7f);
        source.Pause();
        HeadlessRunner.RunFrames(world, 3);
        source.Stop();
        // Locals are disposed in reverse order, the device before the world, so the silent backend
        // takes over first and the world isn't left holding a disposed one.
        world.Audio.Backend = SilentAudioBackend.Instance;

        Assert.Equal(0, world.Audio.ActiveVoiceCount);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("warning: audio", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
    }
}
