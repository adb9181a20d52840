namespace Haunt.Engine.Tests.Content;

/// <summary>Every broken content file fails at load with the file and the JSON path of the mistake.</summary>
public class ContentErrorTests
{
    private const string Case = "Levels/Broken";
    private const string CaseFile = "Levels/Broken.json";

    public static TheoryData<string, string, string> BrokenObjects => new()
    {
        // unknown component type
        { """{ "components": [ { "type": "Gizmo" } ] }""", "$.components[0].type", "no component type \"Gizmo\"" },
        { """{ "components": [ { "speed": 1 } ] }""", "$.components[0].type", "needs a \"type\"" },
        // unknown field, with the near miss suggested
        { """{ "components": [ { "type": "Gadget", "sped": 2 } ] }""", "$.components[0].sped", "did you mean \"speed\"" },
        { """{ "components": [ { "type": "Gadget", "shots": 2 } ] }""", "$.components[0].shots", "run-time state" },
        { """{ "components": [ { "type": "Gadget", "patrol": { "lapz": 2 } } ] }""", "$.components[0].patrol.lapz", "Patrol has no setting" },
        // wrong value types
        { """{ "components": [ { "type": "Gadget", "speed": "fast" } ] }""", "$.components[0].speed", "expected a number" },
        { """{ "components": [ { "type": "Gadget", "count": 1.5 } ] }""", "$.components[0].count", "whole number" },
        { """{ "components": [ { "type": "Gadget", "armed": 1 } ] }""", "$.components[0].armed", "true or false" },
        { """{ "components": [ { "type": "Gadget", "v3": [1, 2] } ] }""", "$.components[0].v3", "list of 2" },
        { """{ "components": [ { "type": "Gadget", "weights": [1, "x"] } ] }""", "$.components[0].weights[1]", "expected a number" },
        { """{ "components": [ { "type": "Gadget", "mood": "Happy" } ] }""", "$.components[0].mood", "Calm, Angry, Scared" },
        { """{ "components": [ { "type": "Gadget", "senses": ["Sight", "Taste"] } ] }""", "$.components[0].senses[1]", "no value \"Taste\"" },
        { """{ "components": [ { "type": "Gadget", "tint": "#12345" } ] }""", "$.components[0].tint", "not a colour" },
        { """{ "components": [ { "type": "Gadget", "mask": ["Default", "Lava"] } ] }""", "$.components[0].mask[1]", "no layer named \"Lava\"" },
        { """{ "components": [ { "type": "Gadget", "range": 3 } ] }""", "$.components[0].range", "expected an object" },
        { """{ "components": [ { "type": "Gadget", "target": "Start" } ] }""", "$.components[0].target", "{ \"ref\"" },
        { """{ "components": [ { "type": "Gadget", "enabled": "no" } ] }""", "$.components[0].enabled", "true or false" },
        { """{ "components": [ { "type": "OnlyOne", "enabled": false } ] }""", "$.components[0].enabled", "not a behaviour" },
        { """{ "components": [ { "type": "OnlyOne" }, { "type": "OnlyOne" } ] }""", "$.components[1].type", "already has" },
        { """{ "components": [ { "type": "Transform" } ] }""", "$.components[0].type", "position, rotation and scale" },
        { """{ "components": [ { "type": "FussyHolder", "fussy": { "value": 1 } } ] }""", "$.components[0].fussy", "fussy refuses" },
        { """{ "components": [ { "type": "Grumpy" } ] }""", "$.components[0].type", "grumpy refuses" },
        // object keys
        { """{ "components": [ { "type": "Gadget", "speed": 1, "speed": 2 } ] }""", "$.components[0].speed", "written twice" },
        { """{ "name": "A", "name": "B" }""", "$.name", "written twice" },
        { """{ "children": [ { "prefab": "Prefabs/Lever", "children": [ { "name": "Handle", "postion": [0, 1, 0] } ] } ] }""", "$.children[0].children[0].postion", "no \"postion\"" },
        { """{ "postion": [0, 1, 0] }""", "$.postion", "an object has no \"postion\"" },
        { """{ "children": [ { "name": "A", "solution": [] } ] }""", "$.children[0].solution", "no \"solution\"" },
        { """{ "position": [0, 1] }""", "$.position", "list of 2" },
        { """{ "layer": "Lava" }""", "$.layer", "no layer named \"Lava\"" },
        { """{ "children": { "name": "A" } }""", "$.children", "a list of objects" },
        // references to missing objects and components
        { """{ "components": [ { "type": "Gadget", "target": { "ref": "Nowhere" } } ] }""", "$.components[0].target.ref", "no object \"Nowhere\"" },
        { """{ "children": [ { "name": "A" } ], "components": [ { "type": "Gadget", "door": { "ref": "A" } } ] }""", "$.components[0].door.ref", "\"A\" has no Hatch" },
        { """{ "children": [ { "name": "A" }, { "name": "A" } ], "components": [ { "type": "Gadget", "target": { "ref": "A" } } ] }""", "$.components[0].target.ref", "names 2 objects" },
        { """{ "components": [ { "type": "Gadget", "group": [ { "ref": "." }, { "ref": "Gone" } ] } ] }""", "$.components[0].group[1].ref", "no object \"Gone\"" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Hatch" } ] } ], "components": [ { "type": "Gadget", "anyBehaviour": { "ref": "A", "component": "Gadget" } } ] }""", "$.components[0].anyBehaviour.component", "\"A\" has no Gadget" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Hatch" } ] } ], "components": [ { "type": "Gadget", "door": { "ref": "A", "component": "Transform" } } ] }""", "$.components[0].door.component", "not a Hatch" },
        { """{ "children": [ { "name": "A" } ], "components": [ { "type": "Gadget", "target": { "ref": "A", "component": "Hatch" } } ] }""", "$.components[0].target.component", "the object itself" },
        // event bindings to missing targets and operations
        { """{ "children": [ { "name": "A", "components": [ { "type": "Hatch" } ] } ], "components": [ { "type": "Gadget", "onFire": [ { "target": "A", "call": "Hatch.Open" }, { "target": "A", "call": "Hatch.Opne" } ] } ] }""", "$.components[0].onFire[1].call", "(did you mean \"Hatch.Open\"?)" },
        { """{ "children": [ { "name": "A" } ], "components": [ { "type": "Gadget", "onFire": [ { "target": "A", "call": "Hatch.Open" } ] } ] }""", "$.components[0].onFire[0].call", "no component Hatch" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "Hatch" } ] } ], "components": [ { "type": "Gadget", "onFire": [ { "target": "A", "call": "Hatc.Open" } ] } ] }""", "$.components[0].onFire[0].call", "(did you mean \"Hatch.Open\"?)" },
        { """{ "children": [ { "name": "A" } ], "components": [ { "type": "Gadget", "onFire": [ { "target": "A", "call": "GameObject.SetActive" } ] } ] }""", "$.components[0].onFire[0].call", "taking no argument" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "CallLog" } ] } ], "components": [ { "type": "Gadget", "onFire": [ { "target": "A", "call": "CallLog.Count", "arg": "three" } ] } ] }""", "$.components[0].onFire[0].call", "CallLog" },
        { """{ "components": [ { "type": "Gadget", "onFire": [ { "target": "B", "call": "GameObject.SetActive", "arg": true } ] } ] }""", "$.components[0].onFire[0].target", "no object \"B\"" },
        { """{ "components": [ { "type": "Gadget", "onFire": [ { "target": ".", "call": "SetActive", "arg": true } ] } ] }""", "$.components[0].onFire[0].call", "Component.Method" },
        { """{ "components": [ { "type": "Gadget", "onFire": [ { "target": ".", "cal": "GameObject.SetActive" } ] } ] }""", "$.components[0].onFire[0].cal", "not \"cal\"" },
        { """{ "components": [ { "type": "Gadget", "onFire": [ { "target": { "ref": "Nope" }, "call": "GameObject.SetActive", "arg": true } ] } ] }""", "$.components[0].onFire[0].target.ref", "no object \"Nope\"" },
        { """{ "components": [ { "type": "Gadget", "onFire": [ { "call": "GameObject.SetActive", "arg": true } ] } ] }""", "$.components[0].onFire[0].target", "needs a \"target\"" },
        // prefabs and assets
        { """{ "children": [ { "prefab": "Prefabs/Missing" } ] }""", "$.children[0].prefab", "no prefab \"Prefabs/Missing\"" },
        { """{ "children": [ { "name": "X", "prefab": "Levels/Broken" } ] }""", "$.children[0].prefab", "includes itself" },
        { """{ "components": [ { "type": "Gadget", "prefab": { "asset": "Prefabs/Missing" } } ] }""", "$.components[0].prefab.asset", "cannot load the GameObject \"Prefabs/Missing\"" },
        { """{ "children": [ { "prefab": "Prefabs/Lever", "children": [ { "name": "Handle", "components": [ { "type": "CallLog", "calls": [] } ] } ] } ] }""", "$.children[0].children[0].components[0].calls", "run-time state" },
    };

    [Theory]
    [MemberData(nameof(BrokenObjects))]
    public void ABrokenObjectFileNamesTheFileAndThePathOfTheMistake(string json, string jsonPath, string problem)
    {
        using var folder = new TempContentFolder().Write(Case, json);
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

        Assert.Equal(CaseFile, ex.File);
        Assert.Equal(jsonPath, ex.JsonPath);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"{CaseFile} at {jsonPath}: ", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMistakeDeepInsideALevelNamesTheWholePath()
    {
        const string json = """
        {
          "children": [
            { "name": "A", "components": [ { "type": "Hatch" } ] },
            { "name": "B" },
            { "name": "C" },
            { "name": "Lever", "prefab": "Prefabs/Lever", "components": [
                { "type": "Gadget", "onFire": [
                  { "target": "A", "call": "Hatch.Open" },
                  { "target": "A", "call": "Hatch.Slam" }
                ] }
            ] }
          ]
        }
        """;
        using var folder = new TempContentFolder().Write(Case, json);
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

        Assert.Equal("Levels/Broken.json at $.children[3].components[0].onFire[1].call", ex.Message[..ex.Message.IndexOf(':', StringComparison.Ordinal)]);
    }

    [Fact]
    public void APrefabThatIncludesItselfThroughAnotherNamesTheCycle()
    {
        using var folder = new TempContentFolder()
            .Write("Prefabs/Ping", """{ "children": [ { "prefab": "Prefabs/Pong" } ] }""")
            .Write("Prefabs/Pong", """{ "children": [ { "name": "Back", "prefab": "Prefabs/Ping" } ] }""");
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>("Prefabs/Ping"));

        Assert.Equal("Prefabs/Pong.json", ex.File);
        Assert.Equal("$.children[0].prefab", ex.JsonPath);
        Assert.Contains("Prefabs/Ping → Prefabs/Pong → Prefabs/Ping", ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AnErrorInsideAnIncludedPrefabNamesThePrefabFile()
    {
        using var folder = new TempContentFolder()
            .Write("Prefabs/Bad", """{ "components": [ { "type": "Gadget", "speed": true } ] }""")
            .Write(Case, """{ "children": [ { "prefab": "Prefabs/Bad" } ] }""");
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

        Assert.Equal("Prefabs/Bad.json", ex.File);
        Assert.Equal("$.components[0].speed", ex.JsonPath);
        Assert.EndsWith("(in the prefab used by Levels/Broken.json at $.children[0].prefab)", ex.Problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "name": "A", }""", "", "")]
    [InlineData("""{ "name": "A" """, "", "not well formed")]
    [InlineData("""[1, 2]""", "$", "expected an object")]
    [InlineData("""{ "roots": [] }""", "$.roots", "scene file")]
    public void AFileThatIsNotAnObjectTreeSaysSo(string json, string jsonPath, string problem)
    {
        using var folder = new TempContentFolder().Write(Case, json);
        using var world = Fixtures.World(folder.Root);

        if (problem.Length == 0)
        {
            // Trailing commas are allowed: hand-written files have them.
            Assert.Equal("A", world.Resources.Load<GameObject>(Case).Name);
            return;
        }
        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));
        Assert.Equal(CaseFile, ex.File);
        Assert.Equal(jsonPath, ex.JsonPath);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AnAmbiguousComponentNameNamesBothTypesAndTheFullNameResolvesIt()
    {
        using var folder = new TempContentFolder()
            .Write(Case, """{ "components": [ { "type": "Twin" } ] }""")
            .Write("Levels/Exact", """{ "components": [ { "type": "Haunt.Engine.Tests.Content.Twins.Left.Twin" } ] }""");
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

        Assert.Equal("$.components[0].type", ex.JsonPath);
        Assert.Contains("Haunt.Engine.Tests.Content.Twins.Left.Twin", ex.Problem, StringComparison.Ordinal);
        Assert.Contains("Haunt.Engine.Tests.Content.Twins.Right.Twin", ex.Problem, StringComparison.Ordinal);
        Assert.IsType<Twins.Left.Twin>(world.Resources.Load<GameObject>("Levels/Exact").Components[1]);
    }

    [Fact]
    public void AMissingFileIsAnErrorNamingIt()
    {
        using var world = Fixtures.World();

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>("Levels/Level_999"));

        Assert.Equal("Levels/Level_999.json", ex.File);
        Assert.Contains("Level_999.json", ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedLoadLeavesNothingBehindAndIsNotCached()
    {
        using var folder = new TempContentFolder().Write(Case, """
        {
          "components": [ { "type": "LifeProbe", "label": "broken" } ],
          "children": [ { "prefab": "Prefabs/Lever" }, { "name": "B", "components": [ { "type": "Gadget", "target": { "ref": "Gone" } } ] } ]
        }
        """);
        using var world = Fixtures.World(folder.Root);
        LifeProbe.Journal.Clear();
        var before = world.AllObjects().Count();

        Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

        Assert.Equal(before, world.AllObjects().Count());
        Assert.Empty(LifeProbe.Journal);
        folder.Write(Case, """{ "name": "Fixed" }""");
        Assert.Equal("Fixed", world.Resources.Load<GameObject>(Case).Name);
    }
}
