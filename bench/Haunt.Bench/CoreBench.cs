using System.Collections;
using System.Globalization;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Bench;

/// <summary>
/// One frame of 10 000 behaviours with Update, 1 000 timed routines and (when the tween library is
/// present) 2 000 running tweens. Prints ms per frame and bytes allocated per frame once warmed up.
/// </summary>
internal static class CoreBench
{
    private sealed class Spinner : Behaviour
    {
        public float speed = 1f;
        private float _angle;

        protected override void Update()
        {
            _angle += speed * Time.DeltaTime;
            if (_angle > 360f) _angle -= 360f;
        }
    }

    private sealed class Pulser : Behaviour
    {
        private static readonly WaitForSeconds Pause = new(0.05f);
        public int beats;

        protected override void Start() => StartRoutine(Beat());

        private IEnumerator Beat()
        {
            while (true)
            {
                beats++;
                yield return null;
                yield return Pause;
            }
        }
    }

    public static int Run()
    {
        using var world = new GameWorld(seed: 1);
        var parent = world.CreateObject("Root");
        for (var i = 0; i < 10_000; i++)
        {
            var go = world.CreateObject("s" + i.ToString(CultureInfo.InvariantCulture));
            go.AddComponent<Spinner>().speed = 1f + i % 7;
        }
        for (var i = 0; i < 1_000; i++) world.CreateObject("p").AddComponent<Pulser>();
        var tweens = TweenLoad.Start(world, 2_000);

        var cost = FrameTiming.Measure(world, frames: 2_000);
        _ = parent;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"ms_per_frame\": {cost.MsPerFrame:0.0000}, \"bytes_per_frame\": {cost.BytesPerFrame:0.##}, \"behaviours\": 10000, \"routines\": 1000, \"tweens\": {tweens}}}"));
        return 0;
    }
}

/// <summary>Starts the benchmark's tweens; kept apart so the tween library can be swapped in by name.</summary>
internal static partial class TweenLoad
{
    public static int Start(GameWorld world, int count)
    {
        var started = 0;
        StartTweens(world, count, ref started);
        return started;
    }

    static partial void StartTweens(GameWorld world, int count, ref int started);

    internal static Vector3 Target(int i) => new(i % 10, 0, i / 10 % 10);
}
