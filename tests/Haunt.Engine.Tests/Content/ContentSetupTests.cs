namespace Haunt.Engine.Tests.Content;

public class ContentSetupTests
{
    [Fact]
    public void TheContentFolderIsFoundFromTheBuildsMetadata()
    {
        var root = ContentLocator.Find();

        Assert.Equal("content", Path.GetFileName(root));
        Assert.True(File.Exists(Path.Combine(root, "Scenes", "Build.json")));
    }

    [Fact]
    public void AttachGivesTheWorldResourcesAScenesSourceAndRunsTheStartupSteps()
    {
        var seen = new List<GameWorld>();
        ContentSetup.AddStartupStep(w =>
        {
            if (w.Resources.ContentRoot == Path.GetFullPath(Fixtures.Root)) lock (seen) seen.Add(w);
        });
        using var world = Fixtures.World();

        Assert.Equal(Path.GetFullPath(Fixtures.Root), world.Resources.ContentRoot);
        Assert.IsType<ContentSceneSource>(world.Scenes.Source);
        lock (seen) Assert.Contains(world, seen);
    }

    [Fact]
    public void ExtraRootDataKeysCanBeAllowed()
    {
        using var folder = new ContentFolder().Write("Levels/Extra", """{ "hints": ["go left"], "solution": [] }""");
        using var world = Fixtures.World(folder.Root);
        ContentSetup.AllowRootKey("hints");

        Assert.NotNull(world.Resources.Load<GameObject>("Levels/Extra"));
        Assert.Equal("go left", world.Resources.LoadJson("Levels/Extra").GetProperty("hints")[0].GetString());
    }
}
