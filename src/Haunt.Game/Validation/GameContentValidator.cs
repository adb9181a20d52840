using System.Text.Json;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The whole check of the game's content that <c>--validate</c> and the suite run: every file the engine checks
/// (objects, scenes, references, event bindings, animators, materials, the text table), the worlds' files, and the game's own rules
/// on top: each level's scripts parse, every word of the game has a text in every language of the table, and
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
