namespace Haunt.Desktop.Tests;

/// <summary>A run started at a chosen level is a trial: whatever it wins, pays or changes, the player's progress file stays as it was.</summary>
public sealed class TrialRunProgressTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("haunt-trial-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData("1")] // won: the next level index would be stored
    [InlineData("6", "--play-levels", "2")] // the treasure room and its win screen, which pays out the coins, then the next level
    public void ATrialRunLeavesThePlayersFileByteForByte(string level, params string[] more)
    {
        var prefs = Path.Combine(_data, "prefs.json");
        const string progress = "{\n  \"CurrentCoins\": 30,\n  \"CurrentLevelIndex\": 4,\n  \"CurrentSkin\": \"cape\",\n  \"LanguageSaveFile\": 0\n}";
        File.WriteAllText(prefs, progress);
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Launcher.Run(["--headless", "--level", level, "--autoplay", .. more, "--data-dir", _data], output, error);

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {error}");
        Assert.Contains("result: win", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(progress, File.ReadAllText(prefs));
        Assert.Equal(["haunt.log", "prefs.json"], Directory.GetFiles(_data).Select(Path.GetFileName).Order()); // nothing set aside, no temporary file
    }
}
