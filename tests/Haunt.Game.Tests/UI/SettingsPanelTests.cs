/*
 * Opens the menu's settings panel in a headless run and checks that its switches and buttons
 * change the game, not only their own looks. Most tests build a MenuRun, find the panel, open it,
 * press something through a ScreenDriver, then compare the stored preference, the live service and
 * the picture on screen. Services such as haptics, graphics and the channel are swapped for ones
 * the test can read before the press that uses them. Short waits let fades and labels settle
 * before they are read.
 */
using Haunt.Engine;
using Haunt.Game.Tests.Publisher;

namespace Haunt.Game.Tests.UI;

/// <summary>The menu's settings: sound and vibration that really mute and silence, picture, language, service, privacy.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Inactive objects are included because the panel is inactive while closed, and the tests ask
    /// for it before opening it.
    /// </summary>
    private static SettingsPanelController Settings(MenuRun run) =>
        run.World.FindObjectOfType<SettingsPanelController>(includeInactive: true)!;

    /// <summary>
    /// The row is the name of an object in the panel, so "Sound" looks up "Box/Sound/Switch". A
    /// renamed row gives null and the test fails here.
    /// </summary>
    private static Button Switch(MenuRun run, string row) =>
        Settings(run).Transform.Find("Box/" + row + "/Switch")!.GetComponent<Button>()!;

    [Fact]
    public void TheSettingsButtonOpensThePanelAndOpeningItAgainClosesIt()
    {
        using var run = new MenuRun();
        var driver = new ScreenDriver(run.World);
        var settings = Settings(run);
        var open = run.World.Find("SettingsButton")!.GetComponent<Button>()!;
        driver.Tap(open);
        Assert.True(settings.GameObject.ActiveSelf && settings.isOpened);
        settings.ToggleLanguages();
        Assert.True(settings.languagesButton!.ActiveSelf);
        // OpenSettingsPanel works as a toggle: on an open panel it closes. Tests that call it once
        // rely on the panel starting closed.
        settings.OpenSettingsPanel(); // the second opening closes, and puts the languages away with it
        Assert.False(settings.GameObject.ActiveSelf || settings.isOpened);
        Assert.False(settings.languagesButton.ActiveSelf);
        driver.Tap(open);
        driver.Escape();
        Assert.False(settings.GameObject.ActiveSelf);
        // Escape must be used up by the panel; if it went on to the menu, the quit prompt would
        // open as well.
        Assert.False(run.Menu.quitPrompt!.ActiveSelf, "one Escape is one step back");
    }

    [Fact]
    public void WithVibrationOffNoHapticPlaysAndTheSwitchShowsFaint()
    {
        using var run = new MenuRun();
        var haptics = new RecordingHaptics();
        run.World.Services.Register<IHaptics>(haptics);
        run.Prefs.SetInt(PrefsKeys.IsVibrationOn, 0);
        var settings = Settings(run);
        settings.OpenSettingsPanel();
        // Gives the switch time to reach its faint opacity, which is compared to three decimals.
        run.Seconds(0.15f);
        Assert.Equal(SettingsPanelController.OffOpacity, settings.vibrationToggle!.color.a, 3);

        GameTool.PlayHaptic(HapticType.HeavyImpact);
        run.Menu.GoToGameplayScene(); // the play button's tap pulse
        Assert.Empty(haptics.Played);

        new ScreenDriver(run.World).Tap(Switch(run, "Vibration"));
        run.Seconds(0.15f);
        // The fallback of -1 is neither on nor off, so a value that was not stored fails the
        // check.
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.IsVibrationOn, -1));
        Assert.Equal(1f, settings.vibrationToggle.color.a, 3);
        GameTool.PlayHaptic(HapticType.LightImpact);
        // The pulse that arrives proves the recorder is connected, so the empty list above means
        // silence. It is also the single entry: the earlier pulses were dropped, not held back,
        // and the tap on the switch added none.
        Assert.Equal([HapticType.LightImpact], haptics.Played);
    }

    [Fact]
    public void TheSoundSwitchMutesTheGameAtOnceAndAtTheNextStart()
    {
        // The block disposes the first world before the second one starts.
        using (var run = new MenuRun())
        {
            var driver = new ScreenDriver(run.World);
            Settings(run).OpenSettingsPanel();
            Assert.False(run.World.Audio.Mute);
            driver.Tap(Switch(run, "Sound"));
            run.Seconds(0.15f);
            Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.IsVolumeOn, -1));
            Assert.True(run.World.Audio.Mute);
            Assert.Equal(SettingsPanelController.OffOpacity, Settings(run).volumeToggle!.color.a, 3);
        }
        // Each MenuRun has its own preferences, so the "off" value is not carried over from the
        // first run. It is written here by hand, before start-up reads it.
        using var next = new MenuRun(stored: p => p.SetInt(PrefsKeys.IsVolumeOn, 0));
        // Read before the panel is opened, so the mute has to come from start-up and not from the
        // settings screen.
        Assert.True(next.World.Audio.Mute);
        Settings(next).OpenSettingsPanel();
        next.Seconds(0.15f);
        Assert.Equal(SettingsPanelController.OffOpacity, Settings(next).volumeToggle!.color.a, 3);
        Settings(next).ToggleVolume();
        Assert.False(next.World.Audio.Mute);
        Assert.Equal(1, next.Prefs.GetInt(PrefsKeys.IsVolumeOn, -1));
    }

    [Theory]
    [InlineData("vivo", false)]
    [InlineData("oppo", false)]
    [InlineData("xiaomi", true)]
    public void ThePrivacyEntryShowsOutsideTheVivoAndOppoBuilds(string channel, bool shown)
    {
        // The channel goes into the launch options before the game starts; it cannot be changed
        // for a run that is already up.
        using var run = new MenuRun(channel: channel);
        var settings = Settings(run);
        settings.OpenSettingsPanel();
        Assert.Equal(shown, settings.btnPrivacy!.ActiveSelf);
    }

    [Fact]
    public void ThePrivacyEntryOpensThePrivacyPolicyPanel()
    {
        using var run = new MenuRun(channel: "xiaomi");
        var driver = new ScreenDriver(run.World);
        var settings = Settings(run);
        settings.OpenSettingsPanel();
        driver.Tap(settings.btnPrivacy!.GetComponent<Button>()!);
        Assert.True(run.World.FindObjectOfType<UiCanvas_PrivacyPolicy>(includeInactive: true)!.IsShown);
        // The notice is the fallback for a menu without the policy panel, so it must stay hidden
        // when the panel opens.
        Assert.False(settings.privacyNotice!.ActiveSelf);
    }

    [Fact]
    public void InABuildWithoutThePrivacyPanelTheEntrySaysItIsOnItsWay()
    {
        // Cuts the policy panel's entry out of a copy of the menu scene. The text has to match the
        // scene file exactly, trailing comma included, or the entry stays in.
        using var content = new Content.ContentCopy().Replace("Scenes/Menu", "{ \"prefab\": \"Prefabs/UI/Publisher/PrivacyPolicy\" },", "");
        using var run = new MenuRun(channel: "xiaomi", contentRoot: content.Root);
        var settings = Settings(run);
        settings.OpenSettingsPanel();
        new ScreenDriver(run.World).Tap(settings.btnPrivacy!.GetComponent<Button>()!);
        Assert.True(settings.privacyNotice!.ActiveSelf);
        run.Seconds(3f);
        Assert.False(settings.privacyNotice.ActiveSelf);
    }

    [Fact]
    public void TheServiceButtonAsksTheChannelForItsSpecialFunction()
    {
        using var run = new MenuRun();
        var (_, channel) = run.World.WithRecordingChannel();
        var settings = Settings(run);
        settings.OpenSettingsPanel();
        new ScreenDriver(run.World).Tap(settings.Transform.Find("Box/SpecialService")!.GetComponent<Button>()!);
        // Other calls to the channel are filtered out; of this kind there must be exactly one,
        // with this argument.
        Assert.Equal(["CallSpecialFinc:openProtectionServiceWindow"], channel.Calls.Where(c => c.StartsWith("CallSpecialFinc", StringComparison.Ordinal)));
    }

    [Fact]
    public void ThePictureQualityChoiceIsStoredAndShown()
    {
        using var run = new MenuRun();
        // Built on the run's own preferences and registered before the panel opens, so the test
        // can read the choice both from the live object and from the store.
        var graphics = new GraphicsSettings(run.Prefs);
        run.World.Services.Register(graphics);
        var settings = Settings(run);
        settings.OpenSettingsPanel();
        var choice = settings.GetComponentInChildren<QualityChoice>()!;
        new ScreenDriver(run.World).Tap(choice.options[0].GetComponent<Button>()!);
        Assert.Equal(GraphicsQuality.Low, graphics.Quality);
        Assert.Equal("low", run.Prefs.GetString(GraphicsSettings.PreferenceKey));
        Assert.Equal(choice.chosenColor, choice.options[0].color);
        Assert.Equal(choice.otherColor, choice.options[2].color);
    }

    [Fact]
    public void ALanguageButtonSwitchesEveryTextOfTheMenuAndIsRemembered()
    {
        using var run = new MenuRun(language: SupportedLanguages.Chinese);
        var driver = new ScreenDriver(run.World);
        // The stored level index is 0 and the label shows 1, so the text counts from one.
        Assert.Equal("关卡 1", run.Menu.levelText!.text);
        var settings = Settings(run);
        settings.OpenSettingsPanel();
        settings.ToggleLanguages();
        Assert.True(settings.languagesButton!.ActiveSelf);
        driver.Tap(settings.languagesButton.Transform.Find("Box/English")!.GetComponent<Button>()!);
        run.Frames(2);

        // The preference holds the language as a number, the same form MenuRun writes before
        // start-up; picking English stores 10.
        Assert.Equal(10, run.Prefs.GetInt(Localization.LanguagePreferenceKey, -1));
        Assert.Equal("Level 1", run.Menu.levelText!.text);
        Assert.Equal("The Haunted Mansion", run.Menu.worldText!.text);
        Assert.Equal("Play", run.Menu.playButton!.GetComponentInChildren<Text>()!.text);
        var shown = run.World.FindObjectsOfType<LocalizedLabel>().Where(l => l.GameObject.ActiveInHierarchy).ToList();
        // Without this the loop below would pass on an empty list.
        Assert.True(shown.Count > 5);
        var table = run.World.Services.Get<Localization>().Table;
        foreach (var label in shown)
        {
            // The expected words come from the game's own table, so a changed translation does not
            // break the test. The prefix is put in front as it is, outside the translation.
            Assert.True(table.TryGet(label.wordID.ToString(), SupportedLanguages.English, out var english));
            Assert.Equal(label.prefix + english, label.GetComponent<Text>()!.text);
        }
    }
}
