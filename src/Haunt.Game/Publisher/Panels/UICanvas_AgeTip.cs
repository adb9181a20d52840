using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The age notice: who the game is for and how long to play. It also comes up when a minor's hour of play is used
/// up (the facade says so every ten seconds from then on), with a line saying so, and a level in play waits
/// behind it.
/// </summary>
public sealed class UICanvas_AgeTip : PublisherPanel
{
    /// <summary>Where the close button sits under the panel.</summary>
    public const string ClosePath = "Panel/AD/Panel/Close";

    /// <summary>The line shown only when the panel came up because the play time is used up.</summary>
    public const string PlayTimePath = "Panel/AD/Panel/PlayTimeUp";

    private static readonly ClientEventType[] Kinds = [ClientEventType.OpenAgeTipPanel, ClientEventType.OpenNonAge];

    public Button? BtnClose;

    private bool _playTimeUp;

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;

    protected override bool HoldsLevelTime => _playTimeUp;

    /// <summary>True when the panel is up because a minor's play time is used up.</summary>
    public bool ShowsPlayTimeUp => IsShown && _playTimeUp;

    protected override Button? FindCloseButton() => BtnClose = ButtonAt(ClosePath) ?? BtnClose;

    public override void OnClientEventHandler(ClientEventType type, object[] param)
    {
        if (IsDestroyed) return;
        // Opened by the player it stays the plain notice; once the time is up, the line stays until it is closed.
        if (type == ClientEventType.OpenNonAge) _playTimeUp = true;
        else if (!IsShown) _playTimeUp = false;
        Transform.Find(PlayTimePath)?.GameObject.SetActive(_playTimeUp);
        base.OnClientEventHandler(type, param);
    }

    public override void OnClickClose()
    {
        BtnClose?.onClick.RemoveAllListeners();
        GameObject.SetActive(false);
    }
}
