/*
 * Checks how sound and vibration components behave in a PropsWorld that is created and disposed
 * within each test. Where start-up behaviour matters, a detached object gets its components and
 * settings first and joins the active scene last, so the components start with finished settings.
 * The tests then advance time with Frames, Seconds or Slide and read the AudioSource or the
 * recorded haptics.
 */
using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Props;

namespace Haunt.Game.Tests.FX;

/// <summary>The sound and vibration triggers a level places.</summary>
public class AudioTriggerTests
{
    /// <summary>
    /// The sample count is rate times seconds, so the default gives 110250 zero samples: five
    /// seconds of silence on one channel, long enough to still count as playing when a test looks.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 5f) => AudioClip.Create(name, new float[(int)(22050 * seconds)], 1, 22050);

    private static AudioSource Source(PropsWorld w, string name)
    {
        var s = w.World.CreateObject(name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = Clip(name);
        return s;
    }

    [Fact]
    public void ASoundTriggerPlaysForItsTargetOnEveryEntryAndForNothingElse()
    {
        using var w = new PropsWorld();
        var target = w.AddBall("Target", new Vector3(0, 0.5f, -3));
        var other = w.AddBall("Other", new Vector3(2, 0.5f, -3));
        var sound = Source(w, "Chime");
        w.AddVolume<SoundTrigger>("Sensor", new Vector3(0, 0.5f, 0), setUp: t =>
        {
            t.targetCollider = target.GetComponent<Collider>();
            t.audioSource = sound;
        });
        w.Frames(1);
        // The other ball goes in first and stays at the sensor's centre, so the later plays happen
        // with a non-target already inside.
        w.Slide(other, new Vector3(0, 0.5f, 0));
        Assert.False(sound.IsPlaying);
        // Stopping the sound clears IsPlaying, and sliding back to z = -3 leaves the sensor, so
        // the second pass succeeds only if a new entry starts the sound again.
        for (var i = 0; i < 2; i++)
        {
            w.Slide(target, new Vector3(0, 0.5f, 0));
            Assert.True(sound.IsPlaying);
            sound.Stop();
            w.Slide(target, new Vector3(0, 0.5f, -3));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AnOpeningSoundFadesOutOverFourSecondsAfterItsDelay(float delay)
    {
        using var w = new PropsWorld();
        var go = w.World.CreateDetached("Intro");
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip("intro", 10f);
        go.AddComponent<AudioController>().fadeDelay = delay;
        w.World.Scenes.ActiveScene.AddRoot(go);
        // With a delay of 1.5 the volume is read at 1.55, 3.55 and 5.65 s. An even four-second
        // fade gives about 0.99, 0.49 and 0 there, and the ten-second clip outlasts it.
        w.Seconds(delay + 0.05f);
        Assert.True(source.volume > 0.95f);
        w.Seconds(2f);
        Assert.InRange(source.volume, 0.4f, 0.6f);
        w.Seconds(2.1f);
        Assert.Equal(0f, source.volume);
    }

    [Fact]
    public void ARandomSoundPlayerPlaysOneOfItsSoundsAtStart()
    {
        using var w = new PropsWorld();
        var clips = new[] { Clip("a"), Clip("b"), Clip("c") };
        var picked = new HashSet<string>();
        for (var seed = 0; seed < 12; seed++)
        {
            // Fixed seeds make the picks repeatable. Twelve of them are enough for all three clips
            // to turn up, which the final count requires.
            w.World.Random.SetSeed(seed);
            var go = w.World.CreateDetached("Clatter" + seed);
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            var player = go.AddComponent<RandomSoundPlayer>();
            player.selfSource = source;
            player.possibleSounds = clips;
            w.World.Scenes.ActiveScene.AddRoot(go);
            w.Frames(2);
            Assert.True(source.IsPlaying);
            Assert.Contains(source.clip, clips);
            picked.Add(source.clip!.Name);
        }
        Assert.Equal(3, picked.Count);
    }

    [Theory]
    [InlineData(HapticType.LightImpact, true)]
    [InlineData(HapticType.HeavyImpact, true)]
    [InlineData(HapticType.Warning, true)]
    [InlineData(HapticType.LightImpact, false)]
    [InlineData(HapticType.HeavyImpact, false)]
    [InlineData(HapticType.Warning, false)]
    public void AHapticsTriggerPlaysItsKindAtStartAndOnCallOnlyWithVibrationOn(HapticType kind, bool vibration)
    {
        using var w = new PropsWorld();
        GamePrefs.Of(w.World).SetInt(PrefsKeys.IsVibrationOn, vibration ? 1 : 0);
        var go = w.World.CreateDetached("Buzz");
        var trigger = go.AddComponent<HapticsTrigger>();
        trigger.hapticType = kind;
        trigger.vibrateAtStart = true;
        w.World.Scenes.ActiveScene.AddRoot(go);
        w.Frames(2);
        trigger.DoHaptics();
        // With vibration on, one entry comes from the start and one from the direct call; with it
        // off, both must be silent.
        Assert.Equal(vibration ? [kind, kind] : [], w.Haptics.Played);
    }
}
