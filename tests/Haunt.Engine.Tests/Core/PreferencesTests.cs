/*
 * Checks FilePreferences through the file it keeps: values set by one instance are read back by a
 * second one opened on the same directory, which stands for a restart. No test calls a save, so
 * each set must reach the disk by itself. The other tests fail a write just before its rename and
 * start from damaged content. Each test works in a temporary directory of its own, removed in
 * Dispose.
 */
namespace Haunt.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "haunt-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The hook is static, so one left set by a failed assertion would break writes in later
        // tests.
        AtomicFile.BeforeRename = null;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ValuesSurviveARestartAndTheFileIsOneFlatObject()
    {
        var log = new Log();
        var p = new FilePreferences(_dir, log);
        p.SetInt("CurrentLevelIndex", 3);
        p.SetString("Name", "boo");
        p.SetInt("Gone", 1);
        p.DeleteKey("Gone");

        var again = new FilePreferences(_dir, log);
        Assert.Equal(3, again.GetInt("CurrentLevelIndex"));
        Assert.Equal("boo", again.GetString("Name"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Equal("dflt", again.GetString("CurrentLevelIndex", "dflt")); // an int is not a string

        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        Assert.Equal(3, json.RootElement.GetProperty("CurrentLevelIndex").GetInt32());
        Assert.Equal("boo", json.RootElement.GetProperty("Name").GetString());
    }

    [Fact]
    public void ACrashBetweenTheTemporaryWriteAndTheRenameKeepsThePreviousState()
    {
        var log = new Log();
        var p = new FilePreferences(_dir, log);
        p.SetInt("CurrentCoins", 10);
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        // The write fails inside SetInt and the exception reaches the caller; the file still holds
        // 10, which the next instance reads.
        Assert.Throws<IOException>(() => p.SetInt("CurrentCoins", 20));
        AtomicFile.BeforeRename = null;

        var afterCrash = new FilePreferences(_dir, log);
        Assert.Equal(10, afterCrash.GetInt("CurrentCoins"));
    }

    [Theory]
    [InlineData("{ \"CurrentCoins\": 5")]     // cut short
    [InlineData("[1, 2, 3]")]                // not an object
    [InlineData("{ \"CurrentCoins\": 1.5 }")] // neither int nor string
    [InlineData("")]
    public void ACorruptFileIsMovedAsideLoggedAndPlayStartsFromDefaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), content);
        var log = new Log();
        var p = new FilePreferences(_dir, log);
        Assert.Equal(0, p.GetInt("CurrentCoins"));
        Assert.Contains(log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));
        // The damaged file is kept under a new name, which frees prefs.json for the write below.
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        p.SetInt("CurrentCoins", 2);
        Assert.Equal(2, new FilePreferences(_dir, log).GetInt("CurrentCoins"));
    }
}
