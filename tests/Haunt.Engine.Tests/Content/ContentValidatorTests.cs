namespace Haunt.Engine.Tests.Content;

public class ContentValidatorTests
{
    [Fact]
    public void SoundContentHasNoProblems()
    {
        using var world = Fixtures.World();
        Assert.Empty(ContentValidator.CheckAll(world.Resources));
    }

    [Fact]
    public void EveryBrokenFileIsReportedAndNothingIsLeftLive()
    {
        using var folder = new TempContentFolder()
            .Write("Prefabs/Bent", """{ "components": [ { "type": "Gizmo" } ] }""")
            .Write("Levels/Sub/Cracked", """{ "position": "up" }""")
            .Write("Scenes/Menu", """{ "roots": [ { "name": "M", "components": [ { "type": "LifeProbe", "label": 3 } ] } ] }""");
        using var world = Fixtures.World(folder.Root);
        LifeProbe.Journal.Clear();

        var problems = ContentValidator.CheckAll(world.Resources);

        Assert.Equal(
            new[] { "Prefabs/Bent.json at $.components[0].type", "Levels/Sub/Cracked.json at $.position", "Scenes/Menu.json at $.roots[0].components[0].label" },
            problems.Select(p => $"{p.File} at {p.JsonPath}"));
        Assert.Empty(world.AllObjects());
        Assert.Empty(LifeProbe.Journal);
    }
}
