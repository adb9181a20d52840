/*
 * Runs ContentValidator over small worlds and compares what it reports with exact fault places.
 * Most tests write broken JSON into a TempContentFolder, build a world on that folder's root with
 * Fixtures.World, and call CheckAll; the fixture's own content stays reachable beside the added
 * files and must add no faults. Places turns the problems into "file at path" strings, so the
 * tests depend on where a fault lies and in what order it is listed. The last test calls Validate
 * instead, whose report also maps component types to a file that uses them.
 */
namespace Haunt.Engine.Tests.Content;

/// <summary>A check of the whole content lists every fault of every file, each once, and leaves nothing live.</summary>
public class ContentValidatorTests
{
    /// <summary>
    /// Keeps the order and repeats of the problems, so comparing the array also catches a fault
    /// listed twice or out of turn. The message text is dropped and can be reworded freely.
    /// </summary>
    private static string[] Places(IEnumerable<ContentException> problems) => problems.Select(p => $"{p.File} at {p.JsonPath}").ToArray();

    [Fact]
    public void SoundContentHasNoProblems()
    {
        using var world = Fixtures.World();
        Assert.Empty(ContentValidator.CheckAll(world.Resources));
    }

    [Fact]
    public void EveryBrokenFileIsReportedAndNothingIsLeftLive()
    {
        // One fault per kind of file: a component type that does not exist, a word where a
        // position needs numbers, and a number where a text setting is expected. The level sits in
        // a subfolder, which shows that nested folders are searched too.
        using var folder = new TempContentFolder()
            .Write("Prefabs/Bent", """{ "components": [ { "type": "Gizmo" } ] }""")
            .Write("Levels/Sub/Cracked", """{ "position": "up" }""")
            .Write("Scenes/Menu", """{ "roots": [ { "name": "M", "components": [ { "type": "LifeProbe", "label": 3 } ] } ] }""");
        using var world = Fixtures.World(folder.Root);
        // The journal is reached through the type, not through this world, so entries from earlier
        // work must go before the emptiness check below means anything.
        LifeProbe.Journal.Clear();

        var problems = ContentValidator.CheckAll(world.Resources);

        // The order is part of the expectation: prefabs come first, then levels, then scenes,
        // which is not alphabetical.
        Assert.Equal(
            new[] { "Prefabs/Bent.json at $.components[0].type", "Levels/Sub/Cracked.json at $.position", "Scenes/Menu.json at $.roots[0].components[0].label" },
            Places(problems));
        Assert.Empty(world.AllObjects());
        Assert.Empty(LifeProbe.Journal);
    }

    [Fact]
    public void EveryFaultOfOneFileIsListedWhileALoadStillStopsAtTheFirst()
    {
        // Each fault sits beside valid data, to show that reading goes on after it: "count": 2
        // stands between two bad settings, and the Bell's references are sound. The scale 1e39 is
        // valid JSON but lies beyond the largest float, about 3.4e38.
        using var folder = new TempContentFolder().Write("Levels/Many", """
            {
              "tag": 7,
              "components": [
                { "type": "Gizmo" },
                { "type": "Gadget", "speed": "fast", "count": 2, "label": 3,
                  "onFire": [ { "target": "Door", "call": "Hatch.Opne" } ] }
              ],
              "children": [
                { "name": "Door", "prefab": "Prefabs/Nowhere" },
                { "name": "Gate", "components": [ { "type": "Hatch" } ], "children": [ { "name": "Bar", "scale": 1e39 } ] },
                { "name": "Bell", "components": [ { "type": "Gadget", "target": { "ref": "Door" }, "door": { "ref": "Gate" } } ] }
              ]
            }
            """);
        using var world = Fixtures.World(folder.Root);

        // Expect two groups. Faults of the tree come first (tag, component types, prefabs, scales,
        // down through the children), then those of component settings. That is why
        // $.children[1].children[0].scale precedes $.components[1].speed although it stands later
        // in the file.
        var problems = ContentValidator.CheckAll(world.Resources);

        // The stand-in for the missing prefab keeps "Door" nameable: the Bell's reference to it is no second fault.
        Assert.Equal(new[]
        {
            "Levels/Many.json at $.tag",
            "Levels/Many.json at $.components[0].type",
            "Levels/Many.json at $.children[0].prefab",
            "Levels/Many.json at $.children[1].children[0].scale",
            "Levels/Many.json at $.components[1].speed",
            "Levels/Many.json at $.components[1].label",
            "Levels/Many.json at $.components[1].onFire[0].call",
        }, Places(problems));
        // The ordinary load throws at the tag, the first place in the list above, and must leave
        // no half-built objects in the world either.
        var load = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>("Levels/Many"));
        Assert.Equal("$.tag", load.JsonPath);
        Assert.Empty(world.AllObjects());
    }

    [Fact]
    public void ABrokenPrefabIsOneFaultHoweverManyFilesUseIt()
    {
        // The prefab is used three times by two levels, yet its fault belongs to Prefabs/Bad.json.
        // The levels get no entry of their own for using it.
        using var folder = new TempContentFolder()
            .Write("Prefabs/Bad", """{ "components": [ { "type": "Gadget", "speed": true } ] }""")
            .Write("Levels/One", """{ "children": [ { "prefab": "Prefabs/Bad" } ] }""")
            .Write("Levels/Two", """{ "children": [ { "prefab": "Prefabs/Bad" }, { "prefab": "Prefabs/Bad", "name": "Again" } ] }""");
        using var world = Fixtures.World(folder.Root);

        Assert.Equal(new[] { "Prefabs/Bad.json at $.components[0].speed" }, Places(ContentValidator.CheckAll(world.Resources)));
    }

    [Fact]
    public void TheBuildListMustNameSceneFilesThatExist()
    {
        // Only the middle name lacks a file, so the place is the zero-based scenes[1]. The other
        // two names draw no fault because the fixture's content has those scenes.
        using var folder = new TempContentFolder().Write("Scenes/Build", """{ "scenes": ["Scenes/Loading", "Scenes/Lobby", "Scenes/Gameplay"] }""");
        using var world = Fixtures.World(folder.Root);

        var problem = Assert.Single(ContentValidator.CheckAll(world.Resources));

        Assert.Equal("Scenes/Build.json at $.scenes[1]", $"{problem.File} at {problem.JsonPath}");
        // The list leaves the extension out; the message must give the full file name that was
        // looked for.
        Assert.Contains("Scenes/Lobby.json", problem.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void BrokenDataFilesOfKnownKindsAreListed()
    {
        // A negative state length, and a colour with two numbers where a list needs three or four.
        using var folder = new TempContentFolder()
            .Write("Animators/Door", """{ "states": [ { "name": "Shut", "length": -1 } ] }""")
            .Write("Materials/Rust", """{ "color": [1, 0.2] }""");
        using var world = Fixtures.World(folder.Root);

        Assert.Equal(new[] { "Animators/Door.json at $.states[0].length", "Materials/Rust.json at $.color" }, Places(ContentValidator.CheckAll(world.Resources)));
    }

    /// <summary>
    /// The sound controller from which the broken rows are made by text replacement. The spacing
    /// matters: a pattern that no longer matches leaves the text unchanged, and the row then fails
    /// for want of a fault. "Note" followed by a space and a brace matches only the event at 0.2,
    /// since the onEnter "Note" is followed by a comma. A bad "arg" is reported at the event's
    /// "call", not at "arg".
    /// </summary>
    private const string Controller = """
        { "states": [ { "name": "Walk", "onEnter": "Note", "events": [ { "time": 0.2, "call": "Note" }, { "time": 0.5, "call": "Count", "arg": 2 } ] } ] }
        """;

    /// <summary>A body may ignore a message (it has no use for it); a name that no body playing the controller takes is a typo.</summary>
    public static TheoryData<string, string, string[]> AnimatorMessages => new()
    {
        { Controller, """[ { "type": "Animator", "controller": { "asset": "Animators/Walker" } }, { "type": "CallLog" } ]""", [] },
        { Controller.Replace("\"Note\" }", "\"Nope\" }", StringComparison.Ordinal), """[ { "type": "Animator", "controller": { "asset": "Animators/Walker" } }, { "type": "CallLog" } ]""",
            ["Animators/Walker.json at $.states[0].events[0].call"] },
        { Controller.Replace("\"arg\": 2", "\"arg\": \"two\"", StringComparison.Ordinal), """[ { "type": "Animator", "controller": { "asset": "Animators/Walker" } }, { "type": "CallLog" } ]""",
            ["Animators/Walker.json at $.states[0].events[1].call"] },
        { Controller.Replace("\"onEnter\": \"Note\"", "\"onEnter\": \"Hello\"", StringComparison.Ordinal), """[ { "type": "Animator", "controller": { "asset": "Animators/Walker" } }, { "type": "CallLog" } ]""",
            ["Animators/Walker.json at $.states[0].onEnter"] },
    };

    [Theory]
    [MemberData(nameof(AnimatorMessages))]
    public void AnimatorMessagesMustReachSomeBodyThatPlaysTheController(string controller, string walkerComponents, string[] places)
    {
        // The component list is spliced in as raw JSON, so each row must supply a complete array.
        // With the $$ prefix, only doubled braces are filled in and single ones stay literal.
        using var folder = new TempContentFolder()
            .Write("Animators/Walker", controller)
            .Write("Prefabs/Walker", $$"""{ "components": {{walkerComponents}} }""")
            // A statue plays the same controller with nothing to receive its messages: that alone is no fault.
            .Write("Prefabs/Statue", """{ "components": [ { "type": "Animator", "controller": { "asset": "Animators/Walker" } }, { "type": "Hatch" } ] }""");
        using var world = Fixtures.World(folder.Root);

        var problems = ContentValidator.CheckAll(world.Resources);

        // The first row expects an empty array: the walker's CallLog takes the messages, which is
        // enough even though the statue has none.
        Assert.Equal(places, Places(problems));
    }

    [Fact]
    public void TheCheckSaysWhichComponentTypesTheContentUsesAndWhere()
    {
        using var world = Fixtures.World();
        // Needs the full report, because the uses of component types are not part of the problem
        // list that CheckAll gives.
        var report = ContentValidator.Validate(world.Resources);
        Assert.Equal("Prefabs/Crate.json", report.ComponentUses[typeof(Gadget)]);
        Assert.Equal("Prefabs/Crate.json", report.ComponentUses[typeof(CallLog)]); // through the lever inside the crate
        // An unused type has no key at all, so callers should test for the key before indexing.
        Assert.False(report.ComponentUses.ContainsKey(typeof(Grumpy)));
    }
}
