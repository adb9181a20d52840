namespace Haunt.Game;

/// <summary>The advert-free build: every request does nothing, every flag is ready, and a rewarded video rewards at once.</summary>
public sealed class SDKInterfaceNoAd : ChannelSdkInterface
{
    public override void ShowReward() => DeliverVideoResult("1");
    public override bool getBigNativeFlag() => true;
    public override bool getIntersFlag() => true;
    public override bool getVideoFlag() => true;
    public override bool isSupportExit() => true;
    public override bool getNativeIntersFlag() => true;
    public override bool getHiddenVideoFlag() => true;
}
