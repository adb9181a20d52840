/*
 * Checks what audio sources and the world's audio system do with voices: when they start, end,
 * pause, overlap, get replaced and how loud they are. Time moves only while HeadlessRunner runs
 * frames, 60 to the second, so clip lengths are tested as frame counts. Many tests leave the world
 * without a sound device, because the rules for voices must hold there too. Where it matters what
 * reaches a device, a RecordingBackend is plugged in and its calls and live voices are read, and a
 * ThrowingBackend plays the device that fails.
 */
using Haunt.Engine;

namespace Haunt.Engine.Tests.Audio;

public class AudioSourceBehaviourTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it. A deconstructed tuple cannot be
    /// declared with using, so the tests hand the world to a separate "using var _" right after the
    /// call.
    /// </summary>
    private static (GameWorld world, AudioSource source) SourceWith(AudioClip clip, bool playOnAwake = false, bool loop = false)
    {
        var world = new GameWorld();
        var go = world.CreateObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = playOnAwake;
        source.clip = clip;
        source.loop = loop;
        return (world, source);
    }

    [Fact]
    public void PlayedClipStopsOnItsOwnWhenItRunsOut()
    {
        var (world, source) = SourceWith(Clips.Seconds(0.5f));
        using var _ = world;
        // This frame runs before Play, so it does not count towards the clip's time.
        HeadlessRunner.RunFrames(world, 1);
        source.Play();
        Assert.True(source.IsPlaying);
        HeadlessRunner.RunFrames(world, 29); // 29/60 s: not yet
        Assert.True(source.IsPlaying);
        // 0.5 s is 30 frames. 29 + 2 = 31 goes one past the end, so rounding in the frame times
        // cannot decide the result.
        HeadlessRunner.RunFrames(world, 2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void LoopingClipKeepsPlayingAndWrapsItsTime()
    {
        var (world, source) = SourceWith(Clips.Seconds(0.25f), loop: true);
        using var _ = world;
        HeadlessRunner.RunFrames(world, 1);
        source.Play();
        // 40 frames are 0.67 s, more than two passes of the 0.25 s clip, so the time must have
        // wrapped to stay in range.
        HeadlessRunner.RunFrames(world, 40);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.time, 0f, 0.25f);
        source.loop = false; // read live: the current pass is the last
        // A whole pass is 15 frames, so 16 are enough wherever in the clip the loop was switched
        // off.
        HeadlessRunner.RunFrames(world, 16);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(2f, 15, false)]   // double speed: half a second of clip lasts a quarter second
    [InlineData(0.5f, 50, true)]  // half speed: still going after most of a second
    public void PitchChangesHowLongAClipLasts(float pitch, int frames, bool stillPlaying)
    {
        var (world, source) = SourceWith(Clips.Seconds(0.5f));
        using var _ = world;
        source.pitch = pitch;
        HeadlessRunner.RunFrames(world, 1);
        source.Play();
        // At pitch 2 the 0.5 s clip lasts 15 frames and at 0.5 it lasts 60. The extra frame makes
        // the runs 16 and 51, just past the end in the first case and well before it in the
        // second.
        HeadlessRunner.RunFrames(world, frames + 1);
        Assert.Equal(stillPlaying, source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheObjectBecomesActive()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("speaker");
        // The object is inactive while the clip is assigned, so the source does not wake up with
        // nothing to play. playOnAwake is left alone, so the test also relies on it being on by
        // default.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clips.Seconds(1f);
        Assert.False(source.IsPlaying);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void DisabledSourceStartsNothingAndDisablingStopsItsSounds()
    {
        var (world, source) = SourceWith(Clips.Seconds(1f));
        using var _ = world;
        HeadlessRunner.RunFrames(world, 1);
        source.Play();
        source.PlayOneShot(Clips.Seconds(1f, "shot"));
        Assert.Equal(2, world.Audio.ActiveVoiceCount);

        // Disabling ends the main clip and the one-shot alike. The calls that follow are ignored
        // without an exception.
        source.Enabled = false;
        Assert.Equal(0, world.Audio.ActiveVoiceCount);
        source.Play();
        source.PlayOneShot(Clips.Seconds(1f, "shot"));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void DestroyingTheObjectStopsItsSounds()
    {
        var backend = new RecordingBackend();
        var (world, source) = SourceWith(Clips.Seconds(2f));
        using var _ = world;
        world.Audio.Backend = backend;
        HeadlessRunner.RunFrames(world, 1);
        source.Play();
        world.Destroy(source.GameObject);
        // The check comes a frame after Destroy, so the test does not ask for the sounds to stop
        // at once.
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(0, world.Audio.ActiveVoiceCount);
        // The backend must have been told to stop as well. A voice dropped only from the engine's
        // count would still be heard.
        Assert.Empty(backend.Live);
    }

    [Fact]
    public void OneShotsOverlapTheMainClipWithoutCountingAsIt()
    {
        var (world, source) = SourceWith(Clips.Seconds(1f));
        using var _ = world;
        HeadlessRunner.RunFrames(world, 1);
        source.PlayOneShot(Clips.Seconds(1f, "a"));
        source.PlayOneShot(Clips.Seconds(1f, "b"));
        // IsPlaying speaks for the main clip alone, while the voice count includes one-shots.
        Assert.False(source.IsPlaying);
        Assert.Equal(2, world.Audio.ActiveVoiceCount);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(3, world.Audio.ActiveVoiceCount);
        source.Play(); // a restart replaces the main voice, it does not add one
        Assert.Equal(3, world.Audio.ActiveVoiceCount);
        // Stop is wider than IsPlaying: it ends the one-shots too, taking the count from 3 to 0.
        source.Stop();
        Assert.Equal(0, world.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void PauseHoldsTheClipWhereItIs()
    {
        var (world, source) = SourceWith(Clips.Seconds(0.5f));
        using var _ = world;
        HeadlessRunner.RunFrames(world, 1);
        source.Play();
        HeadlessRunner.RunFrames(world, 10);
        source.Pause();
        var at = source.time;
        // Ten of the clip's 30 frames are used up. These 60 would end it several times over if its
        // time still ran.
        HeadlessRunner.RunFrames(world, 60);
        Assert.Equal(at, source.time);
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        // About 20 frames are left after the pause, so 25 reach the end.
        HeadlessRunner.RunFrames(world, 25);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SoundsKeepGoingWhileTheGameIsPaused()
    {
        var (world, source) = SourceWith(Clips.Seconds(0.5f));
        using var _ = world;
        HeadlessRunner.RunFrames(world, 1);
        // A time scale of zero stops game time, so the clip can run out in these 32 frames only if
        // voices follow unscaled time.
        world.Time.TimeScale = 0f;
        source.Play();
        HeadlessRunner.RunFrames(world, 32);
        Assert.False(source.IsPlaying);
    }
}

public class AudioMixTests
{
    [Fact]
    public void VoiceVolumeIsSourceTimesOneShotScaleTimesWorldVolume()
    {
        using var world = new GameWorld();
        var backend = new RecordingBackend();
        world.Audio.Backend = backend;
        var source = world.CreateObject("s").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = 0.5f;
        world.Audio.Volume = 0.8f;
        source.PlayOneShot(Clips.Seconds(1f), 0.5f);
        // Assert.Single returns the one live entry, and its key is the voice number to follow from
        // here on.
        var voice = Assert.Single(backend.Live).Key;
        // 0.5 source × 0.5 one-shot × 0.8 world = 0.2. With the source at 1 it becomes 0.4 below,
        // so the one-shot's scale stays with the voice.
        Assert.Equal(0.2f, backend.Live[voice].Volume, 5);

        source.volume = 1f; // changes reach voices already playing
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(0.4f, backend.Live[voice].Volume, 5);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void MuteSilencesWithoutStopping(bool worldMute, bool sourceMute)
    {
        using var world = new GameWorld();
        var backend = new RecordingBackend();
        world.Audio.Backend = backend;
        var source = world.CreateObject("s").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Clips.Seconds(1f);
        source.Play();
        world.Audio.Mute = worldMute;
        source.mute = sourceMute;
        // Mute reaches the backend with the next frame's update, so a frame must run before the
        // volume is read.
        HeadlessRunner.RunFrames(world, 1);
        // There is still one live voice, at volume zero: muting does not stop it, so it can be
        // heard again later.
        Assert.Equal(0f, Assert.Single(backend.Live).Value.Volume);
        Assert.True(source.IsPlaying);
        world.Audio.Mute = false;
        source.mute = false;
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(1f, Assert.Single(backend.Live).Value.Volume);
    }

    /// <summary>
    /// NaN needs a row of its own because it fails every comparison, so an ordinary clamp would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void WorldVolumeStaysWithinZeroAndOne(float given, float kept)
    {
        using var world = new GameWorld();
        world.Audio.Volume = given;
        Assert.Equal(kept, world.Audio.Volume);
    }

    [Fact]
    public void WhenEveryVoiceIsTakenTheOldestMakesRoom()
    {
        using var world = new GameWorld();
        var backend = new RecordingBackend();
        world.Audio.Backend = backend;
        var first = Clips.Seconds(5f, "first");
        world.Audio.PlayOneShot(first);
        // Counting starts at 1 because the first clip already holds a voice. No frames run in this
        // test, so no voice ends by itself and makes room.
        for (var i = 1; i < AudioSystem.MaxVoices; i++) world.Audio.PlayOneShot(Clips.Seconds(5f, "n" + i));
        Assert.Equal(AudioSystem.MaxVoices, world.Audio.ActiveVoiceCount);
        world.Audio.PlayOneShot(Clips.Seconds(5f, "newest"));
        Assert.Equal(AudioSystem.MaxVoices, world.Audio.ActiveVoiceCount);
        // Voice 0 was the first one given out. It is stopped before its number is used again, and
        // the new clip's start is the last call made.
        Assert.Contains("stop 0", backend.Calls);
        Assert.Equal("play 0 newest", backend.Calls[^1]);
    }

    [Fact]
    public void AStolenVoiceNoLongerCountsForItsSource()
    {
        using var world = new GameWorld();
        var source = world.CreateObject("s").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Clips.Seconds(5f);
        source.Play();
        // Together with the source's clip this is one sound more than there are voices, so the
        // oldest, the source's, is taken. Its number now plays another clip, which the source must
        // not mistake for its own.
        for (var i = 0; i < AudioSystem.MaxVoices; i++) world.Audio.PlayOneShot(Clips.Seconds(5f));
        Assert.False(source.IsPlaying);
    }
}

public class AudioWithoutDeviceTests
{
    [Fact]
    public void NoDeviceIsSilentButKeepsEveryRule()
    {
        using var world = new GameWorld();
        // No backend is assigned in this test, so it shows how a new world starts out.
        Assert.False(world.Audio.IsDeviceReady);
        var go = world.CreateObject("s");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundSynth.Clip("pop");
        go.SetActive(true);
        Assert.True(source.IsPlaying); // play on awake
        world.Audio.PlayOneShot(SoundSynth.Clip("coin"));
        // One second has to outlast both synthesized clips, or the count below would not be zero.
        HeadlessRunner.RunSeconds(world, 1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.ActiveVoiceCount);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingDeviceIsReportedOnceAndTheGameGoesOnSilently()
    {
        using var world = new GameWorld();
        var broken = new ThrowingBackend();
        world.Audio.Backend = broken;
        var source = world.CreateObject("s").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Clips.Seconds(0.5f);
        source.Play();
        source.PlayOneShot(Clips.Seconds(0.5f));
        HeadlessRunner.RunFrames(world, 40);

        // The first Play fails and counts one call. The one-shot and the 40 frames after it must
        // not reach the broken backend again.
        Assert.Equal(1, broken.Calls);
        Assert.False(world.Audio.IsDeviceReady);
        Assert.Single(world.Log.Lines, l => l.Contains("sound device failed", StringComparison.Ordinal));
        Assert.False(source.IsPlaying); // time still ran out as it would have with sound
    }

    [Fact]
    public void SwitchingBackendsCarriesPlayingVoicesOver()
    {
        using var world = new GameWorld();
        var source = world.CreateObject("s").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Clips.Seconds(2f, "music");
        source.Play();
        var backend = new RecordingBackend();
        // Assigning a backend starts the voices already playing on the new one.
        world.Audio.Backend = backend;
        Assert.Contains(backend.Calls, c => c.EndsWith(" music", StringComparison.Ordinal));
        world.Audio.Backend = SilentAudioBackend.Instance;
        // The old backend is told to stop its voices when it is replaced, while for the source the
        // clip plays on.
        Assert.Empty(backend.Live);
        Assert.True(source.IsPlaying);
    }
}

public class AudioSteadyStateTests
{
    [Fact]
    public void PlayingVoicesCostNoAllocationsPerFrame()
    {
        using var world = new GameWorld();
        world.Audio.Backend = new RecordingBackend();
        var source = world.CreateObject("s").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = Clips.Seconds(0.3f);
        source.Play();
        // The one-shots last 30 s and the test runs 3.5 s, so none ends while bytes are counted.
        // The looping clip of 0.3 s wraps several times, so wrapping is measured too.
        for (var i = 0; i < 8; i++) world.Audio.PlayOneShot(Clips.Seconds(30f));
        HeadlessRunner.RunFrames(world, 30); // warm up

        // A real per-frame allocation shows in every round; the runtime's one-off work (tiering up) in one at most.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            // The counter covers this thread only, which keeps tests running on other threads out
            // of the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            HeadlessRunner.RunFrames(world, 60);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Guards the measurement: zero bytes would prove nothing if the source had gone quiet.
        Assert.True(source.IsPlaying);
        Assert.Equal(0, fewest);
    }
}
