/*
 * Plays through the ways back from the menu, a level, the result screens and an advert, checking
 * that one Escape undoes one step. Most tests start a MenuRun, LevelRun or ResultScreenRun, wrap
 * its world in a ScreenDriver and then alternate input with assertions. Because Key and Tap each
 * run two frames, the effects of an input can be read straight after the call. The content helpers
 * at the end supply copies with or without the haunted house, and LevelPose turns the level into a
 * string for before-and-after comparison.
 */
using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Content;
using Haunt.Game.Tests.Playthroughs;

namespace Haunt.Game.Tests.UI;

/// <summary>A way back from every screen: Escape, the pause, the menu's panels and the haunted-house button.</summary>
public class BackNavigationTests
{
    // ----- the menu -----

    [Fact]
    public void EscapeInTheMenuAsksWhetherToQuitAndEscapeAgainTakesTheQuestionBack()
    {
        using var run = new MenuRun();
        var driver = new ScreenDriver(run.World);
        var prompt = run.Menu.quitPrompt!;
        driver.Escape();
        Assert.True(prompt.ActiveSelf);
        driver.Escape();
        Assert.False(prompt.ActiveSelf);
        Assert.False(run.Lifetime.QuitRequested);
        Assert.Equal(GameManager.MenuScene, run.ActiveScene);

        // The prompt is opened afresh before each of its two buttons, since KeepPlaying closes it.
        // Quit comes last because it is the one answer that sets QuitRequested.
        driver.Escape();
        driver.Tap(prompt.Transform.Find("Box/KeepPlaying")!.GameObject.GetComponent<Button>()!);
        Assert.False(prompt.ActiveSelf);
        driver.Escape();
        driver.Tap(prompt.Transform.Find("Box/Quit")!.GameObject.GetComponent<Button>()!);
        Assert.True(run.Lifetime.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDifficultyPanelClosesByEscapeOrItsBackButtonAndBringsTheMenuBack(bool byEscape)
    {
        using var run = new MenuRun();
        var driver = new ScreenDriver(run.World);
        var menu = run.Menu;
        driver.Tap(menu.mainPanel!.Transform.Find("DifficultyButton")!.GameObject.GetComponent<Button>()!);
        Assert.True(menu.difficultySelectionPanel!.ActiveSelf);
        Assert.False(menu.mainPanel.ActiveSelf);

        if (byEscape) driver.Escape();
        else driver.Tap(menu.difficultySelectionPanel.Transform.Find("Back")!.GameObject.GetComponent<Button>()!);

        Assert.False(menu.difficultySelectionPanel.ActiveSelf);
        Assert.True(menu.mainPanel.ActiveSelf);
        Assert.True(menu.currencyPanel!.ActiveSelf);
        Assert.True(menu.menuSpooky!.ActiveSelf);
        Assert.False(menu.quitPrompt!.ActiveSelf, "one Escape is one step back");
        Assert.False(menu.alreadyPressedPlay);
        // Pressing Play at the end proves the menu is usable again and not merely visible: the
        // flag was false just before, so this tap is what sets it.
        driver.Tap(menu.playButton!);
        Assert.True(menu.alreadyPressedPlay);
    }

    [Fact]
    public void TheHauntedHouseButtonSaysItIsComingAndLeadsNowhereUntilTheHouseIsBuilt()
    {
        // Declared before the run so that it is disposed after it: using declarations are released
        // in reverse order, and the world reads its content from this folder.
        using var content = WithoutHauntedHouse();
        using var run = new MenuRun(contentRoot: content.Root);
        var driver = new ScreenDriver(run.World);
        var button = run.Menu.spookyHouseButton!;
        Assert.False(button.interactable);
        Assert.True(run.Menu.spookyHouseComingSoon!.ActiveInHierarchy);
        driver.Tap(button);
        // Calling the method directly goes around the button's interactable flag, so the method
        // itself must also refuse. The second that follows outlasts the half-second fade, so a
        // scene change that had been started would show.
        run.Menu.GoToSpookyHouse();
        run.Seconds(1f);
        Assert.Equal(GameManager.MenuScene, run.ActiveScene);
        Assert.False(run.Menu.alreadyPressedPlay);
        Assert.False(GameManager.isSpookyHouseMode);
    }

    [Fact]
    public void OnceTheHouseIsBuiltItsButtonLeadsThereAndThePauseLeadsBackToTheMenu()
    {
        using var content = WithHauntedHouse();
        using var run = new MenuRun(contentRoot: content.Root);
        var driver = new ScreenDriver(run.World);
        Assert.True(run.Menu.spookyHouseButton!.interactable);
        Assert.False(run.Menu.spookyHouseComingSoon!.ActiveSelf);
        driver.Tap(run.Menu.spookyHouseButton);
        run.Seconds(1f);
        Assert.Equal(GameManager.GameplayScene, run.ActiveScene);
        Assert.True(GameManager.isSpookyHouseMode);
        // The label comes from the JSON written by WithHauntedHouse, which proves that the added
        // level was loaded and not a numbered one.
        Assert.Equal("The haunted house", GameManager.Existing!.currentLevel!.label);

        driver.Escape();
        var pause = run.World.FindObjectOfType<PauseMenu>()!;
        Assert.True(pause.IsPaused);
        driver.Tap(pause.menuButton!);
        // Tap has already run two frames; these two more give the scene change time to finish
        // before the active scene is read.
        run.Frames(2);
        Assert.Equal(GameManager.MenuScene, run.ActiveScene);
    }

    // ----- the level -----

    [Fact]
    public void EscapeInALevelPausesGameTimeUntilEscapeAgainResumes()
    {
        using var run = new LevelRun(7, autoplay: false);
        var driver = new ScreenDriver(run.World);
        // The last clock check counts on normal speed: one second of frames has to move FrameTime
        // by more than 0.9.
        run.World.Time.TimeScale = 1f;
        HeadlessRunner.RunSeconds(run.World, 0.5f);
        var pause = run.World.FindObjectOfType<PauseMenu>()!;

        driver.Escape();
        Assert.True(pause.IsPaused);
        Assert.True(pause.panel!.ActiveInHierarchy);
        // Both values are taken after the pause has begun, so the two seconds that follow may not
        // change either of them at all. The comparison is exact, without a tolerance.
        var clock = run.World.Time.FrameTime;
        var still = LevelPose(run.Game);
        driver.Input.KeyDown(KeyCode.W); // steering while paused moves nothing
        HeadlessRunner.RunSeconds(run.World, 2f);
        // W is let go while the pause is still up, so no held key steers the ghost after the
        // resume and the later change of pose is the level's own movement.
        driver.Input.KeyUp(KeyCode.W);
        HeadlessRunner.RunFrames(run.World, 1);
        Assert.Equal(clock, run.World.Time.FrameTime);
        Assert.Equal(still, LevelPose(run.Game));

        driver.Escape();
        Assert.False(pause.IsPaused);
        Assert.False(pause.panel.ActiveInHierarchy);
        HeadlessRunner.RunSeconds(run.World, 1f);
        // The limit is 0.9 and not 1 to leave slack for the frames spent around the resume.
        Assert.True(run.World.Time.FrameTime > clock + 0.9f);
        Assert.NotEqual(still, LevelPose(run.Game)); // the guards walk their beat again
    }

    [Fact]
    public void ThePauseButtonOpensThePanelWhoseResumeButtonGivesTimeBack()
    {
        using var run = new LevelRun(1, autoplay: false);
        var driver = new ScreenDriver(run.World);
        HeadlessRunner.RunFrames(run.World, 2);
        var pause = run.World.FindObjectOfType<PauseMenu>()!;
        driver.Tap(pause.pauseButton!.GetComponent<Button>()!);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, run.World.Time.TimeScale);
        driver.Tap(pause.resumeButton!);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    /// <summary>
    /// Both cases end an input near a possessable character while the pause is up: one releases the
    /// pointer on the resume button, the other lets go of a movement key. Neither release may reach
    /// the game as a possession.
    /// </summary>
    [Theory]
    [InlineData("resume click")]
    [InlineData("keys let go")]
    public void NothingDoneToThePauseIsAPossession(string how)
    {
        using var run = new LevelRun(3, autoplay: false);
        var driver = new ScreenDriver(run.World);
        HeadlessRunner.RunFrames(run.World, 2);
        var ghost = run.Game.currentMainCharacter!;
        var caretaker = run.World.Find("Caretaker")!.GetComponent<Possessable>()!;
        // The spot is 0.9 units from the caretaker along negative Z. Only X and Z are used, so the
        // ghost keeps its own height.
        var beside = caretaker.Transform.Position + new Vector3(0f, 0f, -0.9f);
        ghost.rb!.Position = new Vector3(beside.X, ghost.Transform.Position.Y, beside.Z);
        // The body and the transform are moved together so that they agree before the next frames
        // run, which then bring the caretaker's IsReleaseTarget up to date.
        ghost.Transform.Position = ghost.rb.Position;
        HeadlessRunner.RunFrames(run.World, 2);
        Assert.True(caretaker.IsReleaseTarget, "the fixture puts the ghost within reach");
        var pause = run.World.FindObjectOfType<PauseMenu>()!;

        if (how == "keys let go")
        {
            // W goes down before the pause and comes up during it, so the game sees the press but
            // the release falls inside the pause. Three further frames check that the release does
            // not close the panel either.
            driver.Input.KeyDown(KeyCode.W);
            driver.Escape();
            driver.Input.KeyUp(KeyCode.W);
            HeadlessRunner.RunFrames(run.World, 3);
            Assert.True(pause.IsPaused);
            driver.Escape();
        }
        else
        {
            driver.Escape();
            driver.Tap(pause.resumeButton!);
        }
        HeadlessRunner.RunFrames(run.World, 2);
        Assert.False(pause.IsPaused);
        Assert.False(ghost.isPossessing);
        Assert.False(caretaker.isPossessed);
    }

    [Theory]
    [InlineData("restart", GameManager.GameplayScene)]
    [InlineData("menu", GameManager.MenuScene)]
    public void RestartAndMenuFromThePauseLeaveWithTimeRunning(string choice, int scene)
    {
        using var run = new LevelRun(3, autoplay: false);
        var driver = new ScreenDriver(run.World);
        HeadlessRunner.RunFrames(run.World, 2);
        var pause = run.World.FindObjectOfType<PauseMenu>()!;
        // Counted before the choice, so that the check below demands exactly one load and would
        // notice a second one.
        var loads = run.World.Scenes.LoadCount;
        driver.Escape();
        driver.Tap(choice == "restart" ? pause.restartButton! : pause.menuButton!);
        HeadlessRunner.RunFrames(run.World, 2);
        Assert.Equal(loads + 1, run.World.Scenes.LoadCount);
        Assert.Equal(scene, run.World.Scenes.ActiveScene.BuildIndex);
        // The pause holds TimeScale at 0, so leaving has to put it back to 1, or the next scene
        // would start frozen.
        Assert.Equal(1f, run.World.Time.TimeScale);
        // Level 3 is stored as index 2, because the index counts from zero. The default of -1
        // makes a missing key fail the check.
        Assert.Equal(2, GamePrefs.Of(run.World).GetInt(PrefsKeys.CurrentLevelIndex, -1));
        if (scene == GameManager.GameplayScene) Assert.False(run.World.FindObjectOfType<PauseMenu>()!.IsPaused);
    }

    [Fact]
    public void AnEndedLevelIsNotPausedAndEscapeOnTheLoseScreenGoesHomeKeepingTheLevel()
    {
        using var run = new ResultScreenRun(4);
        var driver = new ScreenDriver(run.World);
        var pause = run.World.FindObjectOfType<PauseMenu>()!;
        run.Game.EndLevel(false);
        // Escape takes only two frames, so it falls well inside the wait before the lose screen
        // opens.
        driver.Escape(); // during the failure's 0.9 s nothing is open yet, and nothing pauses
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(pause.pauseButton!.ActiveSelf);
        // One second carries the run past the 0.9 s wait, and from here on Escape belongs to the
        // lose screen.
        run.Seconds(1f);
        Assert.True(run.Lose.GameObject.ActiveInHierarchy);
        driver.Escape();
        run.Frames(2);
        Assert.Equal(GameManager.MenuScene, run.World.Scenes.ActiveScene.BuildIndex);
        // A loss does not advance the index: level 4 is index 3 before and after.
        Assert.Equal(3, run.StoredLevelIndex);
    }

    [Fact]
    public void EscapeOnTheWinScreenIsItsHomeButton()
    {
        using var run = new ResultScreenRun(2);
        var driver = new ScreenDriver(run.World);
        run.Game.EndLevel(true);
        run.Frames(2);
        driver.Escape();
        run.Frames(2);
        Assert.Equal(GameManager.MenuScene, run.World.Scenes.ActiveScene.BuildIndex);
        // The win has moved the index on from 1, which is level 2, to 2, and going home keeps that
        // progress.
        Assert.Equal(2, run.StoredLevelIndex);
    }

    [Fact]
    public void EscapeClosesAnAdvertOverTheLevelBeforeItPausesAndAVideoLeftThatWayPaysNothing()
    {
        using var run = new ResultScreenRun(1);
        var driver = new ScreenDriver(run.World);
        var pause = run.World.FindObjectOfType<PauseMenu>()!;
        var video = run.World.FindObjectOfType<UiCanvas_RewardVideo>(includeInactive: true)!;
        var codes = new List<string>();
        // The list keeps each code the channel reports, so comparing it with a single "0" checks
        // both that the video went unrewarded and that the callback came just once.
        ChannelSdkInterface.Instance.OnRewardVideo = codes.Add;
        SDKManager.Instance.ShowReward();
        Assert.True(video.IsShown);

        driver.Escape();
        Assert.False(video.IsShown);
        Assert.False(pause.IsPaused);
        Assert.Equal(["0"], codes);
        // With the advert gone, the same key now reaches the pause. The first press must not do
        // both.
        driver.Escape();
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void EscapeOverALevelThatCannotBeBuiltTakesTheWayBackToTheMenu()
    {
        // One letter is dropped from the floor's prefab path in a copy of the content, so level 1
        // refers to a prefab that cannot be found and play is blocked by the content error notice.
        using var copy = new ContentCopy().Replace("Levels/Level_001", "\"Prefabs/Worlds/Mansion/Floor\"", "\"Prefabs/Worlds/Mansion/Flor\"");
        using var run = new LevelRun(1, autoplay: false, contentRoot: copy.Root);
        var driver = new ScreenDriver(run.World);
        HeadlessRunner.RunFrames(run.World, 5);
        Assert.True(ContentErrorNotice.Of(run.World).BlocksPlay);
        driver.Escape();
        // The scene may hold no PauseMenu when the level failed to build; that counts as not
        // paused.
        Assert.False(run.World.FindObjectOfType<PauseMenu>()?.IsPaused ?? false);
        HeadlessRunner.RunFrames(run.World, 3);
        Assert.Equal(GameManager.MenuScene, run.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void TheApplicationGoingToTheBackgroundPausesTheLevelAndTheAdvertFacadeHearsItComeBack()
    {
        using var run = new ResultScreenRun(1);
        var pause = run.World.FindObjectOfType<PauseMenu>()!;
        var channel = new RecordingChannelForResume();
        // The recording channel, the settings and the timer flag are all in place before the first
        // report, because the advert count at the end depends on them.
        ChannelSdkInterface.Install(run.World, channel);
        run.World.Services.Register(new PublisherSettings { channel = StoreChannel.XiaoMi });
        _ = SDKManager.Instance;
        TimerTool.IsFirstShowInters = true;

        ApplicationPause.Report(run.World, true);
        Assert.True(pause.IsPaused);
        // A repeated report of going to the background must neither toggle the pause off nor lead
        // to a second advert when the application returns.
        ApplicationPause.Report(run.World, true);
        ApplicationPause.Report(run.World, false);
        Assert.Equal(1, channel.interstitials); // the return advert of the channel
        Assert.True(pause.IsPaused, "coming back leaves the pause panel up for the player to resume");
    }

    /// <summary>The shipped content without its haunted house, as before the house was built.</summary>
    internal static ContentCopy WithoutHauntedHouse() => new ContentCopy().Remove(GameManager.SpookyHousePath);

    /// <summary>The shipped content with a small haunted house added.</summary>
    internal static ContentCopy WithHauntedHouse() => new ContentCopy().Write(GameManager.SpookyHousePath, """
        { "name": "SpookyHouse",
          "components": [ { "type": "LevelView", "label": "The haunted house", "charStarterPlaceholder": { "ref": "Start" } } ],
          "children": [ { "name": "Start", "position": [0, 0, 0] },
                        { "prefab": "Prefabs/Level/Floor", "name": "Floor", "scale": [9, 1, 9] } ] }
        """);

    /// <summary>Where everything in the level stands, to the bit.</summary>
    private static string LevelPose(GameManager gm)
    {
        // Equal strings mean equal positions, because a float's default text in modern .NET is
        // long enough to read back as the same value. Inactive objects are included, so switching
        // one on or off does not alter the list. Only position counts; rotation and scale are left
        // out.
        var sb = new System.Text.StringBuilder();
        foreach (var t in gm.currentLevel!.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            var p = t.Position;
            sb.Append(t.GameObject.Name).Append(' ').Append(p.X).Append(',').Append(p.Y).Append(',').Append(p.Z).Append(';');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Answers true to getIntersFlag and only counts the ShowInters calls, so that the test can
    /// tell one return advert from none or several.
    /// </summary>
    private sealed class RecordingChannelForResume : ChannelSdkInterface
    {
        public int interstitials;
        public override bool getIntersFlag() => true;
        public override void ShowInters() => interstitials++;
    }
}
