/*
 * Drives the publisher's panels and buttons as a player or the game would, and checks what becomes
 * visible, what is dispatched and what stays unchanged. Tests of the shipped scenes start a
 * MenuRun or LevelRun, send a client event or tap a button, let frames pass and then look at the
 * panel found in the world. Tests of single buttons use a bare PublisherWorld and place the
 * component on a fresh object. Events travel through the EventManager.Instance singleton, so each
 * test creates its world before it dispatches or registers a listener.
 */
using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.UI;

namespace Haunt.Game.Tests.Publisher;

/// <summary>The publisher's pop-up panels as the menu and gameplay scenes ship them, opened through the client event bus.</summary>
public class PublisherPanelTests
{
    /// <summary>
    /// A call without arguments sends the shared EventManager.NoParams in place of the fresh empty
    /// array.
    /// </summary>
    private static void Dispatch(ClientEventType type, params object[] param) =>
        EventManager.Instance.DispatchClientEvent(type, param.Length == 0 ? EventManager.NoParams : param);

    /// <summary>
    /// Panels start hidden, so inactive objects must be searched too. Throwing with the type's name
    /// makes a missing panel easier to spot than a later null reference.
    /// </summary>
    private static T Panel<T>(IWorldRun run) where T : class =>
        run.World.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public static TheoryData<ClientEventType, Type> MenuPanels => new()
    {
        { ClientEventType.OpenSettingPanel, typeof(UiCanvas_SettingPanel) },
        { ClientEventType.OpenPrivacyPolicyPanel, typeof(UiCanvas_PrivacyPolicy) },
        { ClientEventType.OpenUserAgreementPanel, typeof(UiCanvas_UserAgreement) },
        { ClientEventType.OpenEmailPanel, typeof(UiCanvas_EmailPanel) },
        { ClientEventType.OpenAgeTipPanel, typeof(UICanvas_AgeTip) },
        { ClientEventType.ShowNotEnoughMoneyPanel, typeof(UiCanvas_CodeNotEnough) },
    };

    /// <summary>
    /// The panel is shown four times: three times closed by a direct call to OnClickClose, and the
    /// last time by a tap on its button. If each showing bound the button again, the listener count
    /// would be 4 by then instead of 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(MenuPanels))]
    public void APanelStartsHiddenOpensOnItsEventAndItsCloseButtonClosesItHoweverOftenItWasShown(ClientEventType opens, Type kind)
    {
        using var run = new MenuRun();
        // The exact type is compared, so a subclass does not count, and Single fails when the
        // scene holds none or two of the kind.
        var panel = (PublisherPanel)run.World.FindObjectsOfType<PublisherPanel>(includeInactive: true).Single(p => p.GetType() == kind);
        Assert.False(panel.IsShown);
        var screens = new ScreenDriver(run.World);
        for (var showing = 0; showing < 3; showing++)
        {
            Dispatch(opens);
            run.Frames(1);
            Assert.True(panel.IsShown);
            panel.OnClickClose();
        }
        Dispatch(opens);
        run.Frames(1);
        // The button is found by name, case-sensitively: the first one under the panel with
        // "Close" in its name. Renaming it in the scene breaks this test.
        var close = panel.GetComponentsInChildren<Button>().First(b => b.GameObject.Name.Contains("Close", StringComparison.Ordinal));
        Assert.Equal(1, close.onClick.ListenerCount); // bound once, however often it was shown
        screens.Tap(close);
        Assert.False(panel.IsShown);
    }

    /// <summary>
    /// The privacy policy is opened second and so lies on top. The first Escape must take only that
    /// one, which is why the settings panel is checked as still shown before the second Escape.
    /// </summary>
    [Fact]
    public void EscapeClosesTheTopmostPublisherPanelFirst()
    {
        using var run = new MenuRun();
        var screens = new ScreenDriver(run.World);
        Dispatch(ClientEventType.OpenSettingPanel);
        Dispatch(ClientEventType.OpenPrivacyPolicyPanel);
        run.Frames(1);
        screens.Escape();
        Assert.False(Panel<UiCanvas_PrivacyPolicy>(run).IsShown);
        Assert.True(Panel<UiCanvas_SettingPanel>(run).IsShown);
        screens.Escape();
        Assert.False(Panel<UiCanvas_SettingPanel>(run).IsShown);
    }

    [Fact]
    public void TheAboutButtonOfTheMenuOpensThePublishersPanelAndItsButtonsOpenTheirPanels()
    {
        using var run = new MenuRun();
        var screens = new ScreenDriver(run.World);
        run.Frames(1);
        screens.Tap(run.World.FindObjectOfType<BtnSetting>()!);
        var about = Panel<UiCanvas_SettingPanel>(run);
        Assert.True(about.IsShown);
        // The settings panel stays open during the whole loop. Each opened panel is closed before
        // the next tap, so that it does not cover the button that follows.
        foreach (var (button, opened) in new (string, Type)[]
                 {
                     ("PrivacyPolicyButton", typeof(UiCanvas_PrivacyPolicy)),
                     ("UserAgreementButton", typeof(UiCanvas_UserAgreement)),
                     ("AgeButton", typeof(UICanvas_AgeTip)),
                     ("EmailButton", typeof(UiCanvas_EmailPanel)),
                 })
        {
            screens.Tap(about.Transform.FindDeep(button)!.GameObject.GetComponent<Button>()!);
            var panel = run.World.FindObjectsOfType<PublisherPanel>(includeInactive: true).Single(p => p.GetType() == opened);
            Assert.True(panel.IsShown, button);
            panel.OnClickClose();
        }
        // The identity form is checked by its object being active in the hierarchy, not by IsShown
        // as the four panels before it are.
        screens.Tap(about.Transform.FindDeep("IdentityButton")!.GameObject.GetComponent<Button>()!);
        Assert.True(run.World.FindObjectOfType<IdCard>()!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The second event has to reach a component whose own object is inactive. If the button
    /// stopped listening when hidden, it could not come back.
    /// </summary>
    [Fact]
    public void TheSettingButtonHidesAndShowsOnItsEventsAndHearsThemWhileHidden()
    {
        using var run = new MenuRun();
        var button = run.World.FindObjectOfType<BtnSetting>()!;
        Dispatch(ClientEventType.HidenSetingBtn);
        Assert.False(button.GameObject.ActiveSelf);
        Dispatch(ClientEventType.ShowSettingBtn);
        Assert.True(button.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The channel is passed to the run by its name. The settings panel is opened first because the
    /// contact button sits inside it: ActiveInHierarchy would be false on each channel while the
    /// parent is hidden.
    /// </summary>
    [Theory]
    [InlineData("vivo", true)]
    [InlineData("oppo", true)]
    [InlineData("xiaomi", false)]
    [InlineData("douyin", false)]
    [InlineData("noad", false)]
    [InlineData("none", false)]
    public void TheContactButtonShowsOnlyOnTheOppoAndVivoBuilds(string channel, bool shown)
    {
        using var run = new MenuRun(channel: channel);
        Dispatch(ClientEventType.OpenSettingPanel);
        run.Frames(1);
        var email = run.World.FindObjectOfType<EmailButton>(includeInactive: true)!;
        Assert.Equal(shown, email.GameObject.ActiveInHierarchy);
        // On the other channels the hidden button is the whole result, so there is nothing to
        // press.
        if (!shown) return;
        email.OnClick();
        Assert.True(Panel<UiCanvas_EmailPanel>(run).IsShown);
        Assert.Contains("点击用户协议按钮", run.World.Log.Lines);
    }

    /// <summary>
    /// Counted from the first tip, the second comes at 1.0 s, the tip is still up at 1.9 s and gone
    /// at 2.1 s. If the second tip restarted the two seconds, it would stay until 3.0 s and the
    /// last check would fail.
    /// </summary>
    [Fact]
    public void ASecondTipOneSecondAfterTheFirstChangesTheTextAndTheTipStillGoesTwoSecondsAfterItCame()
    {
        using var run = new MenuRun();
        var tip = Panel<UiCanvas_Tip>(run);
        Dispatch(ClientEventType.ShowTip, "first");
        run.Seconds(1f);
        Dispatch(ClientEventType.ShowTip, "second");
        Assert.True(tip.IsShown);
        Assert.Equal("second", tip.txtTip!.text);
        run.Seconds(0.9f);
        Assert.True(tip.IsShown);
        run.Seconds(0.2f);
        Assert.False(tip.IsShown);
        // This goes out with NoParams, so the panel must cope with an empty array and must not
        // index into it.
        Dispatch(ClientEventType.ShowTip);
        Assert.False(tip.IsShown); // a tip without a text shows nothing
    }

    /// <summary>
    /// The rule is landscape when the width is at least the height: 540 by 960 gives the 720 by
    /// 1280 reference, while 800 by 800 already gives 1280 by 720.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 720, 1280)]   // portrait
    [InlineData(800, 800, 1280, 720)]   // a square screen counts as landscape
    [InlineData(1280, 720, 1280, 720)]  // landscape
    public void TheCoinShortageOfferAndTheTipAreLaidOutForTheWayThePhoneIsHeld(int width, int height, int refWidth, int refHeight)
    {
        using var run = new MenuRun();
        // The screen size is set before the events, so the panels find it when they open.
        run.World.Input.SetScreenSize(new Vector2(width, height));
        Dispatch(ClientEventType.ShowNotEnoughMoneyPanel);
        Dispatch(ClientEventType.ShowTip, "tip");
        var expected = new Vector2(refWidth, refHeight);
        Assert.Equal(expected, Panel<UiCanvas_CodeNotEnough>(run).canvasScaler!.referenceResolution);
        Assert.Equal(expected, Panel<UiCanvas_Tip>(run).canvasScaler!.referenceResolution);
    }

    /// <summary>
    /// Showing the offer four times before the press would reveal a button bound anew each time:
    /// one press would then send four requests. The coin balance is read at the start and compared
    /// after the video is closed, since closing it must not add coins.
    /// </summary>
    [Fact]
    public void TheCoinShortageVideoIsAskedForOncePerPressAndPaysNothing()
    {
        using var run = new MenuRun();
        var coins = GamePrefs.Of(run.World).GetInt(PrefsKeys.CurrentCoins, 0);
        var offer = Panel<UiCanvas_CodeNotEnough>(run);
        for (var i = 0; i < 3; i++)
        {
            Dispatch(ClientEventType.ShowNotEnoughMoneyPanel);
            offer.OnClickClose();
        }
        Dispatch(ClientEventType.ShowNotEnoughMoneyPanel);
        var video = Panel<UiCanvas_RewardVideo>(run);
        // The listener is registered only now, so it counts just the request that the press below
        // causes.
        var requests = RecordingListener.On(ClientEventType.OpenRewardVideo);
        offer.AdBtn!.onClick.Invoke();
        Assert.Single(requests.Got);
        Assert.True(video.IsShown);
        video.BtnClose!.onClick.Invoke();
        Assert.Equal(coins, GamePrefs.Of(run.World).GetInt(PrefsKeys.CurrentCoins, 0));
        Assert.True(offer.IsShown); // the offer stays under the video
    }

    /// <summary>
    /// The same notice has two forms. When the play time is up, it shows an extra child object and
    /// holds the game's time until it is closed; when the player opens it, it shows neither the
    /// child nor the hold.
    /// </summary>
    [Fact]
    public void TheAgeNoticeComesUpWhenAMinorsTimeIsUpSaysSoAndHoldsTheLevel()
    {
        using var run = new LevelRun(1, autoplay: false);
        HeadlessRunner.RunFrames(run.World, 2);
        var notice = run.World.FindObjectOfType<UICanvas_AgeTip>(includeInactive: true)!;
        Dispatch(ClientEventType.OpenNonAge);
        HeadlessRunner.RunFrames(run.World, 1);
        Assert.True(notice.ShowsPlayTimeUp);
        Assert.True(notice.Transform.Find(UICanvas_AgeTip.PlayTimePath)!.GameObject.ActiveSelf);
        Assert.True(GameTimeHold.IsHeld(run.World));
        notice.OnClickClose();
        // The hold is checked one frame after the close, not straight after it.
        HeadlessRunner.RunFrames(run.World, 1);
        Assert.False(GameTimeHold.IsHeld(run.World));

        Dispatch(ClientEventType.OpenAgeTipPanel); // asked for by the player: the plain notice
        HeadlessRunner.RunFrames(run.World, 1);
        Assert.True(notice.IsShown);
        // The extra child must be switched off again, or the text of the first showing would stay
        // on the plain notice.
        Assert.False(notice.Transform.Find(UICanvas_AgeTip.PlayTimePath)!.GameObject.ActiveSelf);
        Assert.False(GameTimeHold.IsHeld(run.World));
    }

    /// <summary>
    /// With the press at time 0, nothing may load until 0.1 s before the fade ends; by 0.2 s after
    /// its end there must be one scene load and one banner request. The button is pressed twice to
    /// prove that the second press during the fade starts no second load.
    /// </summary>
    [Fact]
    public void TheCoinPanelsGoButtonFadesThenLeavesForTheLevelsOnceWithABanner()
    {
        using var run = new LevelRun(1, autoplay: false);
        HeadlessRunner.RunFrames(run.World, 2);
        // This is static, so it is set to true first; otherwise the check that the press clears it
        // could pass on a value that was false already.
        GameManager.isSpookyHouseMode = true;
        var panel = run.World.FindObjectOfType<UiCanvas_CoinPanel>(includeInactive: true)!;
        Dispatch(ClientEventType.OpenCoinPanel);
        var banners = RecordingListener.On(ClientEventType.OpenBanner);
        // Starting the level may already have loaded scenes, so the test compares with this count
        // and not with zero.
        var loads = run.World.Scenes.LoadCount;
        panel.BtnGo!.onClick.Invoke();
        panel.BtnGo.onClick.Invoke();
        Assert.False(GameManager.isSpookyHouseMode);
        HeadlessRunner.RunSeconds(run.World, UiCanvas_CoinPanel.FadeSeconds - 0.1f);
        Assert.Equal(loads, run.World.Scenes.LoadCount); // still fading
        Assert.Empty(banners.Got);
        HeadlessRunner.RunSeconds(run.World, 0.3f);
        Assert.Equal(loads + 1, run.World.Scenes.LoadCount);
        Assert.Single(banners.Got);
        Assert.Equal(GameManager.GameplayScene, run.World.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// The click handlers are called directly on one bare object, without a canvas or a tap. The
    /// listener hears five event types, so a button that sent the wrong one of them, or sent it
    /// twice, would break the expected order.
    /// </summary>
    [Fact]
    public void ThePublishersPanelsButtonsSendTheirEvents()
    {
        using var world = PublisherWorld.Create();
        var listener = RecordingListener.On(ClientEventType.OpenAgeTipPanel, ClientEventType.OpenPrivacyPolicyPanel,
            ClientEventType.OpenUserAgreementPanel, ClientEventType.OpenSettingPanel, ClientEventType.ShowHelperPanel);
        var go = world.CreateObject("Buttons");
        go.AddComponent<AgeBtn>().OnClick();
        go.AddComponent<PrivacyPolicyButton>().OnClick();
        go.AddComponent<UserAgreementButton>().OnClick();
        go.AddComponent<BtnSetting>().OnClick();
        go.AddComponent<ButtonManager>().OnClickCloseBtn();
        Assert.Equal([ClientEventType.OpenAgeTipPanel, ClientEventType.OpenPrivacyPolicyPanel, ClientEventType.OpenUserAgreementPanel,
            ClientEventType.OpenSettingPanel, ClientEventType.ShowHelperPanel], listener.Types);
        Assert.All(listener.Got, g => Assert.Empty(g.param));
        Assert.Contains("OnClickCloseBtn", world.Log.Lines);
    }

    /// <summary>
    /// The object's name is searched for known fragments, with case counting.
    /// "Canvas_StartGame_Bt_2" matches by the part in its middle, "StartGame" lacks the "_Bt" and
    /// matches nothing, and neither does the lower-case name. A null means that no event may be
    /// sent.
    /// </summary>
    [Theory]
    [InlineData("HomeReturn_Bt", "MainUI_show")]
    [InlineData("Canvas_StartGame_Bt_2", "MainUI_Start_Click")]
    [InlineData("SelectLv_Bt", "MainUI_GameSel_Click")]
    [InlineData("TiShi_Bt", "promote_Vclick")]
    [InlineData("GetAnswerTip_Bt", "video_promote_Vclick")]
    [InlineData("HomeReturn_Bt StartGame_Bt", "MainUI_show")] // the first rule that matches decides
    [InlineData("StartGame", null)]
    [InlineData("homereturn_bt", null)]
    public void AnAnalyticsButtonSendsTheEventItsNameCallsFor(string objectName, string? sent)
    {
        using var world = PublisherWorld.Create();
        var (_, channel) = world.WithRecordingChannel();
        var go = world.CreateObject(objectName);
        go.AddComponent<Button>();
        go.AddComponent<GameButtons>();
        // The frame lets GameButtons start before the press, so it can attach itself to the Button
        // on the same object.
        HeadlessRunner.RunFrames(world, 1);
        go.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(sent == null ? [] : ["UmCustomEvent:" + sent], channel.Calls);
    }

    /// <summary>
    /// Only http and https addresses without a space go through. Other schemes, plain paths and the
    /// empty string are turned away by the button itself, which leaves a warning in the log.
    /// </summary>
    [Theory]
    [InlineData("https://www.corvale-games.example/games", true)]
    [InlineData("http://example.com/dev?id=1", true)]
    [InlineData("market://details?id=com.haunt", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("", false)]
    public void TheStorePageButtonHandsOnlyWebAddressesToTheSystem(string url, bool opened)
    {
        using var world = PublisherWorld.Create();
        // The registered opener only records addresses, so no browser starts during the test.
        var urls = (RecordingUrlOpener)world.Services.Get<IUrlOpener>();
        var button = world.CreateObject("Store").AddComponent<MoreGame>();
        button.url = url;
        button.OnClick();
        Assert.Equal(opened ? 1 : 0, urls.Opened.Count);
        Assert.Empty(urls.Refused); // refused before the system is asked...
        if (!opened) Assert.Contains(world.Log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("nothing is opened", StringComparison.Ordinal)); // ...and logged
    }

    /// <summary>
    /// The inputs are verbatim strings, so \n in them is two characters, a backslash and an n. In
    /// the third row the second backslash and the n become the line feed and the first backslash
    /// stays: a doubled backslash does not protect the escape. \t is left as written.
    /// </summary>
    [Theory]
    [InlineData(@"one\ntwo", "one\ntwo")]
    [InlineData(@"a\n\nb", "a\n\nb")]
    [InlineData(@"\\n", "\\\n")]
    [InlineData("no escape", "no escape")]
    [InlineData(@"\t stays", @"\t stays")]
    public void LineFeedEscapesBecomeLineBreaks(string written, string shown) => Assert.Equal(shown, PlumeTextLineFeed.Unescape(written));

    [Fact]
    public void TheLoadingScenesHealthAdviceShowsOnTwoLines()
    {
        // The run is kept from going on to the menu, because the advice belongs to the loading
        // scene.
        using var run = new MenuRun(atMenu: false);
        var advice = run.World.Find("Canvas/HealthAdvice")!.GetComponent<Text>()!;
        // Two parts mean exactly one line feed. The next check makes sure that no written-out
        // escape is left in the text.
        Assert.Equal(2, advice.text.Split('\n').Length);
        Assert.DoesNotContain("\\n", advice.text, StringComparison.Ordinal);
    }
}
