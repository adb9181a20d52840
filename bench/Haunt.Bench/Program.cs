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
            case "screen":
                return ScreenBench.Run();
            case "content":
                return ContentBench.Run();
            case "publisher":
                return PublisherBench.Run();
            default:
                Console.Error.WriteLine("usage: Haunt.Bench core | content | physics | publisher | screen | watchers N");
                return 2;
        }
    }
}
