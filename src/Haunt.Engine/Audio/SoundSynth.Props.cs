namespace Haunt.Engine;

// The props' sounds: doors, portals, air, fire, dominoes, gumballs, lamps and screens. Same rules as the effects.
public static partial class SoundSynth
{
    // A shutter sliding: a geared motor's whine rising as it gets going, a rattle of the slats, and a clunk as it stops.
    private static float[] DoorSlide()
    {
        var buf = Buffer(0.85f);
        var noise = new Noise(101);
        var lp = 0.0;
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var run = Math.Min(1.0, t / 0.12) * Math.Min(1.0, Math.Max(0.0, 0.72 - t) / 0.06);
            phase += (95 + 70 * Math.Min(1.0, t / 0.3)) / SampleRate;
            lp += 0.08 * (noise.Next() - lp);
            var motor = (Saw(phase) * 0.5 + Saw(phase * 2.01) * 0.25) * run;
            var rattle = lp * (0.6 + 0.4 * Math.Sin(Tau * 23 * t)) * run * 1.5;
            var clunk = t > 0.72 ? Math.Sin(Tau * 70 * (t - 0.72)) * Decay(t - 0.72, 0.002, 30) * 1.4 : 0.0;
            buf[i] = (float)Soft(motor * 0.6 + rattle + clunk, 1.2);
        }
        return Finish(buf, 0.6f);
    }

    // A portal: a shimmer of two detuned bells swept upward, over a soft rush of air being drawn in.
    private static float[] Portal()
    {
        var buf = Buffer(0.7f);
        var noise = new Noise(131);
        var lp = 0.0;
        double a = 0, b = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var sweep = Math.Pow(2, t * 2.2);
            a += 420 * sweep / SampleRate;
            b += 423.5 * sweep * 1.5 / SampleRate;
            var wobble = 1 + 0.3 * Math.Sin(Tau * 14 * t);
            lp += (0.05 + 0.2 * t) * (noise.Next() - lp);
            var env = Math.Min(1.0, t / 0.05) * Math.Exp(-t * 3.2);
            buf[i] = (float)((Math.Sin(Tau * a) * 0.5 + Math.Sin(Tau * b) * 0.35) * wobble * env + lp * env * 1.2);
        }
        return Finish(buf, 0.6f);
    }

    // A wind tunnel's gust: broad noise whose filter opens and closes, with a low fan drone under it.
    private static float[] Wind()
    {
        var buf = Buffer(1.1f);
        var noise = new Noise(151);
        double lp = 0, lp2 = 0, phase = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i) / 1.1;
            var cutoff = 0.03 + 0.18 * Math.Sin(Math.PI * t) + 0.04 * Math.Sin(Tau * 5 * t);
            lp += cutoff * (noise.Next() - lp);
            lp2 += cutoff * (lp - lp2);
            phase += 58.0 / SampleRate;
            var env = Math.Sin(Math.PI * t);
            buf[i] = (float)((lp2 * 4.0 + Triangle(phase) * 0.12) * env);
        }
        return Finish(buf, 0.6f);
    }

    // The bellows: one breathy puff of air squeezed out, with the creak of the leather.
    private static float[] Bellows()
    {
        var buf = Buffer(0.38f);
        var noise = new Noise(171);
        var lp = 0.0;
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            lp += 0.12 * (noise.Next() - lp);
            phase += (180 + 40 * Math.Sin(Tau * 9 * t)) / SampleRate;
            var puff = lp * Decay(t, 0.03, 9) * 3.0;
            var creak = Saw(phase) * Decay(t, 0.01, 14) * 0.15;
            buf[i] = (float)(puff + creak);
        }
        return Finish(buf, 0.6f);
    }

    // A fire catching: a deep whump, then crackles scattered over a roar that settles.
    private static float[] FireIgnite()
    {
        var buf = Buffer(1.2f);
        var noise = new Noise(191);
        var crackles = new Noise(193);
        double lp = 0, phase = 0, crackle = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            phase += (55 + 60 * Math.Exp(-t * 10)) / SampleRate;
            var whump = Math.Sin(Tau * phase) * Decay(t, 0.01, 6);
            lp += (0.04 + 0.1 * Math.Exp(-t * 3)) * (noise.Next() - lp);
            var roar = lp * 2.5 * Math.Min(1.0, t / 0.08) * (0.5 + 0.5 * Math.Exp(-t * 2));
            if (crackles.Next() > 0.9992) crackle = 1.0;
            crackle *= 0.992;
            var pop = crackle * noise.Next() * 0.8;
            buf[i] = (float)Soft(whump * 0.9 + roar + pop, 1.3);
        }
        return Finish(buf, 0.75f);
    }

    // A domino toppling onto the next: a short hollow wooden clack.
    private static float[] Domino()
    {
        var buf = Buffer(0.09f);
        var noise = new Noise(211);
        double p1 = 0, p2 = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            p1 += 1250.0 / SampleRate;
            p2 += 1870.0 / SampleRate;
            var body = (Math.Sin(Tau * p1) * 0.6 + Math.Sin(Tau * p2) * 0.3) * Decay(t, 0.0008, 70);
            buf[i] = (float)(body + noise.Next() * Decay(t, 0.0003, 400) * 0.5);
        }
        return Finish(buf, 0.7f);
    }

    // Gumballs tumbling out: a run of small bright knocks, close together, thinning out.
    private static float[] Gumball()
    {
        var buf = Buffer(0.7f);
        var noise = new Noise(231);
        var timing = new Noise(233);
        var next = 0.0;
        var k = 0;
        while (next < 0.6)
        {
            var start = (int)(next * SampleRate);
            var freq = 1500 + 900 * (timing.Next() + 1) * 0.5;
            var phase = 0.0;
            for (var i = start; i < Math.Min(buf.Length, start + SampleRate / 25); i++)
            {
                var t = T(i - start);
                phase += freq / SampleRate;
                buf[i] += (float)((Math.Sin(Tau * phase) * 0.7 + noise.Next() * 0.3) * Decay(t, 0.0005, 90) * (1.0 - next));
            }
            k++;
            next += 0.02 + 0.03 * (timing.Next() + 1) * 0.5 + k * 0.002;
        }
        return Finish(buf, 0.6f);
    }

    // Glass doors parting: a short pneumatic hiss with a soft rubber thud as they open.
    private static float[] GlassDoor()
    {
        var buf = Buffer(0.4f);
        var noise = new Noise(251);
        var hp = 0.0;
        var last = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var n = noise.Next();
            hp = 0.9 * (hp + n - last);
            last = n;
            var hiss = hp * Math.Min(1.0, t / 0.02) * Math.Exp(-t * 7) * 0.8;
            var thud = t > 0.25 ? Math.Sin(Tau * 110 * (t - 0.25)) * Decay(t - 0.25, 0.002, 40) : 0.0;
            buf[i] = (float)(hiss + thud * 0.6);
        }
        return Finish(buf, 0.5f);
    }

    // A failing tube lamp: mains buzz cut into stutters.
    private static float[] LampBuzz()
    {
        var buf = Buffer(0.6f);
        var noise = new Noise(271);
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            phase += 100.0 / SampleRate;
            var on = (int)(t / 0.1) % 2 == 0 || t > 0.45 ? 1.0 : 0.15;
            var buzz = (Saw(phase) * 0.5 + Square(phase * 3) * 0.2 + noise.Next() * 0.15) * on;
            var env = Math.Min(1.0, t / 0.01) * Math.Min(1.0, (0.6 - t) / 0.05);
            buf[i] = (float)(buzz * env);
        }
        return Finish(buf, 0.45f);
    }

    // A console beep: two short sine pips.
    private static float[] Beep()
    {
        var buf = Buffer(0.22f);
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var second = t >= 0.11;
            phase += (second ? 1568.0 : 1175.0) / SampleRate;
            var local = second ? t - 0.11 : t;
            var env = local < 0.08 ? Math.Min(1.0, local / 0.004) * Math.Min(1.0, (0.08 - local) / 0.01) : 0.0;
            buf[i] = (float)(Math.Sin(Tau * phase) * env);
        }
        return Finish(buf, 0.5f);
    }

    // A guard dropped into the trolley: a metal clank over a rumble of wheels.
    private static float[] Clank()
    {
        var buf = Buffer(0.45f);
        var noise = new Noise(291);
        double p1 = 0, p2 = 0, p3 = 0, lp = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            p1 += 523.0 / SampleRate;
            p2 += 1307.0 / SampleRate;
            p3 += 2093.0 / SampleRate;
            var metal = (Math.Sin(Tau * p1) * 0.5 + Math.Sin(Tau * p2) * 0.3 + Math.Sin(Tau * p3) * 0.2) * Decay(t, 0.001, 12);
            lp += 0.03 * (noise.Next() - lp);
            buf[i] = (float)(metal + lp * 3.0 * Math.Min(1.0, (0.45 - t) / 0.1));
        }
        return Finish(buf, 0.65f);
    }

    // Water sprayed from a nozzle: a steady bright hiss with a spatter in it.
    private static float[] Spray()
    {
        var buf = Buffer(0.8f);
        var noise = new Noise(311);
        double hp = 0, last = 0, lp = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = T(i);
            var n = noise.Next();
            hp = 0.7 * (hp + n - last);
            last = n;
            lp += 0.4 * (hp - lp);
            var spatter = 0.7 + 0.3 * Math.Sin(Tau * 31 * t) * Math.Sin(Tau * 7 * t);
            var env = Math.Min(1.0, t / 0.05) * Math.Min(1.0, (0.8 - t) / 0.15);
            buf[i] = (float)(lp * spatter * env);
        }
        return Finish(buf, 0.5f);
    }
}
