namespace Haunt.Engine.Tests.Localization;

/// <summary>The text table the game ships, if there is one yet, loads and gives every word some text.</summary>
public class ShippedTextTests
{
    [Fact]
    public void The_shipped_text_table_loads_and_no_word_is_empty()
    {
        using var world = new GameWorld();
        var resources = ContentSetup.Attach(world, ContentLocator.Find());
        if (!resources.Exists(LocalizationTable.DefaultPath)) return;

        var table = resources.Load<LocalizationTable>(LocalizationTable.DefaultPath);
        var silent = new List<string>();
        foreach (var id in table.WordIds)
        {
            var any = false;
            foreach (var language in LanguageCodes.All)
                any |= table.TryGet(id, language, out _);
            if (!any) silent.Add(id);
        }
        Assert.Empty(silent);
    }
}
