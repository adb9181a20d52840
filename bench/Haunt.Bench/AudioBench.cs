using System.Diagnostics;
using System.Globalization;
using Haunt.Engine;

namespace Haunt.Bench;

/// <summary>
/// The audio pass with every voice busy: N sources (looping footsteps, alarms) plus one-shots fired each frame so
/// voices are stolen all the time; ms and bytes per frame once warmed up, without a sound device.
/// </summary>
internal static class AudioBench
{
    public static int Run(int sources)
    {
        using var world = new GameWorld(seed: 1);
        var step = SoundSynth.Clip("footstep");
        var alarm = SoundSynth.Clip("alarm");
        var pop = SoundSynth.Clip("pop");
        var all = new List<AudioSource>();
        for (var i = 0; i < sources; i++)
        {
            var s = world.CreateObject("speaker " + i).AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.loop = i % 2 == 0;
            s.clip = i % 3 == 0 ? alarm : step;
            s.pitch = 0.8f + (i % 5) * 0.1f;
            all.Add(s);
        }
        const float dt = 1f / 60f;
        void Frame(int f)
        {
            // Restart a few sources and fire a few one-shots each frame: the game's busiest moments.
            for (var k = 0; k < 4; k++)
            {
                var s = all[(f * 4 + k) % all.Count];
                if (!s.IsPlaying) s.Play();
                s.PlayOneShot(pop, 0.5f);
            }
            world.Tick(dt);
        }
        for (var i = 0; i < 300; i++) Frame(i);
        const int frames = 3_000;
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame(i);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"ms_per_frame\": {sw.Elapsed.TotalMilliseconds / frames:0.0000}, \"bytes_per_frame\": {(double)bytes / frames:0.##}, \"sources\": {sources}, \"voices\": {world.Audio.ActiveVoiceCount}}}"));
        return 0;
    }
}
