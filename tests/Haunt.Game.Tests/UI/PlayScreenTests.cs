/*
 * Runs the shipped game headless and checks two things a player notices: the counter of picked-up
 * coins during a level, and the click sound of buttons. The sound tests put a ClipRecorder in
 * place of the world's audio backend, press buttons through a ScreenDriver, and read how many
 * "click" clips the game asked for. The recorder has to be in place before the first tap, since it
 * only knows what is played after that.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>What a new player misses around the play: the coins while playing and the buttons' click.</summary>
public class PlayScreenTests
{
    [Fact]
    public void TheCoinsPickedUpShowWhilePlayingAndMakeWayForTheBalanceOnceTheLevelIsWon()
    {
        using var run = new LevelRun(6);
        var counter = run.World.FindObjectOfType<LevelCoinCounter>()!;
        HeadlessRunner.RunFrames(run.World, 2);
        Assert.True(counter.root!.ActiveInHierarchy);
        Assert.Equal("0", counter.label!.text);

        // The wait ends at two coins or more, so the label is compared with the live count and not
        // with a fixed "2".
        HeadlessRunner.RunUntil(run.World, () => run.Game.currenciesManager!.coinsThisLevel >= 2, 60f);
        // One more frame lets the label catch up with the count that ended the wait.
        HeadlessRunner.RunFrames(run.World, 1);
        Assert.Equal(run.Game.currenciesManager!.coinsThisLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.label.text);

        Assert.Equal(AutoplayOutcome.Won, run.Play());
        HeadlessRunner.RunFrames(run.World, 1);
        Assert.False(counter.root.ActiveInHierarchy);
    }

    [Fact]
    public void EveryButtonThatTakesAClickClicksAndADisabledOneIsSilent()
    {
        // Declared before the run so that it is disposed after it: the content copy has to outlive
        // the world that reads from it.
        using var content = BackNavigationTests.WithoutHauntedHouse();
        using var run = new MenuRun(contentRoot: content.Root);
        var audio = new ClipRecorder();
        run.World.Audio.Backend = audio;
        var driver = new ScreenDriver(run.World);

        driver.Tap(run.Menu.spookyHouseButton!); // not open yet: no click
        // Clicks is a running total, so the later figures include the earlier taps: 0 here, then
        // 1, then 2.
        Assert.Equal(0, audio.Clicks);
        driver.Tap(run.Menu.mainPanel!.Transform.Find("DifficultyButton")!.GameObject.GetComponent<Button>()!);
        Assert.Equal(1, audio.Clicks);

        SDKManager.Instance.ShowReward(); // a panel that outlives the scene clicks too
        var video = run.World.FindObjectOfType<UiCanvas_RewardVideo>(includeInactive: true)!;
        driver.Tap(video.BtnClose!);
        Assert.Equal(2, audio.Clicks);
    }

    [Fact]
    public void TheLevelsButtonsClickToo()
    {
        using var run = new ResultScreenRun(1);
        var audio = new ClipRecorder();
        run.World.Audio.Backend = audio;
        var driver = new ScreenDriver(run.World);
        var pause = run.World.FindObjectOfType<PauseMenu>()!;
        driver.Tap(pause.pauseButton!.GetComponent<Button>()!);
        driver.Tap(pause.resumeButton!);
        Assert.Equal(2, audio.Clicks);
    }

    /// <summary>
    /// Keeps the name of a clip on each Play call. Stop and Update leave the list alone, so a clip
    /// that is cut short still counts as played.
    /// </summary>
    private sealed class ClipRecorder : IAudioBackend
    {
        public readonly List<string> Played = new();

        /// <summary>How many clicks were played (the world's music and ambience play too).</summary>
        public int Clicks => Played.Count(n => n == "click");
        public bool IsAvailable => true;
        public void Play(int voice, AudioClip clip, VoiceSettings settings) => Played.Add(clip.Name);
        public void Update(int voice, VoiceSettings settings) { }
        public void Stop(int voice) { }
    }
}
