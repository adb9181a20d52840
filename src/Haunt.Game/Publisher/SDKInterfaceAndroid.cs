/*
 * Forwards the facade's channel requests to one activity object, fetched through the bridge in the
 * constructor. Requests go through Send, which passes a number from SendAndroid and a single text;
 * readiness questions go through Flag, which calls a bool method by name and returns its answer.
 * Both depend on the activity field, which is filled only during construction, so an instance that
 * failed to get it drops requests and answers false for as long as it lives.
 */
using System.Globalization;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The Android channel: each request is one call of the activity's message method with a request
/// number and a text; each flag is a bool method of the activity called by name. A failing device call
/// is logged and ignored (a flag then answers false), so a broken SDK never stops the game.
/// </summary>
public sealed class SDKInterfaceAndroid : ChannelSdkInterface
{
    /// <summary>The engine's player class on the device and its static field holding the running activity.</summary>
    public const string PlayerClass = "com.haunt.engine.HauntPlayerActivity";
    public const string CurrentActivityField = "currentActivity";

    /// <summary>The activity's method that takes (int type, string message).</summary>
    public const string MessageMethod = "onGameMessage";

    /// <summary>
    /// Null when there was no bridge or the fetch threw; Send and Flag test it before each call.
    /// </summary>
    private readonly IAndroidObject? _activity;
    private readonly Log _log;

    public SDKInterfaceAndroid(IAndroidBridge? bridge, Log log)
    {
        _log = log;
        if (bridge == null)
        {
            log.Error("SDK: no Android bridge is registered; channel requests go nowhere.");
            return;
        }
        try
        {
            _activity = bridge.GetStaticObject(PlayerClass, CurrentActivityField);
        }
        catch (Exception ex)
        {
            // Swallowed so that construction still succeeds; the activity stays null and the
            // channel is merely mute.
            log.Exception(ex, "SDK: fetching the current activity");
        }
    }

    /// <summary>
    /// Returns nothing, so a caller can't tell a delivered message from a dropped or failed one.
    /// </summary>
    private void Send(int type, string msg)
    {
        // Silent because the constructor has already logged a missing bridge or a failed fetch;
        // logging here would repeat it for every request.
        if (_activity == null) return;
        try
        {
            _activity.Call(MessageMethod, type, msg);
        }
        catch (Exception ex)
        {
            _log.Exception(ex, "SDK: message " + type.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// False sends SDKManager down its not-ready path: ShowReward, for instance, then dispatches
    /// OpenNoAdTip instead of pausing the game and asking for a video.
    /// </summary>
    private bool Flag(string methodName)
    {
        if (_activity == null) return false;
        try
        {
            return _activity.CallBool(methodName);
        }
        catch (Exception ex)
        {
            _log.Exception(ex, "SDK: " + methodName);
            return false;
        }
    }

    public override void Login() => Send(SendAndroid.Login, "");
    public override void ShowInters() => Send(SendAndroid.ShowInters, "");
    public override void ShowBanner(string msg) => Send(SendAndroid.ShowBanner, msg);
    public override void ShowReward() => Send(SendAndroid.ShowReward, "");
    public override void Exit() => Send(SendAndroid.Exit, "");
    public override void ShowSplash() => Send(SendAndroid.ShowSplash, "");
    public override void queryGameData(string Url) => Send(SendAndroid.queryGameData, Url);
    public override void Openforum() => Send(SendAndroid.Openforum, "");
    public override void HideBanner() => Send(SendAndroid.HideBanner, "");
    public override void hideBigNative() => Send(SendAndroid.hideBigNative, "");
    public override void checkBigNative() => Send(SendAndroid.checkBigNative, "");
    public override void OpenMoreGame() => Send(SendAndroid.OpenMoreGame, "");
    public override void showBigNative() => Send(SendAndroid.showBigNative, "");
    public override void UmCustomEvent(string eventName) => Send(SendAndroid.UmCustomEvent, eventName);
    public override void UmCustomEvents(string eventData) => Send(SendAndroid.UmCustomEvents, eventData);
    public override void switchAccount() => Send(SendAndroid.switchAccount, "");
    public override void UmRegisterEvent(string eventName) => Send(SendAndroid.UmRegisterEvent, eventName);
    /// <summary>
    /// The message carries one text, so both values are joined with an underscore: version "3" and
    /// data "abc" go out as "3_abc".
    /// </summary>
    public override void setGameArchive(string GameArchiveVersion, string data) => Send(SendAndroid.setGameArchive, GameArchiveVersion + "_" + data);
    public override void getGameArchive(string GameArchiveVersion) => Send(SendAndroid.getGameArchive, GameArchiveVersion);
    public override void showNativeInters() => Send(SendAndroid.showNativeInters, "");
    public override void setVibrator(int vibratorTime) => Send(SendAndroid.setVibrator, vibratorTime.ToString(CultureInfo.InvariantCulture));
    public override void ShowHiddenVideo() => Send(SendAndroid.ShowHiddenVideo, "");
    /// <summary>
    /// Here the function name travels as the message text, not as the method to call, as it would
    /// in Flag.
    /// </summary>
    public override void CallSpecialFinc(string funcName) => Send(SendAndroid.CallSpecialFinc, funcName);

    /// <summary>
    /// These names are resolved on the device at run time, so the compiler can't catch a mismatch;
    /// keep them equal to the activity's methods.
    /// </summary>
    public override bool getBigNativeFlag() => Flag("getBigNativeFlag");
    public override bool getIntersFlag() => Flag("getIntersFlag");
    public override bool getVideoFlag() => Flag("getVideoFlag");
    public override bool isSupportExit() => Flag("isSupportExit");
    public override bool getNativeIntersFlag() => Flag("getNativeIntersFlag");
    public override bool getHiddenVideoFlag() => Flag("getHiddenVideoFlag");
}
