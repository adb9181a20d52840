using System.Globalization;

namespace Haunt.Engine;

/// <summary>The device's current region as a two-letter code ("US", "CN"), or "" when it cannot be told.</summary>
public interface IDeviceRegion
{
    string RegionName { get; }
}

/// <summary>
/// The region of the machine's locale. A non-empty override (a command-line or settings value) wins, so a
/// tester can see another country's catalogue without changing the whole system's language.
/// </summary>
public sealed class SystemRegion : IDeviceRegion
{
    public SystemRegion(string? overrideRegion = null)
    {
        RegionName = Normalise(overrideRegion) ?? FromEnvironment() ?? "";
    }

    public string RegionName { get; }

    /// <summary>
    /// The region part of a locale name: "en_US.UTF-8", "en-US", "zh_CN@pinyin" and "zh-Hans-CN" give the
    /// country; a bare language ("en"), "C" or "POSIX" give null.
    /// </summary>
    public static string? FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.Split('_', '-');
        for (var i = parts.Length - 1; i >= 1; i--)
        {
            var p = parts[i];
            if (p.Length == 2 && char.IsAsciiLetter(p[0]) && char.IsAsciiLetter(p[1])) return p.ToUpperInvariant();
            if (p.Length == 3 && char.IsAsciiDigit(p[0]) && char.IsAsciiDigit(p[1]) && char.IsAsciiDigit(p[2])) return p; // UN M.49 ("es-419")
        }
        return null;
    }

    private static string? Normalise(string? region)
    {
        if (string.IsNullOrWhiteSpace(region)) return null;
        return region.Trim().ToUpperInvariant();
    }

    private static string? FromEnvironment()
    {
        // The POSIX variables are what the player set; .NET's culture falls back to invariant for "C" and
        // reports no region then, so read them first and in their order of precedence.
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var region = FromLocaleName(Environment.GetEnvironmentVariable(variable));
            if (region != null) return region;
        }
        var culture = CultureInfo.CurrentCulture;
        if (culture.Name.Length == 0) return null;
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName.ToUpperInvariant();
        }
        catch (ArgumentException)
        {
            return FromLocaleName(culture.Name);
        }
    }
}

/// <summary>Test fake: a region that the test sets.</summary>
public sealed class FixedRegion : IDeviceRegion
{
    public FixedRegion(string regionName) => RegionName = regionName;

    public string RegionName { get; set; }
}
