/*
 * Loads settings written as JSON and checks the values that arrive in component fields. Most tests
 * pass a fragment to LoadGadget, which wraps it in a level, loads it and returns the Gadget on the
 * root; the test then takes the world from gadget.World and disposes it. Tests that need several
 * files, or another component, build their own folder and world. What they inspect is the loaded
 * template, not an instantiated copy.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Content;

/// <summary>Each kind of setting value reaches the component's field as the designer wrote it.</summary>
public class ContentValueTests
{
    /// <summary>
    /// The fragment is placed after "type" as raw JSON, so it must be one or more members without a
    /// trailing comma. The children A (with a Hatch), B and B/C exist to give references something
    /// to point at. The caller owns the world and reaches it through the returned gadget.
    /// </summary>
    private static Gadget LoadGadget(string settings, Action<GameWorld>? prepare = null)
    {
        var folder = new TempContentFolder().Write("Levels/Values", $$"""
        {
          "children": [
            { "name": "A", "components": [ { "type": "Hatch" } ] },
            { "name": "B", "children": [ { "name": "C" } ] }
          ],
          "components": [ { "type": "Gadget", {{settings}} } ]
        }
        """);
        var world = Fixtures.World(folder.Root);
        // Must run before the load: layer names, for instance, are looked up while the file is
        // read.
        prepare?.Invoke(world);
        try
        {
            return world.Resources.Load<GameObject>("Levels/Values").GetComponent<Gadget>()!;
        }
        finally
        {
            // The folder goes before the caller sees the gadget, so the values under test must
            // already have been read.
            folder.Dispose();
        }
    }

    /// <summary>
    /// Each row holds the setting, a reader for the field and the expected value. Whole numbers may
    /// be written as 3e2 or 4.0, and 9000000000 needs a long because an int ends at 2147483647. A
    /// colour takes three or four numbers or a hex string, with alpha 1 when it is left out: in
    /// "#FF8000" the pair 80 is 128, giving 128/255. A list of flag names is combined, so Sight and
    /// Smell are both set.
    /// </summary>
    public static TheoryData<string, Func<Gadget, object?>, object?> Scalars => new()
    {
        { "\"speed\": 2.5", g => g.speed, 2.5f },
        { "\"speed\": 4", g => g.speed, 4f },
        { "\"count\": -7", g => g.count, -7 },
        { "\"count\": 3e2", g => g.count, 300 },
        { "\"count\": 4.0", g => g.count, 4 },
        { "\"big\": 9000000000", g => g.big, 9000000000L },
        { "\"precise\": 0.125", g => g.precise, 0.125 },
        { "\"armed\": true", g => g.armed, true },
        { "\"label\": \"red lever\"", g => g.label, "red lever" },
        { "\"label\": null", g => g.label, null },
        { "\"mood\": \"Scared\"", g => g.mood, Mood.Scared },
        { "\"senses\": \"Hearing\"", g => g.senses, Senses.Hearing },
        { "\"senses\": [\"Sight\", \"Smell\"]", g => g.senses, Senses.Sight | Senses.Smell },
        { "\"v2\": [1, -2]", g => g.v2, new Vector2(1, -2) },
        { "\"v3\": [1, 2, 3]", g => g.v3, new Vector3(1, 2, 3) },
        { "\"v4\": [1, 2, 3, 4]", g => g.v4, new Vector4(1, 2, 3, 4) },
        { "\"tint\": [1, 0.5, 0]", g => g.tint, new Color(1, 0.5f, 0, 1) },
        { "\"tint\": [0, 0, 1, 0.25]", g => g.tint, new Color(0, 0, 1, 0.25f) },
        { "\"tint\": \"#FF8000\"", g => g.tint, new Color(1, 128 / 255f, 0, 1) },
        { "\"tint\": \"#00FF0080\"", g => g.tint, new Color(0, 1, 0, 128 / 255f) },
        { "\"tint\": \"#123456\"", g => g.tint, new Color(0x12 / 255f, 0x34 / 255f, 0x56 / 255f, 1) },
        { "\"tint\": \"#9ABCDE78\"", g => g.tint, new Color(0x9A / 255f, 0xBC / 255f, 0xDE / 255f, 0x78 / 255f) },
        { "\"range\": { \"max\": 3 }", g => g.range, new Range { min = 0, max = 3 } },
        { "\"maybe\": { \"min\": 1, \"max\": 2 }", g => g.maybe, new Range { min = 1, max = 2 } },
        { "\"maybe\": null", g => g.maybe, null },
        // a record naming some of its fields keeps the owner's own initial values for the others
        { "\"tuned\": { \"laps\": 3 }", g => (g.tuned.speed, g.tuned.laps), (5f, 3) },
        { "\"window\": { \"max\": 3 }", g => g.window, new Range { min = -1, max = 3 } },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void ScalarSettingsAreRead(string settings, Func<Gadget, object?> read, object? expected)
    {
        var gadget = LoadGadget(settings);
        using var world = gadget.World;
        Assert.Equal(expected, read(gadget));
    }

    [Fact]
    public void RotationsAreEulerDegrees()
    {
        var gadget = LoadGadget("\"turn\": [0, 90, 0]");
        using var world = gadget.World;
        // A turn of 90 degrees about Y carries +Z onto +X, hence (1, 0, 0). Reading the number as
        // radians would give another direction. Four decimals leave room for rounding in the sine
        // and cosine.
        var forward = Vector3.Transform(Vector3.UnitZ, gadget.turn);
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Z, 4);
    }

    [Fact]
    public void MasksAreListsOfLayerNames()
    {
        // Layer 9 gets its name in the prepare step; Default and Water are already known as layers
        // 0 and 4. The first mask is therefore 1 + 512 = 513 and the second 16.
        var gadget = LoadGadget("\"mask\": [\"Default\", \"Enemies\"], \"rawMask\": [\"Water\"]", w => w.Layers[9] = "Enemies");
        using var world = gadget.World;
        Assert.Equal((1 << 0) | (1 << 9), gadget.mask.Value);
        Assert.Equal(1 << 4, gadget.rawMask);
    }

    /// <summary>
    /// -1 has all 32 bits set, so it covers named and unnamed layers alike. An empty list is valid
    /// and means the same as "Nothing".
    /// </summary>
    [Theory]
    [InlineData("\"Everything\"", -1)]
    [InlineData("\"Nothing\"", 0)]
    [InlineData("[]", 0)]
    public void MasksHaveWordsForAllAndNone(string json, int bits)
    {
        var gadget = LoadGadget("\"mask\": " + json);
        using var world = gadget.World;
        Assert.Equal(bits, gadget.mask.Value);
    }

    [Fact]
    public void ListsArraysAndRecordsAreRead()
    {
        var gadget = LoadGadget("""
            "weights": [0.5, 1, 2],
            "words": ["a", "b"],
            "patrol": { "laps": 3, "points": [[0, 0, 0], [0, 0, 5]] }
            """);
        using var world = gadget.World;
        Assert.Equal(new[] { 0.5f, 1f, 2f }, gadget.weights);
        Assert.Equal(new[] { "a", "b" }, gadget.words);
        Assert.Equal(3, gadget.patrol.laps);
        Assert.Equal(2f, gadget.patrol.speed); // not written: keeps its initial value
        // Each inner list of three numbers becomes one vector, so lists, records and vectors nest.
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0, 0, 5) }, gadget.patrol.points);
    }

    [Fact]
    public void AWrittenRecordDoesNotChangeTheInitialValueOfOtherInstances()
    {
        // Two cases that could leak: a record with its own initial value, and one whose initial
        // value is the static Patrol.Shared. Writing into the existing object instead of a copy
        // would alter the second for other gadgets.
        var gadget = LoadGadget("\"patrol\": { \"laps\": 3 }, \"shared\": { \"laps\": 9 }");
        using var world = gadget.World;
        Assert.Equal(1, new Gadget().patrol.laps);
        Assert.Equal(3, gadget.patrol.laps);
        // One instance is every gadget's initial value: the file's record is a copy, never that instance changed.
        Assert.Equal(9, gadget.shared.laps);
        Assert.Equal(1, Patrol.Shared.laps);
        // Confirms that a fresh gadget really starts with the shared instance; without this the
        // check of its laps would prove little.
        Assert.Same(Patrol.Shared, new Gadget().shared);
    }

    [Fact]
    public void AnInstanceOverridingARecordKeepsThePrefabsOtherValues()
    {
        // Three layers meet here. Gadget starts with speed 5 and laps 2, the prefab sets speed 7,
        // and the instance sets laps 4, which gives (7, 4). Starting again from the class's values
        // would lose the 7.
        using var folder = new TempContentFolder()
            .Write("Prefabs/Tuned", """{ "components": [ { "type": "Gadget", "tuned": { "speed": 7 } } ] }""")
            .Write("Levels/Uses", """{ "children": [ { "name": "T", "prefab": "Prefabs/Tuned", "components": [ { "type": "Gadget", "tuned": { "laps": 4 } } ] } ] }""");
        using var world = Fixtures.World(folder.Root);
        var level = world.Resources.Load<GameObject>("Levels/Uses");
        var tuned = level.Transform.Find("T")!.GetComponent<Gadget>()!.tuned;
        Assert.Equal((7f, 4), (tuned.speed, tuned.laps));
        var template = world.Resources.Load<GameObject>("Prefabs/Tuned").GetComponent<Gadget>()!.tuned;
        Assert.Equal((7f, 2), (template.speed, template.laps)); // the instance changed its copy, not the prefab
    }

    [Fact]
    public void ValuesAtTheEdgeOfALevelsRoomAreKept()
    {
        // Large, negative and zero values must arrive exactly, neither refused nor clamped. A
        // scale given as a single number applies to all three axes.
        using var folder = new TempContentFolder().Write("Levels/Edge", """
            { "position": [10000, -10000, 0], "scale": -1000,
              "components": [ { "type": "BoxCollider", "size": [1000, 0, 0.5], "center": [-10000, 0, 10000] }, { "type": "SphereCollider", "radius": 1000 } ] }
            """);
        using var world = Fixtures.World(folder.Root);
        var edge = world.Resources.Load<GameObject>("Levels/Edge");
        Assert.Equal(new Vector3(10000, -10000, 0), edge.Transform.LocalPosition);
        Assert.Equal(new Vector3(-1000), edge.Transform.LocalScale);
        Assert.Equal(new Vector3(1000, 0, 0.5f), edge.GetComponent<BoxCollider>()!.size);
        Assert.Equal(1000f, edge.GetComponent<SphereCollider>()!.radius);
    }

    [Fact]
    public void ReferencesPickTheObjectComponentOrTransformTheFieldAsksFor()
    {
        // Paths lead down through child names. "." is the object that holds the component, and a
        // path may also begin with the root's own name, here "Values" after the file. The same
        // kind of entry yields an object, a Hatch or a Transform, depending on the field's type.
        var gadget = LoadGadget("""
            "target": { "ref": "B/C" },
            "door": { "ref": "A" },
            "anchor": { "ref": "B" },
            "group": [ { "ref": "A" }, { "ref": "." }, { "ref": "Values/B" } ]
            """);
        using var world = gadget.World;
        var root = gadget.GameObject;
        Assert.Same(root.Transform.Find("B/C")!.GameObject, gadget.target);
        Assert.Same(root.Transform.Find("A")!.GameObject.GetComponent<Hatch>(), gadget.door);
        Assert.Same(root.Transform.Find("B"), gadget.anchor);
        Assert.Equal(new[] { "A", "Values", "B" }, gadget.group.Select(g => g.Name));
    }

    [Fact]
    public void AReferenceMayNameTheComponentForASettingTypedByABaseClass()
    {
        // The field's base type does not say which component is wanted, so the reference names it.
        var gadget = LoadGadget("\"anyBehaviour\": { \"ref\": \"A\", \"component\": \"Hatch\" }");
        using var world = gadget.World;
        Assert.IsType<Hatch>(gadget.anyBehaviour);
    }

    [Fact]
    public void AssetReferencesLoadPrefabTemplatesByTheFieldsType()
    {
        // Both settings name the same file, but the field's type decides what is stored: the
        // template object itself or the Hatch on it.
        var gadget = LoadGadget("""
            "prefab": { "asset": "Prefabs/Plank" },
            "doorPrefab": { "asset": "Prefabs/Plank" }
            """);
        using var world = gadget.World;
        // Loading the same path again gives the same template, which the identity checks below
        // rely on. The template belongs to no scene.
        var plank = world.Resources.Load<GameObject>("Prefabs/Plank");
        Assert.Same(plank, gadget.prefab);
        Assert.Same(plank.GetComponent<Hatch>(), gadget.doorPrefab);
        Assert.Null(plank.Scene);
    }

    [Fact]
    public void ASettingNamedLikeAnEntryKeyIsWrittenUnderFields()
    {
        // In a component entry, "type" selects the component class, so a field of that name has to
        // go inside "fields". Other settings such as size may stay outside, and the "$why" note
        // does not disturb the load.
        using var folder = new TempContentFolder().Write("Levels/Named", """
            { "components": [ { "type": "Labelled", "$why": "type is taken", "size": 2, "fields": { "type": "coin" } } ] }
            """);
        using var world = Fixtures.World(folder.Root);
        var labelled = world.Resources.Load<GameObject>("Levels/Named").GetComponent<Labelled>()!;
        Assert.Equal("coin", labelled.type);
        Assert.Equal(2, labelled.size);
    }

    [Fact]
    public void RegisteredConvertersReadTheirOwnForm()
    {
        // Registered before the load, since the converter is needed while the file is read. The
        // lambda's return type ties it to Fraction fields, and ctx.Error attaches the JSON path to
        // the failure when the value is a null string.
        ContentValues.RegisterConverter((ctx, e, path) => new Fraction(e.GetString() ?? throw ctx.Error(path, "no fraction")));
        using var folder = new TempContentFolder().Write("Levels/Frac", """{ "components": [ { "type": "FractionHolder", "part": "3/4" } ] }""");
        using var world = Fixtures.World(folder.Root);
        Assert.Equal("3/4", world.Resources.Load<GameObject>("Levels/Frac").GetComponent<FractionHolder>()!.part!.text);
    }
}

/// <summary>
/// Keeps the text as written, without parsing it into a number, so the test can compare it
/// directly.
/// </summary>
public sealed record Fraction(string text);

/// <summary>
/// Content finds this component by its class name and the setting by its field name; renaming
/// either breaks the JSON in the converter test.
/// </summary>
public sealed class FractionHolder : Component
{
    public Fraction? part;
}
