/*
 * Fixes the integer codes for both directions of the device SDK traffic as two independent sets: 1
 * is a login request going out but a failed start-up coming in. ChannelSdkCallback switches on the
 * second set, and a number without a case there does nothing.
 */
namespace Haunt.Game;

/// <summary>The numbers of the requests sent to the device-side SDK. The device reads these; they never change.</summary>
public static class SendAndroid
{
    public const int InitSDK = 0;
    public const int Login = 1;
    /// <summary>
    /// The numbering skips values, here 2, so a code cannot be worked out from its place in the
    /// list.
    /// </summary>
    public const int ShowInters = 3;
    public const int ShowBanner = 4;
    public const int ShowReward = 5;
    public const int Exit = 8;
    public const int ShowSplash = 11;
    public const int queryGameData = 12;
    public const int Openforum = 13;
    public const int HideBanner = 14;
    public const int getBigNativeFlag = 15;
    public const int hideBigNative = 16;
    public const int checkBigNative = 17;
    public const int OpenMoreGame = 18;
    public const int showBigNative = 19;
    public const int UmCustomEvent = 20;
    public const int UmCustomEvents = 21;
    public const int switchAccount = 22;
    public const int onLogout = 23;
    public const int UmRegisterEvent = 24;
    public const int setGameArchive = 25;
    public const int getGameArchive = 26;
    public const int showNativeInters = 27;
    public const int setVibrator = 28;
    public const int ShowHiddenVideo = 32;
    public const int CallSpecialFinc = 33;
}

/// <summary>The numbers of the messages the device-side SDK sends back.</summary>
public static class FromAndroid
{
    public const int InitSDKSuccessful = 0;
    public const int InitSDKFail = 1;
    public const int LoginSuccess = 2;
    public const int LoginFail = 3;
    public const int Exit = 4;
    /// <summary>
    /// The message text goes to DeliverVideoResult, which drops it unless a video request is
    /// waiting.
    /// </summary>
    public const int onResult = 7;
    public const int onResourceResult = 8;
    public const int LogOut = 9;
    public const int onSwitchAccount = 10;
    /// <summary>
    /// The request of the same name is 26, so the two constants are not interchangeable.
    /// </summary>
    public const int getGameArchive = 12;
}
