/*
 * Layers an OverlayPreferences over a real FilePreferences in a temporary folder, changes the
 * overlay and checks two things: the overlay answers with its own changes first, and the file
 * below keeps its text. Keys the overlay has not touched are read from the store below.
 */
namespace Haunt.Engine.Tests.Prefs;

/// <summary>A trial run reads the player's progress but whatever it changes stays in memory.</summary>
public sealed class OverlayPreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("haunt-overlay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each setter writes the file at once, so it is complete on disk when this returns and its
    /// text can be taken as the reference.
    /// </summary>
    private FilePreferences PlayersFile()
    {
        var p = new FilePreferences(_dir, new Log());
        p.SetInt("CurrentLevelIndex", 4);
        p.SetInt("CurrentCoins", 30);
        p.SetString("CurrentSkin", "cape");
        return p;
    }

    /// <summary>
    /// The numbers are what the trial should read afterwards. "delete" leaves the coins alone, so
    /// 30 still comes from the player's file, while the deleted level reads as 0 and the deleted
    /// skin as the caller's default.
    /// </summary>
    [Theory]
    [InlineData("set", 9, 12, "crown")]
    [InlineData("delete", 0, 30, "classic")]
    [InlineData("delete all", 0, 0, "classic")]
    public void TheTrialRunSeesItsOwnChangesAndThePlayersFileNeverChanges(string change, int level, int coins, string skin)
    {
        var below = PlayersFile();
        var before = File.ReadAllText(below.FilePath);
        var trial = new OverlayPreferences(below);
        switch (change)
        {
            case "set":
                trial.SetInt("CurrentLevelIndex", 9);
                trial.SetInt("CurrentCoins", 12);
                trial.SetString("CurrentSkin", "crown");
                break;
            case "delete":
                trial.DeleteKey("CurrentLevelIndex");
                trial.DeleteKey("CurrentSkin");
                break;
            case "delete all":
                trial.SetInt("CurrentCoins", 12); // a change of the trial itself goes too
                trial.DeleteAll();
                break;
        }
        // Even an explicit save must not reach the file, so it comes before the comparison.
        trial.Save();

        Assert.Equal(level, trial.GetInt("CurrentLevelIndex"));
        Assert.Equal(coins, trial.GetInt("CurrentCoins"));
        Assert.Equal(skin, trial.GetString("CurrentSkin", "classic"));
        // Zero coins stand for "deleted" in this table: "delete" expects 30 and so the key exists,
        // "delete all" expects 0 and it does not.
        Assert.Equal(change == "set" || coins != 0, trial.HasKey("CurrentCoins"));
        Assert.Equal(change == "set", trial.HasKey("CurrentSkin"));

        Assert.Equal(before, File.ReadAllText(below.FilePath));
        // A fresh store reads from disk, which shows what the next start would load rather than
        // what the first store holds in memory.
        var nextRun = new FilePreferences(_dir, new Log());
        Assert.Equal((4, 30, "cape"), (nextRun.GetInt("CurrentLevelIndex"), nextRun.GetInt("CurrentCoins"), nextRun.GetString("CurrentSkin")));
    }

    [Fact]
    public void UntouchedKeysReadThePlayersValuesAndAValueSetAfterADeleteAllCounts()
    {
        var trial = new OverlayPreferences(PlayersFile());
        Assert.Equal(30, trial.GetInt("CurrentCoins"));
        Assert.Equal("cape", trial.GetString("CurrentSkin"));
        Assert.True(trial.HasKey("CurrentLevelIndex"));
        Assert.Equal(-1, trial.GetInt("Missing", -1));

        // From here the player's values are hidden, yet a later set must show through: the skin is
        // back, the coins stay absent.
        trial.DeleteAll();
        trial.SetString("CurrentSkin", "crown");
        Assert.Equal("crown", trial.GetString("CurrentSkin"));
        Assert.True(trial.HasKey("CurrentSkin"));
        Assert.False(trial.HasKey("CurrentCoins"));
    }

    [Fact]
    public void AKeyOfTheOtherKindReadsAsTheDefault()
    {
        var trial = new OverlayPreferences(PlayersFile());
        trial.SetString("CurrentCoins", "lots");
        trial.SetInt("CurrentSkin", 3);
        // The string set in the trial hides the player's 30 instead of falling through to it, so
        // the caller's -1 comes back.
        Assert.Equal(-1, trial.GetInt("CurrentCoins", -1));
        Assert.Equal("classic", trial.GetString("CurrentSkin", "classic"));
    }
}
