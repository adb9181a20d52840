using System.Globalization;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The store channel a build is made for; <see cref="NoAd"/> is the advert-free build.</summary>
public enum StoreChannel
{
    Vivo,
    XiaoMi,
    Oppo,
    DouYin,
    NoAd,
    None,
}

/// <summary>Where the game runs, as far as the publisher layer cares.</summary>
public enum BuildPlatform
{
    /// <summary>The desktop game: adverts are simulated by the publisher panels.</summary>
    Desktop,

    /// <summary>A developer's desktop editor run: also skips the shop's balance check.</summary>
    Editor,
    Android,
    IPhone,
}

/// <summary>
/// Which build this run pretends to be: channel and platform, plus a region override for testing the
/// region-locked skin. The desktop fills it from the command line (<c>--channel</c>, <c>--region</c>) and
/// registers it as a service; without one, a run is the vivo desktop build.
/// </summary>
public sealed class PublisherSettings
{
    public StoreChannel channel = StoreChannel.Vivo;
    public BuildPlatform platform = BuildPlatform.Desktop;
    public bool isTest = false;
    public bool isShowFPS = false;

    /// <summary>When set, the device region reads as this (e.g. "US"), whatever the system locale says.</summary>
    public string? region;

    private static readonly PublisherSettings Defaults = new();

    /// <summary>The world's settings, or the vivo desktop defaults when none are registered.</summary>
    public static PublisherSettings Of(GameWorld world) => world.Services.TryGet<PublisherSettings>() ?? Defaults;

    public static PublisherSettings Current => Of(GameWorld.RequireCurrent());

    /// <summary>A channel by its command-line name (case ignored): vivo, xiaomi, oppo, douyin, noad, none.</summary>
    public static StoreChannel ParseChannel(string name)
    {
        switch (name.Trim().ToLowerInvariant())
        {
            case "vivo": return StoreChannel.Vivo;
            case "xiaomi": return StoreChannel.XiaoMi;
            case "oppo": return StoreChannel.Oppo;
            case "douyin": return StoreChannel.DouYin;
            case "noad": return StoreChannel.NoAd;
            case "none": return StoreChannel.None;
            default:
                throw new ArgumentException(
                    string.Format(CultureInfo.InvariantCulture, "Unknown channel \"{0}\": use vivo, xiaomi, oppo, douyin, noad or none.", name),
                    nameof(name));
        }
    }

    /// <summary>
    /// Reads <c>--channel NAME</c> and <c>--region NAME</c> (also as <c>--channel=NAME</c>); other
    /// arguments are left for the host. A bad or missing value throws with a message fit for the player.
    /// </summary>
    public static PublisherSettings FromCommandLine(IReadOnlyList<string> args)
    {
        var settings = new PublisherSettings();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? value = null;
            string option;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                option = arg[..eq];
                value = arg[(eq + 1)..];
            }
            else
            {
                option = arg;
            }
            if (option is not ("--channel" or "--region")) continue;
            if (value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{option} needs a value.", nameof(args));
                value = args[++i];
            }
            if (option == "--channel") settings.channel = ParseChannel(value);
            else settings.region = value.Trim();
        }
        return settings;
    }
}
