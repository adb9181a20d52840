/*
 * Loads JSON prefabs and levels through a world's Resources and checks the object trees that come
 * back: the templates themselves, the copies Instantiate makes of them, and the overrides a level
 * or variant lays over a prefab. Each test builds its own world with Fixtures.World, either on the
 * shared fixtures or on a TempContentFolder that copies them and adds files. Such a folder is
 * written before Load is called, and is declared before the world so that it is deleted after the
 * world is disposed. Many expected numbers and names come from the fixture files, so editing one
 * of those can break tests here.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Content;

/// <summary>Prefab templates, their copies and the overrides of prefab instances.</summary>
public class PrefabTests
{
    [Fact]
    public void APrefabLoadsOnceAsADetachedTemplateThatNeverWakes()
    {
        using var world = Fixtures.World();
        // The journal is static per thread and outlives a test, so entries left by an earlier test
        // on this thread must go before Assert.Empty can hold.
        LifeProbe.Journal.Clear();
        var lever = world.Resources.Load<GameObject>("Prefabs/Lever");

        // The frames run before the checks, so an object that joined the world only during a tick
        // would be caught too.
        HeadlessRunner.RunFrames(world, 3);

        Assert.Same(lever, world.Resources.Load<GameObject>("Prefabs/Lever"));
        Assert.Null(lever.Scene);
        Assert.Null(world.Find("Lever"));
        Assert.Empty(LifeProbe.Journal);
    }

    [Fact]
    public void ReferencesIntoAPrefabAreRemappedOnEveryCopy()
    {
        using var world = Fixtures.World();
        var template = world.Resources.Load<GameObject>("Prefabs/Lever");

        var first = world.Instantiate(template);
        var second = world.Instantiate(template);

        // Checking both copies catches a second copy whose references still lead into the first
        // one or into the template.
        foreach (var copy in new[] { first, second })
        {
            var gadget = copy.GetComponent<Gadget>()!;
            var handle = copy.Transform.Find("Handle")!;
            Assert.Same(handle.GameObject, gadget.target);
            Assert.Same(handle.Find("Knob"), gadget.anchor);
            gadget.onFire.Invoke();
            // Exactly one entry is expected per copy: if both events still aimed at one shared
            // Handle, its log would hold two entries on the second pass.
            Assert.Equal(new[] { "Note()" }, handle.GetComponent<CallLog>()!.calls);
        }
        Assert.Empty(template.Transform.Find("Handle")!.GetComponent<CallLog>()!.calls);
    }

    [Fact]
    public void ANestedPrefabKeepsItsInnerReferencesAndTheOuterOnesPointIntoIt()
    {
        using var world = Fixtures.World();
        var crate = world.Instantiate(world.Resources.Load<GameObject>("Prefabs/Crate"));

        var innerLever = crate.Transform.Find("Lever")!;
        // The crate's own Gadget points at a part two levels down, inside the nested lever, and
        // the lever's Gadget must reach that same Handle.
        Assert.Same(innerLever.Find("Handle")!.GameObject, crate.GetComponent<Gadget>()!.target);
        Assert.Same(innerLever.Find("Handle")!.GameObject, innerLever.GetComponent<Gadget>()!.target);
        Assert.Equal(new Vector3(1, 0, 0), innerLever.LocalPosition);
    }

    [Fact]
    public void InstanceOverridesChangeOnlyWhatTheyName()
    {
        using var world = Fixtures.World();
        // The level is inspected as loaded, without Instantiate, because the overrides are already
        // applied in the template.
        var level = world.Resources.Load<GameObject>("Levels/Level_Test");
        var lever = level.Transform.Find("Lever")!;
        var gadget = lever.GetComponent<Gadget>()!;

        Assert.Equal(new Vector3(2, 0, -4), lever.LocalPosition);
        // Compared to three decimals, since an angle read back from a rotation need not be exact.
        Assert.Equal(90f, lever.LocalEulerAngles.Y, 3);
        Assert.Equal(5f, gadget.speed);            // overridden
        Assert.Equal("lever", gadget.label);       // kept from the prefab
        Assert.Same(lever.Find("Handle")!.GameObject, gadget.target);
        // An entry for a component the prefab already has is merged into it; adding a second
        // Gadget instead would fail here.
        Assert.Single(lever.GameObject.GetComponents<Gadget>());
        Assert.NotNull(lever.GetComponent<LifeProbe>()); // added by the instance

        var handle = lever.Find("Handle")!;
        Assert.Equal(new Vector3(0, 2, 0), handle.LocalPosition); // child overridden by name
        Assert.False(handle.GetComponent<CallLog>()!.Enabled);
        Assert.Single(handle.GameObject.GetComponents<CallLog>());
        Assert.NotNull(handle.Find("Knob"));                       // the prefab's grandchild is still there
        Assert.Equal(new Vector3(0, 3, 0), lever.Find("Flag")!.LocalPosition); // a new child
        // The two are the prefab's Handle and the new Flag, so the entry for Handle changed the
        // existing child and added none.
        Assert.Equal(2, lever.ChildCount);

        // Find has to return the bridge even though it is inactive.
        var bridge = level.Transform.Find("Bridge")!;
        Assert.False(bridge.GameObject.ActiveSelf);
        Assert.Equal("Bridge", bridge.GameObject.Name);
        Assert.Equal(new Vector3(1, 0.1f, 3), bridge.LocalScale); // from the prefab
    }

    [Fact]
    public void OverridingAnInstanceNeverChangesThePrefab()
    {
        using var world = Fixtures.World();
        // The result is dropped on purpose: building the level applies its overrides, so any that
        // leaked into the template would show below, such as speed 5 in place of 3.
        world.Resources.Load<GameObject>("Levels/Level_Test");
        var lever = world.Resources.Load<GameObject>("Prefabs/Lever");

        Assert.Equal("Lever", lever.Name);
        Assert.Equal(3f, lever.GetComponent<Gadget>()!.speed);
        Assert.Equal(Vector3.Zero, lever.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 0), lever.Transform.Find("Handle")!.LocalPosition);
        Assert.Null(lever.GetComponent<LifeProbe>());
        Assert.Equal(1, lever.Transform.ChildCount);
    }

    [Fact]
    public void APrefabCanBeLoadedThroughOneOfItsComponents()
    {
        using var world = Fixtures.World();

        var gadget = world.Resources.Load<Gadget>("Prefabs/Lever");

        // Loading by component type gives the component of the same cached template, not one from
        // a separate load.
        Assert.Same(world.Resources.Load<GameObject>("Prefabs/Lever").GetComponent<Gadget>(), gadget);
        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<Hatch>("Prefabs/Lever"));
        // The reported file is relative to the content root and carries the extension that the
        // resource path leaves out.
        Assert.Equal("Prefabs/Lever.json", ex.File);
        Assert.Contains("no Hatch", ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void APrefabMayBeAVariantOfAnother()
    {
        // The root's own "prefab" key makes this file a variant. It states name, scale and speed
        // only, so label and target must come from Lever; the single number 2 is spread to all
        // three axes.
        using var folder = new TempContentFolder().Write("Prefabs/BigLever", """
            { "prefab": "Prefabs/Lever", "name": "BigLever", "scale": 2, "components": [ { "type": "Gadget", "speed": 9 } ] }
            """);
        using var world = Fixtures.World(folder.Root);

        var variant = world.Resources.Load<GameObject>("Prefabs/BigLever");
        var copy = world.Instantiate(variant);

        Assert.Null(variant.Scene);
        // The variant is a root in its own right, not a child wrapped in some outer object.
        Assert.Null(variant.Transform.Parent);
        Assert.Equal("BigLever(Clone)", copy.Name);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        var gadget = copy.GetComponent<Gadget>()!;
        Assert.Equal(9f, gadget.speed);
        Assert.Equal("lever", gadget.label);
        // The reference was made in Lever and has been redirected twice, first into the variant
        // and then into the copy.
        Assert.Same(copy.Transform.Find("Handle")!.GameObject, gadget.target);
        Assert.Equal(3f, world.Resources.Load<GameObject>("Prefabs/Lever").GetComponent<Gadget>()!.speed);
    }

    [Fact]
    public void ANewChildNamedALetterOffAPrefabsChildIsReportedAsAProbableTypo()
    {
        using var folder = new TempContentFolder().Write("Levels/Typo", """
            { "children": [ { "prefab": "Prefabs/Lever", "children": [ { "name": "Hendle", "active": false }, { "name": "Banner" } ] } ] }
            """);
        using var world = Fixtures.World(folder.Root);
        var lines = new List<string>();
        // The handler must be attached before Load, because the warning is written while the level
        // is being built.
        world.Log.LineWritten += lines.Add;

        var level = world.Resources.Load<GameObject>("Levels/Typo");

        // The near miss is only a warning: loading succeeds, "active": false goes to the new
        // Hendle, and the prefab's Handle stays active.
        Assert.True(level.Transform.Find("Lever/Handle")!.GameObject.ActiveSelf);
        Assert.NotNull(level.Transform.Find("Lever/Hendle"));
        var warning = Assert.Single(lines, l => l.Contains("Hendle", StringComparison.Ordinal));
        // The path leads to the name as written in the level: the first child is the lever
        // instance, and its first child is Hendle.
        Assert.Contains("Levels/Typo.json at $.children[0].children[0].name", warning, StringComparison.Ordinal);
        Assert.Contains("\"Handle\"", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Contains("Banner", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOverrideOfAChildThatThePrefabHasTwiceIsRefused()
    {
        // Overrides find their child by name, and Pair has two children called Leg, so the entry
        // in the level cannot be matched to one of them.
        using var folder = new TempContentFolder()
            .Write("Prefabs/Pair", """{ "children": [ { "name": "Leg" }, { "name": "Leg" } ] }""")
            .Write("Levels/Use", """{ "children": [ { "prefab": "Prefabs/Pair", "children": [ { "name": "Leg", "position": [1, 0, 0] } ] } ] }""");
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>("Levels/Use"));
        // The error points at the ambiguous name in the level, not at the duplicates in the
        // prefab.
        Assert.Equal("$.children[0].children[0].name", ex.JsonPath);
    }

    /// <summary>A new child named a letter off one of the prefab's own children was probably meant as an override.</summary>
    [Theory]
    [InlineData("""[ { "name": "Handel" } ]""", "\"Lever\" has no child \"Handel\", so a new one is added; did you mean to override \"Handle\"?")]
    [InlineData("""[ { "name": "Hand" } ]""", null)]
    [InlineData("""[ { "name": "Flag" }, { "name": "Flog" } ]""", null)]
    public void ANewChildNamedALetterOffThePrefabsOwnIsAWarning(string children, string? warning)
    {
        // With two dollar signs single braces are plain JSON and only the doubled ones insert the
        // children. Swapping two letters, as in Handel, counts as near, while Hand lacks two
        // letters and does not. Flog is near Flag, but Flag is itself new here and not the
        // prefab's child, so neither is reported.
        using var folder = new TempContentFolder().Write("Levels/Near", $$"""{ "children": [ { "prefab": "Prefabs/Lever", "children": {{children}} } ] }""");
        using var world = Fixtures.World(folder.Root);

        world.Resources.Load<GameObject>("Levels/Near");

        var warnings = world.Log.Lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToArray();
        // A null expectation means no warning at all; otherwise there must be exactly one, and its
        // whole text is compared.
        if (warning == null) Assert.Empty(warnings);
        else Assert.Equal($"warning: Levels/Near.json at $.children[0].children[0].name: {warning}", Assert.Single(warnings));
    }
}
