using Haunt.Desktop.Windowing;

namespace Haunt.Desktop.Tests;

/// <summary>
/// The window hears quick clicks through the windowing library's callbacks, found by name in the raylib file we
/// ship. A raylib update that drops those names would quietly bring lost clicks back: this says so first.
/// </summary>
public class GlfwEventHookTests
{
    private static string ShippedRaylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void TheShippedRaylibListsTheCallbacksTheWindowHooksInto()
    {
        Assert.True(File.Exists(ShippedRaylib), ShippedRaylib);
        var symbols = ElfSymbols.Read(ShippedRaylib, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "noSuchFunction");
        Assert.Equal(["GetWindowHandle", "glfwSetKeyCallback", "glfwSetMouseButtonCallback"], symbols.Keys.Order(StringComparer.Ordinal));
        Assert.All(symbols.Values, v => Assert.NotEqual(0UL, v));
    }

    [Fact]
    public void AFileThatIsNotALibraryIsRefusedNotMisread()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "#!/bin/sh\necho not a library\n");
            Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(path, "GetWindowHandle"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
