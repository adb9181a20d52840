/*
 * Prints a single line to the console and exits with code 0.
 */
namespace Haunt.Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("no window yet");
        return 0;
    }
}
