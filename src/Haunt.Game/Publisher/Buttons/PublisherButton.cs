using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A button of the publisher layer: binds the click of the button on its own object when it starts.</summary>
public abstract class PublisherButton : Behaviour
{
    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button == null) return;
        button.onClick.RemoveListener(OnClick);
        button.onClick.AddListener(OnClick);
    }

    /// <summary>What a click does.</summary>
    public abstract void OnClick();

    protected static void Dispatch(ClientEventType type) => EventManager.Instance.DispatchClientEvent(type, EventManager.NoParams);
}

/// <summary>Opens the age notice.</summary>
public sealed class AgeBtn : PublisherButton
{
    public override void OnClick() => Dispatch(ClientEventType.OpenAgeTipPanel);
}

/// <summary>Opens the privacy policy (the menu's settings panel has one too, for the channels that show it there).</summary>
public sealed class PrivacyPolicyButton : PublisherButton
{
    public override void OnClick() => Dispatch(ClientEventType.OpenPrivacyPolicyPanel);
}

/// <summary>Opens the user agreement.</summary>
public sealed class UserAgreementButton : PublisherButton
{
    public override void OnClick() => Dispatch(ClientEventType.OpenUserAgreementPanel);
}

/// <summary>Opens the contact panel; only the OPPO and vivo builds show it.</summary>
public sealed class EmailButton : PublisherButton
{
    /// <summary>True on the builds that show the contact panel.</summary>
    public static bool IsOffered => Version.IsOppo() || Version.IsVivo();

    protected override void Start()
    {
        if (!IsOffered)
        {
            GameObject.SetActive(false);
            return;
        }
        base.Start();
    }

    public override void OnClick()
    {
        World.Log.Info("点击用户协议按钮");
        Dispatch(ClientEventType.OpenEmailPanel);
    }
}

/// <summary>Opens the publisher's panel; the events that hide and show it reach it while it is hidden too.</summary>
public sealed class BtnSetting : PublisherButton, IClientEventListener
{
    private bool _registered;

    protected override void Awake()
    {
        EventManager.Instance.RegisterClientEventListener(ClientEventType.HidenSetingBtn, this);
        EventManager.Instance.RegisterClientEventListener(ClientEventType.ShowSettingBtn, this);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        EventManager.Instance.UnRegisterClientEventListener(ClientEventType.HidenSetingBtn, this);
        EventManager.Instance.UnRegisterClientEventListener(ClientEventType.ShowSettingBtn, this);
    }

    public void OnClientEventHandler(ClientEventType type, object[] param)
    {
        if (IsDestroyed) return;
        if (type == ClientEventType.HidenSetingBtn) GameObject.SetActive(false);
        else if (type == ClientEventType.ShowSettingBtn) GameObject.SetActive(true);
    }

    public override void OnClick() => Dispatch(ClientEventType.OpenSettingPanel);
}

/// <summary>
/// Opens the publisher's developer page of the app store in the browser. The address is the button's own setting;
/// the system is handed only an http or https address, anything else is refused and logged.
/// </summary>
public sealed class MoreGame : PublisherButton
{
    /// <summary>The publisher's page (configuration of the build).</summary>
    public string url = "";

    public override void OnClick()
    {
        var opener = World.Services.TryGet<IUrlOpener>();
        if (opener == null)
        {
            World.Log.Warning("this platform cannot open web addresses; the store page stays closed");
            return;
        }
        if (!UrlPolicy.IsOpenable(url, out _))
        {
            World.Log.Warning($"the store page's address \"{url}\" is not an http or https address; nothing is opened");
            return;
        }
        opener.Open(url);
    }
}

/// <summary>Sends one analytics event chosen by the name of the button's object.</summary>
public sealed class GameButtons : PublisherButton
{
    private static readonly (string part, string eventName)[] Rules =
    [
        ("HomeReturn_Bt", CustomeEventName.MainUI_show),
        ("StartGame_Bt", CustomeEventName.MainUI_Start_Click),
        ("SelectLv_Bt", CustomeEventName.MainUI_GameSel_Click),
        ("TiShi_Bt", CustomeEventName.promote_Vclick),
        ("GetAnswerTip_Bt", CustomeEventName.video_promote_Vclick),
    ];

    /// <summary>The event a button of this name sends, or null for a name no rule knows.</summary>
    public static string? EventFor(string objectName)
    {
        foreach (var (part, eventName) in Rules)
            if (objectName.Contains(part, StringComparison.Ordinal)) return eventName;
        return null;
    }

    public override void OnClick()
    {
        if (EventFor(GameObject.Name) is { } eventName) SDKManager.Instance.UmCustomeEvent(eventName);
    }
}

/// <summary>Operations that scene data binds to buttons.</summary>
public sealed class ButtonManager : Behaviour
{
    public void OnClickCloseBtn()
    {
        EventManager.Instance.DispatchClientEvent(ClientEventType.ShowHelperPanel, EventManager.NoParams);
        World.Log.Info("OnClickCloseBtn");
    }
}
