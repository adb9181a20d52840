/*
 * Checks that loading a broken object or prefab file throws a ContentException whose File,
 * JsonPath and Problem point at the mistake. A typical test writes JSON into a temporary content
 * folder, builds a world over that folder and asks its Resources for the object, so control runs
 * from the written text through the loader to the thrown exception. The large table of rows covers
 * single mistakes in one file. The separate tests below it cover what needs more setup, such as
 * prefabs including prefabs, sibling folders, ambiguous type names and the state left after a
 * failed load.
 */
namespace Haunt.Engine.Tests.Content;

/// <summary>Every broken content file fails at load with the file and the JSON path of the mistake.</summary>
public class ContentErrorTests
{
    /// <summary>
    /// The key given to Load, relative to the content folder and without an extension. One row of
    /// the table includes "Levels/Broken" as a prefab to make the file include itself, so a rename
    /// here has to reach that row too.
    /// </summary>
    private const string Case = "Levels/Broken";
    /// <summary>
    /// The same file as errors report it, with the extension added. It has to change together with
    /// Case, and some tests below spell it out in their expected messages.
    /// </summary>
    private const string CaseFile = "Levels/Broken.json";

    /// <summary>
    /// Each row holds a whole file, the exact path expected and a fragment of the problem text.
    /// Positions count from zero, so in weights [1, "x"] the bad item is weights[1], while a list
    /// of the wrong length, such as v3 [1, 2], is reported at v3 itself. A missing key is reported
    /// at the path it would have had, and a misspelled one as it is spelled in the file. Rows about
    /// a bad call or component declare a child A where the target has to exist, so that only the
    /// part under test is wrong.
    /// </summary>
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
        { """{ "components": [ { "type": "Gadget", "mood": ["Calm", "Angry"] } ] }""", "$.components[0].mood", "expected a name of Mood, found a list" },
        { """{ "components": [ { "type": "Gadget", "target": { "ref": "" } } ] }""", "$.components[0].target.ref", "a path in quotes" },
        { """{ "components": [ { "type": "Gadget", "door": { "ref": "" } } ] }""", "$.components[0].door.ref", "a path in quotes" },
        { """{ "components": [ { "type": "Gadget", "group": [ { "ref": "" } ] } ] }""", "$.components[0].group[0].ref", "a path in quotes" },
        // numbers that do not fit their field
        { """{ "components": [ { "type": "Gadget", "speed": 1e39 } ] }""", "$.components[0].speed", "1e39 does not fit in a float" },
        { """{ "components": [ { "type": "Gadget", "speed": -1e308 } ] }""", "$.components[0].speed", "does not fit in a float" },
        { """{ "components": [ { "type": "Gadget", "precise": 1e400 } ] }""", "$.components[0].precise", "too large for any number" },
        { """{ "components": [ { "type": "Gadget", "speed": "NaN" } ] }""", "$.components[0].speed", "always a finite number" },
        { """{ "components": [ { "type": "Gadget", "speed": "-Infinity" } ] }""", "$.components[0].speed", "always a finite number" },
        { """{ "components": [ { "type": "Gadget", "v3": [0, 1e39, 0] } ] }""", "$.components[0].v3[1]", "does not fit in a float" },
        { """{ "components": [ { "type": "Gadget", "tint": [1, 1e39, 0] } ] }""", "$.components[0].tint[1]", "does not fit in a float" },
        { """{ "components": [ { "type": "Gadget", "weights": [1, 1e300] } ] }""", "$.components[0].weights[1]", "does not fit in a float" },
        { """{ "components": [ { "type": "Gadget", "count": 2147483648 } ] }""", "$.components[0].count", "does not fit in a Int32" },
        { """{ "components": [ { "type": "Gadget", "count": 2.5e0 } ] }""", "$.components[0].count", "whole number" },
        { """{ "components": [ { "type": "Gadget", "count": 1e10 } ] }""", "$.components[0].count", "does not fit in a Int32" },
        { """{ "scale": 1e39 }""", "$.scale", "does not fit in a float" },
        { """{ "rotation": [0, 1e39, 0] }""", "$.rotation[1]", "does not fit in a float" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "CallLog" } ] } ], "components": [ { "type": "Gadget", "onFire": [ { "target": "A", "call": "CallLog.Amount", "arg": 1e39 } ] } ] }""", "$.components[0].onFire[0].arg", "does not fit in a float" },
        // sizes and places a level cannot use (the physics would throw on its first step)
        { """{ "components": [ { "type": "SphereCollider", "radius": 2147483648 } ] }""", "$.components[0].radius", "outside the range a level can use for a size (0 to 1,000)" },
        { """{ "components": [ { "type": "BoxCollider", "size": [1, -2, 1] } ] }""", "$.components[0].size[1]", "for a size" },
        { """{ "components": [ { "type": "CapsuleCollider", "height": 1e6 } ] }""", "$.components[0].height", "for a size" },
        { """{ "components": [ { "type": "CapsuleCollider", "center": [0, 20000, 0] } ] }""", "$.components[0].center[1]", "for a position" },
        { """{ "components": [ { "type": "CircleCollider2D", "radius": 5000 } ] }""", "$.components[0].radius", "for a size" },
        { """{ "components": [ { "type": "BoxCollider2D", "offset": [0, -1e5] } ] }""", "$.components[0].offset[1]", "for a position" },
        { """{ "position": [0, 0, 10001] }""", "$.position[2]", "for a position (-10,000 to 10,000)" },
        { """{ "children": [ { "name": "A", "scale": [1, 1e5, 1] } ] }""", "$.children[0].scale[1]", "for a scale" },
        { """{ "scale": -1001 }""", "$.scale", "for a scale" },
        { """{ "children": [ { "prefab": "Prefabs/Lever", "position": [2e4, 0, 0] } ] }""", "$.children[0].position[0]", "for a position" },
        // paths out of the content folder, named where the reference stands
        { """{ "children": [ { "prefab": "../Prefabs/Lever" } ] }""", "$.children[0].prefab", "\"../Prefabs/Lever\": the path leads outside the content folder" },
        { """{ "children": [ { "prefab": "Prefabs/../../Prefabs/Lever" } ] }""", "$.children[0].prefab", "outside the content folder" },
        { """{ "components": [ { "type": "Gadget", "prefab": { "asset": "../../etc/passwd" } } ] }""", "$.components[0].prefab.asset", "outside the content folder" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "CallLog" } ] } ], "components": [ { "type": "Gadget", "onFire": [ { "target": "A", "call": "CallLog.Spawn", "arg": { "asset": "../Prefabs/Lever" } } ] } ] }""", "$.components[0].onFire[0].arg.asset", "outside the content folder" },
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
        { """{ "components": [ { "type": "Gadget", "onFire": [ { "target": { "ref": "" }, "call": "GameObject.SetActive", "arg": true } ] } ] }""", "$.components[0].onFire[0].target.ref", "empty part" },
        { """{ "children": [ { "name": "A", "components": [ { "type": "CallLog" } ] } ], "components": [ { "type": "Gadget", "onFire": [ { "target": "A", "call": "CallLog.Point", "arg": { "ref": "" } } ] } ] }""", "$.components[0].onFire[0].arg", "expected { \"ref\"" },
        // prefabs and assets
        { """{ "children": [ { "prefab": "Prefabs/Missing" } ] }""", "$.children[0].prefab", "no prefab \"Prefabs/Missing\"" },
        { """{ "children": [ { "name": "X", "prefab": "Levels/Broken" } ] }""", "$.children[0].prefab", "includes itself" },
        { """{ "components": [ { "type": "Gadget", "prefab": { "asset": "Prefabs/Missing" } } ] }""", "$.components[0].prefab.asset", "cannot load the GameObject \"Prefabs/Missing\"" },
        { """{ "children": [ { "prefab": "Prefabs/Lever", "children": [ { "name": "Handle", "components": [ { "type": "CallLog", "calls": [] } ] } ] } ] }""", "$.children[0].children[0].components[0].calls", "run-time state" },
    };

    /// <summary>
    /// Runs once for each row of BrokenObjects. The path is compared whole but the problem only by
    /// a fragment, so a message may be reworded around its fragment, while a change in how paths
    /// are built breaks the rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenObjects))]
    public void ABrokenObjectFileNamesTheFileAndThePathOfTheMistake(string json, string jsonPath, string problem)
    {
        // Using declarations are disposed in reverse order, so the world goes first and the folder
        // it reads from goes after it.
        using var folder = new TempContentFolder().Write(Case, json);
        using var world = Fixtures.World(folder.Root);

        // Nothing is instantiated here, so the mistake has to be found by the load itself.
        // Assert.Throws accepts only this exact exception type: a JSON or file exception that
        // escaped the loader would fail the test.
        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

        // The file is named relative to the content folder with forward slashes, so the result
        // does not depend on where the temporary folder lies.
        Assert.Equal(CaseFile, ex.File);
        Assert.Equal(jsonPath, ex.JsonPath);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        // The message joins the file, the path and the problem. For the row with scale 1e39 it has
        // to start with "Levels/Broken.json at $.scale: ".
        Assert.StartsWith($"{CaseFile} at {jsonPath}: ", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// "/tmp/x/content2/..." starts with "/tmp/x/content" too: a check on the bare prefix would let these through,
    /// and the sibling's file exists, so only the refusal stands between the level and it.
    /// </summary>
    [Theory]
    [InlineData("""{ "children": [ { "prefab": "../SIBLING/Prefabs/Lever" } ] }""", "$.children[0].prefab")]
    [InlineData("""{ "components": [ { "type": "Gadget", "prefab": { "asset": "../SIBLING/Prefabs/Lever" } } ] }""", "$.components[0].prefab.asset")]
    [InlineData("""{ "components": [ { "type": "Gadget", "prefab": { "asset": "Prefabs/../../SIBLING/Prefabs/Lever" } } ] }""", "$.components[0].prefab.asset")]
    public void APathIntoASiblingFolderNamedLikeTheContentFolderIsRefused(string json, string jsonPath)
    {
        // The temporary folder already holds Prefabs/Lever.json before anything is written to it,
        // and the copy below relies on that.
        using var folder = new TempContentFolder();
        // Appending to the root path names a folder beside it, not inside it: /tmp/x/content gives
        // /tmp/x/content2. This works only while Root has no trailing separator, since otherwise
        // the "2" would become a child of the content folder.
        var sibling = folder.Root + "2";
        try
        {
            // This creates the sibling and its Prefabs folder in one call. It has to come before
            // the copy, because File.Copy does not create missing directories.
            Directory.CreateDirectory(Path.Combine(sibling, "Prefabs"));
            File.Copy(Path.Combine(folder.Root, "Prefabs", "Lever.json"), Path.Combine(sibling, "Prefabs", "Lever.json"));
            // The sibling's name is known only at run time, so the rows carry the word SIBLING and
            // it is swapped in here. All three rows lead to the same copied file: the last one
            // steps into Prefabs, then up twice to the parent of the content folder, then down
            // into the sibling.
            folder.Write(Case, json.Replace("SIBLING", Path.GetFileName(sibling), StringComparison.Ordinal));
            // Declared inside the try block so that the world is disposed before the finally block
            // deletes the sibling folder.
            using var world = Fixtures.World(folder.Root);

            var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

            Assert.Equal(CaseFile, ex.File);
            Assert.Equal(jsonPath, ex.JsonPath);
            Assert.Contains("outside the content folder", ex.Problem, StringComparison.Ordinal);
            // Asks the path check directly as well. Here an escaping path is answered with false,
            // where the load above turns it into an exception with a place in the file.
            Assert.False(world.Resources.TryFullPath("../" + Path.GetFileName(sibling) + "/Prefabs/Lever", ".json", out _));
        }
        finally
        {
            // The sibling lies beside the content folder, so it is removed here, also when one of
            // the assertions above has failed.
            Directory.Delete(sibling, recursive: true);
        }
    }

    /// <summary>
    /// The counterpart to the refusals: what counts is where a path ends up, not whether it
    /// contains dots. "Prefabs/../Prefabs/Lever" goes up one folder and back down, so it still ends
    /// at Prefabs/Lever, and a leading slash starts at the content folder instead of the root of
    /// the file system.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/../Prefabs/Lever")]
    [InlineData("./Prefabs/Lever")]
    [InlineData("/Prefabs/Lever")]
    public void APathThatStaysInsideTheFolderLoads(string prefab)
    {
        // With two dollar signs, single braces in the raw string are plain JSON and only the
        // doubled ones insert the prefab path.
        using var folder = new TempContentFolder().Write(Case, $$"""{ "children": [ { "prefab": "{{prefab}}" } ] }""");
        using var world = Fixtures.World(folder.Root);
        // The child entry gives no name of its own, yet it has to be found as "Lever".
        Assert.NotNull(world.Resources.Load<GameObject>(Case).Transform.Find("Lever"));
    }

    [Fact]
    public void AMistakeDeepInsideALevelNamesTheWholePath()
    {
        // Everything except "Hatch.Slam" has to be valid, or an earlier error would be reported
        // instead. A carries the Hatch that both bindings aim at, and Hatch.Open is a call that
        // resolves. The mistake therefore lies in the fourth child and the second binding, which
        // gives children[3] and onFire[1]. The index in components[0] counts in the list written
        // in this file.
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

        // Cuts the message at its first colon, which leaves the file and the path, as neither
        // contains one. A message with no colon at all would make IndexOf return -1 and the range
        // throw, so the test would still fail.
        Assert.Equal("Levels/Broken.json at $.children[3].components[0].onFire[1].call", ex.Message[..ex.Message.IndexOf(':', StringComparison.Ordinal)]);
    }

    [Fact]
    public void APrefabThatIncludesItselfThroughAnotherNamesTheCycle()
    {
        // Ping includes Pong and Pong includes Ping, so neither file refers to itself directly.
        // The loader has to remember the chain of prefabs it is inside to notice the repeat.
        using var folder = new TempContentFolder()
            .Write("Prefabs/Ping", """{ "children": [ { "prefab": "Prefabs/Pong" } ] }""")
            .Write("Prefabs/Pong", """{ "children": [ { "name": "Back", "prefab": "Prefabs/Ping" } ] }""");
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>("Prefabs/Ping"));

        // The error belongs to the reference that closes the circle. Loading starts at Ping, which
        // leads to Pong, and it is Pong's child that asks for Ping again, so Pong is named
        // although Ping was requested.
        Assert.Equal("Prefabs/Pong.json", ex.File);
        Assert.Equal("$.children[0].prefab", ex.JsonPath);
        // The chain is listed in the order it was entered and ends with the prefab it began with,
        // so the whole circle can be read from the message.
        Assert.Contains("Prefabs/Ping → Prefabs/Pong → Prefabs/Ping", ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AnErrorInsideAnIncludedPrefabNamesThePrefabFile()
    {
        // The level itself is correct and only includes the prefab, whose speed is a boolean where
        // a number is expected.
        using var folder = new TempContentFolder()
            .Write("Prefabs/Bad", """{ "components": [ { "type": "Gadget", "speed": true } ] }""")
            .Write(Case, """{ "children": [ { "prefab": "Prefabs/Bad" } ] }""");
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

        // File and path go together: "$" means the root of the prefab file here, not the root of
        // the level that was asked for.
        Assert.Equal("Prefabs/Bad.json", ex.File);
        Assert.Equal("$.components[0].speed", ex.JsonPath);
        // The way back to the level is kept at the end of the problem text, with the place of the
        // reference. Without it, a prefab used in many levels would not show which load had
        // failed.
        Assert.EndsWith("(in the prefab used by Levels/Broken.json at $.children[0].prefab)", ex.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are a file that loads, a file cut off before its closing brace, a list where an
    /// object belongs, and a scene's "roots" in an object file. An empty problem marks the row that
    /// is expected to load.
    /// </summary>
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
            // The row that loads has no exception to inspect, so it must not reach the assertions
            // below.
            return;
        }
        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));
        Assert.Equal(CaseFile, ex.File);
        // The cut-off file gives an empty path, because there is no parsed tree to point into. A
        // root of the wrong kind parses well enough to be reported at "$".
        Assert.Equal(jsonPath, ex.JsonPath);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AnAmbiguousComponentNameNamesBothTypesAndTheFullNameResolvesIt()
    {
        // Two types called Twin exist in different namespaces. The first file uses the short name,
        // which fits both, and the second uses a full name, which fits one.
        using var folder = new TempContentFolder()
            .Write(Case, """{ "components": [ { "type": "Twin" } ] }""")
            .Write("Levels/Exact", """{ "components": [ { "type": "Haunt.Engine.Tests.Content.Twins.Left.Twin" } ] }""");
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

        Assert.Equal("$.components[0].type", ex.JsonPath);
        // Both candidates are listed by full name, which is the very text a content file can use
        // to pick one of them.
        Assert.Contains("Haunt.Engine.Tests.Content.Twins.Left.Twin", ex.Problem, StringComparison.Ordinal);
        Assert.Contains("Haunt.Engine.Tests.Content.Twins.Right.Twin", ex.Problem, StringComparison.Ordinal);
        // The file lists one component, and it is found at index 1, behind a component that the
        // object already has. List positions in a file and positions in Components therefore
        // differ by one here.
        Assert.IsType<Twins.Left.Twin>(world.Resources.Load<GameObject>("Levels/Exact").Components[1]);
    }

    [Fact]
    public void AMissingFileIsAnErrorNamingIt()
    {
        // No temporary folder is needed, as the shared fixtures contain no level of this name.
        using var world = Fixtures.World();

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>("Levels/Level_999"));

        // The error names the file that was looked for, built from the requested key and the
        // extension, although there is no content to give a path into.
        Assert.Equal("Levels/Level_999.json", ex.File);
        Assert.Contains("Level_999.json", ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedLoadLeavesNothingBehindAndIsNotCached()
    {
        // The missing reference is in the last child, after a valid probe and a valid prefab. A
        // loader that made objects live while still reading would already have something to leave
        // behind when it fails.
        using var folder = new TempContentFolder().Write(Case, """
        {
          "components": [ { "type": "LifeProbe", "label": "broken" } ],
          "children": [ { "prefab": "Prefabs/Lever" }, { "name": "B", "components": [ { "type": "Gadget", "target": { "ref": "Gone" } } ] } ]
        }
        """);
        using var world = Fixtures.World(folder.Root);
        // The journal is static and shared by tests, so old entries have to go before the
        // assertion that it is empty can mean anything.
        LifeProbe.Journal.Clear();
        // Counted after the world is built and just before the load, so that only objects added by
        // the failed load could change the number.
        var before = world.AllObjects().Count();

        Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

        Assert.Equal(before, world.AllObjects().Count());
        // An empty journal shows that the probe, although correctly written, never had its
        // life-cycle methods run.
        Assert.Empty(LifeProbe.Journal);
        // The same key is loaded again in the same world after the file is corrected. If the
        // failure or the old text had been kept, this second load would fail or return the wrong
        // name.
        folder.Write(Case, """{ "name": "Fixed" }""");
        Assert.Equal("Fixed", world.Resources.Load<GameObject>(Case).Name);
    }
}
