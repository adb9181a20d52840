namespace Haunt.Engine;

/// <summary>What the desktop's platform services are told by the command line or settings.</summary>
public sealed class DesktopServiceOptions
{
    /// <summary>Region code that replaces the locale's ("US"); null or empty keeps the locale's.</summary>
    public string? regionOverride;

    /// <summary>Write a log line for every haptic pulse (desktops have no motor to feel it).</summary>
    public bool logHaptics;
}

/// <summary>The fakes <see cref="PlatformServices.RegisterTestFakes"/> put in place, for the test to drive and read.</summary>
public sealed record TestPlatform(
    RecordingHaptics Haptics,
    FixedRegion Region,
    FakeNetworkReachability Network,
    RecordingUrlOpener Urls,
    ManualClock Clock,
    RecordingAndroidBridge Android);

/// <summary>Fills a world's <see cref="Services"/> with one consistent set of platform services.</summary>
public static class PlatformServices
{
    /// <summary>
    /// The desktop set: silent haptics, the locale's region (or the override), a local network, xdg-open for
    /// web addresses and the system clock. No Android bridge. Services already registered are kept, so a
    /// host can put its own in first.
    /// </summary>
    public static void RegisterDesktop(GameWorld world, DesktopServiceOptions? options = null)
    {
        options ??= new DesktopServiceOptions();
        var s = world.Services;
        if (!s.Has<IHaptics>()) s.Register<IHaptics>(new DesktopHaptics(options.logHaptics ? world.Log : null));
        if (!s.Has<IDeviceRegion>()) s.Register<IDeviceRegion>(new SystemRegion(options.regionOverride));
        if (!s.Has<INetworkReachability>()) s.Register<INetworkReachability>(new DesktopNetworkReachability());
        if (!s.Has<IUrlOpener>()) s.Register<IUrlOpener>(new DesktopUrlOpener(world.Log));
        if (!s.Has<IClock>()) s.Register<IClock>(SystemClock.Instance);
    }

    /// <summary>Registers a full set of fakes (replacing what was there) and hands them back.</summary>
    public static TestPlatform RegisterTestFakes(GameWorld world, string region = "US")
    {
        var platform = new TestPlatform(
            new RecordingHaptics(),
            new FixedRegion(region),
            new FakeNetworkReachability(),
            new RecordingUrlOpener(),
            new ManualClock(),
            new RecordingAndroidBridge());
        var s = world.Services;
        s.Register<IHaptics>(platform.Haptics);
        s.Register<IDeviceRegion>(platform.Region);
        s.Register<INetworkReachability>(platform.Network);
        s.Register<IUrlOpener>(platform.Urls);
        s.Register<IClock>(platform.Clock);
        s.Register<IAndroidBridge>(platform.Android);
        return platform;
    }
}
