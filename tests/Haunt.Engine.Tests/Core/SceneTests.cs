/*
 * Checks scene loading against scene sources written in code instead of files. The source builds
 * the detached roots of a scene, and world.Scenes later puts them in play and destroys those of
 * the scene before. LoadSceneNow does this immediately, LoadScene at the end of the frame, and
 * LoadSceneAsync once activation is allowed. The last class uses a source that throws, where the
 * current scene has to stay.
 */
namespace Haunt.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>Builds scene N as one root named "SceneN" with a recorder.</summary>
    private sealed class CodeScenes : ISceneSource
    {
        /// <summary>
        /// Shared by the scenes this source builds, so one list shows the teardown of the old scene
        /// next to the waking of the new one.
        /// </summary>
        public readonly List<string> journal = new();
        public int SceneCount => 3;
        public string NameOf(int buildIndex) => "Scene" + buildIndex;

        public IReadOnlyList<GameObject> Build(GameWorld world, int buildIndex)
        {
            // Detached, so its callbacks wait until the load activates the scene; otherwise
            // s1.Awake would show up while the load is still held.
            var root = world.CreateDetached("Scene" + buildIndex);
            root.AddRecorder(journal, "s" + buildIndex);
            return [root];
        }
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        using var world = new GameWorld();
        var scenes = new CodeScenes();
        world.Scenes.Source = scenes;
        world.Scenes.LoadSceneNow(0);
        var op = world.Scenes.LoadSceneAsync(1);
        HeadlessRunner.RunFrames(world, 10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(world.Find("Scene0"));
        Assert.Null(world.Find("Scene1"));
        Assert.DoesNotContain("s1.Awake", scenes.journal);

        op.AllowSceneActivation = true;
        world.Tick(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(world.Find("Scene0"));
        Assert.NotNull(world.Find("Scene1"));
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
        Assert.Contains("s0.OnDestroy", scenes.journal);
    }

    [Fact]
    public void LoadHappensAtTheEndOfTheFrameAndPersistentObjectsSurvive()
    {
        using var world = new GameWorld();
        var scenes = new CodeScenes();
        world.Scenes.Source = scenes;
        world.Scenes.LoadSceneNow(2);
        var keeper = world.CreateObject("Keeper");
        keeper.AddRecorder(scenes.journal, "keeper");
        world.DontDestroyOnLoad(keeper);

        // Reloads the scene already open, so both roots bear the same name and the test has to
        // compare identities to tell them apart.
        world.Scenes.LoadScene(2);
        Assert.NotNull(world.Find("Scene2"));
        var first = world.Find("Scene2");
        world.Tick(1f / 60f);
        var second = world.Find("Scene2");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);
        Assert.Same(keeper, world.Find("Keeper"));
        Assert.DoesNotContain("keeper.OnDestroy", scenes.journal);
        Assert.Single(world.FindObjectsOfType<Recorder>(), r => r.label == "s2");
    }

    [Fact]
    public void BadBuildIndexIsAClearError()
    {
        using var world = new GameWorld();
        world.Scenes.Source = new CodeScenes();
        // The source has three scenes, 0 to 2; the index is rejected by the call itself, without
        // waiting for the end of the frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.LoadScene(7));
    }
}

public class BrokenSceneTests
{
    private sealed class BrokenScenes : ISceneSource
    {
        public int builds;
        public int SceneCount => 2;
        public string NameOf(int buildIndex) => "Scene" + buildIndex;

        public IReadOnlyList<GameObject> Build(GameWorld world, int buildIndex)
        {
            if (buildIndex == 1)
            {
                builds++;
                throw new ContentException("Scenes/Broken.json", "$.roots[0].components[0].type", "there is no component type \"Nope\"");
            }
            return [world.CreateDetached("Scene0")];
        }
    }

    [Fact]
    public void ABrokenSceneFileIsLoggedOnceAndTheCurrentSceneStays()
    {
        using var world = new GameWorld();
        var scenes = new BrokenScenes();
        world.Scenes.Source = scenes;
        world.Scenes.LoadSceneNow(0);
        var op = world.Scenes.LoadSceneAsync(1);
        HeadlessRunner.RunFrames(world, 5);
        // Five frames but one build: a failed load is cancelled, not tried again.
        Assert.Equal(1, scenes.builds);
        Assert.True(op.IsCancelled);
        Assert.IsType<ContentException>(op.Error);
        Assert.NotNull(world.Find("Scene0"));
        Assert.Single(world.Log.Lines, l => l.Contains("Scenes/Broken.json", StringComparison.Ordinal));
    }
}
