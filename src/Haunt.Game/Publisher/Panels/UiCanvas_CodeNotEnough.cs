using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The coin-shortage offer: laid out for the way the phone is held, with a video the player may watch. The video
/// pays nothing here: the offer's handler takes the result and grants nothing.
/// </summary>
public sealed class UiCanvas_CodeNotEnough : PublisherPanel
{
    private static readonly ClientEventType[] Kinds = [ClientEventType.ShowNotEnoughMoneyPanel];

    public Button? CloseBtn;
    public Button? AdBtn;
    public CanvasScaler? canvasScaler;

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;

    protected override bool SurvivesSceneLoads => true;

    protected override Button? FindCloseButton() => CloseBtn;

    protected override void OnShow()
    {
        ReferenceResolution.Apply(canvasScaler, World.Input.ScreenSize);
        Bind(AdBtn, OnClickAd);
    }

    /// <summary>Asks for the video; whatever it answers, nothing is granted.</summary>
    public void OnClickAd()
    {
        ChannelSdkInterface.Instance.OnRewardVideo = static _ => { };
        SDKManager.Instance.ShowReward();
    }
}
