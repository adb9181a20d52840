using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The simulated full-screen interstitial.</summary>
public sealed class UiCanvas_Inters : SimulatedAdPanel
{
    private static readonly ClientEventType[] Kinds = [ClientEventType.OpenInters];

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;

    protected override SimulatedAdPanel? Live
    {
        get => GameSession.Of(World).Slot<LiveSlot<UiCanvas_Inters>>().panel;
        set => GameSession.Of(World).Slot<LiveSlot<UiCanvas_Inters>>().panel = (UiCanvas_Inters?)value;
    }
}
