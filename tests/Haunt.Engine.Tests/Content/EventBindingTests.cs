/*
 * Checks event lists from JSON through to the calls they make. LoadLevel writes the shared Level
 * text, loads it and instantiates it; a test then invokes an event on the root's Gadget and reads
 * what the CallLog on "Log" recorded, in order. Effects outside the log, such as activating the
 * door, are checked on the objects themselves. The last test inspects a loaded template's binding
 * without invoking it.
 */
namespace Haunt.Engine.Tests.Content;

/// <summary>Event lists written in content call their operations in order with their fixed arguments.</summary>
public class EventBindingTests
{
    /// <summary>
    /// The target may be a plain path or a "ref" entry. "call" joins a component and a member with
    /// a dot, and the member may be a property such as enabled. In onAmount, leaving out "arg" lets
    /// the event's own value through.
    /// </summary>
    private const string Level = """
    {
      "children": [
        { "name": "Log", "components": [ { "type": "CallLog" } ] },
        { "name": "Door", "active": false }
      ],
      "components": [
        {
          "type": "Gadget",
          "onFire": [
            { "target": "Log", "call": "CallLog.Note" },
            { "target": { "ref": "Log" }, "call": "CallLog.Flag", "arg": true },
            { "target": "Log", "call": "CallLog.Count", "arg": 3 },
            { "target": "Log", "call": "CallLog.Amount", "arg": 0.5 },
            { "target": "Log", "call": "CallLog.Amount", "arg": 2 },
            { "target": "Log", "call": "CallLog.Say", "arg": "boo" },
            { "target": "Log", "call": "CallLog.Point", "arg": { "ref": "Door" } },
            { "target": "Log", "call": "CallLog.Spawn", "arg": { "asset": "Prefabs/Plank" } },
            { "target": "Door", "call": "GameObject.SetActive", "arg": true },
            { "target": "Log", "call": "CallLog.enabled", "arg": false }
          ],
          "onAmount": [
            { "target": "Log", "call": "CallLog.Amount" },
            { "target": "Log", "call": "CallLog.Amount", "arg": 9 },
            { "target": "Log", "call": "CallLog.Note" }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// The folder is disposed on return, so the level must be fully loaded and copied by then. The
    /// world is handed over alive and the caller disposes it.
    /// </summary>
    private static (GameWorld world, GameObject level) LoadLevel()
    {
        using var folder = new TempContentFolder().Write("Levels/Events", Level);
        var world = Fixtures.World(folder.Root);
        var level = world.Instantiate(world.Resources.Load<GameObject>("Levels/Events"));
        return (world, level);
    }

    [Fact]
    public void BindingsRunInOrderWithTheirFixedArguments()
    {
        var (world, level) = LoadLevel();
        using var _ = world;
        var log = level.Transform.Find("Log")!.GetComponent<CallLog>()!;

        level.GetComponent<Gadget>()!.onFire.Invoke();

        // Eight of the ten bindings leave entries; the other two, SetActive and enabled, are
        // checked below. The whole number 2 is accepted for the float operation, and Spawn
        // receives the prefab template, not a new copy.
        Assert.Equal(
            new[] { "Note()", "Flag(True)", "Count(3)", "Amount(0.5)", "Amount(2)", "Say(boo)", "Point(Door)", "Spawn(Plank, template=True)" },
            log.calls);
        Assert.True(level.Transform.Find("Door")!.GameObject.ActiveSelf);
        Assert.False(log.Enabled);
    }

    [Fact]
    public void ATypedListPassesItsValueUnlessABindingFixesOne()
    {
        var (world, level) = LoadLevel();
        using var _ = world;
        var log = level.Transform.Find("Log")!.GetComponent<CallLog>()!;

        level.GetComponent<Gadget>()!.onAmount.Invoke(1.25f);

        // Of the invoked 1.25, the first binding gets the value, the second keeps its fixed 9, and
        // Note, which takes no argument, is called without it.
        Assert.Equal(new[] { "Amount(1.25)", "Amount(9)", "Note()" }, log.calls);
    }

    [Fact]
    public void BindingsAreResolvedWhenTheFileLoads()
    {
        using var world = Fixtures.World();
        var template = world.Resources.Load<GameObject>("Prefabs/Lever");
        // Read straight from the template: nothing was instantiated or invoked, so the target
        // object and the two name parts must have been filled in by the load.
        var binding = template.GetComponent<Gadget>()!.onFire.bindings[0];

        Assert.Equal("CallLog", binding.component);
        Assert.Equal("Note", binding.method);
        Assert.Same(template.Transform.Find("Handle")!.GameObject, binding.target);
        Assert.Equal(EventArgumentKind.None, binding.argumentKind);
    }
}
