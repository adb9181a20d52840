using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The menu's settings: sound and vibration switches (an image each, bright when on and faint at
/// <see cref="OffOpacity"/> when off), the language choice, the picture quality, the channel's special function and
/// the privacy policy. The sound switch mutes the game at once and at every start; the vibration switch is what
/// every haptic pulse asks first.
/// </summary>
public sealed class SettingsPanelController : Behaviour
{
    public const float OffOpacity = 0.25f;
    public const float FadeSeconds = 0.1f;

    public Image? volumeToggle;
    public Image? vibrationToggle;

    /// <summary>The language choice; it is put away whenever the settings open or close.</summary>
    public GameObject? languagesButton;

    [RuntimeState] public bool isOpened;
    public GameObject? btnPrivacy;

    /// <summary>Shown when the privacy policy has no panel of its own in this build.</summary>
    public GameObject? privacyNotice;

    /// <summary>The panel the switch shows and hides; the object this sits on when not set.</summary>
    public GameObject? panel;

    private GameObject Panel => panel ?? GameObject;

    /// <summary>Opens the panel, or closes it when it is open.</summary>
    public void OpenSettingsPanel()
    {
        isOpened = !isOpened;
        Panel.SetActive(isOpened);
        languagesButton?.SetActive(false);
        var prefs = GamePrefs.Of(World);
        FadeTo(vibrationToggle, prefs.GetInt(PrefsKeys.IsVibrationOn, 1) == 1);
        // The sound switch shows its stored state too, or a game started muted would show it on.
        FadeTo(volumeToggle, prefs.GetInt(PrefsKeys.IsVolumeOn, 1) == 1);
        btnPrivacy?.SetActive(!(Version.IsVivo() || Version.IsOppo()));
    }

    /// <summary>Closes the panel when it is open (the back key, a close button).</summary>
    public void CloseSettingsPanel()
    {
        if (isOpened) OpenSettingsPanel();
    }

    public void ToggleVolume()
    {
        var on = Flip(PrefsKeys.IsVolumeOn, volumeToggle);
        SoundSwitch.Apply(World, on);
    }

    public void ToggleVibration() => Flip(PrefsKeys.IsVibrationOn, vibrationToggle);

    public void CallSpecialFunc() => SDKManager.Instance.CallSpecialFunc();

    /// <summary>Shows or hides the language choice.</summary>
    public void ToggleLanguages() => languagesButton?.SetActive(!languagesButton.ActiveSelf);

    /// <summary>
    /// Opens the privacy policy: its panel, where the build has one listening; otherwise the notice says it is not
    /// here yet, so the entry never looks dead.
    /// </summary>
    public void OpenPrivacyPolicy()
    {
        var bus = EventManager.Instance;
        if (bus.ListenerCount(ClientEventType.OpenPrivacyPolicyPanel) > 0)
        {
            bus.DispatchClientEvent(ClientEventType.OpenPrivacyPolicyPanel, EventManager.NoParams);
            return;
        }
        World.Log.Info("no privacy policy panel in this build");
        privacyNotice?.SetActive(true);
    }

    /// <summary>Flips a stored on/off switch (anything but 1 counts as off) and shows it; answers the new state.</summary>
    private bool Flip(string key, Image? toggle)
    {
        var prefs = GamePrefs.Of(World);
        var on = prefs.GetInt(key, 1) != 1;
        prefs.SetInt(key, on ? 1 : 0);
        FadeTo(toggle, on);
        return on;
    }

    private void FadeTo(Image? toggle, bool on)
    {
        if (toggle == null) return;
        World.Tweens.Kill(toggle);
        World.Tweens.Fade(toggle, on ? 1f : OffOpacity, FadeSeconds);
    }
}
