using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The name of the region the device is in ("US"): the settings' override first, then the device
/// service, then the system locale.
/// </summary>
public static class DeviceRegion
{
    /// <summary>The skin that is only offered in the United States.</summary>
    public const string RegionLockedSkin = "patriot";

    public const string RegionLockedSkinRegion = "US";

    public static string NameOf(GameWorld world)
    {
        var overridden = PublisherSettings.Of(world).region;
        if (!string.IsNullOrEmpty(overridden)) return overridden;
        var service = world.Services.TryGet<IDeviceRegion>();
        if (service != null) return service.RegionName;
        return new SystemRegion().RegionName;
    }

    /// <summary>True where the region-locked skin is offered.</summary>
    public static bool AllowsRegionLockedSkin(GameWorld world) => NameOf(world) == RegionLockedSkinRegion;
}
