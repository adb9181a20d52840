/*
 * Checks the order in which DataFolder.Resolve picks a folder: the explicit choice, then
 * XDG_DATA_HOME, then the given home folder. The environment is passed in as a function, so no
 * case depends on the variables of the machine running it.
 */
namespace Haunt.Engine.Tests.Prefs;

public class DataFolderTests
{
    private const string Home = "/home/ghost";

    [Theory]
    [InlineData("/tmp/second-profile", "/data/xdg", "/tmp/second-profile")] // --data-dir wins
    [InlineData(null, "/data/xdg", "/data/xdg/haunt")]
    [InlineData(null, null, Home + "/.local/share/haunt")]
    [InlineData(null, "", Home + "/.local/share/haunt")]
    [InlineData(null, "  ", Home + "/.local/share/haunt")]
    [InlineData(null, "relative/xdg", Home + "/.local/share/haunt")] // a relative XDG_DATA_HOME is invalid and ignored
    [InlineData(" ", "/data/xdg", "/data/xdg/haunt")] // a blank --data-dir is no choice
    public void TheDataFolderIsTheChosenOneElseXdgElseTheHomeFolder(string? dataDir, string? xdg, string expected)
    {
        // Every other variable name reads as unset. An explicit folder is used as it stands, while
        // "haunt" is appended to the XDG one.
        var folder = DataFolder.Resolve(dataDir, name => name == "XDG_DATA_HOME" ? xdg : null, Home);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void ARelativeDataDirIsTakenFromTheWorkingFolder() =>
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "profile"), DataFolder.Resolve("profile", _ => "/data/xdg", Home));
}
