namespace Haunt.Engine;

// The minigames' effects: a drum kit, the tap-to-fly flap and crash, the quiz's right and wrong, the strongman's
// bell and its dull miss, statues grinding over stone, and the planets meeting in a flash. At SampleRate, like every
// effect, each scaled to its peak and faded out at its very end.
public static partial class SoundSynth
{
    // A bass drum: a sine that drops from 130 Hz to 50 Hz in a few hundredths of a second, with a soft click on top.
    private static float[] DrumKick()
    {
        var buf = Buffer(0.45f);
        var noise = new Noise(31);
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            phase += (50 + 80 * Math.Exp(-t * 35)) / SampleRate;
            var body = Math.Sin(Tau * phase) * Decay(t, 0.002, 7);
            var click = noise.Next() * Decay(t, 0.0005, 300) * 0.4;
            buf[i] = (float)Soft(body + click, 1.3);
        }
        return Finish(buf, 0.85f);
    }

    // A snare: a short 190 Hz knock under a longer rattle of bright noise.
    private static float[] DrumSnare()
    {
        var buf = Buffer(0.3f);
        var noise = new Noise(47);
        var hp = 0.0;
        var last = 0.0;
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            phase += (190 + 40 * Math.Exp(-t * 50)) / SampleRate;
            var n = noise.Next();
            hp = 0.8 * (hp + n - last); // a plain high-pass keeps the rattle crisp
            last = n;
            var knock = Math.Sin(Tau * phase) * Decay(t, 0.001, 28);
            var rattle = hp * Decay(t, 0.001, 14);
            buf[i] = (float)(knock * 0.7 + rattle * 0.8);
        }
        return Finish(buf, 0.75f);
    }

    // A floor tom: a round, slightly sagging 140 Hz note with a little skin noise at the hit.
    private static float[] DrumTom()
    {
        var buf = Buffer(0.5f);
        var noise = new Noise(53);
        var lp = 0.0;
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            phase += (140 * (1 + 0.25 * Math.Exp(-t * 18))) / SampleRate;
            lp += 0.2 * (noise.Next() - lp);
            var tone = Math.Sin(Tau * phase) + 0.3 * Math.Sin(Tau * phase * 1.5);
            buf[i] = (float)(tone * Decay(t, 0.002, 6) + lp * Decay(t, 0.001, 40));
        }
        return Finish(buf, 0.8f);
    }

    // A crash cymbal: high noise shimmering through metallic partials, washing out over a second.
    private static float[] DrumCymbal()
    {
        var buf = Buffer(1.1f);
        var noise = new Noise(59);
        var hp = 0.0;
        var last = 0.0;
        double[] partials = [3150, 4210, 5370, 6890];
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var n = noise.Next();
            hp = 0.92 * (hp + n - last);
            last = n;
            var ring = 0.0;
            foreach (var f in partials) ring += Square(t * f);
            var env = Decay(t, 0.003, 3.2);
            buf[i] = (float)((hp * 0.8 + ring * 0.05 * hp) * env);
        }
        return Finish(buf, 0.6f);
    }

    // The tap-to-fly flap: a quick puff of air rising in pitch.
    private static float[] Flap()
    {
        var buf = Buffer(0.16f);
        var noise = new Noise(61);
        var bp = 0.0;
        var lp = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i) / 0.16;
            var cutoff = 0.08 + 0.3 * t;
            lp += cutoff * (noise.Next() - lp);
            bp += cutoff * (lp - bp);
            var env = Math.Sin(Math.PI * Math.Min(1.0, t * 1.3));
            buf[i] = (float)((lp - bp) * env * 4.0);
        }
        return Finish(buf, 0.6f);
    }

    // A soft crash into a wall: a dull thud with a rattle, like a cushion hitting wood.
    private static float[] Bump()
    {
        var buf = Buffer(0.35f);
        var noise = new Noise(67);
        var lp = 0.0;
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            phase += (75 + 90 * Math.Exp(-t * 25)) / SampleRate;
            lp += 0.08 * (noise.Next() - lp);
            buf[i] = (float)(Math.Sin(Tau * phase) * Decay(t, 0.002, 12) + lp * Decay(t, 0.001, 18) * 2.5);
        }
        return Finish(buf, 0.75f);
    }

    // A right answer: two bright bell notes a fifth apart, the second held.
    private static float[] ChimeRight()
    {
        var buf = Buffer(0.8f);
        AddBell(buf, 880.0, 0.0, 0.35, 0.5);
        AddBell(buf, 1318.5, 0.12, 0.68, 0.6);
        return Finish(buf, 0.7f);
    }

    // A wrong answer: a low, buzzing square, twice.
    private static float[] BuzzWrong()
    {
        var buf = Buffer(0.6f);
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            phase += 130.0 / SampleRate;
            // Two pulses of 0.24 s, 0.06 s apart, each ramped in and out over 10 ms.
            var inPulse = t < 0.3 ? t : t - 0.3;
            var gate = inPulse < 0.24 ? Math.Min(1.0, Math.Min(inPulse, 0.24 - inPulse) / 0.01) : 0.0;
            var tone = Soft(Square(phase) * 0.6 + Saw(phase * 1.01) * 0.4, 1.2);
            buf[i] = (float)(tone * gate);
        }
        return Finish(buf, 0.55f);
    }

    // The strongman's bell, struck: a bright inharmonic ring that hangs in the air.
    private static float[] Bell()
    {
        var buf = Buffer(1.6f);
        AddBell(buf, 660.0, 0.0, 1.6, 1.0);
        return Finish(buf, 0.75f);
    }

    // A weak blow: a hollow wooden clunk and the puck sliding back down.
    private static float[] Clunk()
    {
        var buf = Buffer(0.55f);
        var noise = new Noise(71);
        var lp = 0.0;
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            phase += (220 + 40 * Math.Exp(-t * 30)) / SampleRate;
            var knock = (Math.Sin(Tau * phase) + 0.4 * Math.Sin(Tau * phase * 2.7)) * Decay(t, 0.001, 22);
            lp += 0.05 * (noise.Next() - lp);
            var slide = t > 0.12 ? lp * 3.0 * Math.Sin(Math.PI * Math.Min(1.0, (t - 0.12) / 0.43)) : 0.0;
            buf[i] = (float)(knock + slide * 0.6);
        }
        return Finish(buf, 0.7f);
    }

    // A statue sliding over flagstones: low grinding noise with a rough, uneven scrape.
    private static float[] StoneSlide()
    {
        var buf = Buffer(0.6f);
        var noise = new Noise(73);
        var lp = 0.0;
        var lp2 = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i) / 0.6;
            lp += 0.12 * (noise.Next() - lp);
            lp2 += 0.03 * (lp - lp2);
            var grit = 0.7 + 0.3 * Math.Sin(Tau * T(i) * 23) * Math.Sin(Tau * T(i) * 7.3);
            var env = Math.Min(1.0, t * 12) * Math.Min(1.0, (1 - t) * 6);
            buf[i] = (float)((lp * 0.6 + lp2 * 3.0) * grit * env);
        }
        return Finish(buf, 0.6f);
    }

    // The planets meeting: a shimmer rising to a flash, then a deep bloom that fades.
    private static float[] Supernova()
    {
        var buf = Buffer(1.8f);
        var noise = new Noise(79);
        var lp = 0.0;
        var phase = 0.0;
        var sub = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var rise = Math.Min(1.0, t / 0.5);
            phase += (400 + 1400 * rise * rise) / SampleRate;
            var shimmer = (Math.Sin(Tau * phase) + 0.5 * Math.Sin(Tau * phase * 1.51)) * rise * (t < 0.5 ? 1.0 : Math.Exp(-(t - 0.5) * 6));
            lp += (0.02 + 0.4 * Math.Exp(-Math.Max(0, t - 0.5) * 5)) * (noise.Next() - lp);
            var flash = t >= 0.5 ? lp * 2.5 * Math.Exp(-(t - 0.5) * 3) : 0.0;
            sub += (45 + 30 * Math.Exp(-Math.Max(0, t - 0.5) * 4)) / SampleRate;
            var bloom = t >= 0.5 ? Math.Sin(Tau * sub) * Decay(t - 0.5, 0.01, 2.2) : 0.0;
            buf[i] = (float)Soft(shimmer * 0.35 + flash + bloom * 0.9, 1.4);
        }
        return Finish(buf, 0.8f);
    }

    /// <summary>A struck bell: a handful of inharmonic partials, the high ones dying first.</summary>
    private static void AddBell(float[] buf, double freq, double start, double length, double gain)
    {
        double[] ratios = [1.0, 2.0, 2.4, 3.0, 4.2, 5.4];
        double[] levels = [1.0, 0.6, 0.45, 0.3, 0.2, 0.12];
        var from = (int)(start * SampleRate);
        var to = Math.Min(buf.Length, from + (int)(length * SampleRate));
        for (var i = from; i < to; i++)
        {
            var t = T(i - from);
            var s = 0.0;
            for (var k = 0; k < ratios.Length; k++)
                s += Math.Sin(Tau * freq * ratios[k] * t) * levels[k] * Math.Exp(-t * (2.0 + k * 1.8));
            var env = Math.Min(1.0, t / 0.002) * Math.Min(1.0, (length - t) / 0.05);
            buf[i] += (float)(s * env * gain);
        }
    }
}
