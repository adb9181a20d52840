namespace Haunt.Game;

/// <summary>The simulated banner strip: opened by a banner or big-native request, closed by their hide requests.</summary>
public sealed class UiCanvas_Banner : SimulatedAdPanel
{
    private static readonly ClientEventType[] Kinds = [ClientEventType.OpenBanner, ClientEventType.HiddenBanner];

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;

    public override void OnClientEventHandler(ClientEventType type, object[] param)
    {
        if (IsDestroyed) return;
        if (type == ClientEventType.HiddenBanner)
        {
            if (IsShown) OnClickClose();
            return;
        }
        base.OnClientEventHandler(type, param);
    }
}
