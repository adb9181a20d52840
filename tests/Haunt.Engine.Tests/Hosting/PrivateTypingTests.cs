/*
 * Runs a world with one InputField and a recorder, types into it through scripted input and looks
 * at what the log holds. Typing is left out only while a field is both private and active; hiding
 * or destroying the field brings recording back.
 */
namespace Haunt.Engine.Tests.Hosting;

/// <summary>What is typed into a private text field (an identity number) never reaches an input log.</summary>
public class PrivateTypingTests
{
    private static string TypeInto(bool isPrivate, bool fieldShown)
    {
        using var world = new GameWorld();
        var input = world.UseScriptedInput();
        var go = world.CreateObject("Field");
        // Set up while inactive, so that isPrivate is already in place when the field is first
        // shown.
        go.SetActive(false);
        go.AddComponent<InputField>().isPrivate = isPrivate;
        go.SetActive(fieldShown);
        var text = new StringWriter();
        var recorder = new InputRecorder(world, new InputLogWriter(text), new InputLogHeader());
        // One character per tick, so each lands in a frame of its own and would get its own
        // "typed" entry.
        foreach (var c in "1101X")
        {
            input.Type(c.ToString());
            world.Tick(1f / 60f);
        }
        go.SetActive(false); // the form closes: typing is recorded again
        input.Type("7");
        world.Tick(1f / 60f);
        recorder.Finish();
        // Joins the typed text of all frames in order: "7" alone means that the first five
        // characters left no trace.
        return string.Concat(System.Text.RegularExpressions.Regex.Matches(text.ToString(), "\"typed\":\"([^\"]*)\"").Select(m => m.Groups[1].Value));
    }

    [Theory]
    [InlineData(false, true, "1101X7")]
    [InlineData(true, false, "1101X7")]   // a private field that is not on screen hides nothing
    [InlineData(true, true, "7")]
    public void TypingIsLeftOutOfTheLogOnlyWhileAPrivateFieldIsShown(bool isPrivate, bool shown, string recorded) =>
        Assert.Equal(recorded, TypeInto(isPrivate, shown));

    [Fact]
    public void APrivateFieldDestroyedWhileShownStopsHidingTyping()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("Field");
        go.SetActive(false);
        go.AddComponent<InputField>().isPrivate = true;
        go.SetActive(true);
        Assert.True(world.Ui.PrivateTextShown);
        world.Destroy(go);
        world.Tick(1f / 60f);
        Assert.False(world.Ui.PrivateTextShown);
    }
}
