/*
 * Checks the sounds that SoundSynth renders from a name: one-shot effects, world loops, and the
 * SynthLoop buffer on which loop notes and echoes wrap round. The three TheoryData lists feed
 * names from SoundSynth itself into the theories, so a newly listed sound is tested without an
 * edit here. Loudness, length and clicks are judged by plain arithmetic on the samples. The last
 * test compares a fresh render with the WAV file on disk, so it needs the content folder and fails
 * once a sound is retuned without regenerating its file.
 */
using Haunt.Engine;

namespace Haunt.Engine.Tests.Audio;

public class SoundSynthTests
{
    public static TheoryData<string> Effects => new(SoundSynth.Names);

    public static TheoryData<string> Loops => new(SoundSynth.LoopNames);

    public static TheoryData<string> Everything => new(SoundSynth.AllNames);

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectIsAudibleWithinRangeAndEndsWithoutAClick(string name)
    {
        var s = SoundSynth.Render(name);
        // Lengths are counts of samples, so the bounds stand for 20 ms and 3 seconds at the common
        // rate.
        Assert.InRange(s.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * 3);
        var sumSquares = 0.0;
        var peak = 0f;
        foreach (var v in s)
        {
            Assert.False(float.IsNaN(v));
            // The root mean square of all samples measures loudness; peak alone would let a single
            // spike in near silence pass.
            sumSquares += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(sumSquares / s.Length) > 0.02, $"{name} is too quiet to hear");
        // Silence follows the last sample, so any height left there is heard as a step down to
        // zero.
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends on a jump");
    }

    [Fact]
    public void SoundsDifferFromEachOther()
    {
        // A sound's fingerprint is its length plus the sample a third of the way in. Two sounds
        // collide only if both match, so equal lengths are allowed as long as that one sample
        // differs.
        var lengths = SoundSynth.AllNames.Select(n => SoundSynth.Render(n)).Select(s => (s.Length, s[s.Length / 3])).ToArray();
        Assert.Equal(lengths.Length, lengths.Distinct().Count());
    }

    /// <summary>A world loop plays for some seconds, is heard, never clips, and stays small enough to ship several.</summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void EveryLoopIsAudibleSmallAndSomeSecondsLong(string name)
    {
        var s = SoundSynth.Render(name);
        var rate = SoundSynth.SampleRateOf(name);
        // A loop may use a lower rate than the effects, so its seconds come from its own rate.
        Assert.InRange(rate, 8000, SoundSynth.SampleRate);
        Assert.InRange(s.Length / (double)rate, 4.0, 16.0);
        // Two bytes a sample make the limit 204,800 samples. A loop of the full 16 seconds
        // therefore fits only at 12,800 Hz or below.
        Assert.True(s.Length * 2 <= 400 * 1024, $"{name} would be {s.Length * 2 / 1024} KB as 16-bit mono; keep a loop under 400 KB");
        var sumSquares = 0.0;
        var peak = 0f;
        foreach (var v in s)
        {
            Assert.True(float.IsFinite(v), $"{name} has a sample that is not a number");
            sumSquares += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(Math.Sqrt(sumSquares / s.Length) > 0.03, $"{name} is too quiet to hear");
    }

    /// <summary>
    /// Played again and again, a loop's end must run into its start as smoothly as its samples run into each other
    /// around the seam: a faded tail or a cut-off note clicks once every repeat.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void EveryLoopJoinsItsEndToItsStartWithoutAClick(string name)
    {
        var s = SoundSynth.Render(name);
        var local = 0f;
        // Takes the largest of the 63 steps at either end as the normal movement of the sound near
        // the seam.
        for (var i = 1; i < 64; i++)
        {
            local = MathF.Max(local, MathF.Abs(s[i] - s[i - 1]));
            local = MathF.Max(local, MathF.Abs(s[^i] - s[^(i + 1)]));
        }
        var seam = MathF.Abs(s[0] - s[^1]);
        // The small constant leaves room for rounding when the loop is almost still at both ends
        // and local is close to 0.
        Assert.True(seam <= 2f * local + 1e-3f, $"{name} jumps {seam:0.000} at the seam where its samples step at most {local:0.000}");
    }

    [Fact]
    public void ALoopMadeOfWholeBeatsLastsExactlyThoseBeats()
    {
        // At 120 beats a minute a beat lasts 0.5 s, so 12 beats are 6 s, or 96,000 samples at
        // 16,000 Hz.
        var loop = SynthLoop.OfBeats(12, 120, 16000, out var beat);
        Assert.Equal(0.5, beat, 9);
        Assert.Equal(6 * 16000, loop.Length);
    }

    [Fact]
    public void ANoteRingingPastTheEndOfALoopCarriesOnAtItsStart()
    {
        // One second at 1000 Hz gives 1000 slots: index 1003 wraps to 3, and -2 counts back from
        // the end to 998.
        var loop = new SynthLoop(1, 1000);
        loop.Add(1003, 0.5);
        loop.Add(-2, 0.25);
        Assert.Equal(0.5f, loop.Samples[3]);
        Assert.Equal(0.25f, loop.Samples[998]);
    }

    [Fact]
    public void EchoesWrapRoundTheLoop()
    {
        var loop = new SynthLoop(1, 1000);
        loop.Add(900, 1.0);
        // Each repeat halves: 0.5 at 100, 0.25 at 300, and 1/32 on reaching 900 again. Summing
        // those rounds gives the factor 32/31, so about 0.516 is expected at 100.
        loop.Echo(0.2, 0.5, 1.0);
        // 900 + 200 lands at 100, round the end; five repeats later the echo is back at 900 and feeds itself.
        const float again = 1f / (1f - 1f / 32f);
        Assert.Equal(0.5f * again, loop.Samples[100], 3);
        Assert.Equal(0.25f * again, loop.Samples[300], 3);
    }

    [Fact]
    public void RenderingIsRepeatable() => Assert.Equal(SoundSynth.Render("explosion"), SoundSynth.Render("explosion"));

    [Fact]
    public void AnUnknownEffectListsTheKnownOnes()
    {
        var ex = Assert.Throws<ArgumentException>(() => SoundSynth.Render("boing"));
        Assert.Contains("win_jingle", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>The committed WAV files are what the synthesiser makes today: rerun tools/SoundGen after tuning a sound.</summary>
    [Theory]
    [MemberData(nameof(Everything))]
    public void ShippedFilesMatchTheSynthesiser(string name)
    {
        var path = Path.Combine(TestPaths.ContentRoot, "Sounds", name + ".wav");
        Assert.True(File.Exists(path), $"{path} is missing: run dotnet run --project tools/SoundGen");
        var shipped = AudioClip.FromWav(name, File.ReadAllBytes(path));
        Assert.Equal(1, shipped.Channels);
        Assert.Equal(SoundSynth.SampleRateOf(name), shipped.Frequency);
        var fresh = SoundSynth.Render(name);
        Assert.Equal(fresh.Length, shipped.Samples.Length);
        // The file holds 16-bit steps while the render is float, so two steps of difference are
        // allowed for rounding.
        for (var i = 0; i < fresh.Length; i++)
            Assert.True(MathF.Abs(fresh[i] - shipped.Samples[i]) <= 2f / 32767f, $"{name} differs at sample {i}: rerun tools/SoundGen");
    }
}
