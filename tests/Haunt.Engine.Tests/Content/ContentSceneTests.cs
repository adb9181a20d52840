/*
 * Drives scene loading through the world's Scenes, whose source reads the order from
 * Scenes/Build.json: in the fixtures 0 is Loading, 1 is Menu and 2 is Gameplay. LifeProbe
 * components write entries such as "menu.Awake" into one static journal, which is how the tests
 * see what ran and in which order. Tests that read it clear it just before the step they measure.
 * The ways of loading differ in timing: LoadSceneNow is finished when it returns, LoadScene is
 * checked after a tick, and LoadSceneAsync waits for permission.
 */
namespace Haunt.Engine.Tests.Content;

/// <summary>Scenes from the build list: loaded at once or in the background, and what survives a load.</summary>
public class ContentSceneTests
{
    private static int IndexOf(string entry) => LifeProbe.Journal.IndexOf(entry);

    [Fact]
    public void TheBuildListNamesTheScenesByIndex()
    {
        using var world = Fixtures.World();
        var source = (ContentSceneSource)world.Scenes.Source!;

        Assert.Equal(3, source.SceneCount);
        Assert.Equal(new[] { "Loading", "Menu", "Gameplay" }, Enumerable.Range(0, 3).Select(source.NameOf));
        Assert.Equal("Scenes/Gameplay", source.PathOf(2));
    }

    [Fact]
    public void ABuildListEntryLeadingOutOfTheFolderIsAnErrorAtItsPlace()
    {
        using var folder = new TempContentFolder().Write("Scenes/Build", """{ "scenes": ["Scenes/Loading", "../Scenes/Menu"] }""");
        using var world = Fixtures.World(folder.Root);

        // Scene 0 is itself a valid entry, yet loading it fails, because the bad path in the
        // second entry spoils the whole list.
        var ex = Assert.Throws<ContentException>(() => world.Scenes.LoadSceneNow(0));

        Assert.Equal("Scenes/Build.json", ex.File);
        Assert.Equal("$.scenes[1]", ex.JsonPath);
        Assert.Contains("outside the content folder", ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGamesBuildListHasTheLoadingMenuAndGameplayScenes()
    {
        // A world attached without a folder argument uses the game's own content, so this test
        // depends on the real build list and not on the fixtures.
        using var world = new GameWorld();
        ContentSetup.Attach(world);
        var source = (ContentSceneSource)world.Scenes.Source!;

        Assert.Equal(new[] { "Scenes/Loading", "Scenes/Menu", "Scenes/Gameplay" }, Enumerable.Range(0, source.SceneCount).Select(source.PathOf));
    }

    [Fact]
    public void LoadingByIndexAtOnceWakesTheSceneAndStartsItBeforeTheFirstUpdate()
    {
        using var world = Fixtures.World();
        LifeProbe.Journal.Clear();

        var scene = world.Scenes.LoadSceneNow(1);
        // Awake and OnEnable run inside the load call. Start waits for the first frame, where it
        // has to come before Update.
        Assert.Equal(new[] { "menu.Awake", "menu.OnEnable" }, LifeProbe.Journal);
        HeadlessRunner.RunFrames(world, 1);

        Assert.Equal(new[] { "menu.Awake", "menu.OnEnable", "menu.Start", "menu.Update" }, LifeProbe.Journal);
        Assert.Equal("Menu", scene.Name);
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(world.Find("Canvas/Play"));
    }

    [Fact]
    public void ABackgroundLoadHoldsAtNinetyPercentThenReplacesTheOldScene()
    {
        using var world = Fixtures.World();
        world.Scenes.LoadSceneNow(1);
        HeadlessRunner.RunFrames(world, 1);
        LifeProbe.Journal.Clear();

        var op = world.Scenes.LoadSceneAsync(2);
        // Five frames bring the load to its holding point and no further, since activation has not
        // been allowed. The menu has to stay live all that time.
        HeadlessRunner.RunFrames(world, 5);

        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.DoesNotContain("gameplay.Awake", LifeProbe.Journal);
        Assert.Equal("menu", world.FindObjectOfType<LifeProbe>()!.label);

        op.AllowSceneActivation = true;
        // One tick after permission is enough for the swap.
        world.Tick(1f / 60f);

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // Checked on its own first, because IndexOf gives -1 for a missing entry and -1 would
        // satisfy the order check that follows.
        Assert.True(IndexOf("menu.OnDestroy") >= 0);
        Assert.True(IndexOf("menu.OnDestroy") < IndexOf("gameplay.Awake"));
        Assert.True(IndexOf("gameplay.Awake") < IndexOf("gameplay.OnEnable"));
        // The new scene wakes during the tick that activates it, but its first Update belongs to
        // the next tick.
        Assert.DoesNotContain("gameplay.Update", LifeProbe.Journal);
        world.Tick(1f / 60f);
        Assert.True(IndexOf("gameplay.Start") < IndexOf("gameplay.Update"));
    }

    [Fact]
    public void AfterALoadLookupsFindOnlyTheNewScenesObjectsAndSurvivorsStay()
    {
        using var world = Fixtures.World();
        world.Scenes.LoadSceneNow(1);
        var keeper = world.CreateObject("Keeper");
        keeper.AddComponent<Hatch>();
        world.DontDestroyOnLoad(keeper);
        // Both scenes have an object called Marker. Holding on to the old one shows that the later
        // lookup finds a different object and not a leftover.
        var oldMarker = world.Find("Marker")!;

        world.Scenes.LoadScene(2);
        world.Tick(1f / 60f);

        Assert.True(oldMarker.IsDestroyed);
        var marker = world.Find("Marker")!;
        Assert.NotSame(oldMarker, marker);
        Assert.Equal("gameplay", world.FindObjectOfType<LifeProbe>()!.label);
        // The menu had a probe too, so a single result means the old one is no longer found.
        Assert.Single(world.FindObjectsOfType<LifeProbe>());
        Assert.Null(world.Find("Canvas"));
        Assert.Same(keeper, world.Find("Keeper"));
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper.GetComponent<Hatch>(), world.FindObjectOfType<Hatch>());
    }

    [Fact]
    public void ReferencesAndEventsReachAcrossTheRootsOfAScene()
    {
        using var world = Fixtures.World();
        world.Scenes.LoadSceneNow(2);

        // Marker and Level are separate roots, so both the reference and the event binding have to
        // be resolved across the scene, not within one tree.
        var gadget = world.Find("Marker")!.GetComponent<Gadget>()!;
        var handle = world.Find("Level/Handle")!;
        Assert.Same(handle, gadget.target);
        gadget.onFire.Invoke();
        Assert.Equal(new[] { "Note()" }, handle.GetComponent<CallLog>()!.calls);
    }

    [Fact]
    public void ABrokenSceneFailsBeforeAnythingIsLiveAndTheOldSceneStays()
    {
        // This replaces only the gameplay scene. Its first root is valid and carries a probe,
        // which would write to the journal if roots were woken before the whole file had been
        // checked.
        using var folder = new TempContentFolder().Write("Scenes/Gameplay", """
        { "roots": [
            { "name": "Marker", "components": [ { "type": "LifeProbe", "label": "gameplay" } ] },
            { "name": "Bad", "components": [ { "type": "Gadget", "onFire": [ { "target": "Marker", "call": "LifeProbe.Explode" } ] } ] }
        ] }
        """);
        using var world = Fixtures.World(folder.Root);
        world.Scenes.LoadSceneNow(1);
        LifeProbe.Journal.Clear();

        var ex = Assert.Throws<ContentException>(() => world.Scenes.LoadSceneNow(2));

        Assert.Equal("Scenes/Gameplay.json", ex.File);
        Assert.Equal("$.roots[1].components[0].onFire[0].call", ex.JsonPath);
        // Covers both sides: nothing of the new scene woke up, and nothing of the menu was
        // disabled or destroyed.
        Assert.Empty(LifeProbe.Journal);
        Assert.Equal("menu", world.FindObjectOfType<LifeProbe>()!.label);
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
    }
}
