using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A line of advice shown across the top of the screen as a level starts, then faded away so it does not cover
/// the play; every retry starts the level, and so the hint, again.
/// </summary>
public class LevelHint : Behaviour
{
    /// <summary>Faded from fully shown to gone.</summary>
    public CanvasGroup? group;

    /// <summary>Seconds the hint stays before it fades.</summary>
    public float showSeconds = 7f;

    public float fadeSeconds = 0.6f;

    protected override void Start()
    {
        group ??= GetComponentInChildren<CanvasGroup>(includeInactive: true);
        if (group == null) return;
        group.alpha = 1f;
        StartRoutine(FadeLater(group));
    }

    private IEnumerator FadeLater(CanvasGroup shown)
    {
        yield return new WaitForSeconds(showSeconds);
        World.Tweens.Fade(shown, 0f, fadeSeconds);
    }
}
