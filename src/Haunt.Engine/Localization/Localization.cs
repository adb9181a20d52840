namespace Haunt.Engine;

/// <summary>
/// The texts the player reads, in the current language. A text missing in that language falls back to
/// English, then Chinese, then any language that has it, and a word missing altogether shows its ID; each
/// gap is logged once. Changing the language raises <see cref="LanguageChanged"/> and, with a preference
/// store, is remembered across launches. Texts already on screen keep what they show until they ask
/// again (the menu reloads its scene after a change); listeners of the event may refresh sooner.
/// </summary>
public sealed class Localization
{
    /// <summary>
    /// The stored-preference key that keeps the player's choice: an int, the language's number, or
    /// <see cref="NotChosen"/> (written the first time the key is found absent).
    /// </summary>
    public const string LanguagePreferenceKey = "LanguageSaveFile";

    public const int NotChosen = -1;

    private static readonly SupportedLanguages[] FallbackOrder = [SupportedLanguages.English, SupportedLanguages.Chinese];

    private readonly IPreferences? _preferences;
    private readonly Log? _log;
    private readonly HashSet<(string, SupportedLanguages)> _reported = new();
    private SupportedLanguages _current;

    /// <param name="table">The texts.</param>
    /// <param name="language">The language to start in.</param>
    /// <param name="preferences">Where a change of language is stored; null forgets it at exit.</param>
    /// <param name="log">Where gaps in the table are reported.</param>
    public Localization(LocalizationTable table, SupportedLanguages language, IPreferences? preferences = null, Log? log = null)
    {
        Table = table;
        _current = language;
        _preferences = preferences;
        _log = log;
    }

    public LocalizationTable Table { get; }

    /// <summary>Raised after the current language changed (not when set to the language it already is).</summary>
    public event Action<SupportedLanguages>? LanguageChanged;

    public SupportedLanguages CurrentLanguage
    {
        get => _current;
        set
        {
            if (!LanguageCodes.IsDefined((int)value))
            {
                _log?.Warning($"{(int)value} is not a supported language; the language stays {_current}");
                return;
            }
            // Choosing the language it already is still records the choice (the start may have been a guess).
            // The store writes through on its own; no flush here.
            if (_preferences != null && _preferences.GetInt(LanguagePreferenceKey, NotChosen) != (int)value)
                _preferences.SetInt(LanguagePreferenceKey, (int)value);
            if (value == _current) return;
            _current = value;
            LanguageChanged?.Invoke(value);
        }
    }

    /// <summary>The text of a word in the current language (see the class for what a gap gives).</summary>
    public string Get(string wordId) => Get(wordId, _current);

    /// <summary>The text of a word of the game's word enumeration (its name is the ID).</summary>
    public string Get<TWord>(TWord wordId) where TWord : struct, Enum => Get(WordNames<TWord>.Of(wordId), _current);

    public string this[string wordId] => Get(wordId, _current);

    public string Get(string wordId, SupportedLanguages language)
    {
        if (Table.TryGet(wordId, language, out var text)) return text;
        if (!Table.Contains(wordId))
        {
            Report(wordId, language, $"there is no text for \"{wordId}\" in {Table.File}; showing the ID");
            return wordId;
        }
        foreach (var fallback in FallbackOrder)
            if (TryFallback(wordId, language, fallback, out text)) return text;
        foreach (var fallback in LanguageCodes.All)
            if (TryFallback(wordId, language, fallback, out text)) return text;
        Report(wordId, language, $"the word \"{wordId}\" in {Table.File} has no text in any language; showing the ID");
        return wordId;
    }

    private bool TryFallback(string wordId, SupportedLanguages wanted, SupportedLanguages fallback, out string text)
    {
        if (fallback == wanted || !Table.TryGet(wordId, fallback, out text))
        {
            text = "";
            return false;
        }
        Report(wordId, wanted, $"\"{wordId}\" has no {wanted} text in {Table.File}; showing the {fallback} one");
        return true;
    }

    private void Report(string wordId, SupportedLanguages language, string line)
    {
        if (_log != null && _reported.Add((wordId, language))) _log.Warning(line);
    }

    /// <summary>
    /// The language to start in: the one the player chose before (stored), else the system's if we have it,
    /// else <paramref name="fallback"/>. A store without the key gets <see cref="NotChosen"/> written into it.
    /// </summary>
    public static SupportedLanguages ChooseStartLanguage(IPreferences? preferences, SupportedLanguages? systemLanguage, SupportedLanguages fallback = SupportedLanguages.English)
    {
        if (preferences != null)
        {
            if (!preferences.HasKey(LanguagePreferenceKey)) preferences.SetInt(LanguagePreferenceKey, NotChosen);
            var stored = preferences.GetInt(LanguagePreferenceKey, NotChosen);
            if (LanguageCodes.IsDefined(stored)) return (SupportedLanguages)stored;
        }
        return systemLanguage ?? fallback;
    }

    /// <summary>
    /// Loads the table (content/Localization/Texts.json unless told otherwise; a missing file gives an empty
    /// table and a warning, a broken one throws), picks the start language from the stored choice or the
    /// system, and registers the result in the world's services. Uses the world's <see cref="IPreferences"/> if any.
    /// </summary>
    public static Localization Attach(GameWorld world, string path = LocalizationTable.DefaultPath, SupportedLanguages? systemLanguage = null)
    {
        LocalizationTable table;
        if (world.HasResources && world.Resources.Exists(path)) table = world.Resources.Load<LocalizationTable>(path);
        else
        {
            world.Log.Warning($"there is no text table {ContentJson.DisplayName(path)}; texts show their IDs");
            table = LocalizationTable.Empty;
        }
        var prefs = world.Services.TryGet<IPreferences>();
        var start = ChooseStartLanguage(prefs, systemLanguage ?? LanguageCodes.FromSystem());
        var localization = new Localization(table, start, prefs, world.Log);
        world.Services.Register(localization);
        return localization;
    }

    // Enum names without a ToString per lookup.
    private static class WordNames<TWord> where TWord : struct, Enum
    {
        private static readonly Dictionary<TWord, string> Names = Build();

        public static string Of(TWord value) => Names.TryGetValue(value, out var n) ? n : value.ToString();

        private static Dictionary<TWord, string> Build()
        {
            var d = new Dictionary<TWord, string>();
            foreach (var v in Enum.GetValues<TWord>()) d.TryAdd(v, v.ToString());
            return d;
        }
    }
}
