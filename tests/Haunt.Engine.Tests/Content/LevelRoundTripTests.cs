/*
 * Follows content from Resources.Load through Instantiate to running frames and events. A loaded
 * level is a dormant template, and the copies made from it wake, hold references to their own
 * objects and change independently. The tests also read a level's raw JSON and text files through
 * the same Resources object, and load the content from several worlds at once. LifeProbe.Journal
 * is shared through its type, so the test that reads it clears it first.
 */
using System.Numerics;
using System.Text.Json;

namespace Haunt.Engine.Tests.Content;

/// <summary>A small level from file to play: prefab instance, references, event lists and its solution.</summary>
public class LevelRoundTripTests
{
    [Fact]
    public void ALevelLoadsCopiesIntoTheSceneWakesAndPlaysItsEvents()
    {
        using var world = Fixtures.World();
        LifeProbe.Journal.Clear();
        var template = world.Resources.Load<GameObject>("Levels/Level_Test");
        // Loading alone must wake nothing; entries may appear only once a copy is made.
        Assert.Empty(LifeProbe.Journal);

        var level = world.Instantiate(template, new Vector3(0, 0, 100), Quaternion.Identity);
        HeadlessRunner.RunFrames(world, 1);

        // Awake and OnEnable run as a pair for each object, gate before lever. Start then runs for
        // both before the first Update, so a Start may rely on the other object being awake.
        Assert.Equal(new[] { "gate.Awake", "gate.OnEnable", "lever.Awake", "lever.OnEnable", "gate.Start", "lever.Start", "gate.Update", "lever.Update" }, LifeProbe.Journal);
        var gadget = level.GetComponent<Gadget>()!;
        Assert.Same(world.Find("Level_Test(Clone)/Start"), gadget.target);
        // The copy was placed at z = 100, so 92 means the start lies 8 behind the level's origin.
        // The template's object would lack that shift.
        Assert.Equal(new Vector3(0, 0.6f, 92), gadget.target!.Transform.Position);
        // A prefab setting still points to the shared template after copying, unlike references
        // inside the level, which move to the copy.
        Assert.Same(world.Resources.Load<GameObject>("Prefabs/Plank"), gadget.prefab);

        var bridge = level.Transform.Find("Bridge")!.GameObject;
        Assert.False(bridge.ActiveInHierarchy);
        gadget.onFire.Invoke();
        Assert.True(bridge.ActiveInHierarchy);
        Assert.True(gadget.door!.open);
        Assert.Same(level.Transform.Find("Gate")!.GetComponent<Hatch>(), gadget.door);

        // The instance's own event list replaced the prefab's: it targets the level's bridge.
        bridge.SetActive(false);
        // The bridge was switched off again just before, so its being active afterwards can only
        // come from the lever's event.
        level.Transform.Find("Lever")!.GetComponent<Gadget>()!.onFire.Invoke();
        Assert.True(bridge.ActiveSelf);
    }

    [Fact]
    public void TheSolutionIsKeptAsRawJsonForTheGame()
    {
        using var world = Fixtures.World();

        // LoadJson gives the file's own JSON, so game data that is no component setting, such as
        // the solution steps, can be read from it.
        var solution = world.Resources.LoadJson("Levels/Level_Test").GetProperty("solution");

        Assert.Equal(3, solution.GetArrayLength());
        Assert.Equal(2f, solution[0].GetProperty("steerTo")[0].GetSingle());
        Assert.True(solution[1].GetProperty("lift").GetBoolean());
        Assert.Equal(JsonValueKind.Object, world.Resources.LoadJson("Levels/Level_Test").ValueKind);
    }

    [Fact]
    public void TwoCopiesOfALevelAreIndependent()
    {
        using var world = Fixtures.World();
        var template = world.Resources.Load<GameObject>("Levels/Level_Test");
        var a = world.Instantiate(template);
        var b = world.Instantiate(template);

        a.GetComponent<Gadget>()!.onFire.Invoke();

        Assert.True(a.Transform.Find("Bridge")!.GameObject.ActiveSelf);
        // The second copy must stay untouched: if its references led back to the template or the
        // first copy, its bridge or door would show the change.
        Assert.False(b.Transform.Find("Bridge")!.GameObject.ActiveSelf);
        Assert.False(b.GetComponent<Gadget>()!.door!.open);
    }

    [Fact]
    public void WorldsOnSeveralThreadsLoadTheSameContentSafely()
    {
        // Filled from several threads at once, which an ordinary list does not support. Failures
        // are gathered here and asserted after the loop.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Each pass builds its own world, so whatever they have in common lies in the content and
        // in static state.
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            try
            {
                using var world = Fixtures.World();
                var level = world.Instantiate(world.Resources.Load<GameObject>("Levels/Level_Test"));
                level.GetComponent<Gadget>()!.onFire.Invoke();
                if (!level.Transform.Find("Bridge")!.GameObject.ActiveSelf) failures.Add($"world {i}: the bridge stayed down");
                world.Scenes.LoadSceneNow(2);
                if (world.Find("Level/Handle") == null) failures.Add($"world {i}: the scene has no handle");
            }
            catch (Exception ex)
            {
                // Records the failing world's number and lets the others finish, instead of having
                // the loop end in an AggregateException.
                failures.Add($"world {i}: {ex.Message}");
            }
        });
        Assert.Empty(failures);
    }

    [Fact]
    public void TextResourcesStillLoad()
    {
        using var folder = new TempContentFolder();
        // Written directly because the folder's Write helper makes .json files. Both loads below
        // name the file without its extension.
        File.WriteAllText(Path.Combine(folder.Root, "Legal.txt"), "terms");
        using var world = Fixtures.World(folder.Root);
        Assert.Equal("terms", world.Resources.LoadText("Legal"));
        Assert.Equal("terms", world.Resources.Load<string>("Legal"));
    }

    [Fact]
    public void ATextSettingMayComeFromATextFile()
    {
        using var folder = new TempContentFolder().Write("Levels/Texts", """{ "components": [ { "type": "Gadget", "label": { "asset": "Texts/Sign" } } ] }""");
        // WriteAllText does not create missing folders, so this one has to exist first.
        Directory.CreateDirectory(Path.Combine(folder.Root, "Texts"));
        File.WriteAllText(Path.Combine(folder.Root, "Texts", "Sign.txt"), "Keep out");
        using var world = Fixtures.World(folder.Root);

        // For a text field, an "asset" entry stands for the contents of the text file, not for its
        // path.
        Assert.Equal("Keep out", world.Resources.Load<GameObject>("Levels/Texts").GetComponent<Gadget>()!.label);
    }
}
