/*
 * Checks the facade that turns the game's advert requests into calls on a store channel, along
 * with its timers, its play-time limit and its handling of pause and resume. Most tests install a
 * RecordingChannel, call the facade and compare the recorded calls. Two kinds of time are
 * involved: running frames moves delays, cool-downs and countdowns, while the play time and the
 * return-advert window follow the manual clock. SDKManager, ChannelSdkInterface, GameTool and
 * TimerTool are reached statically, so each test that uses them creates its world first. The
 * desktop tests keep the built-in channel, which answers with events for simulated panels.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Publisher;

public class SDKManagerTests
{
    [Fact]
    public void TheFacadeLivesOnAPersistentObjectWithItsDeviceReceiver()
    {
        using var world = PublisherWorld.Create();
        // Reading Instance creates the facade when there is none yet, and with it the second
        // object that receives the device's messages.
        var sdk = SDKManager.Instance;
        Assert.Same(sdk, SDKManager.Instance);
        Assert.Equal("SDKManager", sdk.GameObject.Name);
        Assert.NotNull(world.Find("BrindleReceive")?.GetComponent<ChannelSdkCallback>());

        // Switching scenes and running a frame would remove an ordinary object. Instance must
        // still give the same facade, or its timers and pending requests would be lost.
        world.Scenes.CreateEmpty("next level");
        HeadlessRunner.RunFrames(world, 1);
        Assert.False(sdk.IsDestroyed);
        Assert.Same(sdk, SDKManager.Instance);
    }

    /// <summary>
    /// Frames last a sixtieth of a second: 47 of them make 0.783 s and 50 make 0.833 s, on either
    /// side of the 0.8 s delay. The delay has to run on unscaled time, since a time scale of 0
    /// would hold a scaled one for ever.
    /// </summary>
    [Fact]
    public void InterstitialIsAskedForOnce0Point8RealSecondsAfterTheRequestEvenWhilePaused()
    {
        using var world = PublisherWorld.Create();
        var (sdk, channel) = world.WithRecordingChannel();
        world.Time.TimeScale = 0f; // a paused game: scaled time stands still

        sdk.ShowInters();
        sdk.ShowInters(); // the second in the same frame is refused
        HeadlessRunner.RunFrames(world, 47); // 0.783 s
        Assert.Equal(0, channel.Count("ShowInters"));

        HeadlessRunner.RunFrames(world, 3); // past 0.8 s
        Assert.Equal(1, channel.Count("ShowInters"));
        Assert.False(sdk.IntersPending);

        // Two more seconds show that the request was used up and is not repeated.
        HeadlessRunner.RunFrames(world, 120);
        Assert.Equal(1, channel.Count("ShowInters"));
    }

    /// <summary>
    /// On Vivo the facade accepts a new request one frame after the last. The new one replaces the
    /// request still waiting and does not queue behind it, so two accepted requests end in a single
    /// call.
    /// </summary>
    [Fact]
    public void InterstitialCoolDownEndsTheNextFrameOnVivo()
    {
        using var world = PublisherWorld.Create();
        var (sdk, channel) = world.WithRecordingChannel();

        sdk.ShowInters();
        Assert.False(sdk.CanShowInters);
        HeadlessRunner.RunFrames(world, 1);
        Assert.True(sdk.CanShowInters);
        sdk.ShowInters();
        HeadlessRunner.RunSeconds(world, 1f);
        Assert.Equal(1, channel.Count("ShowInters")); // the first was superseded before its delay ran out
    }

    /// <summary>
    /// The channel is not ready here, and the request must not linger until it is: IntersPending
    /// has to be false afterwards, as after a request that was sent.
    /// </summary>
    [Fact]
    public void AnInterstitialThatIsNotReadyIsDroppedAfterTheDelay()
    {
        using var world = PublisherWorld.Create();
        var (sdk, channel) = world.WithRecordingChannel();
        channel.intersFlag = false;
        sdk.ShowInters();
        HeadlessRunner.RunSeconds(world, 1f);
        Assert.Equal(0, channel.Count("ShowInters"));
        Assert.False(sdk.IntersPending);
    }

    /// <summary>
    /// An accepted banner request makes two calls, first hiding the big native advert and then
    /// showing the banner. The refused one makes neither, so the list has two entries and not three
    /// or four.
    /// </summary>
    [Fact]
    public void TwoBannerRequestsInOneFrameSendOneAndTheNextFrameMayAskAgain()
    {
        using var world = PublisherWorld.Create();
        var (sdk, channel) = world.WithRecordingChannel();

        sdk.ShowBanner("0");
        sdk.ShowBanner("0");
        Assert.Equal(["hideBigNative", "ShowBanner:0"], channel.Calls);

        HeadlessRunner.RunFrames(world, 1);
        sdk.ShowBanner("0");
        Assert.Equal(2, channel.Count("ShowBanner:0"));
    }

    /// <summary>
    /// The first banner goes out at 0 s, the request at 14.9 s is refused and the one at 15.1 s is
    /// accepted. This also shows that a refused request does not restart the wait: counted from
    /// 14.9 s, the last one would come only 0.2 s later.
    /// </summary>
    [Fact]
    public void DouYinKeepsBannersAndInterstitialsFifteenSecondsApart()
    {
        using var world = PublisherWorld.Create(StoreChannel.DouYin);
        var (sdk, channel) = world.WithRecordingChannel();
        Assert.Equal(15f, SDKManager.mShowBannerOffestTime);
        Assert.Equal(15f, SDKManager.mShowIntersOffestTime);

        sdk.ShowBanner("0");
        HeadlessRunner.RunSeconds(world, 14.9f);
        sdk.ShowBanner("0");
        Assert.Equal(1, channel.Count("ShowBanner:0"));
        HeadlessRunner.RunSeconds(world, 0.2f);
        sdk.ShowBanner("0");
        Assert.Equal(2, channel.Count("ShowBanner:0"));
    }

    /// <summary>
    /// The two calls are the same as those of ShowBanner("0"), and showBigNative is never sent to
    /// the channel.
    /// </summary>
    [Fact]
    public void OnVivoTheBigNativeAdvertIsABanner()
    {
        using var world = PublisherWorld.Create(StoreChannel.Vivo);
        var (sdk, channel) = world.WithRecordingChannel();
        sdk.ShowBigNative();
        Assert.Equal(["hideBigNative", "ShowBanner:0"], channel.Calls);
    }

    /// <summary>
    /// Readiness is asked before the banner is hidden. When the advert is not ready there is no
    /// call at all, so a banner already on screen stays.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "HideBanner", "showBigNative" })]
    [InlineData(false, new string[0])]
    public void ElsewhereTheBigNativeAdvertReplacesTheBannerWhenReady(bool ready, string[] calls)
    {
        using var world = PublisherWorld.Create(StoreChannel.Oppo);
        var (sdk, channel) = world.WithRecordingChannel();
        channel.bigNativeFlag = ready;
        sdk.ShowBigNative();
        Assert.Equal(calls, channel.Calls);
    }

    [Fact]
    public void ARewardedVideoPausesTheGameThenAsksTheChannel()
    {
        using var world = PublisherWorld.Create();
        var (sdk, channel) = world.WithRecordingChannel();
        var events = new List<string>();
        var listener = RecordingListener.On(ClientEventType.ReturnGame, ClientEventType.PauseGame, ClientEventType.OpenNoAdTip);
        // Each event is noted together with the channel calls made up to that moment. Nothing
        // after "then" proves that both events came before the channel was asked.
        listener.onEvent = t => events.Add(t + " then " + string.Join(",", channel.Calls));

        sdk.ShowReward();

        Assert.Equal(["ReturnGame then ", "PauseGame then "], events);
        Assert.Equal(["ShowReward"], channel.Calls);
    }

    /// <summary>
    /// Only the tip may be dispatched. A PauseGame here would stop the game for a video that never
    /// plays.
    /// </summary>
    [Fact]
    public void ARewardedVideoThatIsNotReadyOffersTheNoAdTip()
    {
        using var world = PublisherWorld.Create();
        var (sdk, channel) = world.WithRecordingChannel();
        channel.videoFlag = false;
        var listener = RecordingListener.On(ClientEventType.ReturnGame, ClientEventType.PauseGame, ClientEventType.OpenNoAdTip);
        sdk.ShowReward();
        Assert.Equal([ClientEventType.OpenNoAdTip], listener.Types);
        Assert.Empty(channel.Calls);
    }

    /// <summary>
    /// The network is checked before the readiness of the video. With a network, the rewarded
    /// request ends in the tip because videoFlag is false, while the hidden video still goes out
    /// because its own flag stays true.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void VideosNeedANetworkAndWithoutOneNothingHappensAtAll(NetworkReachability reach, bool asked)
    {
        using var world = PublisherWorld.Create();
        var (sdk, channel) = world.WithRecordingChannel();
        world.Network().Reachability = reach;
        channel.videoFlag = false; // without a network not even the no-advert tip appears
        var listener = RecordingListener.On(ClientEventType.ReturnGame, ClientEventType.PauseGame, ClientEventType.OpenNoAdTip);
        channel.OnRewardVideo = _ => Assert.Fail("no result may come without a request");

        sdk.ShowReward();
        sdk.ShowHiddenVideo();

        Assert.Equal(asked, listener.Types.Contains(ClientEventType.OpenNoAdTip));
        Assert.Equal(asked ? ["ShowHiddenVideo"] : [], channel.Calls);
    }

    /// <summary>
    /// The built-in iPhone channel is used here, not a recorder. The request must return without an
    /// exception and without the events that accompany a video.
    /// </summary>
    [Fact]
    public void OnIPhoneAHiddenVideoRequestIsQuietlySkipped()
    {
        using var world = PublisherWorld.Create(StoreChannel.Vivo, BuildPlatform.IPhone);
        var listener = RecordingListener.On(ClientEventType.ReturnGame, ClientEventType.PauseGame);
        SDKManager.Instance.ShowHiddenVideo();
        Assert.Empty(listener.Got);
    }

    /// <summary>
    /// Unlike a rewarded video, a hidden one that is not ready brings up no tip.
    /// </summary>
    [Fact]
    public void AHiddenVideoThatIsNotReadyDoesNothing()
    {
        using var world = PublisherWorld.Create();
        var (sdk, channel) = world.WithRecordingChannel();
        channel.hiddenVideoFlag = false;
        var listener = RecordingListener.On(ClientEventType.ReturnGame, ClientEventType.PauseGame, ClientEventType.OpenNoAdTip);
        sdk.ShowHiddenVideo();
        Assert.Empty(listener.Got);
        Assert.Empty(channel.Calls);
    }

    /// <summary>
    /// The device's answer arrives as a JSON message on the receiver object and is handed to
    /// OnRewardVideo whatever its code, which is why one call is expected in each row. The callback
    /// decides on the whole string, so "11" and " 1" grant nothing.
    /// </summary>
    [Theory]
    [InlineData("1", 25)]
    [InlineData("0", 0)]
    [InlineData("", 0)]
    [InlineData("11", 0)]
    [InlineData(" 1", 0)]
    public void ADeviceResultGrantsTheRewardOnlyForCodeOne(string code, int coins)
    {
        using var world = PublisherWorld.Create(StoreChannel.Oppo, BuildPlatform.Android);
        var (sdk, channel) = world.WithRecordingChannel();
        var granted = 0;
        var calls = 0;
        channel.OnRewardVideo = c =>
        {
            calls++;
            if (c == "1") granted += 25;
        };
        sdk.ShowReward();

        world.Find("BrindleReceive")!.SendMessage("recieveMessageFromAndroid",
            System.Text.Json.JsonSerializer.Serialize(new { type = 7, msg = code }));

        Assert.Equal(1, calls);
        Assert.Equal(coins, granted);
    }

    /// <summary>
    /// A result is delivered only when a callback is set and a request is waiting. The first two
    /// calls each lack one of these and must be harmless; the third one reports "1".
    /// </summary>
    [Fact]
    public void TheSimulatedPanelReportsAWatchedVideoForTheRequestWaiting()
    {
        using var world = PublisherWorld.Create();
        var (sdk, channel) = world.WithRecordingChannel();
        sdk.RewardVideoCallBack(); // no slot yet: nothing
        string? got = null;
        channel.OnRewardVideo = c => got = c;
        sdk.RewardVideoCallBack(); // no request yet: nothing
        Assert.Null(got);
        sdk.ShowReward();
        sdk.RewardVideoCallBack();
        Assert.Equal("1", got);
    }

    /// <summary>
    /// No frames run between the request and the check, so the reward comes inside ShowReward
    /// itself. Events and reward go into one list to show that the pause comes first.
    /// </summary>
    [Fact]
    public void TheAdvertFreeBuildRewardsAtOnceAfterPausing()
    {
        using var world = PublisherWorld.Create(StoreChannel.NoAd);
        var order = new List<string>();
        var listener = RecordingListener.On(ClientEventType.ReturnGame, ClientEventType.PauseGame);
        listener.onEvent = t => order.Add(t.ToString());
        ChannelSdkInterface.Instance.OnRewardVideo = c => order.Add("reward " + c);

        SDKManager.Instance.ShowReward();

        Assert.Equal(["ReturnGame", "PauseGame", "reward 1"], order);
    }

    /// <summary>
    /// The ten seconds count from the last splash. With that splash at 0 s, a resume at 9.9 s
    /// brings an interstitial and one at 10.1 s a splash again. If the interstitial reset the time,
    /// the last resume would bring another interstitial. No frames run here, so this interstitial
    /// does not wait for the 0.8 s delay.
    /// </summary>
    [Fact]
    public void OnVivoTheFirstResumeArmsTheSplashLaterOnesShowItAndWithinTenSecondsAnInterstitial()
    {
        using var world = PublisherWorld.Create(StoreChannel.Vivo);
        var (sdk, channel) = world.WithRecordingChannel();

        sdk.OnApplicationPause(true); // pausing never shows anything
        sdk.OnApplicationPause(false);
        Assert.Empty(channel.Calls);

        sdk.OnApplicationPause(false);
        Assert.Equal(["ShowSplash"], channel.Calls);

        world.Clock().Advance(9.9);
        sdk.OnApplicationPause(false);
        Assert.Equal(["ShowSplash", "ShowInters"], channel.Calls);

        world.Clock().Advance(0.2); // 10.1 s after the splash: the interstitial did not move its time
        sdk.OnApplicationPause(false);
        Assert.Equal(["ShowSplash", "ShowInters", "ShowSplash"], channel.Calls);
    }

    /// <summary>
    /// The video silences exactly one resume, the one that ends it. The next resume behaves as
    /// usual and shows the splash that was armed at the start.
    /// </summary>
    [Fact]
    public void ComingBackFromAVideoShowsNoReturnAdvert()
    {
        using var world = PublisherWorld.Create(StoreChannel.Vivo);
        var (sdk, channel) = world.WithRecordingChannel();
        sdk.OnApplicationPause(false); // arms the splash
        sdk.ShowReward();
        channel.Calls.Clear();

        sdk.OnApplicationPause(false);
        Assert.Empty(channel.Calls);
        sdk.OnApplicationPause(false);
        Assert.Equal(["ShowSplash"], channel.Calls);
    }

    [Fact]
    public void AVideoAskedForInTheFacadesFirstFrameStillSilencesTheReturnAdvert()
    {
        // WithRecordingChannel is not used because it runs a frame; here the video has to be
        // requested before the facade has had one.
        using var world = PublisherWorld.Create(StoreChannel.XiaoMi);
        ChannelSdkInterface.Install(world, new RecordingChannel());
        SDKManager.Instance.ShowReward(); // before any frame ran
        Assert.False(TimerTool.IsFirstShowInters);
    }

    /// <summary>
    /// The first resume on this channel shows an advert at once and needs no earlier one to arm it.
    /// A hidden video silences the resume after it just as a rewarded one does.
    /// </summary>
    [Fact]
    public void OnXiaomiTheFirstResumeShowsAnInterstitialButNotAfterAVideo()
    {
        using var world = PublisherWorld.Create(StoreChannel.XiaoMi);
        var (sdk, channel) = world.WithRecordingChannel();
        sdk.OnApplicationPause(false);
        Assert.Equal(["ShowInters"], channel.Calls);

        sdk.ShowHiddenVideo();
        channel.Calls.Clear();
        sdk.OnApplicationPause(false);
        Assert.Empty(channel.Calls);
    }

    [Fact]
    public void WithTheLimitOnAMinorIsToldEveryTenSecondsOnceTheHourIsPlayed()
    {
        using var world = PublisherWorld.Create();
        // This is stored before the facade is created, because creating it already reads the
        // setting: the flag is checked below without a frame or a call to Init.
        world.Prefs().SetString("nonage", "true");
        var sdk = SDKManager.Instance;
        Assert.True(GameTool.IsOpenHealthSystem);
        var listener = RecordingListener.On(ClientEventType.OpenNonAge);

        // Frames do not move the manual clock, so the played time stays at 3599 s while the
        // ten-second check comes round. Adding one second makes exactly 3600, which already counts
        // as the full hour.
        world.Clock().Advance(3599);
        HeadlessRunner.RunSeconds(world, 10.1f);
        Assert.Empty(listener.Got); // a second short of the hour

        world.Clock().Advance(1);
        HeadlessRunner.RunSeconds(world, 10.1f);
        Assert.Single(listener.Got);
        // The notice repeats while the time stays over the limit, once for each further ten
        // seconds.
        HeadlessRunner.RunSeconds(world, 10.1f);
        Assert.Equal(2, listener.Got.Count);
    }

    /// <summary>
    /// The stored text is compared exactly, case included, so "True" leaves the limit off just as
    /// an empty text does.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("false", false)]
    [InlineData("True", false)]
    [InlineData("true", true)]
    public void TheLimitIsOnOnlyWhenTheStoreSaysExactlyTrue(string stored, bool on)
    {
        using var world = PublisherWorld.Create();
        world.Prefs().SetString("nonage", stored);
        SDKManager.Instance.Init();
        Assert.Equal(on, GameTool.IsOpenHealthSystem);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 61.9 s reads as 61, and 62.1 s as 62. The call to Init
    /// in between must not move the start, or the last reading would be 0.
    /// </summary>
    [Fact]
    public void PlayTimeCountsInWholeSecondsFromTheFacadeStartAndIsNeverRestarted()
    {
        using var world = PublisherWorld.Create();
        var sdk = SDKManager.Instance;
        world.Clock().Advance(61.9);
        Assert.Equal(61, sdk.GetTime());
        sdk.Init();
        world.Clock().Advance(0.2);
        Assert.Equal(62, sdk.GetTime());
    }

    /// <summary>
    /// A host may report a pause before the facade exists, and that call must do nothing. Later the
    /// first resume arms the splash and the second shows it, so one call is expected from two
    /// resumes. Had the early call been counted, there would be two splashes.
    /// </summary>
    [Fact]
    public void TheHostsPauseAndResumeReachTheFacadeOnceThereIsOne()
    {
        using var world = PublisherWorld.Create(StoreChannel.Oppo);
        SDKManager.NotifyApplicationPause(world, false); // no facade yet: nothing to do
        var (_, channel) = world.WithRecordingChannel();
        SDKManager.NotifyApplicationPause(world, true);
        SDKManager.NotifyApplicationPause(world, false);
        SDKManager.NotifyApplicationPause(world, false);
        Assert.Equal(["ShowSplash"], channel.Calls);
    }

    /// <summary>
    /// Each tick lowers the counter first and then reports it, so 2 gives "00:01" and then "00:00".
    /// Reaching zero sends StopAutoAttack after that last report. With a second between ticks, two
    /// of them fit into 1.5 s only because the first comes early.
    /// </summary>
    [Fact]
    public void TheAutoTimerTicksOncePerSecondAndStopsAtZero()
    {
        using var world = PublisherWorld.Create();
        _ = SDKManager.Instance;
        HeadlessRunner.RunFrames(world, 1);
        var listener = RecordingListener.On(ClientEventType.RefeshAutoTimer, ClientEventType.StopAutoAttack);
        GameTool.AutoTimer = 2;

        HeadlessRunner.RunSeconds(world, 1.5f);

        Assert.Equal(ClientEventType.RefeshAutoTimer, listener.Got[0].type);
        Assert.Equal("00:01", listener.Got[0].param[0]);
        Assert.Equal("00:00", listener.Got[1].param[0]);
        Assert.Equal(ClientEventType.StopAutoAttack, listener.Got[2].type);
        Assert.Contains("停止自动攻击", world.Log.Lines);
        // Three more seconds without an event show that the counter does not go on below zero.
        HeadlessRunner.RunSeconds(world, 3f);
        Assert.Equal(3, listener.Got.Count);
    }

    /// <summary>
    /// The value is lowered before it is told: 61 is never announced, and the first text is 60 s,
    /// "01:00". The extra 0.05 s leaves room for the second tick to fall inside the run.
    /// </summary>
    [Fact]
    public void TheAdvertCountdownTellsTheTimeLeftEverySecond()
    {
        using var world = PublisherWorld.Create();
        _ = SDKManager.Instance;
        HeadlessRunner.RunFrames(world, 1);
        var listener = RecordingListener.On(ClientEventType.SetTimer);
        GameTool.ADTime = 61;

        HeadlessRunner.RunSeconds(world, 2.05f);

        Assert.Equal(["01:00", "00:59"], listener.Got.Select(g => (string)g.param[0]));
        Assert.Equal(59, GameTool.ADTime);
    }

    /// <summary>
    /// Minutes are not carried over into hours: 3600 s is "60:00". Two digits are only the minimum
    /// width, so 6001 s, which is 100 minutes and 1 second, gives "100:01".
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "60:00")]
    [InlineData(6001, "100:01")]
    public void ClockTextsAreTwoDigitMinutesAndSeconds(int seconds, string text) =>
        Assert.Equal(text, SDKManager.FormatClock("{0:D2}:{1:D2}", seconds));

    /// <summary>
    /// These requests meet no delay, since the channel has them without a frame being run.
    /// CallSpecialFunc takes no argument; the function name in the expected entry is supplied by
    /// the facade.
    /// </summary>
    [Fact]
    public void ForwardedRequestsReachTheChannelAsTheyAre()
    {
        using var world = PublisherWorld.Create();
        var (sdk, channel) = world.WithRecordingChannel();
        sdk.UmCustomeEvent("event_5");
        sdk.OpenMoreGame();
        sdk.Exit();
        sdk.CallSpecialFunc();
        sdk.ShowBigNativeInters();
        sdk.HidenBanner();
        sdk.HidenBigNative();
        Assert.Equal(["UmCustomEvent:event_5", "OpenMoreGame", "Exit", "CallSpecialFinc:openProtectionServiceWindow",
            "showNativeInters", "HideBanner", "hideBigNative"], channel.Calls);
    }
}

public class DesktopChannelTests
{
    /// <summary>
    /// The channel is called directly here, without the facade and its cool-downs. Banner and big
    /// native adverts share the same pair of events, so a single simulated banner stands for both.
    /// </summary>
    [Theory]
    [InlineData("ShowBanner", ClientEventType.OpenBanner)]
    [InlineData("showBigNative", ClientEventType.OpenBanner)]
    [InlineData("HideBanner", ClientEventType.HiddenBanner)]
    [InlineData("hideBigNative", ClientEventType.HiddenBanner)]
    [InlineData("ShowInters", ClientEventType.OpenInters)]
    [InlineData("ShowReward", ClientEventType.OpenRewardVideo)]
    public void RequestsOpenTheSimulatedPanels(string request, ClientEventType opens)
    {
        using var world = PublisherWorld.Create();
        var channel = ChannelSdkInterface.Instance;
        // No recorder was installed, so a desktop world has to come with the built-in channel.
        Assert.IsType<SDKInterfaceDefault>(channel);
        var listener = RecordingListener.On(ClientEventType.OpenBanner, ClientEventType.HiddenBanner, ClientEventType.OpenInters, ClientEventType.OpenRewardVideo);
        // ShowBanner needs a lambda for its argument; the others fit Action as they are. The last
        // arm takes "ShowReward", and would also take a misspelt name, which the check of the log
        // line would then catch.
        Action act = request switch
        {
            "ShowBanner" => () => channel.ShowBanner("0"),
            "showBigNative" => channel.showBigNative,
            "HideBanner" => channel.HideBanner,
            "hideBigNative" => channel.hideBigNative,
            "ShowInters" => channel.ShowInters,
            _ => channel.ShowReward,
        };
        act();
        Assert.Equal([opens], listener.Types);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("SDK: " + request, StringComparison.Ordinal));
    }

    [Fact]
    public void EveryFlagIsReadyAndTheProtectionServiceIsOnlyLogged()
    {
        using var world = PublisherWorld.Create();
        var sdk = SDKManager.Instance;
        Assert.True(sdk.IsVideoFlag() && sdk.IsInterFlag() && sdk.IsBigNativeFlag() && sdk.IsNativeIntersFlag());
        Assert.True(ChannelSdkInterface.Instance.getHiddenVideoFlag());
        // The channel itself throws for a special function. The facade's CallSpecialFunc below
        // must keep that exception from its caller, so the test passes simply by getting past that
        // line.
        Assert.Throws<NotImplementedException>(() => ChannelSdkInterface.Instance.CallSpecialFinc("x"));
        sdk.CallSpecialFunc(); // the settings button must not break the game
    }

    /// <summary>
    /// Follows the whole desktop path: the facade asks the channel, the channel dispatches
    /// OpenRewardVideo, the listener plays the panel's part, and the facade hands "1" to
    /// OnRewardVideo.
    /// </summary>
    [Fact]
    public void OnTheDesktopAWatchedSimulatedVideoRewardsThroughTheFacade()
    {
        using var world = PublisherWorld.Create();
        var panel = RecordingListener.On(ClientEventType.OpenRewardVideo);
        var rewards = 0;
        ChannelSdkInterface.Instance.OnRewardVideo = c =>
        {
            if (c == "1") rewards++;
        };
        // This runs while ShowReward is still on the stack. The facade must therefore note the
        // request as waiting before it asks the channel, because a result without a waiting
        // request is ignored and no reward would come.
        panel.onEvent = _ => SDKManager.Instance.RewardVideoCallBack(); // the panel's close button

        SDKManager.Instance.ShowReward();

        Assert.Equal(1, rewards);
    }
}
