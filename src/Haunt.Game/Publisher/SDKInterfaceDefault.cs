using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The desktop channel: no real adverts. Every request is logged and every flag is ready; banners,
/// interstitials and videos (rewarded and hidden alike) are announced on the client event bus so the
/// simulated advert panels can stand in for them, and every video request gets its answer from the panel.
/// </summary>
public sealed class SDKInterfaceDefault : ChannelSdkInterface
{
    private readonly Log _log;

    public SDKInterfaceDefault(Log log) => _log = log;

    private static void Dispatch(ClientEventType type) => EventManager.Instance.DispatchClientEvent(type, EventManager.NoParams);

    public override void Login() => _log.Info("SDK: Login");

    public override void ShowBanner(string msg)
    {
        _log.Info("SDK: ShowBanner " + msg);
        Dispatch(ClientEventType.OpenBanner);
    }

    public override void HideBanner()
    {
        _log.Info("SDK: HideBanner");
        Dispatch(ClientEventType.HiddenBanner);
    }

    public override void ShowSplash() => _log.Info("SDK: ShowSplash");

    public override void ShowInters()
    {
        _log.Info("SDK: ShowInters");
        Dispatch(ClientEventType.OpenInters);
    }

    public override void ShowReward()
    {
        _log.Info("SDK: ShowReward");
        Dispatch(ClientEventType.OpenRewardVideo);
    }

    public override void Exit() => _log.Info("SDK: Exit");
    public override void queryGameData(string Url) => _log.Info("SDK: queryGameData " + Url);
    public override void Openforum() => _log.Info("SDK: Openforum");
    public override bool getBigNativeFlag() => true;
    public override bool getIntersFlag() => true;
    public override bool getVideoFlag() => true;

    public override void showBigNative()
    {
        _log.Info("SDK: showBigNative");
        Dispatch(ClientEventType.OpenBanner);
    }

    public override void hideBigNative()
    {
        _log.Info("SDK: hideBigNative");
        Dispatch(ClientEventType.HiddenBanner);
    }

    public override void checkBigNative() => _log.Info("SDK: checkBigNative");
    public override void OpenMoreGame() => _log.Info("SDK: OpenMoreGame");
    public override bool isSupportExit() => true;
    public override void UmCustomEvent(string eventName) => _log.Info("SDK: UmCustomEvent " + eventName);
    public override bool getNativeIntersFlag() => true;
    public override void showNativeInters() => _log.Info("SDK: showNativeInters");
    public override void switchAccount() => _log.Info("SDK: switchAccount");
    public override void setVibrator(int vibratorTime) => _log.Info("SDK: setVibrator " + vibratorTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public override void UmRegisterEvent(string eventName) => _log.Info("SDK: UmRegisterEvent " + eventName);
    public override void UmCustomEvents(string eventData) => _log.Info("SDK: UmCustomEvents " + eventData);
    public override void setGameArchive(string GameArchiveVersion, string data) => _log.Info("SDK: setGameArchive " + GameArchiveVersion + "_" + data);
    public override void getGameArchive(string GameArchiveVersion) => _log.Info("SDK: getGameArchive " + GameArchiveVersion);
    public override bool getHiddenVideoFlag() => true;
    /// <summary>The hidden video plays in the same simulated video panel, so its result comes the same way.</summary>
    public override void ShowHiddenVideo()
    {
        _log.Info("SDK: ShowHiddenVideo");
        Dispatch(ClientEventType.OpenRewardVideo);
    }

    /// <summary>There is no device-side protection service on the desktop.</summary>
    public override void CallSpecialFinc(string funcName) =>
        throw new NotImplementedException("The desktop channel has no special function " + funcName + ".");
}
