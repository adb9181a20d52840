using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Shows the world's <see cref="ContentErrorNotice"/>: the file, the place inside it and what is wrong.
/// A level that could not be built covers the screen and offers the way back to the menu; a reload that
/// failed shows the same card over the game, which plays on with the last good level (presses outside the
/// card still reach the joystick) until a reload of the fixed file clears it.
/// </summary>
public sealed class ContentErrorPanel : Behaviour
{
    /// <summary>The card with the texts; hidden while there is no error.</summary>
    public GameObject? card;

    /// <summary>Dims the screen and takes every press while nothing can be played.</summary>
    public GameObject? backdrop;

    /// <summary>The file and the path inside it.</summary>
    public Text? placeText;

    /// <summary>What is wrong there.</summary>
    public Text? problemText;

    /// <summary>What the player can do about it.</summary>
    public Text? hintText;

    /// <summary>Back to the menu; offered while nothing can be played.</summary>
    public GameObject? menuButton;

    private ContentErrorNotice? _notice;

    protected override void OnEnable()
    {
        _notice = ContentErrorNotice.Of(World);
        _notice.Changed += Refresh;
        Refresh(_notice);
    }

    protected override void OnDisable()
    {
        if (_notice != null) _notice.Changed -= Refresh;
    }

    /// <summary>Leaves the level that cannot be played; the notice goes with it.</summary>
    public void BackToMenu()
    {
        ContentErrorNotice.Of(World).Clear();
        if (GameManager.Existing is { } gm) gm.GoToMenu();
        else World.Scenes.LoadScene(GameManager.MenuScene);
    }

    private void Refresh(ContentErrorNotice notice)
    {
        var error = notice.Error;
        card?.SetActive(error != null);
        backdrop?.SetActive(error != null && notice.BlocksPlay);
        menuButton?.SetActive(error != null && notice.BlocksPlay);
        if (error == null) return;
        if (placeText != null) placeText.text = error.JsonPath.Length == 0 ? error.File : $"{error.File}\n{error.JsonPath}";
        if (problemText != null) problemText.text = error.Problem;
        if (hintText != null) hintText.text = LocalizedLabel.TextOf(World, notice.BlocksPlay ? WordIDs.ContentErrorCannotPlay : WordIDs.ContentErrorPlayingOn);
    }
}
