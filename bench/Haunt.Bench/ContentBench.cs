/*
 * Writes a prefab and a level file into a temporary directory, then times loading and copying
 * them. Run registers the component types before the first load, since the files name Switch,
 * takes one cold measurement, repeats the work unprinted to warm the code up, and measures again.
 * Each round of Measure loads the prefab, copies it 500 times, loads the level and copies that, in
 * this order, so the prefab's first load stays out of the level's figure. The directory is removed
 * at the end even when a step throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Haunt.Engine;

namespace Haunt.Bench;

/// <summary>
/// Load time of a large level: 500 prefab instances (each a root and two children) with position
/// overrides, a reference and a two-call event list each. Prints the cold load of the level file
/// (parse, build, references, bindings), the load of its prefab, and the cost of copying the template.
/// </summary>
internal static class ContentBench
{
    /// <summary>
    /// The field names double as JSON keys and "Switch.Flip" as a call name in the text
    /// WriteContent produces, so renaming any of them means changing that text too.
    /// </summary>
    private sealed class Switch : Behaviour
    {
        public float speed = 1f;
        public GameObject? target = null;
        public Vector3 offset = Vector3.Zero;
        public EventList onFlip = new();

        public void Flip() => speed = -speed;
    }

    private const int Instances = 500;

    public static int Run()
    {
        // The process id keeps two runs at the same time out of each other's directory.
        var root = Path.Combine(Path.GetTempPath(), "haunt-content-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            WriteContent(root);
            ComponentTypes.Register(typeof(ContentBench).Assembly);
            // The first level a player opens pays for the JIT; later ones run optimised code.
            Measure(root, "first load (cold)", rounds: 1);
            // Fifty rounds whose figures are dropped: with a null label Measure returns before it
            // prints.
            for (var i = 0; i < 5; i++) Measure(root, null, rounds: 10);
            Thread.Sleep(500); // let tiered compilation promote the hot methods
            Measure(root, "warm", rounds: 10);
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Measure(string root, string? label, int rounds)
    {
        double prefabMs = 0, levelMs = 0, copyMs = 0, copiesMs = 0;
        long levelBytes = 0;
        var objects = 0;
        for (var r = 0; r < rounds; r++)
        {
            // A new world each round brings its own Resources, so the loads below don't start from
            // what the last round's world held.
            using var world = new GameWorld();
            ContentSetup.Attach(world, root);
            var sw = Stopwatch.StartNew();
            world.Resources.Load<GameObject>("Prefabs/Block");
            prefabMs += sw.Elapsed.TotalMilliseconds;

            // The level's share of plain template copies, for comparison with its whole load.
            var block = world.Resources.Load<GameObject>("Prefabs/Block");
            var holder = world.CreateDetached("holder");
            sw.Restart();
            for (var i = 0; i < Instances; i++) world.Instantiate(block, holder.Transform);
            copiesMs += sw.Elapsed.TotalMilliseconds;
            // The stopwatch has been read already and is restarted before the level load, so
            // clearing the copies away counts in no figure.
            world.DestroyImmediate(holder);

            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            var level = world.Resources.Load<GameObject>("Levels/Big");
            levelMs += sw.Elapsed.TotalMilliseconds;
            levelBytes += GC.GetAllocatedBytesForCurrentThread() - before;

            sw.Restart();
            var copy = world.Instantiate(level);
            copyMs += sw.Elapsed.TotalMilliseconds;
            // Counted after the clock was read. The level file describes 1 root and 500 x 3 block
            // objects, 1,501 in all.
            objects = copy.GetComponentsInChildren<Transform>().Length;
        }
        if (label == null) return;
        Console.WriteLine(FormattableString.Invariant($"content, {label}: level of {objects} objects ({Instances} prefab instances)"));
        Console.WriteLine(FormattableString.Invariant($"  prefab load      {prefabMs / rounds,8:F3} ms"));
        Console.WriteLine(FormattableString.Invariant($"  level load       {levelMs / rounds,8:F3} ms  ({levelBytes / rounds / 1024.0:F0} KiB allocated)"));
 Console.WriteLine(FormattableString.Invariant($"  {Instances} prefab copies {copiesMs / rounds,5:F3} ms"));
        Console.WriteLine(FormattableString.Invariant($"  level copy       {copyMs / rounds,8:F3} ms"));
    }

    private static void WriteContent(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        File.WriteAllText(Path.Combine(root, "Prefabs", "Block.json"), """
        {
          "name": "Block",
          "components": [ { "type": "Switch", "target": { "ref": "Top" }, "onFlip": [ { "target": ".", "call": "Switch.Flip" } ] } ],
          "children": [ { "name": "Top", "position": [0, 1, 0] }, { "name": "Bottom", "position": [0, -1, 0] } ]
        }
        """);
        var sb = new StringBuilder();
        sb.Append("{ \"name\": \"Big\", \"children\": [\n");
        for (var i = 0; i < Instances; i++)
        {
            if (i > 0) sb.Append(",\n");
            // References point back to the preceding block, and B0's to itself, so each names a
            // block that exists: B7 targets B6/Top.
            var prev = i == 0 ? 0 : i - 1;
            // Twenty blocks to a row: block 47 stands at [7, 0, 2]. Doubled braces come out as the
            // single ones JSON needs.
            sb.Append(CultureInfo.InvariantCulture,
                $"  {{ \"name\": \"B{i}\", \"prefab\": \"Prefabs/Block\", \"position\": [{i % 20}, 0, {i / 20}], " +
                $"\"components\": [ {{ \"type\": \"Switch\", \"speed\": {i}, \"offset\": [1, 2, 3], \"target\": {{ \"ref\": \"B{prev}/Top\" }}, " +
                $"\"onFlip\": [ {{ \"target\": \"B{prev}\", \"call\": \"Switch.Flip\" }}, {{ \"target\": \"B{i}/Bottom\", \"call\": \"GameObject.SetActive\", \"arg\": false }} ] }} ] }}");
        }
        sb.Append("\n] }\n");
        File.WriteAllText(Path.Combine(root, "Levels", "Big.json"), sb.ToString());
    }
}
