/*
 * Checks the device-facing services and the fakes that replace them in tests: region, clock,
 * Android bridge, haptics and network state. The region is parsed from a locale name unless a
 * setting overrides it, and the manual clock moves only when a test advances or sets it. The
 * recording bridge keeps a list of calls and holds UI work until it is told to run it. The last
 * class registers whole sets of services in a world and reads them back by interface, so
 * registration has to come before the lookup.
 */
namespace Haunt.Engine.Tests.Services;

public class DeviceRegionTests
{
    /// <summary>
    /// Both separators are accepted, anything from a dot or an at sign is dropped, and the result
    /// is upper case. A script part such as Hans is skipped and a numeric region such as 419 is
    /// kept. In C.UTF-8 the dash belongs to the encoding, so cutting at the dot has to come before
    /// looking for a region.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "US")]
    [InlineData("en-US", "US")]
    [InlineData("zh_CN.GB2312", "CN")]
    [InlineData("de_DE@euro", "DE")]
    [InlineData("zh-Hans-CN", "CN")]
    [InlineData("es-419", "419")]
    [InlineData("pt_br", "BR")]
    [InlineData("en", null)]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_region_is_the_country_part_of_the_locale(string? locale, string? region) =>
        Assert.Equal(region, SystemRegion.FromLocaleName(locale));

    /// <summary>
    /// The setting is trimmed and put in upper case, so " us " gives US.
    /// </summary>
    [Theory]
    [InlineData("US", "US")]
    [InlineData(" us ", "US")]
    [InlineData("cn", "CN")]
    public void An_override_replaces_the_locale(string setting, string expected) =>
        Assert.Equal(expected, new SystemRegion(setting).RegionName);

    /// <summary>
    /// The machine's own locale is not known here, so the expected value comes from an instance
    /// without a setting. A blank setting must count as none.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_override_keeps_the_locale(string? setting) =>
        Assert.Equal(new SystemRegion().RegionName, new SystemRegion(setting).RegionName);
}

public class ClockTests
{
    [Fact]
    public void A_stopwatch_counts_only_while_running()
    {
        var clock = new ManualClock();
        var watch = ClockStopwatch.StartNew(clock);
        clock.Advance(1.5);
        watch.Stop();
        // These ten seconds pass while the watch is stopped and must not be counted.
        clock.Advance(10);
        Assert.Equal(1500, watch.ElapsedMilliseconds);

        watch.Start();
        watch.Start(); // a second start must not move the starting point
        clock.Advance(0.5);
        // The 1500 ms from the first run are kept and 500 ms added.
        Assert.Equal(2000, watch.ElapsedMilliseconds);
        Assert.True(watch.IsRunning);

        // Unlike Start, Restart drops the 2000 ms gathered so far, and it leaves the watch
        // running.
        watch.Restart();
        clock.Advance(0.25);
        Assert.Equal(250, watch.ElapsedMilliseconds);
    }

    [Fact]
    public void Dates_and_the_monotonic_clock_move_together_but_only_forward()
    {
        var clock = new ManualClock(new DateTime(2024, 5, 1, 23, 59, 0, DateTimeKind.Utc), TimeSpan.FromHours(8));
        clock.Advance(TimeSpan.FromMinutes(2));

        // Two minutes past 23:59 crosses midnight, and Now adds the eight hour offset to give
        // 08:01. DateTime equality compares ticks and ignores the kind, so the expected values
        // need not state one.
        Assert.Equal(new DateTime(2024, 5, 2, 0, 1, 0), clock.UtcNow);
        Assert.Equal(new DateTime(2024, 5, 2, 8, 1, 0), clock.Now);
        Assert.Equal(120, clock.MonotonicSeconds, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(-1));

        // Changing the date (the player sets the system clock back) leaves play time alone.
        clock.SetUtcNow(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(120, clock.MonotonicSeconds, 6);
    }
}

public class AndroidBridgeFakeTests
{
    [Fact]
    public void Calls_are_recorded_in_order_with_their_arguments()
    {
        var bridge = new RecordingAndroidBridge();
        var activity = bridge.GetStaticObject("some.Player", "currentActivity")!;

        activity.Call("sendMessage", 3, "banner");
        bridge.BoolAnswers["getVideoFlag"] = true;

        // A bool call answers from BoolAnswers by method name and gives false when no answer was
        // set, as the next line shows.
        Assert.True(activity.CallBool("getVideoFlag"));
        Assert.False(activity.CallBool("getIntersFlag"));
        Assert.Same(activity, bridge.GetStaticObject("some.Player", "currentActivity"));
        // Assert.Collection demands exactly as many items as inspectors, so this also proves that
        // the two GetStaticObject lookups are not recorded as calls.
        Assert.Collection(bridge.Calls,
            c =>
            {
                Assert.Equal(("some.Player.currentActivity", "sendMessage"), (c.Target, c.Method));
                Assert.Equal(new object[] { 3, "banner" }, c.Args);
            },
            c => Assert.Equal("getVideoFlag", c.Method),
            c => Assert.Equal("getIntersFlag", c.Method));
    }

    [Fact]
    public void A_failing_device_call_throws_and_ui_work_waits_for_the_test()
    {
        var bridge = new RecordingAndroidBridge();
        // Failure is chosen by method name, so the lookup of the activity still works and only the
        // call throws.
        bridge.Failing.Add("getBigNativeFlag");
        var activity = bridge.GetStaticObject("some.Player", "currentActivity")!;
        Assert.Throws<InvalidOperationException>(() => activity.CallBool("getBigNativeFlag"));

        var ran = 0;
        // The work is queued and not run inline, so a test decides when the UI thread gets its
        // turn.
        bridge.RunOnUiThread(() => ran++);
        Assert.Equal(0, ran);
        Assert.Equal(1, bridge.PendingUiWork);
        bridge.RunUiWork();
        Assert.Equal(1, ran);
    }
}

public class PlatformServicesTests
{
    [Fact]
    public void The_desktop_set_keeps_what_the_host_registered_and_has_no_android_bridge()
    {
        using var world = new GameWorld();
        var region = new FixedRegion("JP");
        // Registered before the desktop set, which may only fill gaps: JP has to survive even
        // though the options ask for US.
        world.Services.Register<IDeviceRegion>(region);

        PlatformServices.RegisterDesktop(world, new DesktopServiceOptions { regionOverride = "US" });

        Assert.Same(region, world.Services.Get<IDeviceRegion>());
        Assert.IsType<DesktopHaptics>(world.Services.Get<IHaptics>());
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, world.Services.Get<INetworkReachability>().Reachability);
        Assert.IsType<DesktopUrlOpener>(world.Services.Get<IUrlOpener>());
        // TryGet is used because the absence of a bridge is a normal answer on the desktop.
        Assert.Null(world.Services.TryGet<IAndroidBridge>());
    }

    [Fact]
    public void Desktop_haptics_write_nothing_unless_asked()
    {
        using var world = new GameWorld();
        // Without a log passed in, playing leaves no trace. The world serves only to supply the
        // log that is compared here and below.
        new DesktopHaptics().Play(HapticType.HeavyImpact);
        Assert.Empty(world.Log.Lines);
        new DesktopHaptics(world.Log).Play(HapticType.Warning);
        Assert.Equal(["haptic: Warning"], world.Log.Lines);
    }

    [Fact]
    public void Test_fakes_are_registered_and_drivable()
    {
        using var world = new GameWorld();
        var fakes = PlatformServices.RegisterTestFakes(world, region: "CN");

        world.Services.Get<IHaptics>().Play(HapticType.LightImpact);
        // The returned fakes are the registered instances, so a change made here shows up through
        // the world's interface lookup.
        fakes.Network.Reachability = NetworkReachability.NotReachable;

        Assert.Equal([HapticType.LightImpact], fakes.Haptics.Played);
        Assert.Equal("CN", world.Services.Get<IDeviceRegion>().RegionName);
        Assert.Equal(NetworkReachability.NotReachable, world.Services.Get<INetworkReachability>().Reachability);
        Assert.Same(fakes.Android, world.Services.Get<IAndroidBridge>());
    }
}
