/*
 * Ties the simulated advert panel to OpenInters, which the desktop channel dispatches from
 * ShowInters.
 */
namespace Haunt.Game;

/// <summary>The simulated full-screen interstitial.</summary>
public sealed class UiCanvas_Inters : SimulatedAdPanel
{
    private static readonly ClientEventType[] Kinds = [ClientEventType.OpenInters];

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;
}
