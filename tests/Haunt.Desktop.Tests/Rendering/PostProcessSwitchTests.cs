/*
 * Checks that GraphicsSettings takes PostProcessing from the quality level, that SetPostProcessing
 * overrides it in memory only, and that SetQuality discards the override. Version counts the real
 * changes.
 */
using Haunt.Engine;

namespace Haunt.Desktop.Tests.Rendering;

/// <summary>The post-processing switch: the quality level's own, overridden for a run by the developer panel.</summary>
public class PostProcessSwitchTests
{
    [Theory]
    [InlineData(GraphicsQuality.Low, false)]
    [InlineData(GraphicsQuality.Medium, true)]
    [InlineData(GraphicsQuality.High, true)]
    public void ItFollowsTheQualityLevel(GraphicsQuality quality, bool on) =>
        Assert.Equal(on, new GraphicsSettings(new MemoryPreferences(), quality).PostProcessing);

    [Fact]
    public void TurnedOffForTheRunItStaysOffUntilANewQualityLevelBringsTheLevelsOwnBack()
    {
        var prefs = new MemoryPreferences();
        var settings = new GraphicsSettings(prefs, GraphicsQuality.High);
        var version = settings.Version;
        settings.SetPostProcessing(false);
        Assert.False(settings.PostProcessing);
        Assert.Equal(version + 1, settings.Version);
        // Repeating the value already in force leaves Version alone, so whoever watches it sees
        // one change, not two.
        settings.SetPostProcessing(false);
        Assert.Equal(version + 1, settings.Version);

        // Not stored: the next start draws the stored level's effects.
        Assert.True(new GraphicsSettings(prefs).PostProcessing);

        settings.SetQuality(GraphicsQuality.Medium);
        Assert.True(settings.PostProcessing);
        // Low has no effects of its own, so the true read below can only come from the override,
        // which therefore works in both directions.
        settings.SetQuality(GraphicsQuality.Low);
        settings.SetPostProcessing(true);
        Assert.True(settings.PostProcessing);
    }
}
