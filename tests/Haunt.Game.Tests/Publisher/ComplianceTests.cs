/*
 * Checks the legal texts, the start-up of the first scene, the skip event and the age notice.
 * Tests that need scenes and panels start a MenuRun, while the others create a bare publisher
 * world and attach content to it when they read texts. PrivacyPolicyTool holds the loaded texts
 * and heights in static members, so a load replaces what the one before it left. Events go out
 * through EventManager, and RecordingListener or the log shows what came of them.
 */
using Haunt.Engine;
using Haunt.Game.Tests.UI;

namespace Haunt.Game.Tests.Publisher;

/// <summary>The legal texts per channel, and the publisher's start-up in the first scene.</summary>
public class ComplianceTests
{
    /// <summary>
    /// The heights are fixed per text, in the order privacy policy, user agreement. A channel
    /// without a company has no texts, so its panels open empty and with height 0.
    /// </summary>
    [Theory]
    [InlineData("xiaomi", "布林德尔", 31000, 28000)]
    [InlineData("vivo", "科瓦勒", 3300, 16100)]
    [InlineData("oppo", "科瓦勒", 3300, 16100)]
    [InlineData("douyin", null, 0, 0)]
    [InlineData("none", null, 0, 0)]
    [InlineData("noad", null, 0, 0)]
    public void TheLegalPanelsShowTheirChannelsTextsAtTheirHeights(string channel, string? company, int privacyHeight, int agreementHeight)
    {
        // Straight into the menu, as a run started at a level and then sent home would be: the panels load the texts.
        using var run = new MenuRun(channel: channel);
        foreach (var (opens, height) in new[] { (ClientEventType.OpenPrivacyPolicyPanel, privacyHeight), (ClientEventType.OpenUserAgreementPanel, agreementHeight) })
        {
            EventManager.Instance.DispatchClientEvent(opens, EventManager.NoParams);
            // Single demands exactly one visible panel, which is why the loop closes each panel
            // before the next event opens another.
            var panel = run.World.FindObjectsOfType<LegalTextPanel>(includeInactive: true).Single(p => p.IsShown);
            var label = panel.ContentLabel!;
            if (company == null) Assert.Equal("", label.text);
            else Assert.Contains(company, label.text, StringComparison.Ordinal);
            Assert.Equal(new System.Numerics.Vector2(LegalTextPanel.TextWidth, height), label.RectTransform.sizeDelta);
            // The parent of the label must take the same height, or the scroll area would not
            // match the text.
            Assert.Equal(new System.Numerics.Vector2(0, height), label.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.sizeDelta);
            panel.OnClickClose();
        }
    }

    [Fact]
    public void EachChannelsTextsAreItsOwnAndSayWhatTheGameDoes()
    {
        using var world = PublisherWorld.Create(StoreChannel.XiaoMi);
        ContentSetup.Attach(world, LevelRun.ContentRoot, GameAssembly.Assembly);
        PrivacyPolicyTool.LoadBrindleContent();
        // The texts are copied out here because the next load overwrites the same static
        // properties.
        var brindle = (PrivacyPolicyTool.PrivacyPolicyContent, PrivacyPolicyTool.UserAgreementContent);
        PrivacyPolicyTool.LoadCorvaleContent();
        var corvale = (PrivacyPolicyTool.PrivacyPolicyContent, PrivacyPolicyTool.UserAgreementContent);
        foreach (var text in new[] { brindle.Item1, brindle.Item2, corvale.Item1, corvale.Item2 })
        {
            Assert.StartsWith("《小幽灵》", text, StringComparison.Ordinal);
            Assert.DoesNotContain('\r', text);
            // What the identity form promises, the texts promise too.
            Assert.Contains("身份证号码", text, StringComparison.Ordinal);
        }
        Assert.DoesNotContain("科瓦勒", brindle.Item1 + brindle.Item2, StringComparison.Ordinal);
        Assert.DoesNotContain("布林德尔", corvale.Item1 + corvale.Item2, StringComparison.Ordinal);
    }

    /// <summary>
    /// Just the agreement file is written, so one load covers both outcomes: the missing policy
    /// gives an empty text, height 0 and a warning with its name, while the agreement loads with
    /// its line break turned from \r\n into \n. Its height is 16100 even for two lines, so it is
    /// not measured from the text.
    /// </summary>
    [Fact]
    public void AMissingLegalTextLeavesItsPanelEmptyAndFlatAndSaysWhich()
    {
        var root = Path.Combine(Path.GetTempPath(), "haunt-legal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Legal"));
        File.WriteAllText(Path.Combine(root, "Legal", PrivacyPolicyTool.CorvaleAgreement + ".txt"), "《小幽灵》用户协议\r\n第一条");
        try
        {
            // The world is declared inside the try block and so is disposed before the finally
            // block deletes the folder it reads from.
            using var world = PublisherWorld.Create(StoreChannel.Vivo);
            ContentSetup.Attach(world, root, GameAssembly.Assembly);
            PrivacyPolicyTool.LoadUserAgreement();
            Assert.Equal("", PrivacyPolicyTool.PrivacyPolicyContent);
            Assert.Equal(0, PrivacyPolicyTool.PrivacyPolicyHeight);
            Assert.Equal("《小幽灵》用户协议\n第一条", PrivacyPolicyTool.UserAgreementContent);
            Assert.Equal(16100, PrivacyPolicyTool.UserAgreementHeight);
            Assert.Contains(world.Log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains(PrivacyPolicyTool.CorvalePrivacy, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void TheFirstSceneSpeaksChineseAndPreparesTheLoginOncePerRun()
    {
        using var run = new MenuRun(atMenu: false);
        var localization = run.World.Services.Get<Localization>();
        localization.CurrentLanguage = SupportedLanguages.English;
        // Marking the language as not chosen lets the next start pick one. English is set just
        // before, so finding Chinese after the reload proves that the start set it again.
        run.Prefs.SetInt(Localization.LanguagePreferenceKey, Localization.NotChosen);
        var first = run.World.FindObjectOfType<FirstIn>()!;
        Assert.True(ChannelSdkCallback.IsShowLogin);
        Assert.True(PrivacyPolicyTool.IsLoaded);
        Assert.Equal("FirstIn", first.GameObject.Name);

        // The first scene again: the callbacks and the language are set again, the login is not prepared twice.
        var skips = RecordingListener.On(ClientEventType.Skip);
        run.World.Scenes.LoadSceneNow(GameManager.LoadingScene);
        run.Frames(1);
        Assert.Equal(SupportedLanguages.Chinese, localization.CurrentLanguage);
        Assert.False(first.IsDestroyed); // kept for the run
        Assert.Single(run.World.FindObjectsOfType<FirstIn>(), f => f.GameObject.Scene == run.World.Scenes.Persistent);

        var channel = ChannelSdkInterface.Instance;
        channel.OnLoginSuccess!();
        Assert.True(ChannelSdkCallback.IsLogin);
        channel.OnLoginFail!();
        channel.OnInitSDKSuccessful!();
        channel.OnInitSDKFail!();
        // The filter keeps lines about login or SDK start-up, and the list must match in full and
        // in order. Each callback therefore logs one line, and a failed login is the one written
        // as an error.
        Assert.Equal(["登录成功,进入游戏...", "error: 登录失败！", "初始化成功，登录游戏", "SDK初始化失败！"],
            run.World.Log.Lines.Where(l => l.Contains("登录", StringComparison.Ordinal) || l.Contains("SDK初始化", StringComparison.Ordinal)));
        Assert.Empty(skips.Got);
    }

    /// <summary>
    /// The counterpart of the start-up test: here the preference holds a real choice, so the start
    /// leaves English in place.
    /// </summary>
    [Fact]
    public void ALanguageThePlayerChoseIsNotUndoneByTheNextStart()
    {
        using var run = new MenuRun(atMenu: false, language: SupportedLanguages.English);
        Assert.Equal(SupportedLanguages.English, run.World.Services.Get<Localization>().CurrentLanguage);
    }

    [Fact]
    public void SkipReloadsTheScenePlayedNow()
    {
        using var run = new MenuRun();
        var loads = run.World.Scenes.LoadCount;
        EventManager.Instance.DispatchClientEvent(ClientEventType.Skip, EventManager.NoParams);
        run.Frames(2);
        Assert.Equal(loads + 1, run.World.Scenes.LoadCount);
        Assert.Equal(GameManager.MenuScene, run.ActiveScene);
    }

    [Fact]
    public void WithTheLimitOnTheAgeNoticeFirstComesAtTheFirstTenSecondCheckAfterTheHour()
    {
        using var world = PublisherWorld.Create();
        // The preference is written before SDKManager.Instance is read, so that the manager finds
        // the limit on when it starts.
        world.Prefs().SetString("nonage", "true");
        var sdk = SDKManager.Instance;
        var notices = RecordingListener.On(ClientEventType.OpenNonAge);
        var clock = world.Clock();
        // Quarter-second frames: a check comes every ten seconds of play, the hour falls between two of them.
        var firstSeen = -1.0;
        // The clock and the frame are moved by the same quarter second so that real time and play
        // time agree; an hour takes 14,400 rounds. The bound of 3700 ends the loop if no notice
        // comes, and firstSeen then stays at -1 and fails the range check.
        while (firstSeen < 0 && clock.MonotonicSeconds < 3700)
        {
            clock.Advance(0.25);
            world.Tick(0.25f);
            if (notices.Got.Count > 0) firstSeen = clock.MonotonicSeconds;
        }
        // The notice may come up to one check interval after the hour, plus two frames of slack.
        Assert.InRange(firstSeen, 3600, 3600 + SDKManager.NonAgeCheckInterval + 0.5);
        world.Tick(0.25f);
        Assert.Single(notices.Got); // and not again before the next check
    }
}
