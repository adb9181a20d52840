/*
 * Exercises the reward video, banner and interstitial panels inside a running menu scene. Each
 * test builds its own MenuRun, finds the panel with inactive objects included because it may be
 * hidden, then triggers it through SDKManager, a client event or its close button and reads
 * IsShown.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>The simulated advert panels of the desktop channel.</summary>
public class AdvertPanelTests
{
    [Fact]
    public void ARewardedVideoRequestOpensThePanelAndItsCloseGrantsTheRewardOnce()
    {
        using var run = new MenuRun();
        var panel = run.World.FindObjectOfType<UiCanvas_RewardVideo>(includeInactive: true)!;
        Assert.False(panel.IsShown);
        var grants = 0;
        ChannelSdkInterface.Instance.OnRewardVideo = code => { if (code == "1") grants++; };
        SDKManager.Instance.ShowReward();
        Assert.True(panel.IsShown);
        panel.BtnClose!.onClick.Invoke();
        // The second close finds no request left to pay, so grants stays at 1. A reward needs a
        // fresh callback and a fresh ShowReward.
        panel.BtnClose.onClick.Invoke();
        Assert.Equal(1, grants);
        Assert.False(panel.IsShown);
        ChannelSdkInterface.Instance.OnRewardVideo = code => { if (code == "1") grants++; }; // each request sets its slot
        SDKManager.Instance.ShowReward();
        panel.BtnClose.onClick.Invoke();
        Assert.Equal(2, grants);
    }

    [Fact]
    public void HidingABannerThatIsHiddenLeavesItHidden()
    {
        using var run = new MenuRun();
        var banner = run.World.FindObjectOfType<UiCanvas_Banner>(includeInactive: true)!;
        // The menu brings the banner up by itself, so it has to be closed first for the
        // HiddenBanner event to meet a banner that is already hidden.
        banner.BtnClose!.onClick.Invoke();
        Assert.False(banner.IsShown);
        EventManager.Instance.DispatchClientEvent(ClientEventType.HiddenBanner, EventManager.NoParams);
        Assert.False(banner.IsShown);
        EventManager.Instance.DispatchClientEvent(ClientEventType.OpenBanner, EventManager.NoParams);
        Assert.True(banner.IsShown);
        EventManager.Instance.DispatchClientEvent(ClientEventType.HiddenBanner, EventManager.NoParams);
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void AnInterstitialOpensItsPanelAfterTheRequestDelay()
    {
        using var run = new MenuRun();
        var inters = run.World.FindObjectOfType<UiCanvas_Inters>(includeInactive: true)!;
        SDKManager.Instance.ShowInters();
        Assert.False(inters.IsShown);
        // Nothing shows in the frame of the request; one second is long enough to cover the delay.
        run.Seconds(1f);
        Assert.True(inters.IsShown);
    }
}
