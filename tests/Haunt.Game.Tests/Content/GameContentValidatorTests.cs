/*
 * Runs the content validator over deliberately damaged copies and compares what it reports.
 * Validate attaches a copy to a fresh world and returns the report without starting a level. One
 * test checks several faults together, a theory takes the rules one by one, and the last test
 * removes an entry from the list of unplaced components. Faults are identified by file and JSON
 * path, with a piece of the message checked beside them.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Content;

/// <summary>
/// The content check designers run (<c>--validate</c>): on a broken copy it lists every fault with its file and
/// the place inside it (that the shipped content passes it is ShippedContentTests').
/// </summary>
public class GameContentValidatorTests
{
    /// <summary>
    /// Preferences are registered before the content is attached. The world is disposed on return,
    /// so callers work from the report alone.
    /// </summary>
    private static ContentValidation Validate(string root)
    {
        using var world = new GameWorld();
        world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentSetup.Attach(world, root, GameAssembly.Assembly);
        return GameContentValidator.Validate(world);
    }

    /// <summary>
    /// Joins file and path into one string, so a whole report can be compared in a single assertion
    /// that shows every place when it fails.
    /// </summary>
    private static string[] Places(ContentValidation report) => report.Problems.Select(p => $"{p.File} at {p.JsonPath}").ToArray();

    [Fact]
    public void ACopyWithAMissingPrefabAnUnknownOperationAndAMissingWordListsEachAtItsPlace()
    {
        // Three edits in three files show that the check carries on after its first fault. The
        // last one deletes a whole text entry, which leaves no entry to point at, so its expected
        // path is the root, $.
        using var copy = new ContentCopy()
            .AddFirstChild("Levels/Level_001", """{ "prefab": "Prefabs/Level/Flor", "name": "Broken" }""")
            .AddFirstChild("Levels/Level_004", """{ "name": "Bell", "components": [ { "type": "Possessable", "onGetPossesed": [ { "target": ".", "call": "GameObject.SetActiv", "arg": true } ] } ] }""")
            .Replace("Localization/Texts", "{\"id\": \"Restart\", \"zh\": \"重来\", \"en\": \"Restart\"},", "");

        var report = Validate(copy.Root);

        // The comparison is exact and ordered: a missing, extra or reordered fault fails it. The
        // indexed message checks below depend on that order.
        Assert.Equal(new[]
        {
            "Levels/Level_001.json at $.children[0].prefab",
            "Levels/Level_004.json at $.children[0].components[0].onGetPossesed[0].call",
            "Localization/Texts.json at $",
        }, Places(report));
        Assert.Contains("no prefab \"Prefabs/Level/Flor\"", report.Problems[0].Problem, StringComparison.Ordinal);
        Assert.Contains("did you mean \"GameObject.SetActive\"", report.Problems[1].Problem, StringComparison.Ordinal);
        Assert.Contains("\"Restart\"", report.Problems[2].Problem, StringComparison.Ordinal);
    }

    /// <summary>(file, text, replacement, the JSON list and an entry's piece to find its index, place with {0} for the index, problem)</summary>
    public static TheoryData<string, string, string, string, string, string> Faults => new()
    {
        // scripts
        { "Levels/Level_003", "\"solution\": [", "\"solutio\": [", "", "Levels/Level_003.json at $", "needs a \"solution\"" },
        { "Levels/Level_003", "\"losingSolution\": [", "\"losingSolution\": [ { \"wait\": \"long\" }, ", "", "Levels/Level_003.json at $.losingSolution[0].wait", "expected a number" },
        // the stuck player's hint: every level has one, of its own
        { "Levels/Level_024", "\"prefab\": \"Prefabs/UI/LevelHint\", \"name\": \"Hint\",", "\"name\": \"Hint\",", "", "Levels/Level_024.json at $.children", "needs a hint a stuck player can read" },
        { "Levels/Level_025", "\"wordID\": \"Hint_WindTunnel\"", "\"wordID\": \"Hint_PortalPair\"", "", "Levels/Level_025.json at $.children", "the words of Levels/Level_024.json's hint" },
        // the worlds' files
        { "Worlds/Mansion", "\"name\": \"Mansion\",", "\"name\": \"Mansion\", \"flor\": 3,", "", "Worlds/Mansion.json at $.flor", "did you mean \"floor\"" },
        // the worlds' sample rooms
        { "Samples/Museum", "\"children\": [", "\"children\": [ { \"prefab\": \"Prefabs/Level/Flor\" },", "", "Samples/Museum.json at $.children[0].prefab", "no prefab" },
        // the monitors' picture sheet
        { "Pictures/Monitors", "\"name\": \"heartbeat\", \"rows\": [\n      \"............\",", "\"name\": \"heartbeat\", \"rows\": [\n      \"......q.....\",", "", "Pictures/Monitors.json at $.pictures[0].rows[0]", "\"q\" is no colour of the palette" },
        { "Pictures/Monitors", "\"size\": 12,", "\"size\": 12, \"sise\": 12,", "", "Pictures/Monitors.json at $.sise", "did you mean \"size\"" },
        // texts
        { "Localization/Texts", "{\"id\": \"Coins\", \"zh\": \"金币\", \"en\": \"Coins\"}", "{\"id\": \"Coins\", \"zh\": \"金币\"}", "|\"Coins\"", "Localization/Texts.json at $[{0}]", "no English text" },
        { "Localization/Texts", "{\"id\": \"Coins\",", "{\"id\": \"Coin\",", "|\"Coin\"", "Localization/Texts.json at $[{0}].id", "no word \"Coin\"" },
        // the components kept without a level
        { "Settings/UnplacedComponents", "{ \"type\": \"Shield\",", "{ \"type\": \"Shieldd\",", "types|\"Shieldd\"", "Settings/UnplacedComponents.json at $.types[{0}].type", "no component type \"Shieldd\"" },
        { "Settings/UnplacedComponents", "{ \"type\": \"Shield\",", "{ \"type\": \"HumanCharacter\",", "types|\"HumanCharacter\"", "Settings/UnplacedComponents.json at $.types[{0}].type", "HumanCharacter is used by Prefabs/" },
        { "Settings/UnplacedComponents", "{ \"type\": \"Shield\", \"reason\": \"", "{ \"type\": \"Shield\", \"reason\": \"   \", \"was\": \"", "types|\"Shield\"", "Settings/UnplacedComponents.json at $.types[{0}].reason", "say why Shield is kept" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachGameRuleIsAFaultAtItsPlace(string resource, string from, string to, string entry, string place, string problem)
    {
        // Replace throws when the text to find is absent, so a row that no longer matches the
        // content fails here and not as a puzzling missing fault.
        using var copy = new ContentCopy().Replace(resource, from, to);
        // Rows that hit a list entry give "list key|piece" and leave {0} in the place, so they
        // survive entries being added or moved. For types|"Shieldd", an entry found at index 4
        // would turn $.types[{0}].type into $.types[4].type. An empty key, as in |"Coin", searches
        // the root array. The search runs on the edited copy, so the piece must match the
        // replacement text. Rows with an empty entry use their place as written.
        if (entry.Length > 0)
        {
            var parts = entry.Split('|');
            place = string.Format(System.Globalization.CultureInfo.InvariantCulture, place, copy.IndexOfEntry(resource, parts[0], parts[1]));
        }

        var report = Validate(copy.Root);

        // Exactly one fault must stand at the expected place, but others may appear elsewhere:
        // renaming a word, for example, can also leave the old one missing.
        var fault = Assert.Single(report.Problems, p => $"{p.File} at {p.JsonPath}" == place);
        Assert.Contains(problem, fault.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AComponentTypeNeitherPlacedNorListedIsAFault()
    {
        using var copy = new ContentCopy();
        var list = copy.Read(UnplacedComponents.ListPath);
        // The line is looked up instead of spelled out, so the wording of its reason can change
        // freely. Single demands that exactly one line holds the quoted name; the line then goes
        // together with its line break.
        var shield = list.Split('\n').Single(l => l.Contains("\"Shield\"", StringComparison.Ordinal));
        copy.Write(UnplacedComponents.ListPath, list.Replace(shield + "\n", "", StringComparison.Ordinal));

        // No filter this time: the removal must cause this one fault and nothing else, which also
        // means that the shortened list still has to parse.
        var fault = Assert.Single(Validate(copy.Root).Problems);

        // With the entry gone there is no index to name, so the fault points at the list itself.
        Assert.Equal("Settings/UnplacedComponents.json at $.types", $"{fault.File} at {fault.JsonPath}");
        Assert.StartsWith("Shield is used by no shipped level, prefab or scene", fault.Problem, StringComparison.Ordinal);
    }
}
