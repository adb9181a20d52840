using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The publisher's start-up in the first scene: the game speaks Chinese unless the player chose a language, the channel SDK's start-up and login
/// callbacks are in place, the channel's legal texts are read, and the first time in a run the login is
/// prepared and this object stays for the run to hear <see cref="ClientEventType.Skip"/>, which reloads the scene
/// being played.
/// </summary>
public sealed class FirstIn : Behaviour, IClientEventListener
{
    private bool _registered;

    protected override void Awake()
    {
        // The store builds start in Chinese. A language the player chose in the settings stays theirs: starting
        // the game again must not undo it. Labels already showing keep their text; the next ones read the language.
        var localization = World.Services.TryGet<Localization>();
        if (localization != null && !PlayerChoseLanguage()) localization.CurrentLanguage = SupportedLanguages.Chinese;

        var channel = ChannelSdkInterface.Instance;
        var log = World.Log;
        channel.OnLoginSuccess = () =>
        {
            log.Info("登录成功,进入游戏...");
            ChannelSdkCallback.IsLogin = true;
        };
        channel.OnLoginFail = () => log.Error("登录失败！");
        channel.OnInitSDKSuccessful = () => log.Info("初始化成功，登录游戏");
        channel.OnInitSDKFail = () => log.Info("SDK初始化失败！");

        // The legal panels find their texts ready.
        PrivacyPolicyTool.EnsureLoaded();

        if (ChannelSdkCallback.IsLogin || ChannelSdkCallback.IsShowLogin) return;
        SDKManager.Instance.Login();
        EventManager.Instance.RegisterClientEventListener(ClientEventType.Skip, this);
        _registered = true;
        ChannelSdkCallback.IsShowLogin = true;
        World.DontDestroyOnLoad(GameObject);
    }

    private bool PlayerChoseLanguage()
    {
        var stored = GamePrefs.Of(World).GetInt(Localization.LanguagePreferenceKey, Localization.NotChosen);
        return LanguageCodes.IsDefined(stored);
    }

    public void OnClientEventHandler(ClientEventType type, object[] param)
    {
        if (type != ClientEventType.Skip || IsDestroyed) return;
        World.Scenes.LoadScene(World.Scenes.ActiveScene.BuildIndex);
    }

    protected override void OnDestroy()
    {
        if (_registered) EventManager.Instance.UnRegisterClientEventListener(ClientEventType.Skip, this);
    }
}
