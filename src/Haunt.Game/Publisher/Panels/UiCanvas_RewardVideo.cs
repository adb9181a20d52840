using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The simulated rewarded video: closing it counts as having watched it to the end; backing out of it (Escape)
/// counts as not watched, so the requester hears "0" and grants nothing.
/// </summary>
public sealed class UiCanvas_RewardVideo : SimulatedAdPanel
{
    private static readonly ClientEventType[] Kinds = [ClientEventType.OpenRewardVideo];

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;

    protected override SimulatedAdPanel? Live
    {
        get => GameSession.Of(World).Slot<LiveSlot<UiCanvas_RewardVideo>>().panel;
        set => GameSession.Of(World).Slot<LiveSlot<UiCanvas_RewardVideo>>().panel = (UiCanvas_RewardVideo?)value;
    }

    public override void OnClickClose()
    {
        BtnClose?.onClick.RemoveAllListeners();
        SDKManager.Instance.RewardVideoCallBack();
        GameObject.SetActive(false);
    }

    /// <summary>Leaves the video before its end: the request is answered as not watched.</summary>
    public void Skip()
    {
        BtnClose?.onClick.RemoveAllListeners();
        SDKManager.Instance.RewardVideoSkipped();
        GameObject.SetActive(false);
    }
}
