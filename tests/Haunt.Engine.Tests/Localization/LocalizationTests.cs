/*
 * Tests the text lookup in three areas: finding a word with its fallbacks, choosing and
 * remembering the language, and reading the JSON table. The lookup tests parse a small in-memory
 * table and pair it with a GameWorld whose log collects the warnings. The choice tests need no
 * words; they follow one number through a preference store, between ChooseStartLanguage and the
 * CurrentLanguage setter. The content tests use Parse for malformed tables and Attach for the
 * whole path from a content folder to a registered service.
 */
using Haunt.Engine.Tests.Content;

namespace Haunt.Engine.Tests.Localization;

/// <summary>
/// The lookup uses a member's name, not its number, as the word ID, so renaming a member here cuts
/// its link to the "id" in Texts.
/// </summary>
public enum TestWords
{
    Play,
    Settings,
    OnlyChinese,
}

public class LocalizationLookupTests
{
    /// <summary>
    /// The gaps carry the tests: Settings lacks Spanish, OnlyChinese lacks English, OnlyRussian
    /// lacks both English and Chinese, and Nothing is a known word without any text. Filling one in
    /// removes the fallback step that depends on it.
    /// </summary>
    private const string Texts = """
        [
          { "id": "Play", "zh": "开始", "en": "Play", "es": "Jugar" },
          { "id": "Settings", "en": "Settings", "zh": "设置" },
          { "id": "OnlyChinese", "zh": "只有中文" },
          { "id": "OnlyRussian", "ru": "Только" },
          { "id": "Nothing" }
        ]
        """;

    /// <summary>
    /// Returns the world as well, because the caller has to dispose it and reads the lookup's
    /// warnings from its log. With prefs left null there is no store to remember the language in.
    /// </summary>
    private static (Engine.Localization l, GameWorld world) Make(SupportedLanguages language, IPreferences? prefs = null)
    {
        var world = new GameWorld();
        return (new Engine.Localization(LocalizationTable.Parse(Texts, "Localization/Texts.json"), language, prefs, world.Log), world);
    }

    /// <summary>
    /// The English text of Settings is spelled like its ID, so its Spanish row gives the same
    /// string for either fallback; the warning checked in the next test says which one was shown.
    /// </summary>
    [Theory]
    [InlineData(SupportedLanguages.Chinese, "Play", "开始")]
    [InlineData(SupportedLanguages.Spanish, "Play", "Jugar")]
    [InlineData(SupportedLanguages.English, "Settings", "Settings")]
    [InlineData(SupportedLanguages.Spanish, "Settings", "Settings")]     // falls back to English first
    [InlineData(SupportedLanguages.English, "OnlyChinese", "只有中文")]   // then Chinese
    [InlineData(SupportedLanguages.Italian, "OnlyRussian", "Только")]    // then any language that has it
    [InlineData(SupportedLanguages.English, "Nothing", "Nothing")]        // no text at all: the ID
    [InlineData(SupportedLanguages.English, "Missing", "Missing")]        // no such word: the ID
    public void A_text_is_found_or_falls_back(SupportedLanguages language, string id, string expected)
    {
        var (l, world) = Make(language);
        using var _ = world;
        Assert.Equal(expected, l.Get(id));
    }

    /// <summary>
    /// Five lookups in Spanish give two warnings: the repeats of Settings and Missing add none, and
    /// Play has a Spanish text.
    /// </summary>
    [Fact]
    public void Each_gap_is_logged_once_per_word_and_language()
    {
        var (l, world) = Make(SupportedLanguages.Spanish);
        using var _ = world;
        l.Get("Settings");
        l.Get("Settings");
        l.Get("Missing");
        l.Get("Missing");
        l.Get("Play");
        // A new language makes the gap in Settings a new one, so the same word is reported a
        // second time.
        l.CurrentLanguage = SupportedLanguages.Italian;
        l.Get("Settings");

        // Compares the whole log, so an extra, missing or reordered warning fails too. The line
        // for an unknown word names no language, unlike the lines for a missing translation.
        Assert.Equal(
            [
                "warning: \"Settings\" has no Spanish text in Localization/Texts.json; showing the English one",
                "warning: there is no text for \"Missing\" in Localization/Texts.json; showing the ID",
                "warning: \"Settings\" has no Italian text in Localization/Texts.json; showing the English one",
            ],
            world.Log.Lines);
    }

    [Fact]
    public void Words_of_the_games_enumeration_are_looked_up_by_name()
    {
        var (l, world) = Make(SupportedLanguages.Chinese);
        using var _ = world;
        Assert.Equal("设置", l.Get(TestWords.Settings));
        Assert.Equal("开始", l[nameof(TestWords.Play)]);
    }
}

public class LanguageChoiceTests
{
    /// <summary>
    /// Of the three assignments only the first is a change. The second repeats the current value,
    /// and the third is refused with a log line, leaving Chinese in place.
    /// </summary>
    [Fact]
    public void Changing_the_language_raises_the_event_once_and_is_remembered()
    {
        using var world = new GameWorld();
        var prefs = new MemoryPreferences();
        var l = new Engine.Localization(LocalizationTable.Empty, SupportedLanguages.English, prefs, world.Log);
        var seen = new List<SupportedLanguages>();
        l.LanguageChanged += seen.Add;

        l.CurrentLanguage = SupportedLanguages.Chinese;
        l.CurrentLanguage = SupportedLanguages.Chinese;
        // A cast lets an enum hold a number it doesn't define, so the setter has to check the
        // value itself.
        l.CurrentLanguage = (SupportedLanguages)99;

        Assert.Equal([SupportedLanguages.Chinese], seen);
        Assert.Equal(SupportedLanguages.Chinese, l.CurrentLanguage);
        // The key and the number are written out here instead of taken from the constants, so
        // changing either one, which would lose choices already saved, fails the test.
        Assert.Equal(6, prefs.GetInt("LanguageSaveFile"));
        // Russian is passed as the system language so that Chinese can only come from the store.
        Assert.Equal(SupportedLanguages.Chinese, Engine.Localization.ChooseStartLanguage(prefs, SupportedLanguages.Russian));
        Assert.True(world.Log.Contains("99 is not a supported language"));
    }

    /// <summary>
    /// ChooseStartLanguage leaves -1 in an empty store, so picking the language already on screen
    /// must still replace it with 6. A setter that returned early on an equal value would lose the
    /// player's choice.
    /// </summary>
    [Fact]
    public void Choosing_the_language_already_shown_records_the_choice_without_an_event()
    {
        var prefs = new MemoryPreferences();
        var start = Engine.Localization.ChooseStartLanguage(prefs, SupportedLanguages.Chinese);
        var l = new Engine.Localization(LocalizationTable.Empty, start, prefs);
        var events = 0;
        l.LanguageChanged += _ => events++;

        l.CurrentLanguage = SupportedLanguages.Chinese;

        Assert.Equal(0, events);
        Assert.Equal((int)SupportedLanguages.Chinese, prefs.GetInt("LanguageSaveFile"));
    }

    [Fact]
    public void A_store_without_a_choice_is_marked_not_chosen()
    {
        var prefs = new MemoryPreferences();
        Assert.Equal(SupportedLanguages.Italian, Engine.Localization.ChooseStartLanguage(prefs, SupportedLanguages.Italian));
        // The default of 99 would come back if the key were absent, so -1 proves that the mark was
        // really written.
        Assert.Equal(-1, prefs.GetInt("LanguageSaveFile", 99));
    }

    /// <summary>
    /// A stored language wins over the system's: 34 gives Spanish although the system says Russian.
    /// The numbers -1 and 7 name no language and are passed over like an empty store.
    /// </summary>
    [Theory]
    [InlineData(-1, SupportedLanguages.Russian, SupportedLanguages.Russian)]
    [InlineData(null, SupportedLanguages.Russian, SupportedLanguages.Russian)]
    [InlineData(null, null, SupportedLanguages.English)]
    [InlineData(34, SupportedLanguages.Russian, SupportedLanguages.Spanish)]
    [InlineData(7, SupportedLanguages.Russian, SupportedLanguages.Russian)]   // a stored number that is no language
    public void The_start_language_is_the_stored_one_then_the_systems_then_english(int? stored, SupportedLanguages? system, SupportedLanguages expected)
    {
        var prefs = new MemoryPreferences();
        // The pattern matches only a non-null value, so null leaves the key absent, which is a
        // different case from a stored -1.
        if (stored is { } s) prefs.SetInt(Engine.Localization.LanguagePreferenceKey, s);
        Assert.Equal(expected, Engine.Localization.ChooseStartLanguage(prefs, system));
    }

    /// <summary>
    /// Only the part before the first separator counts, whether that is "_", "-", "." or "@":
    /// zh-Hant-TW gives zh. An unsupported language such as de, the "C" locale and an empty name
    /// give null, which ChooseStartLanguage accepts as no system language.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SupportedLanguages.Chinese)]
    [InlineData("zh-Hant-TW", SupportedLanguages.Chinese)]
    [InlineData("pt-BR", SupportedLanguages.Portuguese)]
    [InlineData("ca_ES@valencia", SupportedLanguages.Catalan)]
    [InlineData("es", SupportedLanguages.Spanish)]
    [InlineData("de_DE.UTF-8", null)]
    [InlineData("C", null)]
    [InlineData("", null)]
    public void The_system_language_comes_from_the_locale(string locale, SupportedLanguages? expected) =>
        Assert.Equal(expected, LanguageCodes.FromLocaleName(locale));

    /// <summary>
    /// Preferences hold these numbers too, so renumbering a language would turn a saved choice into
    /// another one. The comparison also fixes the order of LanguageCodes.All.
    /// </summary>
    [Fact]
    public void The_language_numbers_are_the_ones_scenes_store() =>
        Assert.Equal([5, 6, 10, 21, 28, 30, 34], LanguageCodes.All.Select(l => (int)l));
}

public class LocalizationContentTests
{
    /// <summary>
    /// Each row holds the JSON, the path to blame and a piece of the message. A missing id is
    /// blamed on the word object, a wrong one on the id itself, and a duplicate on the later entry.
    /// Codes are case-sensitive, so "EN" is refused.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        { """{ "id": "Play" }""", "$", "a list of words" },
        { """[ "Play" ]""", "$[0]", "a word object" },
        { """[ { "en": "Play" } ]""", "$[0]", "needs an \"id\"" },
        { """[ { "id": 3, "en": "Play" } ]""", "$[0].id", "needs an \"id\"" },
        { """[ { "id": "Play", "cn": "开始" } ]""", "$[0].cn", "not a language code" },
        { """[ { "id": "Play", "EN": "Play" } ]""", "$[0].EN", "not a language code" },
        { """[ { "id": "Play", "en": 1 } ]""", "$[0].en", "expected a text" },
        { """[ { "id": "Play", "en": "Play" }, { "id": "Play", "en": "Go" } ]""", "$[1].id", "already in the table" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_names_the_file_and_the_path(string json, string path, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => LocalizationTable.Parse(json, "Localization/Texts.json"));
        Assert.Equal(("Localization/Texts.json", path), (ex.File, ex.JsonPath));
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The preferences must be registered before Attach, which reads the start language from them;
    /// the stored Chinese then wins over the English system language.
    /// </summary>
    [Fact]
    public void Attach_loads_the_content_table_and_registers_it_in_the_language_chosen_before()
    {
        // The path is given without its extension. The text also has a trailing comma and a
        // "$note" key, which the parser must accept and not take for a language code.
        using var folder = new TempContentFolder().Write("Localization/Texts", """
            // comments are allowed
            [ { "id": "Play", "zh": "开始", "en": "Play", "$note": "the big button" }, ]
            """);
        using var world = Fixtures.World(folder.Root);
        var prefs = new MemoryPreferences();
        prefs.SetInt(Engine.Localization.LanguagePreferenceKey, (int)SupportedLanguages.Chinese);
        world.Services.Register<IPreferences>(prefs);

        var l = Engine.Localization.Attach(world, systemLanguage: SupportedLanguages.English);

        Assert.Same(l, world.Services.Get<Engine.Localization>());
        Assert.Equal(SupportedLanguages.Chinese, l.CurrentLanguage);
        Assert.Equal("开始", l.Get("Play"));
        // Counts words, not texts: one entry with two translations is 1.
        Assert.Equal(1, l.Table.Count);
    }

    /// <summary>
    /// A missing file is a warning and not an exception, unlike a malformed one. Attach still
    /// returns a working lookup, and the chosen language holds although there are no words.
    /// </summary>
    [Fact]
    public void Without_a_table_the_game_still_starts_and_shows_ids()
    {
        using var folder = new TempContentFolder();
        using var world = Fixtures.World(folder.Root);

        var l = Engine.Localization.Attach(world, systemLanguage: SupportedLanguages.Spanish);

        Assert.Equal("Play", l.Get("Play"));
        Assert.Equal(SupportedLanguages.Spanish, l.CurrentLanguage);
        Assert.True(world.Log.Contains("there is no text table Localization/Texts.json"));
    }
}
