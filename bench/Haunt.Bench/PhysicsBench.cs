/*
 * Builds a random but repeatable scene from a fixed seed, then measures it in two stages and
 * prints one line of JSON. In the first, Walk gives each walker its next position and a direct
 * call to the physics step carries the moves out, 300 times as warm-up and 2,000 times timed. In
 * the second the scene stands still while the same 20,000 rays are cast straight on the library's
 * tree and through the engine's query, seven times over. Setup, walkers and rays draw from one
 * random generator, so an extra draw anywhere changes all that follows.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haunt.Engine;
using Jitter2.LinearMath;

namespace Haunt.Bench;

/// <summary>
/// 200 kinematic capsules walking among 500 static boxes and through 100 trigger volumes that count their
/// callbacks: milliseconds per physics step. Then the same rays cast through our layer-masked query and
/// straight on the library's tree: microseconds per ray for both, and bytes allocated per query.
/// </summary>
internal static class PhysicsBench
{
    private const int Walkers = 200;
    private const int Obstacles = 500;
    private const int Triggers = 100;
    /// <summary>
    /// Full range of the draws, which are halved on use: positions lie within 60 units of the
    /// centre on X and Z, the same limit at which Walk turns the walkers round.
    /// </summary>
    private const float Area = 120f;

    /// <summary>
    /// Sits on each trigger zone, so it counts what enters that zone.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int enters;
        public int stays;
        public int exits;
        protected override void OnTriggerEnter(Collider other) => enters++;
        protected override void OnTriggerStay(Collider other) => stays++;
        protected override void OnTriggerExit(Collider other) => exits++;
    }

    public static int Run()
    {
        using var world = new GameWorld(seed: 7);
        var rng = new Random(7);
        const int obstacleLayer = 10, characterLayer = 11, triggerLayer = 14;

        for (var i = 0; i < Obstacles; i++)
        {
            var go = world.CreateObject("box");
            go.Layer = obstacleLayer;
            go.Transform.Position = new Vector3(Next(rng, -Area, Area) * 0.5f, 0.5f, Next(rng, -Area, Area) * 0.5f);
            go.AddComponent<BoxCollider>().size = new Vector3(Next(rng, 0.5f, 2f), Next(rng, 0.5f, 3f), Next(rng, 0.5f, 2f));
        }
        var counters = new List<Counter>();
        for (var i = 0; i < Triggers; i++)
        {
            var go = world.CreateObject("zone");
            go.Layer = triggerLayer;
            go.Transform.Position = new Vector3(Next(rng, -Area, Area) * 0.5f, 1f, Next(rng, -Area, Area) * 0.5f);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(Next(rng, 2f, 6f), 2f, Next(rng, 2f, 6f));
            counters.Add(go.AddComponent<Counter>());
        }
        var walkers = new Rigidbody[Walkers];
        var headings = new Vector3[Walkers];
        for (var i = 0; i < Walkers; i++)
        {
            var go = world.CreateObject("walker");
            go.Layer = characterLayer;
            go.Transform.Position = new Vector3(Next(rng, -Area, Area) * 0.5f, 0f, Next(rng, -Area, Area) * 0.5f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0, 1, 0);
            capsule.radius = 0.4f;
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            walkers[i] = rb;
            var a = Next(rng, 0f, MathF.Tau);
            headings[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.08f; // 4 units a second
        }

        var physics = world.Physics;
        void Walk()
        {
            for (var i = 0; i < walkers.Length; i++)
            {
                // Reads the position the last step left behind, so each Walk needs a Step after it
                // or the walkers make no headway. The turn takes effect one call later: from X
                // 59.95 with heading 0.08 the walker still goes to 60.03, then back to 59.95.
                var p = walkers[i].Transform.Position + headings[i];
                if (MathF.Abs(p.X) > Area * 0.5f) headings[i].X = -headings[i].X;
                if (MathF.Abs(p.Z) > Area * 0.5f) headings[i].Z = -headings[i].Z;
                walkers[i].MovePosition(p);
            }
        }

        for (var i = 0; i < 300; i++) { Walk(); physics.Step(0.02f); } // warm up

        const int steps = 2_000;
        // Runs only around Step and adds up over the loop, so the time leaves Walk out. The byte
        // count spans the whole loop and includes whatever Walk allocates.
        var stepTime = new Stopwatch();
        var stepBytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            Walk();
            stepTime.Start();
            physics.Step(0.02f);
            stepTime.Stop();
        }
        var stepMs = stepTime.Elapsed.TotalMilliseconds / steps;
        var stepBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - stepBytesBefore) / steps;
        // A total since the scene was built, warm-up included, not a figure per step.
        var enters = 0;
        foreach (var c in counters) enters += c.enters;

        // The same rays both ways: from head height in random directions, 30 units long.
        const int rays = 20_000;
        var origins = new Vector3[rays];
        var dirs = new Vector3[rays];
        for (var i = 0; i < rays; i++)
        {
            origins[i] = new Vector3(Next(rng, -Area, Area) * 0.5f, Next(rng, 0.2f, 2.5f), Next(rng, -Area, Area) * 0.5f);
            var a = Next(rng, 0f, MathF.Tau);
            // Unit length makes the 30 passed to both casts a distance in units; the small Y keeps
            // the rays nearly level.
            dirs[i] = new Vector3(MathF.Cos(a), Next(rng, -0.1f, 0.1f), MathF.Sin(a)).Normalized();
        }
        // Bits 10 and 11, so 1,024 + 2,048 = 3,072: boxes and walkers count as hits, the zones on
        // layer 14 don't.
        var mask = (1 << obstacleLayer) | (1 << characterLayer);
        var tree = physics.Simulation.DynamicTree;
        int ours = 0, raw = 0;
        // Start at the maximum so the first round replaces them. Keeping the least of the rounds
        // drops the ones slowed by the JIT or by other programs.
        double ourUs = double.MaxValue, rawUs = double.MaxValue;
        long bytes = 0;
        for (var round = 0; round < 7; round++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < rays; i++)
                if (tree.RayCast(new JVector(origins[i].X, origins[i].Y, origins[i].Z), new JVector(dirs[i].X, dirs[i].Y, dirs[i].Z), 30f, null, null, out _, out _, out _)) raw++;
            rawUs = Math.Min(rawUs, sw.Elapsed.TotalMicroseconds / rays);

            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (var i = 0; i < rays; i++)
                if (physics.Raycast(origins[i], dirs[i], out _, 30f, mask, QueryTriggerInteraction.Ignore)) ours++;
            ourUs = Math.Min(ourUs, sw.Elapsed.TotalMicroseconds / rays);
            // Overwritten each round, so the last and warmest one is reported.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The hit counts add up over all rounds, so the 7 dividing them must follow the number of
        // rounds above.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"step_ms\": {stepMs:0.0000}, \"bytes_per_step\": {stepBytes:0.##}, \"raycast_us\": {ourUs:0.000}, \"raw_raycast_us\": {rawUs:0.000}, \"bytes_per_query\": {(double)bytes / rays:0.##}, " +
            $"\"ratio\": {ourUs / rawUs:0.00}, \"walkers\": {Walkers}, \"obstacles\": {Obstacles}, \"triggers\": {Triggers}, \"trigger_enters\": {enters}, \"hits\": {ours / 7}, \"raw_hits\": {raw / 7}}}"));
        return 0;
    }

    /// <summary>
    /// Uniform from min up to max: a draw of 0.25 between -120 and 120 gives -60.
    /// </summary>
    private static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
