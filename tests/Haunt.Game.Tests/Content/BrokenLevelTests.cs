/*
 * Damages copies of the first level's content and follows the resulting error through a headless
 * run. One theory inserts a bad child object and traces the fault from the notice to the panel,
 * then through its button to the menu. The other spoils a step of the level's solution script
 * while autoplay is on and checks the notice alone. Both expect an exact file and JSON path plus a
 * piece of the message, and a test on unbroken content shows that the panel stays hidden there.
 */
using Haunt.Engine;
using Haunt.Game.Tests.Playthroughs;

namespace Haunt.Game.Tests.Content;

/// <summary>
/// A level that cannot be built is never a silent, idle run: the error panel names the file and the place
/// inside it, and its button leads back to the menu.
/// </summary>
public class BrokenLevelTests
{
    /// <summary>
    /// Columns are the child to insert, then the expected file, JSON path and piece of the message.
    /// The child goes in first, so paths in the level start at $.children[0]. The Huge row differs:
    /// its fault lies in the prefab, so the path starts again from that file's root. In the last
    /// row 1e39 exceeds the largest float, about 3.4e38, and index 1 is the middle number of the
    /// position.
    /// </summary>
    public static TheoryData<string, string, string, string> Breaks => new()
    {
        // a missing prefab, named in the level
        { """{ "prefab": "Prefabs/Level/Flor", "name": "Broken" }""", "Levels/Level_001.json", "$.children[0].prefab", "no prefab" },
        // a prefab path out of the content folder, named where it stands
        { """{ "prefab": "../Prefabs/Level/Table", "name": "Out" }""", "Levels/Level_001.json", "$.children[0].prefab", "outside the content folder" },
        // a size the physics cannot hold, in a prefab the level uses
        { """{ "prefab": "Prefabs/Test/Huge" }""", "Prefabs/Test/Huge.json", "$.components[0].radius", "range a level can use" },
        // a number past a float
        { """{ "name": "High", "position": [0, 1e39, 0] }""", "Levels/Level_001.json", "$.children[0].position[1]", "does not fit in a float" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ALevelThatCannotBeBuiltShowsItsPlaceAndLeadsBackToTheMenu(string child, string file, string jsonPath, string problem)
    {
        // The oversized prefab is written for each row, but only the row that names it places it
        // in the level.
        using var copy = new ContentCopy()
            .Write("Prefabs/Test/Huge", """{ "components": [ { "type": "SphereCollider", "radius": 2147483648 } ] }""")
            .AddFirstChild("Levels/Level_001", child);
        using var run = new LevelRun(1, autoplay: false, contentRoot: copy.Root);
        HeadlessRunner.RunFrames(run.World, 5);

        var notice = ContentErrorNotice.Of(run.World);
        Assert.True(notice.BlocksPlay);
        Assert.Equal(file, notice.Error!.File);
        Assert.Equal(jsonPath, notice.Error.JsonPath);
        Assert.Contains(problem, notice.Error.Problem, StringComparison.Ordinal);
        Assert.Null(run.Game.currentLevel);
        // The fault has to arrive as a notice; an exception that merely ended up in the log would
        // fail here.
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Contains("exception", StringComparison.Ordinal));

        var panel = run.World.FindObjectOfType<ContentErrorPanel>()!;
        Assert.True(panel.card!.ActiveInHierarchy);
        Assert.Contains(file, panel.placeText!.text, StringComparison.Ordinal);
        Assert.Contains(jsonPath, panel.placeText.text, StringComparison.Ordinal);

        Assert.Same(panel.backdrop!.GetComponent<BackPanel>(), BackPanel.Topmost(run.World)); // Escape goes home too
        // The press goes through the button's own click event, so its wiring is tested as well.
        // Reaching the menu must also clear the notice, or the old error would outlive the level
        // it belongs to.
        panel.menuButton!.GetComponent<Button>()!.onClick.Invoke();
        HeadlessRunner.RunFrames(run.World, 5);
        Assert.Equal(GameManager.MenuScene, run.World.Scenes.ActiveScene.BuildIndex);
        Assert.Null(notice.Error);
    }

    [Fact]
    public void AGoodLevelShowsNoPanel()
    {
        // With no contentRoot given, the run uses its default content. The panel object still
        // exists in the scene, so the check is on its card being hidden.
        using var run = new LevelRun(1, autoplay: false);
        HeadlessRunner.RunFrames(run.World, 5);
        Assert.NotNull(run.Game.currentLevel);
        Assert.False(run.World.FindObjectOfType<ContentErrorPanel>()!.card!.ActiveInHierarchy);
    }

    /// <summary>
    /// Columns are the text to find, its replacement, the expected path and a piece of the message.
    /// The number after solution is the zero-based step. A bad value is named by its own place,
    /// while a step without a known verb, such as hop, is named as a whole. For times [1, 0.5] the
    /// second entry is lower than the first, so the path ends in times[1].
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenScripts => new()
    {
        { "{ \"steerTo\": [1.6, -3] }", "{ \"steerTo\": [1.6, \"far\"] }", "$.solution[0].steerTo[1]", "expected a number" },
        { "{ \"steerTo\": [1.6, -3] }", "{ \"steerTo\": [1.6, 1e39] }", "$.solution[0].steerTo[1]", "outside the range" },
        { "{ \"wait\": 1.0 }", "{ \"wait\": -1 }", "$.solution[3].wait", "0 or more" },
        { "{ \"wait\": 1.0 }", "{ \"wait\": 1.0, \"for\": 2 }", "$.solution[3].for", "takes wait" },
        { "{ \"wait\": 1.0 }", "{ \"tap\": 3 }", "$.solution[3].tap", "a text" },
        { "{ \"wait\": 1.0 }", "{ \"swipe\": \"sideways\" }", "$.solution[3].swipe", "left, right" },
        { "{ \"wait\": 1.0 }", "{ \"lift\": true, \"wait\": 1 }", "$.solution[3].wait", "one verb" },
        { "{ \"wait\": 1.0 }", "{ \"hop\": 1 }", "$.solution[3]", "needs a verb" },
        { "{ \"wait\": 1.0 }", "{ \"tapAt\": [0.5, 1.5] }", "$.solution[3].tapAt", "share of its width" },
        { "{ \"wait\": 1.0 }", "{ \"tapAt\": [0.5, 0.5], \"times\": [1, 0.5] }", "$.solution[3].times[1]", "times rise" },
        { "{ \"wait\": 1.0 }", "{ \"swipe\": \"up\", \"on\": 4 }", "$.solution[3].on", "a text" },
    };

    [Theory]
    [MemberData(nameof(BrokenScripts))]
    public void AScriptThatCannotBeReadStopsTheAutoplayWithItsPlace(string from, string to, string jsonPath, string problem)
    {
        using var copy = new ContentCopy().Replace("Levels/Level_001", from, to);
        // Autoplay is not switched off here as it is above, because the script is read for its
        // sake.
        using var run = new LevelRun(1, contentRoot: copy.Root);
        HeadlessRunner.RunFrames(run.World, 5);

        var notice = ContentErrorNotice.Of(run.World);
        Assert.True(notice.BlocksPlay);
        Assert.Equal("Levels/Level_001.json", notice.Error!.File);
        Assert.Equal(jsonPath, notice.Error.JsonPath);
        Assert.Contains(problem, notice.Error.Problem, StringComparison.Ordinal);
    }
}
