/*
 * Checks names by reading and not by playing: regular expressions scan the game's source line by
 * line, reflection lists the constants of the two tables, and the animator controllers are loaded
 * from the content folder. The tests combine these three sources and collect whatever breaks a
 * rule, then assert that the collection is empty, so a failure message shows the offending
 * entries. Matching sees one line at a time, so a pattern knows only what stands on the same line
 * as the call.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Haunt.Engine;

namespace Haunt.Game.Tests.Core;

/// <summary>
/// The game's names live in their tables: animator parameters in <see cref="AnimatorParams"/>, stored keys in
/// <see cref="PrefsKeys"/>. A wrong name fails nowhere at run time (the animator logs a warning and does nothing,
/// a preference reads its default), so these checks read the game's source and the shipped controllers.
/// </summary>
public partial class NameTableTests
{
    /// <summary>
    /// The source folder is a sibling of the content root. A trailing separator is trimmed first,
    /// because GetDirectoryName would otherwise strip just that separator and return the content
    /// root itself, not its parent.
    /// </summary>
    private static readonly string GameSource = Path.Combine(Path.GetDirectoryName(LevelRun.ContentRoot.TrimEnd('/', '\\'))!, "src", "Haunt.Game");

    /// <summary>Names in the table whose controllers come with bodies not shipped yet.</summary>
    private static readonly string[] AwaitingTheirControllers =
        [AnimatorParams.isRunning, AnimatorParams.Walking, AnimatorParams.Running, AnimatorParams.GetDizzy];

    /// <summary>
    /// The character after the opening quote may be neither an underscore nor a quote:
    /// SetBool("isRunning" matches, SetFloat("_Color" does not.
    /// </summary>
    [GeneratedRegex("""\.(SetBool|GetBool|SetFloat|GetFloat|SetInteger|GetInteger|SetTrigger|ResetTrigger|HasParameter)\(\s*"[^_"]""")]
    private static partial Regex SpelledParameter();

    /// <summary>
    /// A comma or bracket must follow the closing quote, so GetInt("coins", 0) matches while a
    /// literal joined to something with a plus does not.
    /// </summary>
    [GeneratedRegex("""\.(GetInt|SetInt|GetString|SetString|HasKey|DeleteKey)\(\s*"[^"]*"\s*[,)]""")]
    private static partial Regex SpelledPreferenceKey();

    /// <summary>
    /// Group 1 is the method, group 2 the rest of the line up to a semicolon, so arguments with
    /// nested brackets are kept whole. HasParameter is absent because it says nothing about a
    /// parameter's kind.
    /// </summary>
    [GeneratedRegex("""\.(SetBool|GetBool|SetFloat|GetFloat|SetInteger|GetInteger|SetTrigger|ResetTrigger)\(([^;]*)""")]
    private static partial Regex ParameterCall();

    [GeneratedRegex("""AnimatorParams\.(\w+)""")]
    private static partial Regex TableName();

    /// <summary>
    /// Separators on both sides limit the exclusion to folders named exactly obj, where the build
    /// puts generated source. Line numbers are made to count from 1, as editors show them.
    /// </summary>
    private static IEnumerable<(string File, int Line, string Text)> SourceLines() =>
        Directory.EnumerateFiles(GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(f).Select((text, i) => (Path.GetRelativePath(GameSource, f), i + 1, text)));

    private static Dictionary<string, AnimatorController> ShippedControllers() =>
        Directory.EnumerateFiles(Path.Combine(LevelRun.ContentRoot, "Animators"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .ToDictionary(n => n, HubWorld.LoadController);

    /// <summary>
    /// Takes only const strings: GetRawConstantValue works on literals and would throw for a static
    /// readonly field.
    /// </summary>
    private static IEnumerable<string> TableValues(Type table) =>
        table.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    [Fact]
    public void TheGameSpellsNoAnimatorParameterOrStoredKeyOutsideItsTable()
    {
        // Material properties ("_Color") share the animator's method names; they start with an underscore.
        var spelled = SourceLines()
            .Where(l => l.File != "Progress/PrefsKeys.cs" && (SpelledParameter().IsMatch(l.Text) || SpelledPreferenceKey().IsMatch(l.Text)))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}");
        Assert.Empty(spelled);
    }

    [Fact]
    public void EveryParameterTheGameSetsHasTheKindItIsSetAsInEveryShippedControllerThatDeclaresIt()
    {
        var controllers = ShippedControllers();
        var wrong = new List<string>();
        foreach (var (file, line, text) in SourceLines())
        {
            foreach (Match call in ParameterCall().Matches(text))
            {
                // The bool methods accept a trigger as well as a bool; the last arm covers
                // SetTrigger and ResetTrigger.
                var accepted = call.Groups[1].Value switch
                {
                    "SetBool" or "GetBool" => [AnimatorParameterType.Bool, AnimatorParameterType.Trigger],
                    "SetFloat" or "GetFloat" => [AnimatorParameterType.Float],
                    "SetInteger" or "GetInteger" => [AnimatorParameterType.Int],
                    _ => new[] { AnimatorParameterType.Trigger },
                };
                // One call can name several constants, for instance in a conditional that picks
                // between two, and each is checked against the method's kinds.
                foreach (Match name in TableName().Matches(call.Groups[2].Value))
                {
                    // Controllers know the constant's value, not its C# name, so the value is
                    // fetched by reflection.
                    var value = (string)typeof(AnimatorParams).GetField(name.Groups[1].Value)!.GetRawConstantValue()!;
                    foreach (var (controller, c) in controllers)
                    {
                        // A controller that lacks the parameter is passed over here; the next test
                        // asks whether at least one declares it.
                        var declared = c.FindParameter(value);
                        if (declared != null && !accepted.Contains(declared.Type))
                            wrong.Add($"{file}:{line} {call.Groups[1].Value}(\"{value}\"), a {declared.Type} in Animators/{controller}");
                    }
                }
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void EveryAnimatorParameterInTheTableIsDeclaredByAShippedController()
    {
        var controllers = ShippedControllers().Values.ToList();
        // One declaring controller is enough. A name belongs in the exception list only while none
        // does; once its controller ships, taking it off the list brings it under this check.
        var undeclared = TableValues(typeof(AnimatorParams))
            .Except(AwaitingTheirControllers)
            .Where(name => controllers.All(c => c.FindParameter(name) == null));
        Assert.Empty(undeclared);
    }

    /// <summary>
    /// Two constants with equal text would read and overwrite one another's stored value, and the
    /// compiler does not object to that.
    /// </summary>
    [Fact]
    public void NoTwoStoredPreferencesShareAKey()
    {
        var keys = TableValues(typeof(PrefsKeys)).ToList();
        var shared = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(shared);
        // An upgradeable set's key is the prefix and the set's id: no other key may look like one.
        Assert.DoesNotContain(keys, k => k != PrefsKeys.SavedSetPrefix && k.StartsWith(PrefsKeys.SavedSetPrefix, StringComparison.Ordinal));
    }
}
