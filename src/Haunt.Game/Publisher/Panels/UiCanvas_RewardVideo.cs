namespace Haunt.Game;

/// <summary>
/// The simulated rewarded video: closing it counts as having watched it to the end; backing out of it (Escape)
/// counts as not watched, so the requester hears "0" and grants nothing. A level in play does not go on behind
/// the video, as the phone's app pauses under a real one (a retry or the next level loads while the video is up).
/// </summary>
public sealed class UiCanvas_RewardVideo : SimulatedAdPanel
{
    private static readonly ClientEventType[] Kinds = [ClientEventType.OpenRewardVideo];

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;

    protected override bool HoldsLevelTime => true;

    /// <summary>Opens only for a video that was asked for and not answered yet: never a reward panel without a request.</summary>
    public override void OnClientEventHandler(ClientEventType type, object[] param)
    {
        if (IsDestroyed) return;
        if (!ChannelSdkInterface.Instance.IsVideoResultAwaited)
        {
            World.Log.Warning("SDK: the video panel was asked to open with no video request waiting; it stays closed");
            return;
        }
        base.OnClientEventHandler(type, param);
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
