namespace Haunt.Engine;

// The short sound effects, at SampleRate, each scaled to its peak and faded out at its very end.
public static partial class SoundSynth
{
    // ----- the effects -----

    // A bubble bursting: a sine whose pitch jumps up quickly, gone in a tenth of a second.
    private static float[] Pop()
    {
        var buf = Buffer(0.12f);
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var f = 300 + 900 * (1 - Math.Exp(-t * 60));
            phase += f / SampleRate;
            buf[i] = (float)(Math.Sin(Tau * phase) * Decay(t, 0.002, 28));
        }
        return Finish(buf, 0.8f);
    }

    // Air rushing past: noise through a low-pass filter whose cut-off rises and falls, swelling in and out.
    private static float[] Whoosh()
    {
        var buf = Buffer(0.45f);
        var noise = new Noise(11);
        var lp = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i) / 0.45;
            var cutoff = 0.02 + 0.25 * Math.Sin(Math.PI * t);
            lp += cutoff * (noise.Next() - lp);
            buf[i] = (float)(lp * Math.Sin(Math.PI * t) * 3.0);
        }
        return Finish(buf, 0.7f);
    }

    // The classic pickup: two quick square-ish notes, a fourth apart.
    private static float[] Coin()
    {
        var buf = Buffer(0.32f);
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var f = t < 0.07 ? 988.0 : 1319.0;
            phase += f / SampleRate;
            var tone = Soft(Square(phase), 0.6) * 0.6 + Math.Sin(Tau * phase) * 0.4;
            var env = t < 0.07 ? Decay(t, 0.002, 6) : Decay(t - 0.07, 0.001, 11);
            buf[i] = (float)(tone * env);
        }
        return Finish(buf, 0.6f);
    }

    // A soft step: a low thump with a short scuff of filtered noise.
    private static float[] Footstep()
    {
        var buf = Buffer(0.14f);
        var noise = new Noise(23);
        var lp = 0.0;
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            phase += (90 + 60 * Math.Exp(-t * 40)) / SampleRate;
            lp += 0.15 * (noise.Next() - lp);
            var thump = Math.Sin(Tau * phase) * Decay(t, 0.003, 35);
            var scuff = lp * Decay(t, 0.001, 50) * 2.0;
            buf[i] = (float)(thump * 0.8 + scuff);
        }
        return Finish(buf, 0.6f);
    }

    // A button tick: a very short bright blip.
    private static float[] Click()
    {
        var buf = Buffer(0.04f);
        var noise = new Noise(5);
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            phase += 2200.0 / SampleRate;
            buf[i] = (float)((Math.Sin(Tau * phase) * 0.7 + noise.Next() * 0.3) * Decay(t, 0.0005, 140));
        }
        return Finish(buf, 0.6f);
    }

    // A blast: a noise burst darkening as it fades, over a falling sub-bass boom.
    private static float[] Explosion()
    {
        var buf = Buffer(1.2f);
        var noise = new Noise(42);
        var lp = 0.0;
        var lp2 = 0.0;
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var cutoff = 0.03 + 0.5 * Math.Exp(-t * 6);
            lp += cutoff * (noise.Next() - lp);
            lp2 += cutoff * (lp - lp2);
            phase += (40 + 80 * Math.Exp(-t * 8)) / SampleRate;
            var boom = Math.Sin(Tau * phase) * Decay(t, 0.004, 3.5);
            buf[i] = (float)(Soft(lp2 * 3.5 * Decay(t, 0.002, 2.8) + boom * 0.9, 1.5));
        }
        return Finish(buf, 0.9f);
    }

    // A siren: a square-ish tone swinging between two pitches, twice.
    private static float[] Alarm()
    {
        var buf = Buffer(1.2f);
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var f = 620 + 260 * Math.Sin(Tau * t / 0.6 - Math.PI / 2) ;
            phase += f / SampleRate;
            var tone = Soft(Square(phase) * 0.5 + Saw(phase) * 0.5, 0.8);
            var env = Math.Min(1.0, t / 0.02) * Math.Min(1.0, (1.2 - t) / 0.05);
            buf[i] = (float)(tone * env);
        }
        return Finish(buf, 0.55f);
    }

    // A vacuum pulling in: rising filtered noise with a rising hum, cut off sharply at the end.
    private static float[] Suction()
    {
        var buf = Buffer(0.9f);
        var noise = new Noise(77);
        var lp = 0.0;
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i) / 0.9;
            lp += (0.04 + 0.3 * t * t) * (noise.Next() - lp);
            phase += (140 + 500 * t * t) / SampleRate;
            var hum = Math.Sin(Tau * phase) * 0.35;
            var env = Math.Min(1.0, t * 4) * Math.Min(1.0, (1 - t) * 30);
            buf[i] = (float)((lp * 2.5 + hum) * env);
        }
        return Finish(buf, 0.7f);
    }

    // An electric zap: a buzzing saw whose pitch dives, roughened by noise.
    private static float[] Zap()
    {
        var buf = Buffer(0.3f);
        var noise = new Noise(3);
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            phase += (1800 * Math.Exp(-t * 12) + 120) / SampleRate;
            var buzz = Saw(phase) * 0.7 + noise.Next() * 0.3;
            buf[i] = (float)(Soft(buzz, 1.2) * Decay(t, 0.001, 9));
        }
        return Finish(buf, 0.55f);
    }

    // Winning: a bright rising arpeggio ending on a held major chord.
    private static float[] WinJingle()
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5]; // C E G C
        var buf = Buffer(1.4f);
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * 0.12;
            var hold = n == notes.Length - 1 ? 1.0 : 0.5;
            AddNote(buf, notes[n], start, hold, 0.35);
        }
        AddNote(buf, 659.25, 0.36, 1.04, 0.2);
        AddNote(buf, 783.99, 0.36, 1.04, 0.2);
        return Finish(buf, 0.7f);
    }

    // Losing: three falling notes, the last one sagging in pitch.
    private static float[] LoseSting()
    {
        var buf = Buffer(1.1f);
        double[] notes = [392.0, 369.99, 349.23]; // G F# F
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * 0.22;
            var last = n == notes.Length - 1;
            var phase = 0.0;
            var from = (int)(start * SampleRate);
            for (var i = from; i < buf.Length; i++)
            {
                var t = T(i - from);
                var f = notes[n] * (last ? Math.Pow(2, -t * 0.5) : 1.0);
                phase += f / SampleRate;
                var len = last ? 0.85 : 0.24;
                if (t > len) break;
                var env = Math.Min(1.0, t / 0.01) * Math.Min(1.0, (len - t) / 0.06) * (last ? 1.0 : 0.9);
                buf[i] += (float)((Triangle(phase) * 0.7 + Square(phase) * 0.15) * env * 0.5);
            }
        }
        return Finish(buf, 0.7f);
    }

    // ----- building blocks -----

    private const double Tau = Math.PI * 2;

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static double T(int i) => (double)i / SampleRate;

    /// <summary>A fast attack then an exponential fall.</summary>
    private static double Decay(double t, double attack, double rate) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) * rate);

    private static double Square(double phase) => phase % 1.0 < 0.5 ? 1.0 : -1.0;

    private static double Saw(double phase) => 2.0 * (phase % 1.0) - 1.0;

    private static double Triangle(double phase) => 1.0 - 4.0 * Math.Abs((phase % 1.0) - 0.5);

    /// <summary>Soft clipping, so loud layers round off instead of cracking.</summary>
    private static double Soft(double x, double drive) => Math.Tanh(x * drive) / Math.Tanh(drive);

    private static void AddNote(float[] buf, double freq, double start, double length, double gain)
    {
        var from = (int)(start * SampleRate);
        var to = Math.Min(buf.Length, from + (int)(length * SampleRate));
        var phase = 0.0;
        for (var i = from; i < to; i++)
        {
            var t = T(i - from);
            phase += freq / SampleRate;
            var tone = Math.Sin(Tau * phase) * 0.6 + Triangle(phase * 2) * 0.25 + Square(phase) * 0.15;
            var env = Math.Min(1.0, t / 0.005) * Math.Exp(-t * 3.0) * Math.Min(1.0, (length - t) / 0.05);
            buf[i] += (float)(tone * env * gain);
        }
    }

    /// <summary>Scales the effect to a peak level and fades the last few milliseconds so it never ends on a click.</summary>
    private static float[] Finish(float[] buf, float peak)
    {
        var max = 0f;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        var gain = max > 1e-9f ? peak / max : 0f;
        var fade = Math.Min(buf.Length, SampleRate / 200);
        for (var i = 0; i < buf.Length; i++)
        {
            var tail = buf.Length - 1 - i;
            var f = tail < fade ? (float)tail / fade : 1f;
            buf[i] *= gain * f;
        }
        return buf;
    }

    /// <summary>White noise in -1..1 from a fixed seed (xorshift), the same on every machine.</summary>
    internal struct Noise
    {
        private uint _state;

        public Noise(uint seed) => _state = seed * 2654435761u | 1u;

        public double Next()
        {
            var x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return x / 2147483648.0 - 1.0;
        }
    }
}
