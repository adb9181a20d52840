using Haunt.Engine;

namespace Haunt.Game.Tests.Content;

/// <summary>
/// The content check designers run (<c>--validate</c>): on a broken copy it lists every fault with its file and
/// the place inside it (that the shipped content passes it is ShippedContentTests').
/// </summary>
public class GameContentValidatorTests
{
    private static ContentValidation Validate(string root)
    {
        using var world = new GameWorld();
        world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentSetup.Attach(world, root, GameAssembly.Assembly);
        return GameContentValidator.Validate(world);
    }

    private static string[] Places(ContentValidation report) => report.Problems.Select(p => $"{p.File} at {p.JsonPath}").ToArray();

    [Fact]
    public void ACopyWithAMissingPrefabAnUnknownOperationAndAMissingWordListsEachAtItsPlace()
    {
        using var copy = new ContentCopy()
            .Replace("Levels/Level_001", "\"Prefabs/Level/Floor\"", "\"Prefabs/Level/Flor\"")
            .Replace("Levels/Level_004", "\"JumperCharacter.DoJumpFromTable\"", "\"JumperCharacter.DoJumpFromTabel\"")
            .Replace("Localization/Texts", "{\"id\": \"Restart\", \"zh\": \"重来\", \"en\": \"Restart\"},", "");

        var report = Validate(copy.Root);

        var places = Places(report);
        Assert.Equal(3, places.Length);
        Assert.Equal("Levels/Level_001.json at $.children[3].prefab", places[0]);
        Assert.Matches(@"^Levels/Level_004\.json at \$\.children\[\d+\](\.children\[\d+\])*\.components\[\d+\]\.onScaresDone\[0\]\.call$", places[1]);
        Assert.Contains("did you mean \"JumperCharacter.DoJumpFromTable\"", report.Problems[1].Problem, StringComparison.Ordinal);
        Assert.Equal("Localization/Texts.json at $", places[2]);
        Assert.Contains("\"Restart\"", report.Problems[2].Problem, StringComparison.Ordinal);
    }

    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        // scripts
        { "Levels/Level_003", "\"solution\": [", "\"solutio\": [", "Levels/Level_003.json at $", "needs a \"solution\"" },
        { "Levels/Level_003", "\"losingSolution\": [", "\"losingSolution\": [ { \"wait\": \"long\" }, ", "Levels/Level_003.json at $.losingSolution[0].wait", "expected a number" },
        // texts
        { "Localization/Texts", "{\"id\": \"Coins\", \"zh\": \"金币\", \"en\": \"Coins\"}", "{\"id\": \"Coins\", \"zh\": \"金币\"}", "Localization/Texts.json at $[25]", "no English text" },
        { "Localization/Texts", "{\"id\": \"Coins\",", "{\"id\": \"Coin\",", "Localization/Texts.json at $[25].id", "no word \"Coin\"" },
        // the components kept without a level
        { "Settings/UnplacedComponents", "{ \"type\": \"Shield\",", "{ \"type\": \"Shieldd\",", "Settings/UnplacedComponents.json at $.types[18].type", "no component type \"Shieldd\"" },
        { "Settings/UnplacedComponents", "{ \"type\": \"Shield\",", "{ \"type\": \"HumanCharacter\",", "Settings/UnplacedComponents.json at $.types[18].type", "HumanCharacter is used by Prefabs/" },
        { "Settings/UnplacedComponents", "{ \"type\": \"Shield\", \"reason\": \"", "{ \"type\": \"Shield\", \"reason\": \"   \", \"was\": \"", "Settings/UnplacedComponents.json at $.types[18].reason", "say why Shield is kept" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachGameRuleIsAFaultAtItsPlace(string resource, string from, string to, string place, string problem)
    {
        using var copy = new ContentCopy().Replace(resource, from, to);

        var report = Validate(copy.Root);

        var fault = Assert.Single(report.Problems, p => $"{p.File} at {p.JsonPath}" == place);
        Assert.Contains(problem, fault.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AComponentTypeNeitherPlacedNorListedIsAFault()
    {
        using var copy = new ContentCopy();
        var list = copy.Read(UnplacedComponents.ListPath);
        var shield = list.Split('\n').Single(l => l.Contains("\"Shield\"", StringComparison.Ordinal));
        copy.Write(UnplacedComponents.ListPath, list.Replace(shield + "\n", "", StringComparison.Ordinal));

        var fault = Assert.Single(Validate(copy.Root).Problems);

        Assert.Equal("Settings/UnplacedComponents.json at $.types", $"{fault.File} at {fault.JsonPath}");
        Assert.StartsWith("Shield is used by no shipped level, prefab or scene", fault.Problem, StringComparison.Ordinal);
    }
}
