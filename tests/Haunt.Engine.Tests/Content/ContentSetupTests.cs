/*
 * Checks how a world is connected to a content folder: finding the folder, and what
 * ContentSetup.Attach sets up from it, such as resources, the scene source, layer names and
 * startup steps. Steps and allowed root keys are registered through static methods, so they are
 * not tied to a single world.
 */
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
        // Worlds built by other tests may run this step too, possibly on other threads. The root
        // check ignores other folders, and the lock guards the list.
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
    public void AttachingTheGamesContentNamesItsLayersBeforeAnyFileIsRead()
    {
        using var world = new GameWorld();
        ContentSetup.Attach(world);

        Assert.Equal(8, world.Layers.NameToLayer("MainCharacter"));
    }

    [Fact]
    public void LayerNamesFromTheSettingsFileAreUsableInObjectsAndMasks()
    {
        // The keys are layer numbers written as strings, and the names become usable in "layer"
        // and "mask".
        using var folder = new TempContentFolder()
            .Write("Settings/Layers", """{ "layers": { "0": "Default", "12": "Possessable", "15": "Enemies" } }""")
            .Write("Levels/Layered", """{ "layer": "Possessable", "components": [ { "type": "Gadget", "mask": ["Enemies", "Possessable"] } ] }""");
        using var world = Fixtures.World(folder.Root);

        var level = world.Resources.Load<GameObject>("Levels/Layered");

        Assert.Equal(12, level.Layer);
        // A mask has one bit per layer, so layers 12 and 15 give 4096 + 32768 = 36864, whatever
        // their order in the file.
        Assert.Equal((1 << 12) | (1 << 15), level.GetComponent<Gadget>()!.mask.Value);
    }

    [Fact]
    public void ExtraRootDataKeysCanBeAllowed()
    {
        using var folder = new TempContentFolder().Write("Levels/Extra", """{ "hints": ["go left"], "solution": [] }""");
        using var world = Fixtures.World(folder.Root);
        // The key has to be allowed before the load, which would otherwise meet an unknown key.
        // "solution" is accepted at the root without being allowed here.
        ContentSetup.AllowRootKey("hints");

        Assert.NotNull(world.Resources.Load<GameObject>("Levels/Extra"));
        Assert.Equal("go left", world.Resources.LoadJson("Levels/Extra").GetProperty("hints")[0].GetString());
    }
}
