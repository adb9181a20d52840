namespace Haunt.Engine;

// Each world's ambient loop, at AmbienceSampleRate: the sound of the place under the music. Swells are made of
// slow waves that fit the loop whole; single events (a drip, a chirp, a beep) wrap round its end.
public static partial class SoundSynth
{
    // The mansion: wind in the chimneys, a whistle at a loose window, a clock ticking, a floorboard creaking.
    private static float[] MansionAmbience()
    {
        var loop = new SynthLoop(8, AmbienceSampleRate);
        var s = loop.Seconds;
        NoiseBed(loop, 0.5, 150, 700, 101, t => 0.35 + 0.65 * Cycle(t, s, 2) * Cycle(t, s, 3, 0.2));
        NoiseBed(loop, 0.5, 620, 820, 102, t => Math.Pow(Cycle(t, s, 1, 0.6), 3));
        for (var k = 0; k < 8; k++)
        {
            NoiseHit(loop, k + 0.25, 0.03, 0.3, 1500, 4500, 120, (uint)(110 + k));
            Bell(loop, k + 0.25, k % 2 == 0 ? 2200 : 1800, 0.08, 0.12, ratio: 2.76, index: 1.5, decay: 60);
        }
        Tone(loop, 5.3, 78, 0.9, 0.12, Wave.Saw, attack: 0.25, release: 0.35, cutoffHz: 900, vibrato: 1.2);
        return loop.Finish(0.5f);
    }

    // The wilds: a breeze in the grass, a stream running over stones, birds calling.
    private static float[] WildsAmbience()
    {
        var loop = new SynthLoop(8, AmbienceSampleRate);
        var s = loop.Seconds;
        NoiseBed(loop, 0.35, 300, 2500, 202, t => 0.4 + 0.6 * Cycle(t, s, 2));
        NoiseBed(loop, 0.4, 900, 3500, 203, t => 0.55 + 0.45 * Cycle(t, s, 37) * Cycle(t, s, 23, 0.4));
        // A three-note call, a two-note tweet, and a trill.
        foreach (var at in new[] { 0.8, 4.4 })
        {
            Glide(loop, at, 3200, 4400, 0.07, 0.3);
            Glide(loop, at + 0.1, 3600, 4800, 0.07, 0.3);
            Glide(loop, at + 0.2, 4800, 3000, 0.12, 0.3);
        }
        foreach (var at in new[] { 2.9, 3.15, 6.1, 6.35 }) Glide(loop, at, 4200, 3000, 0.15, 0.25);
        for (var k = 0; k < 6; k++) Glide(loop, 7.2 + k * 0.05, 3800, 4600, 0.04, 0.2);
        return loop.Finish(0.5f);
    }

    // The ice caves and the mine: the rumble of the deep, a cold draught, water dripping and echoing.
    private static float[] IceMineAmbience()
    {
        var loop = new SynthLoop(8, AmbienceSampleRate);
        var s = loop.Seconds;
        NoiseBed(loop, 0.6, 30, 160, 301, t => 0.7 + 0.3 * Cycle(t, s, 1));
        NoiseBed(loop, 0.2, 700, 1800, 302, t => Math.Pow(Cycle(t, s, 2, 0.1), 1.5));
        (double at, double hz)[] drips = [(0.7, 1500), (2.9, 1900), (3.35, 1700), (5.2, 2300), (6.6, 1600)];
        foreach (var (at, hz) in drips) Glide(loop, at, hz * 1.6, hz, 0.12, 0.35, decay: 25);
        loop.Echo(0.23, 0.4, 0.6);
        return loop.Finish(0.5f);
    }

    // The laboratory: mains hum, a fan turning, instruments beeping, bubbles rising in the tanks.
    private static float[] LabAmbience()
    {
        var loop = new SynthLoop(6, AmbienceSampleRate);
        var s = loop.Seconds;
        Drone(loop, 60, 0.25, Wave.Sine, 2000, _ => 1);
        Drone(loop, 120, 0.12, Wave.Sine, 2000, _ => 1);
        Drone(loop, 180, 0.06, Wave.Triangle, 1500, _ => 1);
        NoiseBed(loop, 0.25, 400, 1200, 401, t => 0.8 + 0.2 * Cycle(t, s, 12));
        Blip(loop, 1.2, 1320, 0.09, 0.12, Wave.Sine, decay: 5);
        Blip(loop, 1.32, 880, 0.09, 0.12, Wave.Sine, decay: 5);
        Blip(loop, 4.1, 1760, 0.07, 0.1, Wave.Sine, decay: 5);
        foreach (var at in new[] { 2.5, 2.62, 2.8, 4.9, 5.05 }) Glide(loop, at, 300, 700, 0.05, 0.12);
        NoiseHit(loop, 3.4, 0.02, 0.2, 1000, 4000, 150, 402);
        return loop.Finish(0.5f);
    }

    // The museum: the hush of a great hall at night, a guard's steps echoing far off, a clock chiming once.
    private static float[] MuseumAmbience()
    {
        var loop = new SynthLoop(8, AmbienceSampleRate);
        NoiseBed(loop, 0.25, 80, 400, 501, _ => 1);
        (double at, double gain)[] steps = [(1.0, 0.5), (1.6, 0.45), (2.2, 0.4), (2.8, 0.35), (5.0, 0.3), (5.6, 0.3)];
        foreach (var (at, gain) in steps)
        {
            NoiseHit(loop, at, 0.06, gain, 800, 3500, 50, (uint)(at * 10));
            Kick(loop, at, gain * 0.25, low: 80, decay: 25);
        }
        Bell(loop, 6.5, 523, 1.5, 0.08, ratio: 2.0, index: 1.2, decay: 1.0);
        loop.Echo(0.31, 0.5, 0.7);
        return loop.Finish(0.5f);
    }
}
