/*
 * Plays real levels headlessly through LevelRun and drives the developer panel, the difficulty
 * switch and the debug spawner inside them. Each test builds its own run with autoplay off and
 * ticks a few frames before it looks components up, then acts through ScreenDriver or calls a
 * component's method directly. The panel rests at y -125 when closed and 125 when open, so tests
 * that tap its buttons first open it and run 0.2 seconds. Outcomes are read back from the world:
 * stored preferences, the scene load count, active flags and child counts.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Core;

/// <summary>The developer panel of the gameplay scene and its difficulty switch and spawner.</summary>
public class DevPanelTests
{
    /// <summary>
    /// Searches the world on every call, because a level reload replaces the controller and a
    /// reference kept from before it is the old panel.
    /// </summary>
    private static DevPanelController Panel(LevelRun run) => run.World.FindObjectOfType<DevPanelController>()!;

    /// <summary>
    /// The name is that of an object under mainPanel, so a renamed button ends in a null reference
    /// here and not in a failed assertion.
    /// </summary>
    private static Button ButtonOf(LevelRun run, string name) =>
        Panel(run).mainPanel!.Transform.Find(name)!.GetComponent<Button>()!;

    [Fact]
    public void F2SlidesThePanelUpAndItIsStillOpenAfterTheLevelReloads()
    {
        using var run = new LevelRun(2, autoplay: false);
        var driver = new ScreenDriver(run.World);
        HeadlessRunner.RunFrames(run.World, 2);
        var panel = Panel(run);
        Assert.False(panel.IsOpen);
        Assert.Equal(-125f, panel.mainPanel!.anchoredPosition.Y);
        var arrow = panel.openArrow!.LocalRotation;

        driver.Key(DevPanelController.OpenKey);
        HeadlessRunner.RunSeconds(run.World, 0.2f);
        Assert.True(panel.IsOpen);
        Assert.Equal(125f, panel.mainPanel.anchoredPosition.Y, 2);
        Assert.NotEqual(arrow, panel.openArrow.LocalRotation);

        driver.Tap(ButtonOf(run, "Restart"));
        HeadlessRunner.RunFrames(run.World, 2);
        var reloaded = Panel(run);
        // Without this check the next two could pass on the panel from before the restart, which
        // was open anyway.
        Assert.NotSame(panel, reloaded);
        Assert.True(reloaded.IsOpen);
        // Compared exactly, two frames after the tap: the new panel has to stand open from the
        // start, with no time to slide there again.
        Assert.Equal(125f, reloaded.mainPanel!.anchoredPosition.Y);

        driver.Tap(reloaded.openArrow!.GetComponent<Button>()!); // its arrow closes it
        HeadlessRunner.RunSeconds(run.World, 0.2f);
        Assert.False(reloaded.IsOpen);
        Assert.Equal(-125f, reloaded.mainPanel.anchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData("Next", 3)]
    [InlineData("Previous", 1)]
    [InlineData("Restart", 2)]
    public void TheLevelButtonsMoveTheStoredLevelAndReload(string button, int levelNumber)
    {
        using var run = new LevelRun(2, autoplay: false);
        var driver = new ScreenDriver(run.World);
        HeadlessRunner.RunFrames(run.World, 2);
        Panel(run).SwitchPanelState();
        HeadlessRunner.RunSeconds(run.World, 0.2f);
        // Counted after the panel has opened, so that the difference below belongs to the tap
        // alone.
        var loads = run.World.Scenes.LoadCount;
        // The object for "Previous" is called "Prev" in the scene; the other two cases use their
        // object names as they are.
        driver.Tap(ButtonOf(run, button == "Previous" ? "Prev" : button));
        HeadlessRunner.RunFrames(run.World, 2);
        Assert.Equal(loads + 1, run.World.Scenes.LoadCount);
        // The stored index counts from 0 and level names from 1: Next from level 2 stores 2 and
        // loads Level_003. The default of -1 keeps a missing key apart from index 0, which
        // Previous has to store.
        Assert.Equal(levelNumber - 1, GamePrefs.Of(run.World).GetInt(PrefsKeys.CurrentLevelIndex, -1));
        Assert.Equal($"Levels/Level_{levelNumber:000}", run.Game.currentLevelPath);
    }

    [Fact]
    public void TheSwitchesTurnPostProcessingAndOutlinesOffAndBlindingSwitchesEveryConeOff()
    {
        using var run = new LevelRun(5, autoplay: false);
        HeadlessRunner.RunFrames(run.World, 3);
        var panel = Panel(run);
        var cameras = run.Game.cameraManager!;
        Assert.True(panel.postProToggle!.isOn && panel.outlinerToggle!.isOn); // as the scene has them
        // Collected before Blind is tapped, since the same search finds none afterwards and the
        // last check needs the objects themselves.
        var cones = run.World.FindObjectsOfType<LineOfSight>();
        // Assert.All passes on an empty collection, so the level must have cones for the final
        // check to mean anything.
        Assert.NotEmpty(cones);

        panel.SwitchPanelState();
        HeadlessRunner.RunSeconds(run.World, 0.2f);
        var driver = new ScreenDriver(run.World);
        driver.Tap(panel.postProToggle);
        driver.Tap(panel.outlinerToggle);
        driver.Tap(ButtonOf(run, "Blind"));
        Assert.False(cameras.mainVolume!.ActiveSelf);
        Assert.False(cameras.GetComponent<OutlineRenderer>()!.Enabled);
        Assert.Empty(run.World.FindObjectsOfType<LineOfSight>());
        Assert.All(cones, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void FourPressesOfTheDifficultySwitchStoreZeroOneTwoZeroAndShowEach()
    {
        using var run = new LevelRun(1, autoplay: false);
        HeadlessRunner.RunFrames(run.World, 2);
        var button = ButtonOf(run, "Difficulty");
        var diff = button.GetComponent<DifficultySwitchController>()!;
        var stored = new List<int>();
        var shown = new List<string>();
        // Three settings and four presses, so the last press shows the wrap from 2 back to 0. The
        // first press stores 0, not 1.
        for (var i = 0; i < 4; i++)
        {
            diff.SwitchDiff();
            stored.Add(GamePrefs.Of(run.World).GetInt(PrefsKeys.Difficulty, -1));
            shown.Add(button.GetComponent<Image>()!.sprite);
        }
        Assert.Equal([0, 1, 2, 0], stored);
        Assert.Equal([diff.diffsprites[0], diff.diffsprites[1], diff.diffsprites[2], diff.diffsprites[0]], shown);
        // The fourth press stored 0 again, so the label must read as the easy setting.
        Assert.Equal(LocalizedLabel.TextOf(run.World, WordIDs.DifficultyEasy), button.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void TheSpawnerMakesItsObjectInTheLevelBesideTheGhost()
    {
        using var run = new LevelRun(1, autoplay: false);
        HeadlessRunner.RunFrames(run.World, 2);
        var spawner = run.World.FindObjectOfType<DebugInstancer>()!;
        var before = run.Game.currentLevel!.Transform.ChildCount;
        spawner.DebugInstance();
        HeadlessRunner.RunFrames(run.World, 1);
        Assert.Equal(before + 1, run.Game.currentLevel.Transform.ChildCount);
        // Children are indexed from 0, so the old count is the index of the one just added: with 5
        // children before, the new one is child 5.
        var made = run.Game.currentLevel.Transform.GetChild(before);
        var ghost = run.Game.currentMainCharacter!.Transform.Position;
        // Heights are set to 0 on both sides, so the 1 to 2 units are measured along the floor.
        Assert.InRange(System.Numerics.Vector3.Distance(new(made.Position.X, 0, made.Position.Z), new(ghost.X, 0, ghost.Z)), 1f, 2f);
    }
}
