/*
 * Guards the vibration switch from two sides. One test searches the game's source text for direct
 * uses of IHaptics. The others play whole levels with a RecordingHaptics registered in place of
 * the service and look at what it recorded, with the switch off and without touching it. The
 * recorder must be registered before Play, or pulses would go unrecorded.
 */
using System.Text.RegularExpressions;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

/// <summary>
/// Every vibration of the game goes through the player's vibration switch, by kind: played through the haptics
/// service only by <see cref="GameTool.PlayHaptic"/>, which asks <see cref="GameTool.IsVirbal"/> first.
/// </summary>
public partial class VibrationRuleTests
{
    /// <summary>
    /// The trailing separator has to go first: the directory name of "a/Content/" is "a/Content",
    /// while that of "a/Content" is "a", the folder that holds src.
    /// </summary>
    private static readonly string GameSource = Path.Combine(Path.GetDirectoryName(LevelRun.ContentRoot.TrimEnd('/', '\\'))!, "src", "Haunt.Game");

    /// <summary>
    /// Whole words only, so a longer identifier that merely contains the name does not match. A
    /// mention in a comment does match.
    /// </summary>
    [GeneratedRegex(@"\bIHaptics\b")]
    private static partial Regex HapticsService();

    [Fact]
    public void NothingButTheVibrationSwitchReachesTheHapticsService()
    {
        // Skips generated files under obj and GameTool.cs, the one place allowed to use the
        // service. Each hit keeps its path and one-based line, so a failure points to the place.
        var direct = Directory.EnumerateFiles(GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => Path.GetFileName(f) != "GameTool.cs")
            .SelectMany(f => File.ReadLines(f).Select((text, i) => (File: Path.GetRelativePath(GameSource, f), Line: i + 1, Text: text)))
            .Where(l => HapticsService().IsMatch(l.Text))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}");
        Assert.Empty(direct);
    }

    /// <summary>
    /// Pairs every shipped level with both scripts, then drops the losing row where the level has
    /// no losing script. Three levels with one losing script give four rows.
    /// </summary>
    public static IEnumerable<object[]> LevelsAndScripts() =>
        LevelRun.ShippedLevels().SelectMany(l => new[] { new[] { l[0], SolutionScript.WinningKey }, new[] { l[0], SolutionScript.LosingKey } })
            .Where(r => (string)r[1] == SolutionScript.WinningKey || LevelRun.LevelsWithALosingScript().Any(l => (int)l[0] == (int)r[0]));

    [Theory]
    [MemberData(nameof(LevelsAndScripts))]
    public void WithVibrationOffNoLevelPlaysAnyPulseWonOrLost(int level, string script)
    {
        using var run = new LevelRun(level, script: script);
        var haptics = new RecordingHaptics();
        run.World.Services.Register<IHaptics>(haptics);
        GamePrefs.Of(run.World).SetInt(PrefsKeys.IsVibrationOn, 0);
        var outcome = run.Play();
        // One more second catches pulses that come after the outcome is decided.
        HeadlessRunner.RunSeconds(run.World, 1f);
        // The run must really end in a win or a loss. An empty record from a run that got stuck
        // would prove little.
        Assert.NotEqual(AutoplayOutcome.TimedOut, outcome);
        Assert.Empty(haptics.Played);
    }

    [Fact]
    public void WithVibrationOnTheSameRunPulsesItsKinds()
    {
        using var run = new LevelRun(LabLevels.BarrelChain);
        var haptics = new RecordingHaptics();
        run.World.Services.Register<IHaptics>(haptics);
        Assert.Equal(AutoplayOutcome.Won, run.Play());
        Assert.Contains(HapticType.LightImpact, haptics.Played);   // into the detonator and out
        Assert.Contains(HapticType.MediumImpact, haptics.Played);  // each barrel
        Assert.Equal(HapticType.HeavyImpact, haptics.Played[^1]);  // the end of the level
        // One medium pulse for each of the four barrels, so changing the number of barrels in that
        // level changes this figure.
        Assert.Equal(4, haptics.Played.Count(h => h == HapticType.MediumImpact));
    }
}

/// <summary>The laboratory's levels by what they teach; the lead may renumber them, so tests find them here.</summary>
internal static class LabLevels
{
    public const int PortalPair = 24;
    public const int WindTunnel = 25;
    public const int Dominoes = 26;
    public const int BarrelChain = 27;
    public const int Bellows = 28;
    public const int Trolley = 29;
}
