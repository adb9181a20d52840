using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The strip along the top of the gameplay screen that shows the level's <see cref="LevelHint"/> as the level opens,
/// for the hint's time, then fades it out in half a second. A level without a hint shows nothing.
/// </summary>
public sealed class HintBanner : Behaviour
{
    public const float FadeSeconds = 0.5f;

    /// <summary>The strip (hidden while there is nothing to show).</summary>
    public GameObject? root;

    public Text? label;

    /// <summary>Fades the strip.</summary>
    public CanvasGroup? group;

    protected override void Start()
    {
        root?.SetActive(false);
        var hint = GameManager.Existing?.currentLevel?.GetComponent<LevelHint>();
        if (hint == null || hint.hint == WordIDs.None || root == null) return;
        if (label != null) label.text = LocalizedLabel.TextOf(World, hint.hint);
        StartRoutine(Show(hint.seconds));
    }

    private IEnumerator Show(float seconds)
    {
        root!.SetActive(true);
        if (group != null) group.alpha = 1f;
        yield return new WaitForSeconds(seconds);
        if (group != null) yield return World.Tweens.To(() => group.alpha, a => group.alpha = a, 0f, FadeSeconds).SetTarget(group).WaitForCompletion();
        root.SetActive(false);
    }
}
