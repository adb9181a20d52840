/*
 * Runs a real ContentWatch on a temporary folder, first writing a file it must ignore and then one
 * it must report, with the callback counting requests and completing a task the test waits on.
 */
namespace Haunt.Desktop.Tests;

/// <summary>--watch hears a saved content file and asks for a reload once the folder is quiet.</summary>
public sealed class ContentWatchTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("haunt-watch-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task ASavedLevelFileAsksForAReloadAndAnEditorsSwapFileDoesNot()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Levels"));
        var asked = 0;
        var heard = new TaskCompletionSource();
        using var watch = new ContentWatch(_root, () =>
        {
            Interlocked.Increment(ref asked);
            // One save can raise several requests, and SetResult would throw on the second.
            heard.TrySetResult();
        });

        await File.WriteAllTextAsync(Path.Combine(_root, "Levels", ".Level_001.json.swp"), "x");
        // Four quiet periods give a wrongly triggered request time to arrive before the count is
        // read.
        await Task.Delay(ContentWatch.QuietMilliseconds * 4);
        Assert.Equal(0, Volatile.Read(ref asked));

        await File.WriteAllTextAsync(Path.Combine(_root, "Levels", "Level_001.json"), "{}");
        await heard.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(Volatile.Read(ref asked) >= 1);
    }
}
