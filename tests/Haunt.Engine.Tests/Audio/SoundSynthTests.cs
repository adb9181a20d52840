using Haunt.Engine;

namespace Haunt.Engine.Tests.Audio;

public class SoundSynthTests
{
    public static TheoryData<string> Effects => new(SoundSynth.Names);

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectIsAudibleWithinRangeAndEndsWithoutAClick(string name)
    {
        var s = SoundSynth.Render(name);
        Assert.InRange(s.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * 3);
        var sumSquares = 0.0;
        var peak = 0f;
        foreach (var v in s)
        {
            Assert.False(float.IsNaN(v));
            sumSquares += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(sumSquares / s.Length) > 0.02, $"{name} is too quiet to hear");
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends on a jump");
    }

    [Fact]
    public void EffectsSoundDifferentFromEachOther()
    {
        var lengths = SoundSynth.Names.Select(n => SoundSynth.Render(n)).Select(s => (s.Length, s[s.Length / 3])).ToArray();
        Assert.Equal(lengths.Length, lengths.Distinct().Count());
    }

    [Fact]
    public void RenderingIsRepeatable() => Assert.Equal(SoundSynth.Render("explosion"), SoundSynth.Render("explosion"));

    [Fact]
    public void AnUnknownEffectListsTheKnownOnes()
    {
        var ex = Assert.Throws<ArgumentException>(() => SoundSynth.Render("boing"));
        Assert.Contains("win_jingle", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>The committed WAV files are what the synthesiser makes today: rerun tools/SoundGen after tuning an effect.</summary>
    [Theory]
    [MemberData(nameof(Effects))]
    public void ShippedFilesMatchTheSynthesiser(string name)
    {
        var path = Path.Combine(TestPaths.ContentRoot, "Sounds", name + ".wav");
        Assert.True(File.Exists(path), $"{path} is missing: run dotnet run --project tools/SoundGen");
        var shipped = AudioClip.FromWav(name, File.ReadAllBytes(path));
        var fresh = SoundSynth.Render(name);
        Assert.Equal(fresh.Length, shipped.Samples.Length);
        for (var i = 0; i < fresh.Length; i++)
            Assert.True(MathF.Abs(fresh[i] - shipped.Samples[i]) <= 2f / 32767f, $"{name} differs at sample {i}: rerun tools/SoundGen");
    }
}
