namespace Haunt.Engine;

// The instruments the loops are played on. Each adds one note (or one hit) into a loop at a time in seconds;
// whatever rings past the loop's end wraps round to its start.
public static partial class SoundSynth
{
    private enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
    }

    /// <summary>The frequency of a MIDI note number (69 is the A above middle C, 440 Hz).</summary>
    private static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>
    /// A plucked string (Karplus-Strong): a burst of noise circulating in a delay line one period long, softened
    /// a little on every pass. <paramref name="brightness"/> 0..1 is how much of the pluck's edge survives the
    /// first passes; <paramref name="sustain"/> close to 1 rings longer.
    /// </summary>
    private static void Pluck(SynthLoop loop, double start, double freq, double length, double gain,
        double brightness = 0.5, double sustain = 0.996, uint seed = 1)
    {
        var rate = loop.Rate;
        var count = (int)(length * rate);
        var period = Math.Max(2.0, rate / freq - 0.5); // the averaging filter adds half a sample
        var size = (int)Math.Ceiling(period) + 2;
        var line = new double[size];
        var noise = new Noise(seed + (uint)(freq * 7));
        var lp = 0.0;
        for (var i = 0; i < size; i++)
        {
            lp += (0.25 + 0.75 * brightness) * (noise.Next() - lp);
            line[i] = lp;
        }
        var from = loop.IndexOf(start);
        var write = 0;
        var previous = 0.0;
        var release = Math.Min(0.05, length * 0.3);
        for (var n = 0; n < count; n++)
        {
            // Read one period back, between two stored samples.
            var back = write - period;
            while (back < 0) back += size;
            var i0 = (int)back;
            var frac = back - i0;
            var delayed = line[i0 % size] * (1 - frac) + line[(i0 + 1) % size] * frac;
            var y = sustain * 0.5 * (delayed + previous);
            previous = delayed;
            line[write] = y;
            write = (write + 1) % size;
            var t = (double)n / rate;
            var env = Math.Min(1.0, (length - t) / release);
            loop.Add(from + n, y * env * gain);
        }
    }

    /// <summary>
    /// A bell (two-operator FM): a sine whose phase is bent by another sine at <paramref name="ratio"/> times the pitch;
    /// the bending dies away faster than the tone, so the strike is bright and the ring pure. Whole ratios ring like a
    /// music box, odd ones like glass.
    /// </summary>
    private static void Bell(SynthLoop loop, double start, double freq, double length, double gain,
        double ratio = 3.5, double index = 2.0, double decay = 2.5)
    {
        var rate = loop.Rate;
        var count = (int)(length * rate);
        var from = loop.IndexOf(start);
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / rate;
            var mod = index * Math.Exp(-t * decay * 2.5) * Math.Sin(Tau * freq * ratio * t);
            var env = Math.Min(1.0, t / 0.002) * Math.Exp(-t * decay) * Math.Min(1.0, (length - t) / 0.03);
            loop.Add(from + n, Math.Sin(Tau * freq * t + mod) * env * gain);
        }
    }

    /// <summary>
    /// A held note of one oscillator through a gentle low-pass: rises over <paramref name="attack"/>, holds, and falls
    /// over <paramref name="release"/> at its end; <paramref name="vibrato"/> is the depth in semitones at 5.5 Hz.
    /// </summary>
    private static void Tone(SynthLoop loop, double start, double freq, double length, double gain, Wave wave,
        double attack = 0.01, double release = 0.08, double cutoffHz = 4000, double vibrato = 0, double detune = 0)
    {
        var rate = loop.Rate;
        var count = (int)(length * rate);
        var from = loop.IndexOf(start);
        var a = SynthLoop.OnePole(cutoffHz, rate);
        var phase = 0.0;
        var lp = 0.0;
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / rate;
            var f = freq * Math.Pow(2.0, (detune + vibrato * Math.Sin(Tau * 5.5 * t) * Math.Min(1.0, t / 0.3)) / 12.0);
            var dt = f / rate;
            phase += dt;
            phase -= Math.Floor(phase);
            lp += a * (Oscillator(wave, phase, dt) - lp);
            var env = Math.Min(1.0, t / Math.Max(attack, 1e-4)) * Math.Clamp((length - t) / Math.Max(release, 1e-4), 0.0, 1.0);
            loop.Add(from + n, lp * env * gain);
        }
    }

    /// <summary>A short note that starts at full strength and dies away (a pizzicato, a blip, a synth pluck).</summary>
    private static void Blip(SynthLoop loop, double start, double freq, double length, double gain, Wave wave,
        double decay = 12, double cutoffHz = 3000)
    {
        var rate = loop.Rate;
        var count = (int)(length * rate);
        var from = loop.IndexOf(start);
        var a = SynthLoop.OnePole(cutoffHz, rate);
        var phase = 0.0;
        var lp = 0.0;
        var dt = freq / rate;
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / rate;
            phase += dt;
            phase -= Math.Floor(phase);
            lp += a * (Oscillator(wave, phase, dt) - lp);
            var env = Math.Min(1.0, t / 0.002) * Math.Exp(-t * decay) * Math.Min(1.0, (length - t) / 0.01);
            loop.Add(from + n, lp * env * gain);
        }
    }

    /// <summary>A bass drum: a sine falling from a knock to a thud.</summary>
    private static void Kick(SynthLoop loop, double start, double gain, double low = 48, double decay = 9)
    {
        var rate = loop.Rate;
        var count = (int)(0.35 * rate);
        var from = loop.IndexOf(start);
        var phase = 0.0;
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / rate;
            phase += (low + 90 * Math.Exp(-t * 35)) / rate;
            var env = Math.Min(1.0, t / 0.002) * Math.Exp(-t * decay) * Math.Min(1.0, (0.35 - t) / 0.02);
            loop.Add(from + n, Math.Sin(Tau * phase) * env * gain);
        }
    }

    /// <summary>
    /// A burst of noise between filters (a hat, a shaker, a brush, a step): <paramref name="lowHz"/>
    /// takes away the rumble below (one pole), <paramref name="highHz"/> the hiss above (two poles, so it is really gone).
    /// </summary>
    private static void NoiseHit(SynthLoop loop, double start, double length, double gain, double lowHz, double highHz,
        double decay, uint seed, double attack = 0.001)
    {
        var rate = loop.Rate;
        var count = (int)(length * rate);
        var from = loop.IndexOf(start);
        var noise = new Noise(seed);
        var aLow = SynthLoop.OnePole(lowHz, rate);
        var aHigh = SynthLoop.OnePole(highHz, rate);
        double low = 0, high = 0, top = 0;
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / rate;
            var x = noise.Next();
            top += aHigh * (x - top);
            high += aHigh * (top - high);
            low += aLow * (high - low);
            var env = Math.Min(1.0, t / attack) * Math.Exp(-t * decay) * Math.Min(1.0, (length - t) / 0.01);
            loop.Add(from + n, (high - low) * env * gain);
        }
    }

    /// <summary>A sine gliding from one pitch to another (a bird's chirp, a drop of water, a bubble).</summary>
    private static void Glide(SynthLoop loop, double start, double fromHz, double toHz, double length, double gain,
        double decay = 0, double attack = 0.004)
    {
        var rate = loop.Rate;
        var count = (int)(length * rate);
        var from = loop.IndexOf(start);
        var phase = 0.0;
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / rate;
            var k = t / length;
            phase += (fromHz * Math.Pow(toHz / fromHz, k)) / rate;
            var env = Math.Min(1.0, t / attack) * Math.Exp(-t * decay) * Math.Min(1.0, (length - t) / 0.008);
            loop.Add(from + n, Math.Sin(Tau * phase) * env * gain);
        }
    }

    /// <summary>
    /// Fills a loop with noise shaped by a band of one-pole filters (one below, two above) whose loudness follows <paramref name="swell"/>
    /// (seconds into the loop to 0..1): wind, breeze, running water, room tone. The filters run round the loop twice.
    /// </summary>
    private static void NoiseBed(SynthLoop loop, double gain, double lowHz, double highHz, uint seed, Func<double, double> swell)
    {
        var n = loop.Length;
        var noise = new Noise(seed);
        var source = new double[n];
        for (var i = 0; i < n; i++) source[i] = noise.Next();
        var aLow = SynthLoop.OnePole(lowHz, loop.Rate);
        var aHigh = SynthLoop.OnePole(highHz, loop.Rate);
        double low = 0, high = 0, top = 0;
        var bed = new double[n];
        for (var lap = 0; lap < 2; lap++)
            for (var i = 0; i < n; i++)
            {
                top += aHigh * (source[i] - top);
                high += aHigh * (top - high);
                low += aLow * (high - low);
                bed[i] = high - low;
            }
        for (var i = 0; i < n; i++) loop.Add(i, bed[i] * swell((double)i / loop.Rate) * gain);
    }

    /// <summary>
    /// A tone held through the whole loop (a drone, a hum). Its pitch is nudged to fit the loop a whole number of
    /// times, so its wave meets itself at the seam; <paramref name="swell"/> (seconds to 0..1) shapes its loudness.
    /// </summary>
    private static void Drone(SynthLoop loop, double freq, double gain, Wave wave, double cutoffHz, Func<double, double> swell)
    {
        var seconds = loop.Seconds;
        var cycles = Math.Max(1.0, Math.Round(freq * seconds));
        var n = loop.Length;
        var dt = cycles / n;
        var a = SynthLoop.OnePole(cutoffHz, loop.Rate);
        var lp = 0.0;
        var tone = new double[n];
        for (var lap = 0; lap < 2; lap++)
            for (var i = 0; i < n; i++)
            {
                var phase = i * dt % 1.0;
                lp += a * (Oscillator(wave, phase, dt) - lp);
                tone[i] = lp;
            }
        for (var i = 0; i < n; i++) loop.Add(i, tone[i] * swell((double)i / loop.Rate) * gain);
    }

    /// <summary>A slow wave that fits the loop a whole number of times: 0..1, for swells that repeat without a seam.</summary>
    private static double Cycle(double t, double loopSeconds, int times, double offset = 0) =>
        0.5 + 0.5 * Math.Sin(Tau * (times * t / loopSeconds + offset));

    /// <summary>One sample of a wave at a phase (0..1); the square and the saw are smoothed at their jumps so high notes do not alias.</summary>
    private static double Oscillator(Wave wave, double phase, double dt) => wave switch
    {
        Wave.Sine => Math.Sin(Tau * phase),
        Wave.Triangle => 1.0 - 4.0 * Math.Abs(phase - 0.5),
        Wave.Square => (phase < 0.5 ? 1.0 : -1.0) + Blep(phase, dt) - Blep((phase + 0.5) % 1.0, dt),
        _ => 2.0 * phase - 1.0 - Blep(phase, dt),
    };

    /// <summary>The polynomial correction that rounds off a jump of a wave near phase 0.</summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}
