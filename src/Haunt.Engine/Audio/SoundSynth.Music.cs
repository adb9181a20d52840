/*
 * Renders five looping tunes as sample arrays by adding synthesised notes into a buffer. Each
 * method asks SynthLoop.OfBeats for a loop of a set number of beats and gets back the length of
 * one beat, by which it multiplies beat positions because the instruments take their times in
 * seconds. The notes mix by addition, so layers may be written in any order, but Echo comes after
 * the last of them and Finish turns the result into the returned array. The methods share no
 * state; each owns its loop.
 */
namespace Haunt.Engine;

// Each world's music: a few bars that repeat, at MusicSampleRate. Notes are MIDI numbers (60 is middle C);
// times are in beats from the start of the loop.
public static partial class SoundSynth
{
    // The mansion: a music-box waltz in D minor over a pizzicato oom-pah-pah, with a theremin joining it halfway.
    private static float[] MansionMusic()
    {
        // The 24 beats are the eight three-beat bars below; the bass, chords and tune tables need
        // one entry per bar, so a change of length touches them all.
        var loop = SynthLoop.OfBeats(24, 120, MusicSampleRate, out var beat);
        int[] bass = [50, 43, 45, 50, 46, 43, 45, 45];
        int[][] chords =
        [
            [53, 57, 62], [55, 58, 62], [55, 61, 64], [53, 57, 62],
            [53, 58, 62], [55, 58, 62], [55, 61, 64], [55, 61, 64],
        ];
        (int note, double beats)[][] tune =
        [
            [(81, 2), (77, 1)], [(79, 1), (82, 1), (79, 1)], [(76, 2), (73, 1)], [(74, 3)],
            [(77, 2), (82, 1)], [(79, 1), (77, 1), (74, 1)], [(76, 1), (79, 1), (73, 1)], [(81, 2), (76, 1)],
        ];
        for (var bar = 0; bar < 8; bar++)
        {
            var t0 = bar * 3 * beat;
            Pluck(loop, t0, Midi(bass[bar]), beat * 1.8, 0.55, brightness: 0.25, sustain: 0.992, seed: 11);
            // k is 1 and 2, the second and third beats, since the bass has the first. Adding k to
            // the seed gives the two strums different noise.
            for (var k = 1; k < 3; k++)
                foreach (var n in chords[bar])
                    Pluck(loop, t0 + k * beat, Midi(n), beat * 0.8, 0.11, brightness: 0.35, sustain: 0.985, seed: (uint)(k + n));
            foreach (var n in chords[bar]) Tone(loop, t0, Midi(n), beat * 3, 0.035, Wave.Triangle, attack: 0.5, release: 0.5, cutoffHz: 700);
            var at = t0;
            foreach (var (note, beats) in tune[bar])
            {
                // The extra 0.9 seconds lets each bell ring over the next one; the last note's
                // tail passes the loop's end and wraps onto the first bar.
                Bell(loop, at, Midi(note), beats * beat + 0.9, 0.3, ratio: 4.0, index: 1.1, decay: 2.4);
                // Doubles the tune an octave down from the fifth bar on, so 77 is joined by 65.
                if (bar >= 4) Tone(loop, at, Midi(note - 12), beats * beat, 0.09, Wave.Sine, attack: 0.15, release: 0.2, vibrato: 0.35);
                // Tune entries hold only durations, so each start is the sum of those before it. A
                // bar's durations must add up to 3, or its melody drifts into the next bar or
                // leaves a gap.
                at += beats * beat;
            }
        }
        loop.Echo(beat * 0.75, 0.3, 0.35);
        return loop.Finish(0.7f);
    }

    // The wilds: a picked guitar in G under a wooden flute, a shaker keeping the eighths.
    private static float[] WildsMusic()
    {
        var loop = SynthLoop.OfBeats(16, 112, MusicSampleRate, out var beat);
        int[][] chords = [[55, 59, 62, 67], [55, 60, 64, 67], [52, 59, 64, 67], [54, 57, 62, 66]];
        int[] roots = [43, 48, 40, 50];
        // Indexes into the bar's four chord notes, one per eighth: the first bar plays 55, 59, 62,
        // 67, 59, 62, 67, 62.
        int[] picking = [0, 1, 2, 3, 1, 2, 3, 2];
        (int note, double beats)[][] tune =
        [
            [(74, 1.5), (76, 0.5), (79, 1), (76, 1)], [(74, 2), (71, 1), (69, 1)],
            [(71, 1.5), (74, 0.5), (76, 1), (79, 1)], [(81, 1), (79, 1), (76, 1), (74, 1)],
        ];
        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * 4 * beat;
            for (var e = 0; e < 8; e++)
            {
                var n = chords[bar][picking[e]];
                Pluck(loop, t0 + e * beat / 2, Midi(n), beat * 1.2, 0.2, brightness: 0.6, sustain: 0.995, seed: (uint)(e + 3 * bar));
                // Odd eighths fall between the beats and are the louder ones, which gives the
                // shaker its lilt.
                NoiseHit(loop, t0 + e * beat / 2, 0.08, e % 2 == 1 ? 0.09 : 0.055, 2500, 7000, 45, (uint)(900 + e));
            }
            Pluck(loop, t0, Midi(roots[bar]), beat * 2, 0.45, brightness: 0.25, sustain: 0.994, seed: 7);
            // Seven semitones up is a fifth, so the bass alternates root and fifth on beats one
            // and three: 43, then 50.
            Pluck(loop, t0 + 2 * beat, Midi(roots[bar] + 7), beat * 2, 0.35, brightness: 0.25, sustain: 0.994, seed: 8);
            var at = t0;
            foreach (var (note, beats) in tune[bar])
            {
                Tone(loop, at, Midi(note), beats * beat, 0.2, Wave.Triangle, attack: 0.06, release: 0.12, cutoffHz: 2200, vibrato: 0.15);
                at += beats * beat;
            }
        }
        loop.Echo(beat * 0.5, 0.2, 0.2);
        return loop.Finish(0.7f);
    }

    // The ice caves and the mine: glass bells echoing over a low drone, a far-off pick striking the rock.
    private static float[] IceMineMusic()
    {
        var loop = SynthLoop.OfBeats(12, 70, MusicSampleRate, out var beat);
        var seconds = loop.Seconds;
        // The swell moves between 0.7 and 1.0. Its cycle count must stay whole so the loudness at
        // the end meets that at the start.
        Drone(loop, Midi(38), 0.22, Wave.Triangle, 300, t => 0.7 + 0.3 * Cycle(t, seconds, 3));
        // The quarter-turn offset starts this swell at its peak of 1.0, while the first drone
        // starts midway at 0.85, so the two breathe apart.
        Drone(loop, Midi(45), 0.12, Wave.Sine, 400, t => 0.5 + 0.5 * Cycle(t, seconds, 2, 0.25));
        (double at, int note)[] bells = [(0, 81), (1.5, 88), (3, 86), (4.5, 77), (6, 84), (7.5, 81), (9, 79), (10.5, 74)];
        // Bells start 1.5 beats apart, about 1.3 seconds at this tempo, but last 3, so they
        // overlap and the last one wraps round the seam.
        foreach (var (at, note) in bells) Bell(loop, at * beat, Midi(note), 3.0, 0.22, ratio: 3.5, index: 1.4, decay: 1.3);
        foreach (var at in new[] { 0.0, 6.0 }) Kick(loop, at * beat, 0.3, low: 40, decay: 6);
        // The pick is a bell with an uneven ratio, strong bending and fast decay, which leaves a
        // short clank instead of a clear pitch.
        foreach (var at in new[] { 3.0, 9.0 }) Bell(loop, at * beat, 220, 0.6, 0.07, ratio: 1.41, index: 3, decay: 7);
        loop.Echo(beat * 0.75, 0.45, 0.5);
        return loop.Finish(0.7f);
    }

    // The laboratory: a square-wave arpeggio in sixteenths over a pulsing bass, a drum machine, a soft saw pad.
    private static float[] LabMusic()
    {
        var loop = SynthLoop.OfBeats(16, 124, MusicSampleRate, out var beat);
        int[][] arps = [[57, 64, 69, 72], [53, 60, 65, 69], [60, 67, 72, 76], [55, 62, 67, 71]];
        int[] bass = [45, 41, 36, 43];
        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * 4 * beat;
            // Sixteen steps run through the four chord notes four times; s % 4 both picks the note
            // and accents the one on the beat.
            for (var s = 0; s < 16; s++)
                Blip(loop, t0 + s * beat / 4, Midi(arps[bar][s % 4]), beat * 0.3, s % 4 == 0 ? 0.18 : 0.12, Wave.Square, decay: 18, cutoffHz: 2600);
            for (var e = 0; e < 8; e++)
            {
                Blip(loop, t0 + e * beat / 2, Midi(bass[bar]), beat * 0.45, 0.34, Wave.Saw, decay: 8, cutoffHz: 600);
                // Only the odd eighths get a hat, which puts it halfway between the kicks.
                if (e % 2 == 1) NoiseHit(loop, t0 + e * beat / 2, 0.05, 0.12, 5000, 7800, 60, (uint)(700 + e));
            }
            for (var b = 0; b < 4; b++) Kick(loop, t0 + b * beat, 0.45, low: 50);
            // The pad reuses the arpeggio's notes an octave lower, so changing a chord in arps
            // changes both.
            foreach (var n in arps[bar]) Tone(loop, t0, Midi(n - 12), beat * 4, 0.04, Wave.Saw, attack: 0.3, release: 0.3, cutoffHz: 1100);
        }
        loop.Echo(beat * 0.75, 0.25, 0.25);
        return loop.Finish(0.7f);
    }

    // The museum: a tiptoeing pizzicato bass, a harpsichord on the off-beats, a sly clarinet, brushes on the snare.
    private static float[] MuseumMusic()
    {
        var loop = SynthLoop.OfBeats(16, 96, MusicSampleRate, out var beat);
        int[][] walk = [[40, 43, 45, 46], [45, 48, 52, 48], [47, 51, 54, 51], [52, 50, 47, 46]];
        int[][] chords = [[64, 67, 71], [64, 69, 72], [63, 66, 69], [64, 67, 71]];
        (double at, int note, double beats)[] tune =
        [
            (0.5, 71, 0.5), (1.0, 74, 0.5), (1.5, 76, 1.0), (3.0, 75, 0.5), (3.5, 74, 0.5),
            (4.5, 72, 0.5), (5.0, 76, 0.5), (5.5, 81, 1.0), (7.0, 79, 0.5), (7.5, 76, 0.5),
            (8.5, 75, 0.5), (9.0, 78, 0.5), (9.5, 81, 1.0), (11.0, 78, 0.5), (11.5, 75, 0.5),
            (12.5, 76, 0.5), (13.0, 71, 0.5), (13.5, 67, 1.0), (15.0, 71, 0.5), (15.5, 70, 0.5),
        ];
        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                Pluck(loop, t0 + b * beat, Midi(walk[bar][b]), beat * 0.9, 0.5, brightness: 0.2, sustain: 0.985, seed: (uint)(b + 20));
                // The half beat places the chord between two bass notes, and its half-beat length
                // ends it as the next one starts.
                foreach (var n in chords[bar])
                    Pluck(loop, t0 + (b + 0.5) * beat, Midi(n), beat * 0.5, 0.08, brightness: 0.95, sustain: 0.997, seed: (uint)n);
                if (b % 2 == 1) NoiseHit(loop, t0 + b * beat, 0.15, 0.1, 1500, 6000, 18, (uint)(300 + b), attack: 0.01);
                NoiseHit(loop, t0 + (b + 0.5) * beat, 0.05, 0.03, 4000, 7500, 60, (uint)(400 + b));
            }
        }
        // These starts count from the beginning of the loop, not the bar, so rests are simply
        // gaps: the first note waits until 0.5, and the last ends at 15.5 + 0.5 = 16, exactly on
        // the seam.
        foreach (var (at, note, beats) in tune)
            Tone(loop, at * beat, Midi(note), beats * beat, 0.16, Wave.Square, attack: 0.03, release: 0.06, cutoffHz: 1500, vibrato: 0.1);
        loop.Echo(beat * 0.5, 0.2, 0.25);
        return loop.Finish(0.7f);
    }
}
