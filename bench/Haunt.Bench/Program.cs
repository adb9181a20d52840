/*
 * Chooses one benchmark by the first command-line word, matched case-sensitively, and returns that
 * benchmark's result as the process exit code. A missing or unknown word prints the usage to
 * standard error and returns 2. Optional sizes are parsed with the invariant culture, and a word
 * that is not a whole number throws out of Main.
 */
namespace Haunt.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "";
        switch (which)
        {
            case "core":
                return CoreBench.Run();
            case "physics":
                return PhysicsBench.Run();
            case "barrels":
                return BarrelsBench.Run();
            case "screen":
                return ScreenBench.Run();
            case "content":
                return ContentBench.Run();
            case "publisher":
                return PublisherBench.Run();
            case "animators":
                return AnimatorBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 500);
            case "tweens":
                return TweenBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2_000);
            case "audio":
                return AudioBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200);
            case "particles":
                return ParticleBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50);
            case "watchers":
                // Each word after the name becomes a size, in the order given; WatchersBench
                // compares later sizes with the first, so the order changes the ratios printed.
                return WatchersBench.Run(args.Length > 1
                    ? args.Skip(1).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray()
                    : [200, 400]);
            case "robots":
                // Just one size is read here: "robots 100 40" runs 100 alone, while "robots" runs
                // 25, 100 and 400.
                return RobotsBench.Run(args.Length > 1
                    ? [int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)]
                    : [25, 100, 400]);
            default:
                Console.Error.WriteLine("usage: Haunt.Bench core | content | physics | barrels | publisher | screen | tweens [N] | animators [N] | audio [N] | particles [N] | watchers [N...] | robots N");
                return 2;
        }
    }
}
