/*
 * Plays the sample rooms to a win and checks how the name of a level file becomes a resource path.
 * The first test runs once per room listed by WorldFiles and goes through LevelRun, while the path
 * tests attach the content folder to a bare world and call GameStartup.LevelResourcePath directly.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Worlds;

/// <summary>
/// The worlds' sample rooms are not shipped levels, but level builders start from them: each is played by its own
/// solution, through the same trial run as --level-file, and a trial keeps no progress.
/// </summary>
public class SampleRoomTests
{
    public static IEnumerable<object[]> Samples() => WorldFiles.SampleRooms();

    /// <summary>
    /// LevelRun plays the room by its solution and Play returns how that ended; the run's story
    /// goes into the failure message. The path check shows that the room itself was played, and the
    /// missing key that winning it left the stored level index alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void EverySampleRoomIsWonByItsSolutionAndKeepsNoProgress(string room)
    {
        using var run = new LevelRun(room);
        var outcome = run.Play();
        Assert.True(outcome == AutoplayOutcome.Won, $"{room}: {outcome}\n{run.Story}");
        Assert.Equal(room, run.Game.currentLevelPath);
        Assert.False(run.Prefs.HasKey(PrefsKeys.CurrentLevelIndex), "a trial of a level file stored progress");
    }

    [Fact]
    public void ALevelFileIsNamedByItsContentPathOrByItsFile()
    {
        using var world = new GameWorld();
        ContentSetup.Attach(world, LevelRun.ContentRoot, GameAssembly.Assembly);
        var r = world.Resources;
        Assert.Equal("Samples/Lab", GameStartup.LevelResourcePath(r, "Samples/Lab"));
        Assert.Equal("Samples/Lab", GameStartup.LevelResourcePath(r, "Samples/Lab.json"));
        // An absolute file path must come back relative to the content folder and without its
        // extension.
        Assert.Equal("Samples/Lab", GameStartup.LevelResourcePath(r, Path.Combine(LevelRun.ContentRoot, "Samples", "Lab.json")));
    }

    [Fact]
    public void ALevelFileThatIsMissingOrOutsideTheContentSaysSo()
    {
        using var world = new GameWorld();
        ContentSetup.Attach(world, LevelRun.ContentRoot, GameAssembly.Assembly);
        var missing = Assert.Throws<ContentException>(() => GameStartup.LevelResourcePath(world.Resources, "Samples/Moon"));
        Assert.Contains("Moon.json", missing.Message, StringComparison.Ordinal);
        // The file is really written, so the refusal can only be about where it lies and not about
        // its absence. The random name keeps parallel runs apart, and the finally block removes
        // the file even when an assertion fails.
        var outside = Path.Combine(Path.GetTempPath(), "haunt-outside-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, "{}");
        try
        {
            var ex = Assert.Throws<ContentException>(() => GameStartup.LevelResourcePath(world.Resources, outside));
            Assert.Contains("inside the content folder", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(outside);
        }
    }
}
