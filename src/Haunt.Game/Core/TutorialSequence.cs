using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The step-by-step overlay of a teaching level: one object per step, shown one after another by level events.
/// Steps are never hidden by themselves: the level hides the old step and shows the next with two calls.
/// </summary>
public class TutorialSequence : Behaviour
{
    /// <summary>The step on show; -1 before the first.</summary>
    [RuntimeState] public int stepIndex = -1;
    public List<GameObject> tutorialStep = new();

    /// <summary>
    /// Moves on to the next step and shows it on the next frame. The delay is taken for the level's bindings
    /// but the step always comes a frame later, whatever it says.
    /// </summary>
    public void ShowNextStep(float delay)
    {
        stepIndex++;
        var index = stepIndex;
        if (!InRange(index, nameof(ShowNextStep))) return;
        StartRoutine(ShowNextFrame(tutorialStep[index]));
    }

    private static IEnumerator ShowNextFrame(GameObject step)
    {
        yield return null;
        if (!step.IsDestroyed) step.SetActive(true);
    }

    public void HideCurrentStep()
    {
        if (!InRange(stepIndex, nameof(HideCurrentStep))) return;
        tutorialStep[stepIndex].SetActive(false);
    }

    // Past the end of the list is a mistake in the level's bindings: say so in the log rather than crash the level.
    private bool InRange(int index, string call)
    {
        if (index >= 0 && index < tutorialStep.Count && tutorialStep[index] != null) return true;
        World.Log.Warning($"{GameObject.Name}: {call} has no step {index} (the tutorial has {tutorialStep.Count})");
        return false;
    }
}
