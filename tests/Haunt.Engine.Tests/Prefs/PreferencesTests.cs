/*
 * Exercises FilePreferences mainly by writing with one instance and opening a second one on the
 * same folder, which plays the part of the next start and sees nothing but the disk. The tests
 * cover write-through, null values, an interrupted write and unreadable files. The memory and
 * overlay stores join in for the null rule. AtomicFile.BeforeRename is a static hook shared by the
 * whole process, so it has to be cleared after use.
 */
namespace Haunt.Engine.Tests.Prefs;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// A new name for each test case, and the folder is not created here: the store has to cope
    /// with a missing one. Tests that plant a file create it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "haunt-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Clears the hook even when a test failed before doing so itself; otherwise later saves in
        // other tests would throw. The folder check is needed because the cases without a file
        // store create none.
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
        // The JSON text starts right at byte 0; a UTF-8 byte-order mark would put 0xEF there.
        Assert.Equal((byte)'{', File.ReadAllBytes(Path.Combine(_dir, "prefs.json"))[0]); // plain UTF-8, no byte-order mark
    }

    /// <summary>
    /// The game never calls Save for most keys: whatever the last change of a run is, a run that ends right
    /// after it (a crash, a killed process) finds it on disk at the next start.
    /// </summary>
    [Theory]
    [InlineData("string", 5, "cape")]
    [InlineData("int", 9, "crown")]
    [InlineData("delete", 5, null)]
    [InlineData("delete all", null, null)]
    [InlineData("null string", 5, null)]
    public void TheLastChangeOfARunIsOnDiskWithoutASave(string lastChange, int? coins, string? skin)
    {
        var log = new Log();
        var p = new FilePreferences(_dir, log);
        p.SetInt("CurrentCoins", 5);
        p.SetString("CurrentSkin", "crown");
        switch (lastChange)
        {
            case "string": p.SetString("CurrentSkin", "cape"); break;
            case "int": p.SetInt("CurrentCoins", 9); break;
            case "delete": p.DeleteKey("CurrentSkin"); break;
            case "delete all": p.DeleteAll(); break;
            case "null string": p.SetString("CurrentSkin", null); break;
        }

        var nextRun = new FilePreferences(_dir, log);
        // HasKey is asked first because GetInt alone gives 0 for a missing key and could not tell
        // it from a stored 0.
        Assert.Equal(coins, nextRun.HasKey("CurrentCoins") ? nextRun.GetInt("CurrentCoins") : null);
        Assert.Equal(skin, nextRun.HasKey("CurrentSkin") ? nextRun.GetString("CurrentSkin") : null);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void WithoutWriteThroughChangesWaitForOneSave()
    {
        var log = new Log();
        var tool = new FilePreferences(_dir, log) { WriteThrough = false };
        tool.SetInt("CurrentCoins", 40);
        tool.SetString("CurrentSkin", "cape");
        // A second store on the same folder finds nothing, so the changes are still in the tool's
        // memory. The one Save below then writes both.
        Assert.False(new FilePreferences(_dir, log).HasKey("CurrentCoins"));

        tool.Save();
        var nextRun = new FilePreferences(_dir, log);
        Assert.Equal(40, nextRun.GetInt("CurrentCoins"));
        Assert.Equal("cape", nextRun.GetString("CurrentSkin"));
    }

    /// <summary>A null from a caller (a skin without an id, say) is "no value", never a file the next start must reject.</summary>
    [Fact]
    public void ANullStringRemovesTheKeyAndTheNextStartKeepsEverythingElse()
    {
        var log = new Log();
        var p = new FilePreferences(_dir, log);
        p.SetInt("CurrentLevelIndex", 7);
        p.SetString("CurrentSkin", "cape");
        p.SetString("CurrentSkin", null);
        Assert.False(p.HasKey("CurrentSkin"));
        Assert.Equal("classic", p.GetString("CurrentSkin", "classic"));
        // The removal is not silent: a warning names the key, so the caller that passed null can
        // be found.
        Assert.Contains(log.Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("\"CurrentSkin\"", StringComparison.Ordinal));

        var nextRun = new FilePreferences(_dir, log);
        Assert.Equal(7, nextRun.GetInt("CurrentLevelIndex"));
        Assert.False(nextRun.HasKey("CurrentSkin"));
        // Both stores write to the same log, so this covers the load of the second one: the file
        // left by the null was read normally.
        Assert.DoesNotContain(log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void ANullValueInTheFileReadsAsAbsentAndTheRestIsKept()
    {
        Directory.CreateDirectory(_dir);
        // The null stands between two good values, so both the key before it and the one after it
        // must survive, and the file must not be set aside.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), """{ "CurrentCoins": 30, "CurrentSkin": null, "CurrentLevelIndex": 4 }""");
        var log = new Log();
        var p = new FilePreferences(_dir, log);
        Assert.Equal((30, 4), (p.GetInt("CurrentCoins"), p.GetInt("CurrentLevelIndex")));
        Assert.False(p.HasKey("CurrentSkin"));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    /// <summary>
    /// The stores that keep changes in memory. The overlay lies over an empty store, so a value
    /// seen through it can only have come from the test.
    /// </summary>
    public static TheoryData<string, IPreferences> Stores() => new()
    {
        { "memory", new MemoryPreferences() },
        { "trial run over memory", new OverlayPreferences(new MemoryPreferences()) },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void EveryStoreTakesANullStringAsNoValue(string name, IPreferences store)
    {
        store.SetString("CurrentSkin", "cape");
        // The key already has a value, so ignoring the null would leave "cape" readable and fail
        // the checks.
        store.SetString("CurrentSkin", null);
        Assert.False(store.HasKey("CurrentSkin"), name);
        Assert.Equal("classic", store.GetString("CurrentSkin", "classic"));
    }

    [Fact]
    public void ACrashBetweenTheTemporaryWriteAndTheRenameKeepsThePreviousState()
    {
        var log = new Log();
        var p = new FilePreferences(_dir, log);
        p.SetInt("CurrentCoins", 10);
        // The hook throws at the point where the new content has been written but has not yet
        // replaced the old file.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        // The failure reaches the caller of SetInt instead of being swallowed.
        Assert.Throws<IOException>(() => p.SetInt("CurrentCoins", 20));
        AtomicFile.BeforeRename = null;

        var afterCrash = new FilePreferences(_dir, log);
        // The earlier 10 was written through by its own SetInt, so it is the last complete state
        // on disk.
        Assert.Equal(10, afterCrash.GetInt("CurrentCoins"));
    }

    /// <summary>
    /// In the rows with 50 coins a valid value comes before the broken part, and the expected
    /// result is still 0. 3000000000 is a well-formed number but exceeds the int maximum of
    /// 2147483647, so it makes the whole file unreadable too.
    /// </summary>
    [Theory]
    [InlineData("{ \"CurrentCoins\": 5")]     // cut short
    [InlineData("[1, 2, 3]")]                // not an object
    [InlineData("{ \"CurrentCoins\": 1.5 }")] // neither int nor string
    [InlineData("")]
    // Keys that read well before the broken one: all or nothing, never half old progress and half defaults.
    [InlineData("{ \"CurrentCoins\": 50, \"CurrentLevelIndex\": 1.5 }")]
    [InlineData("{ \"CurrentCoins\": 50, \"CurrentSkin\": { \"id\": \"cape\" } }")]
    [InlineData("{ \"CurrentCoins\": 50, \"CurrentLevelIndex\": 3000000000 }")]
    [InlineData("{ \"CurrentCoins\": 50, \"CurrentCoins\": 60 }")] // a key written twice
    public void ACorruptFileIsMovedAsideLoggedAndPlayStartsFromDefaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), content);
        var log = new Log();
        var p = new FilePreferences(_dir, log);
        Assert.Equal(0, p.GetInt("CurrentCoins"));
        Assert.Contains(log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));
        // The bad content is kept under a new name, exactly one copy, so it can still be examined.
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        p.SetInt("CurrentCoins", 2);
        // With the bad file out of the way the next change writes a fresh one, which a further
        // start loads normally.
        Assert.Equal(2, new FilePreferences(_dir, log).GetInt("CurrentCoins"));
    }
}
