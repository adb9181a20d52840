/*
 * Drives a scripted crowd of animators through one shared controller and prints a line of JSON
 * with time, allocation and event rate. Each frame first sets the parameters of all animators from
 * a frame counter, then ticks the world, so the tick works on fresh values. The first 600 frames
 * go untimed; the next 3,000 run between the clock and allocation readings. Events land in a
 * counter component beside each animator and are summed only at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Haunt.Engine;

namespace Haunt.Bench;

/// <summary>
/// The animator pass alone: N characters on a humanoid-sized controller whose parameters change every few
/// frames (walks, stops, attacks with events), ms and bytes per frame once warmed up.
/// </summary>
internal static class AnimatorBench
{
    /// <summary>
    /// The "call" names must match the methods of Footsteps below, and the parameter names those
    /// set in Frame: a rename on one side needs the other.
    /// </summary>
    private const string Controller = """
        {
          "parameters": { "IsMoving": "bool", "MoveSpeed": "float", "IsFiring": "bool", "Attack": "trigger", "Die": "trigger" },
          "states": [
            { "name": "Idle", "length": 2, "loop": true,
              "transitions": [ { "to": "Walk / Run", "when": ["IsMoving"], "duration": 0.15 },
                               { "to": "Shoot", "when": ["IsFiring"], "duration": 0.1 } ] },
            { "name": "Walk / Run", "length": 0.8, "loop": true, "speedParameter": "MoveSpeed",
              "events": [ { "time": 0.1, "call": "FootStep" }, { "time": 0.6, "call": "FootStep" } ],
              "transitions": [ { "to": "Idle", "when": ["!IsMoving"], "duration": 0.15 } ] },
            { "name": "Shoot", "length": 0.5, "loop": true,
              "transitions": [ { "to": "Idle", "when": ["!IsFiring"], "exitTime": 0.9, "duration": 0.1 } ] },
            { "name": "Attack", "length": 0.7, "events": [ { "time": 0.4, "call": "Hit" } ],
              "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0.1 } ] },
            { "name": "Dead" }
          ],
          "anyState": [ { "to": "Attack", "when": ["Attack"], "duration": 0.05 } ]
        }
        """;

    public static int Run(int count)
    {
        using var world = new GameWorld(seed: 1);
        var controller = AnimatorControllerReader.Parse(Controller, "Animators/Bench.json");
        var animators = new Animator[count];
        for (var i = 0; i < count; i++)
        {
            var go = world.CreateObject("Walker" + i);
            go.AddComponent<Footsteps>();
            var a = go.AddComponent<Animator>();
            a.controller = controller;
            animators[i] = a;
        }
        const float dt = 1f / 60f;
        var frame = 0;
        void Frame()
        {
            for (var i = 0; i < animators.Length; i++)
            {
                var a = animators[i];
                // A cycle of 240 frames, 4 s at this dt, shifted by 7 frames per animator so that
                // they don't all change state together. Phases 0-119 walk, 150-199 fire and 210
                // attacks: in frame 100, animator 10 is at phase 170 and fires.
                var phase = (frame + i * 7) % 240;
                a.SetBool("IsMoving", phase < 120);
                a.SetFloat("MoveSpeed", 0.5f + (i % 3) * 0.25f);
                a.SetBool("IsFiring", phase is >= 150 and < 200);
                if (phase == 210) a.SetTrigger("Attack");
            }
            world.Tick(dt);
            frame++;
        }
        for (var i = 0; i < 600; i++) Frame();
        const int frames = 3_000;
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // The counters have run since the first warm-up frame and are not reset, hence the
        // division by frames + 600 below; time and bytes cover the 3,000 measured frames alone.
        long events = 0;
        foreach (var a in animators)
        {
            var f = a.GetComponent<Footsteps>()!;
            events += f.steps + f.hits;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"ms_per_frame\": {sw.Elapsed.TotalMilliseconds / frames:0.0000}, \"bytes_per_frame\": {(double)bytes / frames:0.##}, \"animators\": {count}, \"events_per_frame\": {(double)events / (frames + 600):0.#}}}"));
        return 0;
    }

    /// <summary>Receives the events, as a character's sound component would.</summary>
    private sealed class Footsteps : Behaviour
    {
        public int steps;
        public int hits;

        public void FootStep() => steps++;

        public void Hit() => hits++;
    }
}
