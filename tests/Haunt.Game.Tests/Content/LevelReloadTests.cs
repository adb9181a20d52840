/*
 * Edits a private copy of the first level while a headless run plays it, and checks what a reload
 * does. Start creates the run, installs the reloader and collects each outcome in _outcomes;
 * PressF5 triggers a reload and returns the latest outcome. Edits made before Start affect the
 * first load, later ones only a reload or restart. The run, its input and the outcomes are fields,
 * and xUnit makes a new instance for each test, so tests do not share them.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Content;

/// <summary>
/// F5 (and --watch) reloads the level being played from its files: the edit shows at once, the ghost and the
/// camera stay where they are, a broken file is shown over a game that plays on, and fixing it clears it.
/// </summary>
public sealed class LevelReloadTests : IDisposable
{
    private const string Level = "Levels/Level_001";
    /// <summary>
    /// Finding this name under the level proves that the edited text was read and built.
    /// </summary>
    private const string Marker = """{ "name": "NewlyPlaced", "position": [1, 0, 1] }""";

    private readonly ContentCopy _copy = new();
    /// <summary>
    /// Taken in the constructor, before a test touches the file, so that writing it back undoes
    /// earlier edits.
    /// </summary>
    private readonly string _original;
    private readonly List<LevelReloadOutcome> _outcomes = new();
    private LevelRun? _run;
    private ScriptedInput? _input;

    public LevelReloadTests() => _original = _copy.Read(Level);

    public void Dispose()
    {
        // The run goes first because it plays from the copy's folder, which is deleted next. It is
        // null when a test fails before Start.
        _run?.Dispose();
        _copy.Dispose();
    }

    private LevelRun Start()
    {
        _run = new LevelRun(1, autoplay: false, contentRoot: _copy.Root);
        _input = new ScriptedInput();
        _run.World.Input.Source = _input;
        // Subscribed before any frame runs, so no outcome is missed. The frames that follow let
        // the level load and settle.
        LevelReload.Install(_run.World).Reloaded += _outcomes.Add;
        HeadlessRunner.RunFrames(_run.World, 20);
        return _run;
    }

    /// <summary>Presses F5 like a designer: the reload happens at the end of that frame.</summary>
    private LevelReloadOutcome PressF5()
    {
        _input!.KeyTap(KeyCode.F5);
        HeadlessRunner.RunFrames(_run!.World, 2);
        // Earlier outcomes stay in the list, so only the last is taken: after two presses Skip(1)
        // leaves the second. With none, Skip(-1) skips nothing and Single fails on the empty list.
        return Assert.Single(_outcomes.Skip(_outcomes.Count - 1));
    }

    private ContentErrorPanel Panel => _run!.World.FindObjectOfType<ContentErrorPanel>()!;

    [Fact]
    public void AnEditedLevelIsPlayedAtOnceWithTheGhostAndTheCameraWhereTheyWere()
    {
        var run = Start();
        var gm = run.Game;
        var old = gm.currentLevel!.GameObject;
        // Moves the ghost to a chosen spot at its own height, then gives the camera 30 frames to
        // catch up. A reload that put either back at its start would then show in the distances
        // below.
        gm.currentMainCharacter!.Transform.Position = new Vector3(1.5f, gm.currentMainCharacter.Transform.Position.Y, 2f);
        HeadlessRunner.RunFrames(run.World, 30);
        var ghostAt = gm.currentMainCharacter.Transform.Position;
        var camera = run.World.MainCamera!.Transform.Position;
        // A count other than zero, so that the reset checked at the end is visible.
        gm.currenciesManager!.coinsThisLevel = 3;
        var levelIndex = GamePrefs.Of(run.World).GetInt(PrefsKeys.CurrentLevelIndex);
        _copy.AddFirstChild(Level, Marker);

        // Pressed by hand with a single frame, so positions are compared right after the reload,
        // before movement could blur them.
        _input!.KeyTap(KeyCode.F5);
        HeadlessRunner.RunFrames(run.World, 1);

        Assert.Equal(LevelReloadOutcome.Reloaded, Assert.Single(_outcomes));
        // The old level must be gone and one LevelView left, so the new copy replaces it and is
        // not stacked on top.
        Assert.True(old.IsDestroyed);
        Assert.Single(run.World.FindObjectsOfType<LevelView>());
        Assert.NotNull(gm.currentLevel!.Transform.Find("NewlyPlaced"));
        Assert.True(Vector3.Distance(ghostAt, gm.currentMainCharacter!.Transform.Position) < 0.05f);
        Assert.True(Vector3.Distance(camera, run.World.MainCamera!.Transform.Position) < 0.05f);
        // The camera has to follow whichever character is current after the reload, or it would
        // stay tied to the one before.
        Assert.Same(gm.currentMainCharacter.Transform, gm.cameraManager!.topCamera!.follow);
        Assert.Equal(levelIndex, GamePrefs.Of(run.World).GetInt(PrefsKeys.CurrentLevelIndex));
        Assert.Equal(0, gm.currenciesManager.coinsThisLevel); // picked up again in the fresh copy, never paid twice
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Contains("exception", StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenFileIsShownOverTheGameWhichPlaysOnUntilTheFixedFileIsReloaded()
    {
        var run = Start();
        var gm = run.Game;
        var last = gm.currentLevel!;
        _copy.AddFirstChild(Level, """{ "prefab": "Prefabs/Level/Flor", "name": "Broken" }""");

        Assert.Equal(LevelReloadOutcome.Broken, PressF5());

        var notice = ContentErrorNotice.Of(run.World);
        Assert.Equal(("Levels/Level_001.json", "$.children[0].prefab"), (notice.Error!.File, notice.Error.JsonPath));
        // A level is still running, so the error must not block play; compare the test below where
        // the first load fails.
        Assert.False(notice.BlocksPlay);
        // The very same level object has to survive, so a failed reload may not tear down the old
        // level.
        Assert.Same(last, gm.currentLevel);
        Assert.False(last.IsDestroyed);
        Assert.True(Panel.card!.ActiveInHierarchy);
        Assert.Contains("$.children[0].prefab", Panel.placeText!.text, StringComparison.Ordinal);
        Assert.False(Panel.backdrop!.ActiveSelf);   // the game around the card still takes presses
        Assert.False(Panel.menuButton!.ActiveSelf);
        var ghost = gm.currentMainCharacter!;
        HeadlessRunner.RunFrames(run.World, 30);
        Assert.False(ghost.IsDestroyed);
        Assert.False(gm.levelEnded);

        // The whole original goes back before the marker is added; otherwise the broken child
        // would only move to second place and fail again.
        _copy.Write(Level, _original).AddFirstChild(Level, Marker);
        Assert.Equal(LevelReloadOutcome.Reloaded, PressF5());

        Assert.Null(notice.Error);
        Assert.False(Panel.card.ActiveInHierarchy);
        Assert.NotNull(gm.currentLevel!.Transform.Find("NewlyPlaced"));
    }

    [Fact]
    public void ARestartAfterTheFileIsFixedShowsNoStaleError()
    {
        var run = Start();
        _copy.AddFirstChild(Level, """{ "prefab": "Prefabs/Level/Flor", "name": "Broken" }""");
        Assert.Equal(LevelReloadOutcome.Broken, PressF5());

        _copy.Write(Level, _original);
        // A restart takes another route than F5, and it too has to clear the notice left by the
        // failed reload.
        run.Game.RestartLevel();
        HeadlessRunner.RunFrames(run.World, 5);

        Assert.Null(ContentErrorNotice.Of(run.World).Error);
        Assert.False(Panel.card!.ActiveInHierarchy);
    }

    [Fact]
    public void ALevelThatCouldNotBeBuiltStartsOnceItsFileIsFixed()
    {
        // Broken before Start, so the very first load fails and no level exists to fall back on.
        _copy.AddFirstChild(Level, """{ "name": "High", "position": [0, 1e39, 0] }""");
        var run = Start();
        var notice = ContentErrorNotice.Of(run.World);
        Assert.True(notice.BlocksPlay);

        Assert.Equal(LevelReloadOutcome.Broken, PressF5()); // still broken: still nothing to play
        Assert.True(notice.BlocksPlay);

        _copy.Write(Level, _original);
        // The outcome is Started, not Reloaded, because no level was being played that could be
        // replaced.
        Assert.Equal(LevelReloadOutcome.Started, PressF5());
        Assert.Null(notice.Error);
        Assert.NotNull(run.Game.currentLevel);
        Assert.NotNull(run.Game.currentMainCharacter);
        Assert.False(Panel.card!.ActiveInHierarchy);
    }

    [Fact]
    public async Task AReloadAskedFromAnotherThreadHappensAtTheEndOfTheFrame()
    {
        var run = Start();
        _copy.AddFirstChild(Level, Marker);
        // Installing again must hand back a reloader whose outcomes reach the handler added in
        // Start, exactly once.
        var reload = LevelReload.Install(run.World);

        await Task.Run(reload.Request);
        // The request has completed on its thread but no frame has run, so nothing may have
        // happened yet; the next frame carries it out.
        Assert.Empty(_outcomes);
        HeadlessRunner.RunFrames(run.World, 1);

        Assert.Equal(LevelReloadOutcome.Reloaded, Assert.Single(_outcomes));
        Assert.NotNull(run.Game.currentLevel!.Transform.Find("NewlyPlaced"));
    }

    [Fact]
    public void AfterTheLevelHasEndedTheFilesAreReadAgainForItsNextStart()
    {
        var run = Start();
        run.Game.EndLevel(false);
        _copy.AddFirstChild(Level, Marker);

        // No level is rebuilt once it has ended. The marker found after the restart shows that the
        // restart used the edited file.
        Assert.Equal(LevelReloadOutcome.LevelEnded, PressF5());
        run.Game.RestartLevel();
        HeadlessRunner.RunFrames(run.World, 5);

        Assert.NotNull(run.Game.currentLevel!.Transform.Find("NewlyPlaced"));
    }
}
