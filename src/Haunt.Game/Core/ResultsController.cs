using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Turns the end of a level into the win or the lose screen, with the dimming and the advert requests that
/// go with them. The win screen comes up in the frame of the report; the lose screen 0.9 s later, so the
/// player sees the failure (the capture, the crash) before the panel covers it.
/// </summary>
public class ResultsController : Behaviour
{
    /// <summary>Seconds the failure stays in view before the screen dims.</summary>
    public const float LoseDimDelay = 0.75f;

    /// <summary>Seconds between the dimming and the lose screen.</summary>
    public const float LosePanelDelay = 0.15f;

    public WinGUIController? winController;
    public LoseGUIController? loseController;

    /// <summary>The busy indicator the result screens show while a rewarded video is on its way.</summary>
    public GameObject? loader;

    /// <summary>The in-level restart button; hidden once a result is in.</summary>
    public GameObject? restartButton;

    /// <summary>Why the level was lost (meaningful once it was): what the lose screen says.</summary>
    [RuntimeState] public LoseCause loseCause;

    private LoseCause? _lastNotedCause;

    /// <summary>
    /// What kills the ghost says how, just before it ends the level (a watchman: seen; a bullet: shot). The last
    /// note before the loss is the cause; a loss nobody explained counts as caught.
    /// </summary>
    public static void NoteLoseCause(LoseCause cause)
    {
        var results = GameManager.Existing?.resultsController;
        if (results != null && GameManager.Existing is { levelEnded: false }) results._lastNotedCause = cause;
    }

    /// <summary>The word the lose screen shows for a cause.</summary>
    public static WordIDs WordFor(LoseCause cause) => cause switch
    {
        LoseCause.Seen => WordIDs.LoseReason_Seen,
        LoseCause.Shot => WordIDs.LoseReason_Shot,
        LoseCause.Burned => WordIDs.LoseReason_Burned,
        LoseCause.SuckedIn => WordIDs.LoseReason_SuckedIn,
        LoseCause.Touched => WordIDs.LoseReason_Touched,
        LoseCause.Sunk => WordIDs.LoseReason_Sunk,
        LoseCause.Crashed => WordIDs.LoseReason_Crashed,
        LoseCause.Fell => WordIDs.LoseReason_Fell,
        LoseCause.AlarmRang => WordIDs.LoseReason_AlarmRang,
        LoseCause.WrongAnswer => WordIDs.LoseReason_WrongAnswer,
        _ => WordIDs.LoseReason_Caught,
    };

    /// <summary>Called only by the level run when the level ends.</summary>
    public virtual void ShowResults(bool win)
    {
        restartButton?.SetActive(false);
        if (!win) loseCause = _lastNotedCause ?? LoseCause.Caught;
        if (win) ShowWinResults();
        else ShowLoseResults();
    }

    public virtual void ShowWinResults()
    {
        FaderController.get.ResultsFade();
        if (winController != null)
        {
            winController.GameObject.SetActive(true);
            winController.Show();
        }
        SDKManager.Instance.ShowBigNative();
        SDKManager.Instance.ShowInters();
    }

    /// <summary>Starts the delayed lose sequence.</summary>
    public virtual void ShowLoseResults() => StartRoutine(LoseSequence());

    private IEnumerator LoseSequence()
    {
        yield return new WaitForSeconds(LoseDimDelay);
        FaderController.get.ResultsFade();
        yield return new WaitForSeconds(LosePanelDelay);
        SDKManager.Instance.ShowBigNative();
        SDKManager.Instance.ShowInters();
        loseController?.GameObject.SetActive(true);
    }
}
