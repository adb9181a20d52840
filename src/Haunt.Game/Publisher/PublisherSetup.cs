using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// What the host tells the publisher layer and the save data before the content is attached (the skins
/// holder is made while attaching and reads the data folder then).
/// </summary>
public static class PublisherSetup
{
    /// <summary>
    /// Registers the build profile and the data folder. <paramref name="channel"/> is a command-line
    /// channel name (null keeps vivo); an unknown name throws <see cref="ArgumentException"/> with a message
    /// for the player. <paramref name="region"/> overrides the device region ("US").
    /// </summary>
    public static PublisherSettings Register(GameWorld world, string dataFolder, string? channel = null, string? region = null,
        BuildPlatform platform = BuildPlatform.Desktop)
    {
        var settings = new PublisherSettings
        {
            channel = string.IsNullOrWhiteSpace(channel) ? StoreChannel.Vivo : PublisherSettings.ParseChannel(channel),
            platform = platform,
            region = string.IsNullOrWhiteSpace(region) ? null : region.Trim(),
        };
        world.Services.Register(settings);
        world.Services.Register(new PersistentDataPath(Path.TrimEndingDirectorySeparator(dataFolder)));
        return settings;
    }
}
