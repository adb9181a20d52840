/*
 * Checks what a prefab based on another turns into once loaded, and how mistakes in one are
 * reported. The tests load Person, Guard or files written into a TempContentFolder, then compare
 * settings, references and the ordered lists from ComponentTypes and ChildNames with what is
 * expected. The rows of BrokenVariants go through one theory, which writes each to the path in
 * Case and inspects the ContentException that Load throws. The expected lists mirror the Person
 * and Guard fixtures, so a change to those files has to be matched here.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Content;

/// <summary>
/// A prefab based on another states only what differs: overridden settings, added and removed components and
/// children. Fixtures: Prefabs/Person (the base) and Prefabs/Guard (its variant).
/// </summary>
public class PrefabVariantTests
{
    /// <summary>
    /// Transform is left out so that the lists name only the components content adds. Order is
    /// kept, so comparing the arrays also pins the order of components.
    /// </summary>
    private static string[] ComponentTypes(GameObject go) => go.Components.Where(c => c is not Transform).Select(c => c.GetType().Name).ToArray();

    /// <summary>
    /// Lists direct children only, in sibling order.
    /// </summary>
    private static string[] ChildNames(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject.Name).ToArray();

    [Fact]
    public void AVariantIsItsBaseWithOnlyTheDifferencesApplied()
    {
        using var world = Fixtures.World();
        // Person carries a LifeProbe, so waking it would write to this per-thread journal; old
        // entries are cleared so that the final emptiness check means something.
        LifeProbe.Journal.Clear();
        var guard = world.Resources.Load<GameObject>("Prefabs/Guard");

        Assert.Equal("Guard", guard.Name);
        // Kept components hold their places, the base's LifeProbe is gone, and the added OnlyOne
        // comes last.
        Assert.Equal(new[] { "Gadget", "Hatch", "OnlyOne" }, ComponentTypes(guard));
        var gadget = guard.GetComponent<Gadget>()!;
        Assert.Equal(5f, gadget.speed);                          // overridden
        Assert.Equal("person", gadget.label);                    // kept from the base
        // Gadget's own initial values for this record are 5 and 2, so neither 6 nor 4 can be a
        // code default that slipped through.
        Assert.Equal((6f, 4), (gadget.tuned.speed, gadget.tuned.laps)); // a record merged onto the base's
        Assert.Equal(new[] { "Model" }, ChildNames(guard.Transform));
        var model = guard.Transform.Find("Model")!;
        // The base's Model has Head, Hand and Hair; the variant drops Hair, and its new Cap
        // follows the kept children.
        Assert.Equal(new[] { "Head", "Hand", "Cap" }, ChildNames(model));
        Assert.Equal(new Vector3(0.4f, 1, 0), model.Find("Hand")!.LocalPosition);
        Assert.Equal(new Vector3(0, 1.6f, 0), model.Find("Head")!.LocalPosition);

        // References made in the base point at the variant's own parts, not the base's.
        Assert.Same(model.Find("Head")!.GameObject, gadget.target);
        Assert.Same(model.Find("Hand"), gadget.anchor);
        gadget.onFire.Invoke();
        // The call must land on the variant's Head; the base's Head is checked below to have an
        // empty log.
        Assert.Equal(new[] { "Note()" }, model.Find("Head")!.GetComponent<CallLog>()!.calls);

        // The base is untouched, and nothing woke up.
        var person = world.Resources.Load<GameObject>("Prefabs/Person");
        // Person is examined after Guard was built from it, so a removal or override applied to
        // the base in place would show here.
        Assert.Equal(new[] { "Gadget", "Hatch", "LifeProbe" }, ComponentTypes(person));
        Assert.Equal(new[] { "Head", "Hand", "Hair" }, ChildNames(person.Transform.Find("Model")!));
        Assert.Equal(2f, person.GetComponent<Gadget>()!.speed);
        Assert.Empty(person.Transform.Find("Model/Head")!.GetComponent<CallLog>()!.calls);
        Assert.Null(guard.Scene);
        Assert.Empty(LifeProbe.Journal);
    }

    [Fact]
    public void VariantsBuildOnVariantsAndLevelsUseThemLikeAnyPrefab()
    {
        // Four layers stack up: Person, Guard, Captain and the instance in the level, each stating
        // only its own differences.
        using var folder = new TempContentFolder()
            .Write("Prefabs/Captain", """{ "prefab": "Prefabs/Guard", "components": [ { "type": "Gadget", "label": "captain" } ], "children": [ { "name": "Model", "removeChildren": ["Cap"] } ] }""")
            .Write("Levels/Post", """{ "children": [ { "prefab": "Prefabs/Captain", "name": "Watch", "removeComponents": ["OnlyOne"], "components": [ { "type": "Gadget", "count": 3 } ] } ] }""");
        using var world = Fixtures.World(folder.Root);

        var watch = world.Instantiate(world.Resources.Load<GameObject>("Levels/Post")).Transform.Find("Watch")!.GameObject;

        var gadget = watch.GetComponent<Gadget>()!;
        // One component gathers values from three layers: the label from Captain, speed 5 from
        // Guard and count 3 from the level.
        Assert.Equal(("captain", 5f, 3), (gadget.label, gadget.speed, gadget.count));
        // OnlyOne was added by Guard and is removed two layers later, so a removal can name
        // something the direct base merely inherited.
        Assert.Equal(new[] { "Gadget", "Hatch" }, ComponentTypes(watch));
        // Cap, which Guard added, is taken away again by Captain.
        Assert.Equal(new[] { "Head", "Hand" }, ChildNames(watch.Transform.Find("Model")!));
        Assert.Same(watch.Transform.Find("Model/Head")!.GameObject, gadget.target);
        // Captain's file gives no name, so the template takes the last part of its path and not
        // the name of its base.
        Assert.Equal("Captain", world.Resources.Load<GameObject>("Prefabs/Captain").Name);
    }

    [Fact]
    public void RemovingAndWritingTheSameComponentStartsItFresh()
    {
        // Removal has to come before the component list is applied. The other way round, the entry
        // would merge into the old LifeProbe and the removal would then take it away.
        using var folder = new TempContentFolder().Write("Prefabs/Plain", """
            { "prefab": "Prefabs/Person", "removeComponents": ["LifeProbe"], "components": [ { "type": "LifeProbe" } ] }
            """);
        using var world = Fixtures.World(folder.Root);
        var plain = world.Resources.Load<GameObject>("Prefabs/Plain");
        Assert.Equal(new[] { "Gadget", "Hatch", "LifeProbe" }, ComponentTypes(plain));
        // This is the value LifeProbe's own field starts with, as expected of a component built
        // anew.
        Assert.Equal("probe", plain.GetComponent<LifeProbe>()!.label);
    }

    /// <summary>
    /// The last part of this path becomes the root object's name, which is why the expected
    /// messages speak of "Variant".
    /// </summary>
    private const string Case = "Prefabs/Variant";

    /// <summary>
    /// Each row holds the JSON, the exact path expected in the error and a fragment of its message.
    /// Removals apply in order: of ["Hand", "Hand"] the first succeeds and index 1 fails. Whether a
    /// removed part is still used is judged after overrides: setting target to null frees Head from
    /// that field, yet the call in onFire still holds it. A reference the variant itself writes to
    /// a removed part is reported at that reference, not at the removal.
    /// </summary>
    public static TheoryData<string, string, string> BrokenVariants => new()
    {
        { """{ "removeComponents": ["Hatch"], "components": [ { "type": "Hatch" } ] }""", "$.removeComponents", "only an object based on a prefab" },
        { """{ "children": [ { "name": "A", "removeChildren": ["B"], "children": [ { "name": "B" } ] } ] }""", "$.children[0].removeChildren", "only an object based on a prefab" },
        { """{ "prefab": "Prefabs/Person", "removeComponents": "Hatch" }""", "$.removeComponents", "a list of component type names" },
        { """{ "prefab": "Prefabs/Person", "removeComponents": [""] }""", "$.removeComponents[0]", "a name in quotes" },
        { """{ "prefab": "Prefabs/Person", "removeComponents": ["Hach"] }""", "$.removeComponents[0]", "no component type \"Hach\"" },
        { """{ "prefab": "Prefabs/Person", "removeComponents": ["CallLog"] }""", "$.removeComponents[0]", "\"Variant\" has no CallLog to remove; it has Gadget, Hatch, LifeProbe" },
        { """{ "prefab": "Prefabs/Person", "removeComponents": ["Transform"] }""", "$.removeComponents[0]", "Transform" },
        { """{ "prefab": "Prefabs/Person", "removeChildren": ["Modle"] }""", "$.removeChildren[0]", "no child \"Modle\" to remove (did you mean \"Model\"?)" },
        { """{ "prefab": "Prefabs/Person", "children": [ { "name": "Model", "removeChildren": ["Hand", "Hand"] } ] }""", "$.children[0].removeChildren[1]", "no child \"Hand\"" },
        { """{ "prefab": "Prefabs/Person", "removeChidlren": ["Model"] }""", "$.removeChidlren", "an object has no \"removeChidlren\"" },
        // a kept setting or event call that points at a removed part would act on a dead object in play
        { """{ "prefab": "Prefabs/Person", "removeComponents": ["Hatch"] }""", "$.removeComponents[0]", "the removed Hatch of \"Variant\" is still used by Gadget.door on \"Variant\"" },
        { """{ "prefab": "Prefabs/Person", "removeComponents": ["Hatch"], "components": [ { "type": "Gadget", "door": { "ref": "." } } ] }""", "$.components[0].door.ref", "\"Variant\" has no Hatch" },
        { """{ "prefab": "Prefabs/Person", "children": [ { "name": "Model", "removeChildren": ["Hand"] } ] }""", "$.children[0].removeChildren[0]", "still used by Gadget.anchor on \"Variant\"" },
        { """{ "prefab": "Prefabs/Person", "children": [ { "name": "Model", "removeChildren": ["Head"] } ], "components": [ { "type": "Gadget", "target": null } ] }""", "$.children[0].removeChildren[0]", "still used by an event call in Gadget.onFire on \"Variant\"" },
        { """{ "prefab": "Prefabs/Person", "removeChildren": ["SightOrigin"], "components": [ { "type": "Gadget", "group": [ { "ref": "Model" }, { "ref": "SightOrigin" } ] } ] }""", "$.components[0].group[1].ref", "no object \"SightOrigin\"" },
        // the base itself
        { """{ "prefab": "Prefabs/Variant" }""", "$.prefab", "includes itself" },
        { """{ "prefab": "Prefabs/Nobody" }""", "$.prefab", "no prefab \"Prefabs/Nobody\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenVariants))]
    public void ABrokenVariantNamesTheFileAndThePlace(string json, string jsonPath, string problem)
    {
        using var folder = new TempContentFolder().Write(Case, json);
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

        Assert.Equal("Prefabs/Variant.json", ex.File);
        // The path must match exactly, while the message is matched by fragment, so its remaining
        // wording can change freely.
        Assert.Equal(jsonPath, ex.JsonPath);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AMistakeInTheBaseIsNamedInTheBaseAndSaysWhichVariantBroughtItIn()
    {
        // Overwrites Person in the temporary copy only; the shared fixture keeps its content. The
        // speed is text where a number belongs.
        using var folder = new TempContentFolder()
            .Write("Prefabs/Person", """{ "components": [ { "type": "Gadget", "speed": "quick" } ] }""")
            .Write(Case, """{ "prefab": "Prefabs/Person" }""");
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>(Case));

        // File and path lead to the place that needs editing, in the base; the variant that pulled
        // it in appears only at the end of the message.
        Assert.Equal("Prefabs/Person.json", ex.File);
        Assert.Equal("$.components[0].speed", ex.JsonPath);
        Assert.EndsWith("(in the prefab used by Prefabs/Variant.json at $.prefab)", ex.Problem, StringComparison.Ordinal);
    }
}
