/*
 * Checks ContentWriter.ToJson by sending object trees through a file and back. One test starts
 * from a loaded level and compares two successive outputs; another builds a tree in code, loads
 * the written file and compares fields, references and event bindings. Both then instantiate the
 * result and fire its events, because bindings can look right as data and still reach the wrong
 * object. The remaining tests cover what the writer leaves out and the references it refuses to
 * write.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Content;

/// <summary>Writing an object tree gives a content file that loads back into the same tree.</summary>
public class ContentWriterTests
{
    [Fact]
    public void ALoadedLevelWrittenAndLoadedAgainWritesTheSame()
    {
        using var folder = new TempContentFolder();
        using var world = Fixtures.World(folder.Root);
        var first = ContentWriter.ToJson(world.Resources.Load<GameObject>("Levels/Level_Test"));

        // Written after the world was created, so the world must find files that appear later. The
        // new name must not show in the second output, or the texts would differ.
        folder.Write("Levels/Copy", first);
        var reloaded = world.Resources.Load<GameObject>("Levels/Copy");
        var second = ContentWriter.ToJson(reloaded);

        Assert.Equal(first, second);
        // A prefab setting is written as a link to its file, not as a copy of the prefab's
        // contents.
        Assert.Contains("\"asset\": \"Prefabs/Plank\"", first, StringComparison.Ordinal);
        // Comparing texts cannot show that references work, so a live copy is made. Its events
        // must switch on its own bridge and open its own gate, and the lever must point at the
        // copy's handle.
        var copy = world.Instantiate(reloaded);
        copy.GetComponent<Gadget>()!.onFire.Invoke();
        Assert.True(copy.Transform.Find("Bridge")!.GameObject.ActiveSelf);
        Assert.True(copy.Transform.Find("Gate")!.GetComponent<Hatch>()!.open);
        Assert.Same(copy.Transform.Find("Lever/Handle")!.GameObject, copy.Transform.Find("Lever")!.GetComponent<Gadget>()!.target);
    }

    [Fact]
    public void ATreeBuiltInCodeKeepsEverySettingThroughAFile()
    {
        using var folder = new TempContentFolder();
        using var world = Fixtures.World(folder.Root);
        // Named before anything is written, since masks are stored in content as layer names and
        // bit 9 would otherwise have none.
        world.Layers[9] = "Enemies";
        var root = world.CreateDetached("Built");
        var door = world.CreateDetached("Door");
        door.Transform.SetParent(root.Transform, false);
        door.Transform.LocalPosition = new Vector3(1, 2, 3);
        door.Transform.LocalRotation = QuaternionX.Euler(0, 90, 0);
        door.Layer = 9;
        door.Tag = "Finish";
        door.SetActive(false);
        var hatch = door.AddComponent<Hatch>();
        hatch.Enabled = false;
        var log = root.AddComponent<CallLog>();
        var g = root.AddComponent<Gadget>();
        // 0.1 has no exact binary form, so the written digits must be enough to read back the
        // identical float.
        g.speed = 0.1f;
        g.count = -3;
        g.label = "built";
        g.mood = Mood.Angry;
        g.senses = Senses.Sight | Senses.Smell;
        g.v2 = new Vector2(1, 2);
        g.tint = new Color(1, 0.5f, 0.25f, 0.75f);
        g.mask = world.Layers.GetMask("Default", "Enemies");
        g.weights = [1.5f, 2];
        g.words = ["a", "b"];
        g.patrol = new Patrol { laps = 4, points = [new Vector3(0, 0, 5)] };
        g.range = new Range { min = 1, max = 2 };
        // These point inside the tree and must come back as the matching parts of the loaded tree,
        // whereas the prefab below lies outside it and must come back as the very same template.
        g.target = door;
        g.door = hatch;
        g.anchor = door.Transform;
        g.prefab = world.Resources.Load<GameObject>("Prefabs/Plank");
        // One binding for each of four argument kinds. The first targets the door, which was made
        // inactive above, so its effect is visible later.
        g.onFire.AddBinding(door, "GameObject", "SetActive", EventArgumentKind.Bool, true);
        g.onFire.AddBinding(root, "CallLog", "Amount", EventArgumentKind.Float, 2f);
        g.onFire.AddBinding(root, "CallLog", "Count", EventArgumentKind.Int, 2);
        g.onFire.AddBinding(root, "CallLog", "Point", EventArgumentKind.Object, door);

        folder.Write("Levels/Built", ContentWriter.ToJson(root));
        var back = world.Resources.Load<GameObject>("Levels/Built");

        var b = back.GetComponent<Gadget>()!;
        var backDoor = back.Transform.Find("Door")!.GameObject;
        Assert.Equal((0.1f, -3, "built", Mood.Angry, Senses.Sight | Senses.Smell), (b.speed, b.count, b.label, b.mood, b.senses));
        Assert.Equal((new Vector2(1, 2), new Color(1, 0.5f, 0.25f, 0.75f), g.mask), (b.v2, b.tint, b.mask));
        Assert.Equal(g.weights, b.weights);
        Assert.Equal(g.words, b.words);
        // The speed of 2 was not set above: it is the record's initial value and has to survive
        // the trip.
        Assert.Equal((4, 2f, new Vector3(0, 0, 5)), (b.patrol.laps, b.patrol.speed, b.patrol.points[0]));
        Assert.Equal(g.range, b.range);
        Assert.Same(backDoor, b.target);
        Assert.Same(backDoor.GetComponent<Hatch>(), b.door);
        Assert.Same(backDoor.Transform, b.anchor);
        Assert.Same(g.prefab, b.prefab);
        Assert.Equal((9, "Finish", false, false), (backDoor.Layer, backDoor.Tag, backDoor.ActiveSelf, backDoor.GetComponent<Hatch>()!.Enabled));
        Assert.Equal(new Vector3(1, 2, 3), backDoor.Transform.LocalPosition);
        // The rotation is held as a quaternion, so the angle is compared to three decimals instead
        // of exactly.
        Assert.Equal(90f, backDoor.Transform.LocalEulerAngles.Y, 3);

        var copy = world.Instantiate(back);
        copy.GetComponent<Gadget>()!.onFire.Invoke();
        // Only three calls are logged, because the SetActive binding goes to the door; the next
        // check covers that one.
        Assert.Equal(new[] { "Amount(2)", "Count(2)", "Point(Door)" }, copy.GetComponent<CallLog>()!.calls);
        Assert.True(copy.Transform.Find("Door")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SettingsThatMatchAFreshComponentAreLeftOut()
    {
        using var world = Fixtures.World();
        var root = world.CreateDetached("Plain");
        // The one setting that differs from a new Gadget, and so the one that must appear. Leaving
        // out the others loses nothing, as the loader keeps initial values for settings a file
        // does not name.
        root.AddComponent<Gadget>().speed = 2f;

        var json = ContentWriter.ToJson(root);

        Assert.Contains("\"speed\": 2", json, StringComparison.Ordinal);
        Assert.DoesNotContain("\"label\"", json, StringComparison.Ordinal);
        Assert.DoesNotContain("\"patrol\"", json, StringComparison.Ordinal);
        Assert.DoesNotContain("\"onFire\"", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// "outside" is an object not under the written root; "twin" is one of two siblings with the
    /// same name, where the path "Twin" would not say which is meant.
    /// </summary>
    [Theory]
    [InlineData("outside")]
    [InlineData("twin")]
    public void AReferenceThatNoPathCanNameIsAnError(string kind)
    {
        using var world = Fixtures.World();
        var root = world.CreateDetached("Root");
        var gadget = root.AddComponent<Gadget>();
        if (kind == "outside") gadget.target = world.CreateObject("Elsewhere");
        else
        {
            for (var i = 0; i < 2; i++) world.CreateDetached("Twin").Transform.SetParent(root.Transform, false);
            gadget.target = root.Transform.GetChild(1).GameObject;
        }

        // Writing must fail here, because a guessed path could load back as a different object
        // without notice. The message has to name the component and the field.
        var ex = Assert.Throws<InvalidOperationException>(() => ContentWriter.ToJson(root));

        Assert.Contains("Gadget.target", ex.Message, StringComparison.Ordinal);
    }
}
