namespace Haunt.Engine;

/// <summary>
/// A loop being composed: a mono buffer at one sample rate that instruments add into. Everything written past the
/// end wraps round to the start, so a note still ringing when the loop ends rings on at its beginning, and filters
/// run round the buffer twice so their state at the end is their state at the start: the loop has no seam.
/// </summary>
internal sealed class SynthLoop
{
    public SynthLoop(double seconds, int rate)
    {
        Rate = rate;
        Samples = new float[(int)Math.Round(seconds * rate)];
    }

    /// <summary>A loop of whole beats at a tempo: its length is exactly <paramref name="beats"/> beats.</summary>
    public static SynthLoop OfBeats(int beats, double beatsPerMinute, int rate, out double beat)
    {
        beat = 60.0 / beatsPerMinute;
        return new SynthLoop(beats * beat, rate);
    }

    public float[] Samples { get; }
    public int Rate { get; }
    public int Length => Samples.Length;
    public double Seconds => (double)Samples.Length / Rate;

    public int IndexOf(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds to the sample at an index, wrapping round the loop in either direction.</summary>
    public void Add(int index, double value)
    {
        var n = Samples.Length;
        index %= n;
        if (index < 0) index += n;
        Samples[index] += (float)value;
    }

    /// <summary>
    /// Runs a sample-by-sample process round the loop twice and keeps the second lap, so feedback and filter
    /// state carry across the seam. The process gets the dry sample and the index, and returns the wet sample.
    /// </summary>
    public void ProcessRound(Func<float, int, double> process)
    {
        var dry = (float[])Samples.Clone();
        for (var lap = 0; lap < 2; lap++)
            for (var i = 0; i < dry.Length; i++)
                Samples[i] = (float)process(dry[i], i);
    }

    /// <summary>Adds echoes: each repeat <paramref name="delaySeconds"/> later and <paramref name="feedback"/> as loud, round the loop.</summary>
    public void Echo(double delaySeconds, double feedback, double wet)
    {
        var d = Math.Max(1, IndexOf(delaySeconds));
        var n = Samples.Length;
        var dry = (float[])Samples.Clone();
        var tail = new float[n];
        for (var lap = 0; lap < 3; lap++)
            for (var i = 0; i < n; i++)
            {
                var from = (i - d) % n;
                if (from < 0) from += n;
                tail[i] = (float)((dry[from] + tail[from]) * feedback);
            }
        for (var i = 0; i < n; i++) Samples[i] = (float)(dry[i] + tail[i] * wet);
    }

    /// <summary>A one-pole low-pass over the whole loop; <paramref name="cutoffHz"/> sets how dark it gets.</summary>
    public void LowPass(double cutoffHz)
    {
        var a = OnePole(cutoffHz, Rate);
        var state = 0.0;
        ProcessRound((x, _) => state += a * (x - state));
    }

    /// <summary>Scales the loop to a peak level. Unlike an effect it is not faded at the end: its end runs into its start.</summary>
    public float[] Finish(float peak)
    {
        var max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        var gain = max > 1e-9f ? peak / max : 0f;
        for (var i = 0; i < Samples.Length; i++) Samples[i] *= gain;
        return Samples;
    }

    /// <summary>The coefficient of a one-pole low-pass at a cut-off frequency.</summary>
    public static double OnePole(double cutoffHz, int rate) => 1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / rate);
}
