/*
 * Checks how controller JSON is turned into an AnimatorController and how mistakes in it are
 * reported. A table of broken texts feeds one theory, which expects a ContentException with the
 * file, the exact JSON path and a fragment of the problem. The remaining tests write files into a
 * temporary content folder and load them through a world's Resources, directly or by way of a
 * prefab, or parse a valid text to check the order and types of its events.
 */
using Haunt.Engine.Tests.Content;

namespace Haunt.Engine.Tests.Animation;

/// <summary>Every mistake in a controller file fails at load, naming the file and the JSON path.</summary>
public class AnimatorControllerReaderTests
{
    /// <summary>
    /// A fragment without outer braces, for WithStates to embed. It declares one parameter of each
    /// kind, so a row can pair any condition with a fitting or an unfitting type.
    /// </summary>
    private const string Params = """ "parameters": { "IsMoving": "bool", "MoveSpeed": "float", "Dance": "int", "Jump": "trigger" } """;

    /// <summary>
    /// Wraps the states in a full root object. The extra text lands after the closing bracket of
    /// "states", so it must begin with its own comma: passing , "defaultState": "Run" yields {
    /// "parameters": ..., "states": [...], "defaultState": "Run" }.
    /// </summary>
    private static string WithStates(string states, string extra = "") =>
        "{" + Params + ", \"states\": [" + states + "]" + extra + "}";

    /// <summary>
    /// Each row holds the JSON, the exact path and a piece of the message. Keep one mistake per
    /// row, or the path could point at another one. The path goes as deep as the faulty value: a
    /// "when" list gives when[0], while a "when" written as a single text gives just when.
    /// Something missing has no key to point at, so the path stops at its owner, as with the
    /// nameless state at $.states[0].
    /// </summary>
    public static TheoryData<string, string, string> BrokenControllers => new()
    {
        // keys that do not exist, with the near miss suggested
        { WithStates("""{ "name": "Idle", "lenght": 2 }"""), "$.states[0].lenght", "did you mean \"length\"" },
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle", "when": ["IsMoving"], "duraton": 1 } ] }"""), "$.states[0].transitions[0].duraton", "did you mean \"duration\"" },
        { WithStates("""{ "name": "Idle" }""", """, "anystate": [] """), "$.anystate", "did you mean \"anyState\"" },
        { WithStates("""{ "name": "Idle", "events": [ { "time": 0.5, "function": "Step" } ] }"""), "$.states[0].events[0].function", "an event has no \"function\"" },
        // names that do not exist
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Walk", "when": ["IsMoving"] } ] }, { "name": "Wlak" }"""), "$.states[0].transitions[0].to", "no state \"Walk\"" },
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle", "when": ["IsMovin"] } ] }"""), "$.states[0].transitions[0].when[0]", "no parameter \"IsMovin\" (did you mean \"IsMoving\"?)" },
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle", "when": "MoveSpede > 1" } ] }"""), "$.states[0].transitions[0].when", "no parameter \"MoveSpede\"" },
        { WithStates("""{ "name": "Idle" }""", """, "defaultState": "Run" """), "$.defaultState", "no state \"Run\"" },
        { WithStates("""{ "name": "Idle", "speedParameter": "Speed" }"""), "$.states[0].speedParameter", "no parameter \"Speed\"" },
        // conditions that do not fit their parameter
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle", "when": ["MoveSpeed == 1"] } ] }"""), "$.states[0].transitions[0].when[0]", "never == or !=" },
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle", "when": ["Dance == 1.5"] } ] }"""), "$.states[0].transitions[0].when[0]", "whole number" },
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle", "when": ["IsMoving > 0"] } ] }"""), "$.states[0].transitions[0].when[0]", "not a comparison" },
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle", "when": ["!Jump"] } ] }"""), "$.states[0].transitions[0].when[0]", "is a trigger" },
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle", "when": ["MoveSpeed"] } ] }"""), "$.states[0].transitions[0].when[0]", "compare it" },
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle", "when": ["MoveSpeed >= 1"] } ] }"""), "$.states[0].transitions[0].when[0]", "not a number" },
        { WithStates("""{ "name": "Idle", "speedParameter": "Dance" }"""), "$.states[0].speedParameter", "must be a float" },
        // values out of range or of the wrong kind
        { WithStates("""{ "name": "Idle", "length": 0 }"""), "$.states[0].length", "above 0" },
        { WithStates("""{ "name": "Idle", "loop": "yes" }"""), "$.states[0].loop", "true or false" },
        { WithStates("""{ "name": "Idle", "events": [ { "time": 1.5, "call": "Step" } ] }"""), "$.states[0].events[0].time", "from 0 to 1" },
        { WithStates("""{ "name": "Idle", "events": [ { "time": 0.5, "call": "Step", "arg": [1] } ] }"""), "$.states[0].events[0].arg", "a number, a text or true/false" },
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle", "exitTime": 1, "duration": -1 } ] }"""), "$.states[0].transitions[0].duration", "0 or more" },
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle" } ] }"""), "$.states[0].transitions[0]", "needs a condition" },
        { WithStates("""{ "name": "Idle", "transitions": [ { "to": "Idle", "exitTime": 1, "canTransitionToSelf": true } ] }"""), "$.states[0].transitions[0].canTransitionToSelf", "only transitions under \"anyState\"" },
        // structure
        { WithStates("""{ "name": "Idle" }, { "name": "Idle" }"""), "$.states[1].name", "already a state named \"Idle\"" },
        { WithStates("""{ "length": 1 }"""), "$.states[0]", "needs a \"name\"" },
        { WithStates(""), "$.states", "at least one state" },
        { """{ "parameters": { "IsMoving": "boolean" }, "states": [ { "name": "A" } ] }""", "$.parameters.IsMoving", "not a parameter type" },
        { """{ "parameters": { "Go": { "type": "trigger", "default": true } }, "states": [ { "name": "A" } ] }""", "$.parameters.Go.default", "no default" },
        { """{ "layers": [ { "states": [ { "name": "A" } ] }, { "states": [ { "name": "B" } ] } ] }""", "$.layers[1]", "needs a \"name\"" },
        { """{ "states": [ { "name": "A" } ], "layers": [] }""", "$.states", "belongs inside a layer" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void A_mistake_names_the_file_and_the_path(string json, string path, string problem)
    {
        // The name passed to Parse only labels the errors, since the JSON comes in as text. It
        // must come back unchanged in ex.File.
        var ex = Assert.Throws<ContentException>(() => AnimatorControllerReader.Parse(json, "Animators/Broken.json"));

        Assert.Equal("Animators/Broken.json", ex.File);
        Assert.Equal(path, ex.JsonPath);
        // Matched as a fragment, so the rest of a message may be reworded without touching the
        // table.
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_controller_file_loads_once_through_resources_and_a_broken_one_names_itself()
    {
        using var folder = new TempContentFolder()
            .Write("Animators/Guard", """
                // Hand-written files may have comments and trailing commas.
                {
                  "parameters": { "IsMoving": "bool", },
                  "states": [ { "name": "Idle", "loop": true, "transitions": [ { "to": "Walk", "when": ["IsMoving"] } ] }, { "name": "Walk", "loop": true } ],
                }
                """)
            .Write("Animators/Typo", """{ "states": [ { "name": "Idle", "loops": true } ] }""");
        // Declared after the folder and therefore disposed before it, so the world is gone by the
        // time the folder is cleaned up.
        using var world = Fixtures.World(folder.Root);

        var guard = world.Resources.Load<AnimatorController>("Animators/Guard");
        // The second load returns the same instance, which is what lets many animators share one
        // controller.
        Assert.Same(guard, world.Resources.Load<AnimatorController>("Animators/Guard"));
        // Content is requested without an extension, but the controller's name and the errors
        // carry ".json".
        Assert.Equal("Animators/Guard.json", guard.Name);
        Assert.Equal(["Idle", "Walk"], guard.Layers[0].States.Select(s => s.Name));

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<AnimatorController>("Animators/Typo"));
        Assert.Equal("Animators/Typo.json", ex.File);
        // "loops" is one letter off the valid "loop". The unknown key is an error with its own
        // path, not silently ignored.
        Assert.Equal("$.states[0].loops", ex.JsonPath);
    }

    [Fact]
    public void A_level_object_names_its_controller_as_an_asset()
    {
        // Door is valid and its prefab refers to it by asset name. BadDoor's prefab asks for
        // "Dor", which was never written to the folder.
        using var folder = new TempContentFolder()
            .Write("Animators/Door", """{ "parameters": { "Open": "trigger" }, "states": [ { "name": "Shut" }, { "name": "Opening", "length": 0.5 } ], "anyState": [ { "to": "Opening", "when": ["Open"] } ] }""")
            .Write("Prefabs/Door", """{ "name": "Door", "components": [ { "type": "Animator", "controller": { "asset": "Animators/Door" } } ] }""")
            .Write("Prefabs/BadDoor", """{ "name": "Door", "components": [ { "type": "Animator", "controller": { "asset": "Animators/Dor" } } ] }""");
        using var world = Fixtures.World(folder.Root);

        var door = world.Instantiate(world.Resources.Load<GameObject>("Prefabs/Door"));
        var animator = door.GetComponent<Animator>()!;
        animator.SetTrigger("Open");
        // The trigger is only stored by SetTrigger; the any-state transition to Opening is taken
        // while frames run.
        HeadlessRunner.RunFrames(world, 2);
        Assert.Equal("Opening", animator.GetCurrentAnimatorStateInfo(0).Name);

        // The bad reference already fails when the prefab is loaded, before anything is
        // instantiated, and the error names the prefab that holds the reference rather than the
        // missing controller.
        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>("Prefabs/BadDoor"));
        Assert.Equal("Prefabs/BadDoor.json", ex.File);
        Assert.Contains("controller", ex.JsonPath, StringComparison.Ordinal);
    }

    [Fact]
    public void Events_keep_their_written_order_at_equal_times_and_arguments_keep_their_kind()
    {
        var c = AnimatorControllerReader.Parse("""
            { "states": [ { "name": "A", "events": [
                { "time": 0.5, "call": "Second", "arg": "text" }, { "time": 0.2, "call": "First", "arg": 2 },
                { "time": 0.5, "call": "Third", "arg": 0.5 }, { "time": 0.5, "call": "Fourth", "arg": false } ] } ] }
            """, "Animators/A.json");
        // Events are sorted by time and ties keep their written order: First (0.2) moves ahead of
        // Second, while Second, Third and Fourth, all at 0.5, stay as written.
        var events = c.Layers[0].States[0].Events;

        Assert.Equal(["First", "Second", "Third", "Fourth"], events.Select(e => e.Function));
        // Arguments keep a type that follows from the JSON: 2 becomes an int, 0.5 a float, a text
        // a string and false a bool.
        Assert.Equal(new object[] { 2, "text", 0.5f, false }, events.Select(e => e.Argument!));
    }
}
