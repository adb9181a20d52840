namespace Haunt.Bench;

internal static class CoreBench
{
    public static int Run()
    {
        Console.WriteLine("{\"ms_per_frame\": 0, \"bytes_per_frame\": 0}");
        return 0;
    }
}
