using System.Text.Json;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The whole check of the game's content that <c>--validate</c> and the suite run: every file the engine checks
/// (objects, scenes, references, event bindings, animators, materials, the text table), the worlds' files, and the game's own rules
/// on top: each level's scripts parse, each level has a hint of its own for a stuck player, every word of the game
/// has a text in every language of the table, and
/// every component type is used by some shipped file or listed as kept without one
/// (<see cref="UnplacedComponents"/>). Every fault is listed, each with its file and place.
/// </summary>
public static class GameContentValidator
{
    /// <summary>Where the worlds' sample rooms live.</summary>
    public const string SampleFolder = "Samples";

    /// <summary>Checks the content a world is attached to; use a fresh world (loaded prefabs stay cached in it).</summary>
    public static ContentValidation Validate(GameWorld world)
    {
        var resources = world.Resources;
        var report = ContentValidator.Validate(resources);
        ContentValidator.CheckRecords(resources, report, WorldDefinition.Folder.TrimEnd('/'), typeof(WorldDefinition));
        PictureSheet.Check(resources, report);
        CheckScripts(resources, report);
        CheckHints(resources, report);
        CheckTexts(resources, report);
        UnplacedComponents.Check(resources, report, GameAssembly.Assembly);
        // The worlds' sample rooms (played with --level-file) must load too; they are no level a player meets,
        // so they are checked after the components are counted.
        foreach (var path in ContentValidator.ObjectFiles(resources, SampleFolder)) ContentValidator.CheckObjectFile(resources, path, report);
        return report;
    }

    /// <summary>A level's winning script must be there and read; a losing one, when written, must read too.</summary>
    private static void CheckScripts(Resources resources, ContentValidation report)
    {
        foreach (var level in ContentValidator.ObjectFiles(resources, "Levels"))
        {
            JsonElement json;
            try
            {
                json = resources.LoadJson(level);
            }
            catch (ContentException)
            {
                continue; // the file's own check has said what is wrong with it
            }
            if (json.ValueKind != JsonValueKind.Object) continue;
            if (!json.TryGetProperty(SolutionScript.WinningKey, out _))
                report.Add(new ContentException(ContentJson.DisplayName(level), "$",
                    $"a level needs a \"{SolutionScript.WinningKey}\": the steps that win it, which its playthrough plays"));
            foreach (var key in (ReadOnlySpan<string>)[SolutionScript.WinningKey, SolutionScript.LosingKey])
            {
                try
                {
                    SolutionScript.Of(resources, level, key);
                }
                catch (ContentException ex)
                {
                    report.Add(ex);
                }
            }
        }
    }

    /// <summary>
    /// Every level carries a hint a stuck player can read: a hint card shown after repeated failures
    /// (<see cref="ActivateAfterFail"/>, as "Prefabs/UI/LevelHint" brings it) whose words are the level's own. A
    /// level copied from another keeps the other's words, which send the player to a lever that is not there.
    /// Whether the words have both languages is the text table's check.
    /// </summary>
    private static void CheckHints(Resources resources, ContentValidation report)
    {
        var firstSaidBy = new Dictionary<WordIDs, string>();
        foreach (var level in ContentValidator.ObjectFiles(resources, "Levels"))
        {
            GameObject root;
            try
            {
                root = resources.Load<GameObject>(level);
            }
            catch (ContentException)
            {
                continue; // the file's own check has said what is wrong with it
            }
            var file = ContentJson.DisplayName(level);
            var hints = root.GetComponentsInChildren<ActivateAfterFail>(includeInactive: true);
            var words = hints.Where(h => h.Transform.ChildCount > 0)
                .SelectMany(h => h.Transform.GetChild(0).GameObject.GetComponentsInChildren<LocalizedLabel>(includeInactive: true))
                .Select(l => l.wordID).Where(w => w != WordIDs.None).ToArray();
            if (words.Length == 0)
            {
                report.Add(new ContentException(file, "$.children",
                    "a level needs a hint a stuck player can read: add \"Prefabs/UI/LevelHint\" with the level's own words on Card/Text's LocalizedLabel"));
                continue;
            }
            foreach (var word in words)
                if (!firstSaidBy.TryAdd(word, file) && firstSaidBy[word] != file)
                    report.Add(new ContentException(file, "$.children",
                        $"the hint says \"{word}\", the words of {firstSaidBy[word]}'s hint: give this level a hint of its own"));
        }
    }

    /// <summary>
    /// Every word the game shows (<see cref="WordIDs"/>) has a text in every language the table writes, and the
    /// table has no word the game does not know (a misspelt ID would show its ID instead of the text).
    /// </summary>
    private static void CheckTexts(Resources resources, ContentValidation report)
    {
        var file = ContentJson.DisplayName(LocalizationTable.DefaultPath);
        if (!resources.Exists(LocalizationTable.DefaultPath))
        {
            report.Add(new ContentException(file, "", "there is no text table; every text would show its ID"));
            return;
        }
        LocalizationTable table;
        JsonElement rows;
        try
        {
            table = resources.Load<LocalizationTable>(LocalizationTable.DefaultPath);
            rows = resources.LoadJson(LocalizationTable.DefaultPath);
        }
        catch (ContentException)
        {
            return; // reported by the table's own check
        }

        var places = new Dictionary<string, int>(StringComparer.Ordinal);
        var i = 0;
        foreach (var row in rows.EnumerateArray())
        {
            if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
                places.TryAdd(id.GetString()!, i);
            i++;
        }
        var languages = LanguageCodes.All.Where(l => table.WordIds.Any(w => table.TryGet(w, l, out _))).ToArray();
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var word in Enum.GetValues<WordIDs>())
        {
            if (word == WordIDs.None) continue;
            var name = word.ToString();
            known.Add(name);
            if (!places.TryGetValue(name, out var at))
            {
                report.Add(new ContentException(file, "$", $"the game shows the word \"{name}\", which has no texts here"));
                continue;
            }
            foreach (var language in languages)
                if (!table.TryGet(name, language, out _))
                    report.Add(new ContentException(file, ContentJson.Index("$", at),
                        $"\"{name}\" has no {language} text (\"{LanguageCodes.Code(language)}\"), though the table is written in that language"));
        }
        foreach (var (id, at) in places)
            if (!known.Contains(id))
                report.Add(new ContentException(file, ContentJson.Child(ContentJson.Index("$", at), "id"),
                    $"the game has no word \"{id}\" (no {nameof(WordIDs)}.{id}); a misspelt ID shows nowhere"));
    }
}
