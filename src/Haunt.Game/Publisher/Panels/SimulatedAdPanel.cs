using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A stand-in for a real advert on the desktop channel: a pop-up that lives for the whole run, closed by its close
/// button at "Panel/AD/Close". Closing removes every binding of that button, so the next showing binds it afresh
/// and one press is one close.
/// </summary>
public abstract class SimulatedAdPanel : PublisherPanel
{
    /// <summary>Where the close button sits under the panel.</summary>
    public const string ClosePath = "Panel/AD/Close";

    public Button? BtnClose;

    protected override bool SurvivesSceneLoads => true;

    protected override Button? FindCloseButton() => BtnClose = ButtonAt(ClosePath) ?? BtnClose;

    public override void OnClickClose()
    {
        BtnClose?.onClick.RemoveAllListeners();
        GameObject.SetActive(false);
    }
}
