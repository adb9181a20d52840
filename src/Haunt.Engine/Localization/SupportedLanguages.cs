namespace Haunt.Engine;

/// <summary>The languages the game's texts come in. The numbers are fixed: scenes and stored settings hold them.</summary>
public enum SupportedLanguages
{
    Catalan = 5,
    Chinese = 6,
    English = 10,
    Italian = 21,
    Portuguese = 28,
    Russian = 30,
    Spanish = 34,
}

/// <summary>The language codes of the text table ("zh", "en") and the system's language.</summary>
public static class LanguageCodes
{
    /// <summary>Every supported language, in the order lookups fall back through after English and Chinese.</summary>
    public static readonly SupportedLanguages[] All =
    [
        SupportedLanguages.Catalan, SupportedLanguages.Chinese, SupportedLanguages.English, SupportedLanguages.Italian,
        SupportedLanguages.Portuguese, SupportedLanguages.Russian, SupportedLanguages.Spanish,
    ];

    public static string Code(SupportedLanguages language) => language switch
    {
        SupportedLanguages.Catalan => "ca",
        SupportedLanguages.Chinese => "zh",
        SupportedLanguages.English => "en",
        SupportedLanguages.Italian => "it",
        SupportedLanguages.Portuguese => "pt",
        SupportedLanguages.Russian => "ru",
        SupportedLanguages.Spanish => "es",
        _ => "",
    };

    public static SupportedLanguages? FromCode(string code)
    {
        foreach (var l in All)
            if (string.Equals(Code(l), code, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    public static bool IsDefined(int value)
    {
        foreach (var l in All)
            if ((int)l == value) return true;
        return false;
    }

    /// <summary>The language of a locale name ("zh_CN.UTF-8", "pt-BR", "es"), or null when it is not one of ours.</summary>
    public static SupportedLanguages? FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var name = locale.Trim();
        var cut = name.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0) name = name[..cut];
        return name.Length == 2 ? FromCode(name) : null;
    }

    /// <summary>The language the player's system speaks, if it is one of ours.</summary>
    public static SupportedLanguages? FromSystem()
    {
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // The first variable that is set decides, as the C library does; "C" means no preference.
            return FromLocaleName(value);
        }
        return FromLocaleName(System.Globalization.CultureInfo.CurrentUICulture.Name);
    }
}
