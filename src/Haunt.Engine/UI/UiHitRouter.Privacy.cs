namespace Haunt.Engine;

public sealed partial class UiHitRouter
{
    private int _privateFieldsShown;

    /// <summary>
    /// True while a text field marked private (<see cref="InputField.isPrivate"/>) is on screen: what the player
    /// types then is their own (an identity number), and nothing that records the run keeps it.
    /// </summary>
    public bool PrivateTextShown => _privateFieldsShown > 0;

    internal void PrivateFieldShown(bool shown) => _privateFieldsShown = Math.Max(0, _privateFieldsShown + (shown ? 1 : -1));
}
