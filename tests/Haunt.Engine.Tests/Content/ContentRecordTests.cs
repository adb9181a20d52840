/*
 * Checks that a JSON file can be read into a plain class, either directly through
 * ContentRecords.Read or, once a loader is registered for the type, as an asset through Resources.
 * The small types declared first are what the files are read into. Their field names are the JSON
 * keys, so renaming a field breaks the JSON in the tests.
 */
namespace Haunt.Engine.Tests.Content;

public sealed class MoodTable : IAsset
{
    public string title = "";
    public List<MoodEntry> entries = new();
}

public sealed class MoodEntry
{
    public Mood mood;
    public float weight = 1f;
}

public sealed class MoodReader : Component
{
    public MoodTable? table;
}

public class ContentRecordTests
{
    /// <summary>
    /// A static constructor runs before the first test of the class, so the loader is registered
    /// before a MoodTable is requested as an asset.
    /// </summary>
    static ContentRecordTests() => ContentRecords.RegisterLoader<MoodTable>();

    /// <summary>
    /// The leading comment has to be accepted by the reader. The second entry leaves out its
    /// weight, so it keeps the 1 set by the field initialiser.
    /// </summary>
    private const string Table = """
    // A table, not an object tree.
    { "title": "moods", "entries": [ { "mood": "Angry", "weight": 2 }, { "mood": "Scared" } ] }
    """;

    [Fact]
    public void ARecordFileIsReadByTheSettingsRules()
    {
        using var folder = new TempContentFolder().Write("Data/Moods", Table);
        using var world = Fixtures.World(folder.Root);

        var table = ContentRecords.Read<MoodTable>(world.Resources, "Data/Moods");

        Assert.Equal("moods", table.title);
        Assert.Equal(new[] { Mood.Angry, Mood.Scared }, table.entries.Select(e => e.mood));
        Assert.Equal(new[] { 2f, 1f }, table.entries.Select(e => e.weight));
    }

    [Fact]
    public void ARegisteredRecordTypeLoadsAsAnAssetThatCopiesShare()
    {
        using var folder = new TempContentFolder()
            .Write("Data/Moods", Table)
            .Write("Prefabs/Reader", """{ "components": [ { "type": "MoodReader", "table": { "asset": "Data/Moods" } } ] }""");
        using var world = Fixtures.World(folder.Root);

        var template = world.Resources.Load<GameObject>("Prefabs/Reader");
        var copy = world.Instantiate(template);

        // Instantiating copies the object but not the table: the copy's field and a fresh Load
        // have to give the very same instance.
        Assert.Same(world.Resources.Load<MoodTable>("Data/Moods"), copy.GetComponent<MoodReader>()!.table);
    }

    [Fact]
    public void AMistakeInARecordFileNamesTheFileAndPath()
    {
        // The first entry is valid, so the path has to count to entries[1].
        using var folder = new TempContentFolder().Write("Data/Moods", """{ "entries": [ { "mood": "Angry" }, { "weigth": 2 } ] }""");
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => ContentRecords.Read<MoodTable>(world.Resources, "Data/Moods"));

        Assert.Equal("Data/Moods.json", ex.File);
        Assert.Equal("$.entries[1].weigth", ex.JsonPath);
        Assert.Contains("did you mean \"weight\"", ex.Problem, StringComparison.Ordinal);
    }
}
