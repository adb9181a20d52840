using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The publisher's panel: the legal texts, the age notice, the contact panel, the identity form and the store
/// page, each behind a button of its own.
/// </summary>
public sealed class UiCanvas_SettingPanel : PublisherPanel
{
    public const string CloseName = "CloseButton_SettingPanel";

    private static readonly ClientEventType[] Kinds = [ClientEventType.OpenSettingPanel];

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;

    protected override Button? FindCloseButton() => ButtonNamed(CloseName);
}
