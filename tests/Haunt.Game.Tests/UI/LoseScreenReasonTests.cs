/*
 * Checks the path from a cause of loss to the sentence on the lose screen. A cause is noted
 * through ResultsController.NoteLoseCause, fixed when the level ends, turned into a word by
 * WordFor and looked up in the game's language. Scripted losses cover the shipped levels, direct
 * notes cover the order of events, and the text table is read to cover every cause.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>The lose screen says in one line why the level was lost.</summary>
public class LoseScreenReasonTests
{
    // Each shipped level's losing way, played as its script plays it.
    [Theory]
    [InlineData(3, LoseCause.Burned)] // into the spirit fence
    [InlineData(4, LoseCause.Burned)]
    [InlineData(5, LoseCause.SuckedIn)] // the robot's vacuum
    [InlineData(7, LoseCause.SuckedIn)] // a night guard's vacuum
    [InlineData(8, LoseCause.Seen)] // the watchman
    [InlineData(9, LoseCause.SuckedIn)] // the drone
    [InlineData(10, LoseCause.Burned)] // the super guard's plasma
    public void TheLoseScreenNamesHowEachLevelWasLost(int level, LoseCause cause)
    {
        using var run = new LevelRun(level, script: SolutionScript.LosingKey);
        Assert.Equal(AutoplayOutcome.Lost, run.Play());
        // The lose screen opens 0.9 s after the loss, so 1.2 s is enough to find it up.
        HeadlessRunner.RunSeconds(run.World, 1.2f);
        var lose = run.Game.resultsController!.loseController!;
        Assert.True(lose.GameObject.ActiveInHierarchy);
        Assert.Equal(cause, run.Game.resultsController.loseCause);
        // The expected text goes through the same lookup, so this holds whatever the wording or
        // language. The next test pins the actual sentences for one cause.
        Assert.Equal(LocalizedLabel.TextOf(run.World, ResultsController.WordFor(cause)), lose.reasonText!.text);
    }

    [Theory]
    [InlineData(SupportedLanguages.Chinese, "幽灵被发现了")]
    [InlineData(SupportedLanguages.English, "The ghost was seen")]
    public void TheReasonIsSaidInTheLanguageOfTheGame(SupportedLanguages language, string line)
    {
        using var run = new ResultScreenRun(1);
        // The language is set before the level ends, so the reason is written in it when the
        // screen opens.
        run.World.Services.Get<Localization>().CurrentLanguage = language;
        ResultsController.NoteLoseCause(LoseCause.Seen);
        run.Game.EndLevel(false);
        run.Seconds(1.2f);
        Assert.Equal(line, run.Lose.reasonText!.text);
    }

    [Fact]
    public void TheLastNoteBeforeTheLossCountsAndAnUnexplainedLossIsACatch()
    {
        using (var run = new ResultScreenRun(1))
        {
            run.Game.EndLevel(false);
            Assert.Equal(LoseCause.Caught, run.Results.loseCause);
        }
        // A fresh run, so the first one's result plays no part. Of the two notes before the end
        // the later one, Shot, stands.
        using (var run = new ResultScreenRun(1))
        {
            ResultsController.NoteLoseCause(LoseCause.Seen);
            ResultsController.NoteLoseCause(LoseCause.Shot);
            run.Game.EndLevel(false);
            ResultsController.NoteLoseCause(LoseCause.Burned); // after the end: changes nothing
            Assert.Equal(LoseCause.Shot, run.Results.loseCause);
        }
    }

    [Fact]
    public void EveryCauseHasItsLineInBothLanguages()
    {
        // Reads the text table straight from the content folder; no world is needed.
        var path = Path.Combine(LevelRun.ContentRoot, "Localization", "Texts.json");
        var table = LocalizationTable.Parse(File.ReadAllText(path), path);
        foreach (var cause in Enum.GetValues<LoseCause>())
        {
            var word = ResultsController.WordFor(cause).ToString();
            foreach (var language in new[] { SupportedLanguages.Chinese, SupportedLanguages.English })
                Assert.True(table.TryGet(word, language, out var text) && text.Trim().Length > 0, $"{word} in {language}");
        }
        // Each cause needs a word of its own: two causes sharing one would make the distinct count
        // smaller than the number of causes.
        Assert.Equal(Enum.GetValues<LoseCause>().Length, Enum.GetValues<LoseCause>().Select(ResultsController.WordFor).Distinct().Count());
    }
}
