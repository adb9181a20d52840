using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Turns the end of a level into the win or the lose screen, with the dimming that goes with them.</summary>
public class ResultsController : Behaviour
{
    public GameObject? loader;
    public GameObject? restartButton;

    /// <summary>Called only by the level run when the level ends.</summary>
    public virtual void ShowResults(bool win)
    {
        restartButton?.SetActive(false);
        if (win) ShowWinResults();
        else ShowLoseResults();
    }

    public virtual void ShowWinResults() => FaderController.get.ResultsFade();

    public virtual void ShowLoseResults() => StartRoutine(LoseSequence());

    private System.Collections.IEnumerator LoseSequence()
    {
        yield return new WaitForSeconds(0.75f);
        FaderController.get.ResultsFade();
        yield return new WaitForSeconds(0.15f);
    }
}
