using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The store channel's SDK as the game sees it: requests, ready flags and callback slots. One instance
/// per run, chosen by platform and channel on first use and never replaced. Callback slots are called
/// only when set. The video slot takes one result per request: the facade marks each rewarded or hidden
/// video it asks for, the first result that comes back goes to the slot's handler and empties the slot, and
/// any further result (a repeated device message, a late one) is logged and ignored, so a reward is paid
/// once. A result still goes to whoever set the slot last.
/// </summary>
public abstract class ChannelSdkInterface
{
    private sealed class Holder
    {
        public ChannelSdkInterface? instance;
    }

    /// <summary>The rewarded or hidden video's result code; every requester grants its reward only for "1".</summary>
    public Action<string>? OnRewardVideo;
    public Action? OnInitSDKSuccessful;
    public Action? OnInitSDKFail;
    public Action? OnLoginSuccess;
    public Action? OnLoginFail;
    public Action? OnLoginOut;
    public Action? OnSwitchAccount;
    public Action<string>? OnResourceResult;
    public Action<int, string>? OnGetGameArchive;

    private bool _videoResultAwaited;

    /// <summary>A rewarded or hidden video was asked for and its result has not come yet.</summary>
    public bool IsVideoResultAwaited => _videoResultAwaited;

    /// <summary>The facade marks a video request it is about to send; its one result will be taken.</summary>
    public void ExpectVideoResult() => _videoResultAwaited = true;

    /// <summary>
    /// A video's result: the handler in <see cref="OnRewardVideo"/> gets it once and the slot is emptied.
    /// Without a request waiting (or with nobody in the slot) the result is logged and dropped.
    /// </summary>
    public void DeliverVideoResult(string code)
    {
        var handler = OnRewardVideo;
        if (!_videoResultAwaited || handler == null)
        {
            GameWorld.Current?.Log.Info($"SDK: video result \"{code}\" with no request waiting: ignored");
            return;
        }
        _videoResultAwaited = false;
        OnRewardVideo = null;
        handler(code);
    }

    /// <summary>The run's channel interface, made on first use.</summary>
    public static ChannelSdkInterface Instance
    {
        get
        {
            var world = GameWorld.RequireCurrent();
            var holder = GameSession.Of(world).Slot<Holder>();
            return holder.instance ??= Create(world);
        }
    }

    /// <summary>
    /// Picks the implementation: the advert-free build rewards without adverts, Android talks to the
    /// device SDK, iOS does nothing, and the desktop simulates adverts with the publisher panels.
    /// </summary>
    public static ChannelSdkInterface Create(GameWorld world)
    {
        var settings = PublisherSettings.Of(world);
        if (settings.channel == StoreChannel.NoAd) return new SDKInterfaceNoAd();
        return settings.platform switch
        {
            BuildPlatform.Android => new SDKInterfaceAndroid(world.Services.TryGet<IAndroidBridge>(), world.Log),
            BuildPlatform.IPhone => new SDKInterfaceIOS(),
            _ => new SDKInterfaceDefault(world.Log),
        };
    }

    /// <summary>Uses this interface for the run (tests and tools); later calls to <see cref="Instance"/> return it.</summary>
    public static void Install(GameWorld world, ChannelSdkInterface channel) => GameSession.Of(world).Slot<Holder>().instance = channel;

    public virtual void Login() { }
    public virtual void ShowBanner(string msg) { }
    public virtual void HideBanner() { }
    public virtual void ShowSplash() { }
    public virtual void ShowInters() { }
    public virtual void ShowReward() { }
    public virtual void Exit() { }
    public virtual void queryGameData(string Url) { }
    public virtual void Openforum() { }
    public virtual bool getBigNativeFlag() => false;
    public virtual bool getIntersFlag() => false;
    public virtual bool getVideoFlag() => false;
    public virtual void showBigNative() { }
    public virtual void hideBigNative() { }
    public virtual void checkBigNative() { }
    public virtual void OpenMoreGame() { }
    public virtual bool isSupportExit() => false;
    public virtual void UmCustomEvent(string eventName) { }
    public virtual bool getNativeIntersFlag() => false;
    public virtual void showNativeInters() { }
    public virtual void switchAccount() { }
    public virtual void setVibrator(int vibratorTime) { }
    public virtual void UmRegisterEvent(string eventName) { }
    public virtual void UmCustomEvents(string eventData) { }
    public virtual void setGameArchive(string GameArchiveVersion, string data) { }
    public virtual void getGameArchive(string GameArchiveVersion) { }
    public virtual bool getHiddenVideoFlag() => false;
    public virtual void ShowHiddenVideo() { }
    public virtual void CallSpecialFinc(string funcName) { }
}
