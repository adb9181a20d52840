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
            default:
                Console.Error.WriteLine("usage: Haunt.Bench core | physics | watchers N");
                return 2;
        }
    }
}
