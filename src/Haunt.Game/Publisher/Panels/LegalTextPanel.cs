using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A panel that shows one of the channel's legal texts in a scrolling view: each showing fills the text object
/// found by name, sizes it to the text's height at the fixed width, sizes the scrolling content to the same height
/// and starts at the top. A channel without legal texts shows an empty text of height 0.
/// </summary>
public abstract class LegalTextPanel : PublisherPanel
{
    /// <summary>Width of the text area, in canvas units; the texts' heights are measured at this width.</summary>
    public const float TextWidth = 524f;

    /// <summary>The name of the text object that shows the text.</summary>
    protected abstract string ContentName { get; }

    /// <summary>The name of the panel's close button.</summary>
    protected abstract string CloseName { get; }

    protected abstract string ShownText { get; }

    protected abstract int ShownHeight { get; }

    protected override Button? FindCloseButton() => ButtonNamed(CloseName);

    protected override void OnShow()
    {
        // Loaded the first time a legal text is wanted, whichever scene the run started in.
        PrivacyPolicyTool.EnsureLoaded();
        var label = ObjectNamed(ContentName)?.GetComponent<Text>();
        if (label == null) return;
        label.text = ShownText;
        var height = ShownHeight;
        label.RectTransform.sizeDelta = new Vector2(TextWidth, height);
        if (label.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } scrolled)
        {
            scrolled.sizeDelta = new Vector2(0f, height);
            scrolled.anchoredPosition = Vector2.Zero; // from the top, however far it was read last time
        }
        GetComponentInChildren<ScrollRect>(includeInactive: true)?.StopMovement();
    }

    /// <summary>The label that shows the text (for tools and tests).</summary>
    public Text? ContentLabel => ObjectNamed(ContentName)?.GetComponent<Text>();
}

/// <summary>The privacy policy of the channel's publisher.</summary>
public sealed class UiCanvas_PrivacyPolicy : LegalTextPanel
{
    private static readonly ClientEventType[] Kinds = [ClientEventType.OpenPrivacyPolicyPanel];

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;
    protected override string ContentName => "UserContent_PrivacyPolicy";
    protected override string CloseName => "CloseButton_PrivacyPolicy";
    protected override string ShownText => PrivacyPolicyTool.PrivacyPolicyContent;
    protected override int ShownHeight => PrivacyPolicyTool.PrivacyPolicyHeight;
}

/// <summary>The user agreement of the channel's publisher.</summary>
public sealed class UiCanvas_UserAgreement : LegalTextPanel
{
    private static readonly ClientEventType[] Kinds = [ClientEventType.OpenUserAgreementPanel];

    protected override ReadOnlySpan<ClientEventType> Events => Kinds;
    protected override string ContentName => "UserContent_UserAgreement";
    protected override string CloseName => "CloseButton_UserAgreement";
    protected override string ShownText => PrivacyPolicyTool.UserAgreementContent;
    protected override int ShownHeight => PrivacyPolicyTool.UserAgreementHeight;
}
