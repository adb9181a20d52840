using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haunt.Engine;
using Haunt.Game;

namespace Haunt.Bench;

/// <summary>
/// A busy level's props going off: a chain of 24 explosive barrels winding through a store of 200 bodies (150 loose
/// crates resting on the floor, 40 walkers, 10 rolling drums), set off at one end. Every physics step is timed on
/// its own (between the systems either side of the physics world), so the figures are the physics alone: the mean, the
/// 95th percentile and the worst step while the chain goes off and the crates fly, against the quiet store before it;
/// the least of three rounds. The crates by the chain are held (kinematic) until a blast sets them loose, as the
/// level's loose crates are. The budget is
/// 2 ms a step at the 95th percentile: a frame of 16.7 ms runs one or two steps and has the rest of the game to
/// do. Exits with 3 over budget or when the chain broke.
/// </summary>
internal static class BarrelsBench
{
    public const double BudgetMs = 2.0;

    private const int Crates = 150, Walkers = 40, Drums = 10, Barrels = 24;

    /// <summary>Times each physics step: one half stands just before the physics world, the other just after.</summary>
    private sealed class StepClock : IWorldSystem
    {
        private readonly bool _start;
        private readonly StepClock? _partner;
        private long _started;

        public StepClock(bool start, StepClock? partner = null)
        {
            _start = start;
            _partner = partner;
        }

        public int Order => _start ? FrameOrder.Physics - 1 : FrameOrder.Physics + 1;

        public readonly List<double> stepsMs = new(4096);

        public void FixedStep(float dt)
        {
            if (_start) _started = Stopwatch.GetTimestamp();
            else _partner!.stepsMs.Add(Stopwatch.GetElapsedTime(_partner._started).TotalMilliseconds);
        }
    }

    /// <summary>What one round measured.</summary>
    private readonly record struct Round(int Bodies, int BarrelsGone, float ChainSeconds, Stats Quiet, Stats Blast);

    private readonly record struct Stats(double Mean, double P95, double Worst, int Steps);

    /// <summary>Three rounds in fresh worlds, keeping the cheapest figures: another program's load only ever adds time.</summary>
    public static int Run()
    {
        var rounds = Enumerable.Range(0, 3).Select(_ => RunOnce()).ToArray();
        var quiet = Least(rounds.Select(r => r.Quiet));
        var blast = Least(rounds.Select(r => r.Blast));
        var first = rounds[0];
        var gone = rounds.Min(r => r.BarrelsGone);
        // A shared machine's other work lands on a step now and then: the budget holds for all but the worst twentieth.
        var within = blast.P95 <= BudgetMs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bodies\": {first.Bodies}, \"barrels\": {Barrels}, \"barrels_gone\": {gone}, \"chain_s\": {first.ChainSeconds:0.00}, " +
            $"\"quiet_step_ms\": {quiet.Mean:0.000}, \"quiet_p95_ms\": {quiet.P95:0.000}, " +
            $"\"blast_step_ms\": {blast.Mean:0.000}, \"blast_p95_ms\": {blast.P95:0.000}, \"blast_worst_ms\": {blast.Worst:0.000}, \"blast_steps\": {blast.Steps}, " +
            $"\"budget_ms\": {BudgetMs:0.0}, \"within_budget\": {(within ? "true" : "false")}}}"));
        return within && gone == Barrels ? 0 : 3;
    }

    private static Stats Least(IEnumerable<Stats> all) =>
        all.Aggregate((a, b) => new Stats(Math.Min(a.Mean, b.Mean), Math.Min(a.P95, b.P95), Math.Min(a.Worst, b.Worst), a.Steps));

    private static Round RunOnce()
    {
        using var world = new GameWorld(seed: 11);
        var barrels = BuildStore(world);
        var clock = world.AddSystem(new StepClock(true));
        world.AddSystem(new StepClock(false, clock));

        for (var i = 0; i < 240; i++) world.Tick(FrameTiming.FrameTime); // settle and warm up
        clock.stepsMs.Clear();
        for (var i = 0; i < 120; i++) world.Tick(FrameTiming.FrameTime);
        var quiet = Summary(clock.stepsMs);

        clock.stepsMs.Clear();
        barrels[0].Explode();
        var frames = 0;
        while (frames < 600 && Array.Exists(barrels, b => b.GameObject.ActiveSelf))
        {
            world.Tick(FrameTiming.FrameTime);
            frames++;
        }
        for (var i = 0; i < 120; i++) world.Tick(FrameTiming.FrameTime); // the crates land
        return new Round(world.Physics.BodyCount, barrels.Count(b => !b.GameObject.ActiveSelf), frames * FrameTiming.FrameTime, quiet, Summary(clock.stepsMs));
    }

    private static Stats Summary(List<double> ms)
    {
        if (ms.Count == 0) return new Stats(0, 0, 0, 0);
        var sorted = ms.Order().ToArray();
        return new Stats(ms.Average(), sorted[(int)(sorted.Length * 0.95)], sorted[^1], ms.Count);
    }

    /// <summary>The store, with the effects manager and the blast template the gameplay scene holds.</summary>
    private static ExplosiveBarrel[] BuildStore(GameWorld world)
    {
        var rng = new Random(11);
        const int obstacles = 10, props = 17, characters = 11;
        world.Physics.IgnoreLayerCollision(characters, characters);

        var fxObject = world.CreateDetached("FX");
        var fx = fxObject.AddComponent<FXManager>();
        fx.fireExplosion = BlastTemplate(world);
        var level = world.CreateDetached("Level");
        level.AddComponent<LevelView>();
        var hub = world.CreateDetached("GameManager");
        ((GameManager)hub.AddComponent(typeof(GameManager))).fxManager = fx;
        world.Scenes.ActiveScene.AddRoots([fxObject, level, hub]);

        var floor = world.CreateObject("Floor");
        floor.Layer = obstacles;
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);

        var barrels = new ExplosiveBarrel[Barrels];
        var chain = new Vector3[Barrels];
        for (var i = 0; i < Barrels; i++)
        {
            // A winding line, each barrel within the last one's blast.
            var t = i * 1.7f;
            chain[i] = new Vector3(-18f + t, 0, MathF.Sin(t * 0.35f) * 2f);
            var go = world.CreateObject("Barrel" + i);
            go.Layer = props;
            go.Transform.Position = chain[i] + new Vector3(0, 0.5f, 0);
            go.AddComponent<BoxCollider>().size = new Vector3(0.72f, 1f, 0.72f);
            barrels[i] = go.AddComponent<ExplosiveBarrel>();
        }

        for (var i = 0; i < Crates; i++)
        {
            // Stacks of three by the chain, where the blasts throw them, and single crates across the rest of the store.
            Vector3 at;
            if (i < 72)
            {
                var stack = i / 3;
                var side = stack % 2 == 0 ? 1f : -1f;
                at = chain[stack] + new Vector3(0.4f, (i % 3) * 0.81f, side * 1.6f);
            }
            else
            {
                var k = i - 72;
                at = new Vector3(-26f + (k % 13) * 4.3f, 0, (k / 13 % 2 == 0 ? 10f : -10f) + (k / 26) * 4f * (k / 13 % 2 == 0 ? 1f : -1f));
            }
            var go = world.CreateObject("Crate" + i);
            go.Layer = props;
            go.Transform.Position = at + new Vector3(0, 0.4f, 0);
            go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
            var body = go.AddComponent<Rigidbody>();
            body.mass = 1f;
            body.isKinematic = i < 72; // as the level's loose crates: held until a blast sets them free
        }
        for (var i = 0; i < Walkers; i++)
        {
            var go = world.CreateObject("Walker" + i);
            go.Layer = characters;
            go.Transform.Position = new Vector3(Next(rng, -30, 30), 0, Next(rng, -30, 30));
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0, 0.9f, 0);
            capsule.radius = 0.32f;
            capsule.height = 1.8f;
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            go.AddComponent<Pacer>().heading = new Vector3(Next(rng, -1, 1), 0, Next(rng, -1, 1)).Normalized() * 0.06f;
        }
        for (var i = 0; i < Drums; i++)
        {
            var go = world.CreateObject("Drum" + i);
            go.Layer = props;
            go.Transform.Position = new Vector3(Next(rng, -20, 20), 0.5f, Next(rng, -20, 20));
            go.AddComponent<SphereCollider>().radius = 0.5f;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 3f;
            rb.Velocity = new Vector3(Next(rng, -2, 2), 0, Next(rng, -2, 2));
        }
        return barrels;
    }

    /// <summary>The gameplay scene's blast: a kinematic body with the explosion and its 2.2-unit volume.</summary>
    private static GameObject BlastTemplate(GameWorld world)
    {
        var blast = world.CreateDetached("Blast");
        var rb = blast.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        blast.AddComponent<Explosion>();
        blast.AddComponent<SelfDestroy>();
        var volume = world.CreateDetached("Volume");
        volume.Transform.SetParent(blast.Transform);
        volume.Transform.LocalScale = new Vector3(2.2f);
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 1f;
        return blast;
    }

    /// <summary>A walker pacing to and fro across the store.</summary>
    private sealed class Pacer : Behaviour
    {
        public Vector3 heading;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            var p = rb.Position + heading;
            if (MathF.Abs(p.X) > 30) heading.X = -heading.X;
            if (MathF.Abs(p.Z) > 30) heading.Z = -heading.Z;
            rb.MovePosition(p);
        }
    }

    /// <summary>Stands in for the template's particle effect ending the copy: gone after a second.</summary>
    private sealed class SelfDestroy : Behaviour
    {
        protected override void Start() => World.Destroy(GameObject, 1f);
    }

    private static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
