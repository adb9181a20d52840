/*
 * Covers the settings and small services that the rest of the game asks about its build and its
 * run: vibration, the one-time analytics flag, the auto-attack timer, the store channel and the
 * region. The static queries in GameTool and Version answer from the current world, so a test
 * first creates a world and stores or registers the values, then asks. VersionTests also checks
 * how a command line becomes PublisherSettings, and PublisherSetupTests checks that a host's raw
 * choices reach those same queries.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Publisher;

public class GameToolTests
{
    /// <summary>
    /// Only a stored 1, or no stored value, means on. The row with 2 shows that other numbers do
    /// not count as true.
    /// </summary>
    [Theory]
    [InlineData(null, true)] // never written: vibration is on
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void VibrationSwitchReadsTheStoredFlag(int? stored, bool expected)
    {
        using var world = PublisherWorld.Create();
        // A null row writes nothing, which leaves the key truly absent instead of storing a
        // default.
        if (stored is int v) world.Prefs().SetInt("IsVibrationOn", v);
        Assert.Equal(expected, GameTool.IsVirbal());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void HapticsPlayOnlyWhileVibrationIsOn(int switchValue, int pulses)
    {
        using var world = PublisherWorld.Create();
        // The cast relies on PublisherWorld.Create having registered the recording version of
        // IHaptics.
        var haptics = (RecordingHaptics)world.Services.Get<IHaptics>();
        world.Prefs().SetInt("IsVibrationOn", switchValue);
        GameTool.PlayHaptic(HapticType.HeavyImpact);
        Assert.Equal(pulses, haptics.Played.Count);
    }

    /// <summary>
    /// A bare GameWorld has no haptics set up by the publisher helper. There is no assertion: the
    /// test passes if the call does not throw.
    /// </summary>
    [Fact]
    public void HapticsWithoutAMotorAreSkipped()
    {
        using var world = new GameWorld();
        GameTool.PlayHaptic(HapticType.LightImpact);
    }

    /// <summary>
    /// The first call returns true, stores 1 and saves. Later calls only read, so the save count
    /// stays at 1.
    /// </summary>
    [Fact]
    public void OneTimeAnalyticsFlagIsTrueOnceAndFlushesTheStore()
    {
        using var world = PublisherWorld.Create();
        Assert.True(GameTool.IsUmEvent());
        Assert.Equal(1, world.Prefs().GetInt("IsUmEvent"));
        Assert.Equal(1, world.Prefs().SaveCount);
        Assert.False(GameTool.IsUmEvent());
        Assert.False(GameTool.IsUmEvent());
        Assert.Equal(1, world.Prefs().SaveCount);
    }

    [Fact]
    public void OneTimeAnalyticsFlagStaysSpentAcrossARestart()
    {
        var folder = Directory.CreateTempSubdirectory("haunt-umevent-").FullName;
        try
        {
            using (var world = new GameWorld())
            {
                // With WriteThrough off, the flag must not depend on single writes going straight
                // to disk: IsUmEvent has to save the store itself.
                world.Services.Register<IPreferences>(new FilePreferences(folder, world.Log) { WriteThrough = false });
                Assert.True(GameTool.IsUmEvent());
            }
            using (var restarted = new GameWorld())
            {
                restarted.Services.Register<IPreferences>(new FilePreferences(folder, restarted.Log));
                Assert.False(GameTool.IsUmEvent());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Only the upper end is limited: 3601 reads as 3600, while -5 comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3599, 3599)]
    [InlineData(3600, 3600)]
    [InlineData(3601, 3600)]
    [InlineData(int.MaxValue, 3600)]
    [InlineData(-5, -5)]
    public void AutoTimerReadsAreCappedAtAnHourAndTheCapIsKept(int set, int read)
    {
        using var world = PublisherWorld.Create();
        GameTool.AUTOTIMER = set;
        Assert.Equal(read, GameTool.AUTOTIMER);
        // Read after AUTOTIMER on purpose: seeing the same number here shows that the cap was
        // stored and not just applied to the returned value.
        Assert.Equal(read, GameTool.AutoTimer);
    }

    [Fact]
    public void SetAutoTimerAddsTenMinutesAndAnnouncesTheAutoAttack()
    {
        using var world = PublisherWorld.Create();
        // The listener has to be registered before SetAutoTimer, or the event would pass unheard.
        var listener = RecordingListener.On(ClientEventType.StartAutoAttack);
        GameTool.AutoTimer = 5;
        GameTool.SetAutoTimer();
        // 5 seconds plus 600 makes 605: the time is added to what is left and does not replace it.
        Assert.Equal(605, GameTool.AutoTimer);
        Assert.Single(listener.Got);
        Assert.Empty(listener.Got[0].param);
    }

    [Fact]
    public void RunValuesStartAtTheirDefaultsAndBelongToTheirRun()
    {
        using var first = PublisherWorld.Create();
        Assert.Equal(0, GameTool.Current_Level);
        Assert.Equal(3600, GameTool.GameTime);
        Assert.False(GameTool.IsOpenHealthSystem);
        GameTool.Current_Level = 7;

        using var second = PublisherWorld.Create();
        Assert.Equal(0, GameTool.Current_Level);
        // Going back to the first world brings back its 7, so the values are kept per run and were
        // not reset by the second one.
        first.MakeCurrent();
        Assert.Equal(7, GameTool.Current_Level);
    }
}

public class VersionTests
{
    [Theory]
    [InlineData(StoreChannel.Vivo, true, false, false, false)]
    [InlineData(StoreChannel.XiaoMi, false, true, false, false)]
    [InlineData(StoreChannel.Oppo, false, false, true, false)]
    [InlineData(StoreChannel.DouYin, false, false, false, true)]
    [InlineData(StoreChannel.NoAd, false, false, false, false)]
    [InlineData(StoreChannel.None, false, false, false, false)]
    public void AtMostOneChannelAnswersTrue(StoreChannel channel, bool vivo, bool xiaomi, bool oppo, bool douyin)
    {
        using var world = PublisherWorld.Create(channel);
        // Comparing the four answers as one tuple catches a channel that also answers for another.
        // NoAd has its own query, and for None all five are false.
        Assert.Equal((vivo, xiaomi, oppo, douyin), (Version.IsVivo(), Version.IsXiaoMi(), Version.IsOppo(), Version.IsDouYin()));
        Assert.Equal(channel == StoreChannel.NoAd, Version.IsNoAd());
    }

    [Fact]
    public void WithoutSettingsARunIsTheVivoDesktopBuild()
    {
        using var world = new GameWorld();
        Assert.True(Version.IsVivo());
        Assert.False(Version.IsEditor() || Version.IsAndroid() || Version.IsIPhone() || Version.IsTest() || Version.IsShowFPS());
    }

    /// <summary>
    /// Both "--channel noad" and "--channel=XiaoMi" are read, and the case of the name does not
    /// matter. Options meant for others, such as --windowed or --data-dir with its value, are
    /// passed over. Without --region the region stays null.
    /// </summary>
    [Theory]
    [InlineData(new string[0], StoreChannel.Vivo, null)]
    [InlineData(new[] { "--channel", "noad" }, StoreChannel.NoAd, null)]
    [InlineData(new[] { "--channel=XiaoMi", "--windowed" }, StoreChannel.XiaoMi, null)]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--channel", "douyin", "--region", "US" }, StoreChannel.DouYin, "US")]
    [InlineData(new[] { "--region=DE" }, StoreChannel.Vivo, "DE")]
    public void CommandLinePicksChannelAndRegion(string[] args, StoreChannel channel, string? region)
    {
        var settings = PublisherSettings.FromCommandLine(args);
        Assert.Equal(channel, settings.channel);
        Assert.Equal(region, settings.region);
    }

    /// <summary>
    /// In the last row --region is followed by another option, which must be reported as a missing
    /// value and not taken as the region.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--channel", "huawei" }, "Unknown channel \"huawei\"")]
    [InlineData(new[] { "--channel" }, "--channel needs a value")]
    [InlineData(new[] { "--region", "--channel", "vivo" }, "--region needs a value")]
    public void ABadCommandLineSaysWhatIsWrong(string[] args, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => PublisherSettings.FromCommandLine(args));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// NoAd decides before the platform does, so it gets its own interface even on Android. For the
    /// other channels listed, the platform picks the class.
    /// </summary>
    [Theory]
    [InlineData(StoreChannel.Vivo, BuildPlatform.Desktop, typeof(SDKInterfaceDefault))]
    [InlineData(StoreChannel.Vivo, BuildPlatform.Editor, typeof(SDKInterfaceDefault))]
    [InlineData(StoreChannel.NoAd, BuildPlatform.Desktop, typeof(SDKInterfaceNoAd))]
    [InlineData(StoreChannel.NoAd, BuildPlatform.Android, typeof(SDKInterfaceNoAd))]
    [InlineData(StoreChannel.Oppo, BuildPlatform.Android, typeof(SDKInterfaceAndroid))]
    [InlineData(StoreChannel.Vivo, BuildPlatform.IPhone, typeof(SDKInterfaceIOS))]
    public void TheChannelInterfaceFollowsTheBuild(StoreChannel channel, BuildPlatform platform, Type expected)
    {
        using var world = PublisherWorld.Create(channel, platform);
        // IsType wants exactly this class, so a subclass would not pass.
        Assert.IsType(expected, ChannelSdkInterface.Instance);
        Assert.Same(ChannelSdkInterface.Instance, ChannelSdkInterface.Instance);
    }
}

public class PublisherSetupTests
{
    [Fact]
    public void TheHostsChoicesReachTheBuildQueriesAndTheSkinsFile()
    {
        var folder = Directory.CreateTempSubdirectory("haunt-setup-").FullName;
        try
        {
            using var world = new GameWorld();
            // The choices are untidy on purpose: the channel is in capitals, the region has spaces
            // around it, and the folder ends in a slash that must not be doubled in the path
            // checked below.
            PublisherSetup.Register(world, folder + "/", channel: "OPPO", region: " US ");
            Assert.True(Version.IsOppo());
            Assert.True(DeviceRegion.AllowsRegionLockedSkin(world));
            // AutoInit comes after Register because the data path is taken from what Register set
            // up.
            var manager = GameDataManager.AutoInit(world);
            Assert.Equal(folder + "/iData.json", manager.itemsDataPath);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A missing channel falls back to Vivo, but a wrong one throws, so a typing mistake cannot
    /// quietly select the default store.
    /// </summary>
    [Fact]
    public void NoChannelMeansVivoAndAnUnknownOneIsRefused()
    {
        using var world = new GameWorld();
        Assert.Equal(StoreChannel.Vivo, PublisherSetup.Register(world, "/tmp/x", channel: null).channel);
        Assert.Throws<ArgumentException>(() => PublisherSetup.Register(world, "/tmp/x", channel: "apple"));
    }
}
