namespace Haunt.Game;

/// <summary>The iOS channel: requests do nothing; there is no hidden video on this platform.</summary>
public sealed class SDKInterfaceIOS : ChannelSdkInterface
{
    public override bool getIntersFlag() => true;
    public override bool getVideoFlag() => true;
    public override bool isSupportExit() => true;
    public override bool getBigNativeFlag() => false;
    public override bool getNativeIntersFlag() => false;
    public override bool getHiddenVideoFlag() => throw new NotImplementedException("There is no hidden video on iOS.");
    public override void ShowHiddenVideo() => throw new NotImplementedException("There is no hidden video on iOS.");
}
