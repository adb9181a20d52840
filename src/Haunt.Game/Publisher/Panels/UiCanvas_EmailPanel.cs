using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The contact panel: how to reach the publisher's service team.</summary>
public sealed class UiCanvas_EmailPanel : PublisherPanel
{
    public const string CloseName = "Btn_Close_UserPanel";

    private static readonly ClientEventType[] Kinds = [ClientEventType.OpenEmailPanel];

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;

    protected override Button? FindCloseButton() => ButtonNamed(CloseName);
}
