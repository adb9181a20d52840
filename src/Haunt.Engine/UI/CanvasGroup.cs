namespace Haunt.Engine;

/// <summary>
/// Fades and locks a whole branch of the user interface. Its values combine with every enabled group above it
/// (alpha multiplies, interactable and blocksRaycasts must hold at every level) up to a group that ignores its
/// parents. A group with <see cref="blocksRaycasts"/> false lets presses through to whatever lies below, the game
/// included; one with <see cref="interactable"/> false makes its buttons and toggles ignore presses, and they
/// stop catching the pointer too.
/// </summary>
[DisallowMultiple]
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The combined group values for an object (alpha 1 and both flags true when no group applies).</summary>
    public static void Resolve(GameObject go, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not { Enabled: true }) continue;
            alpha *= MathX.Clamp01(g.alpha);
            interactable &= g.interactable;
            blocksRaycasts &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
    }

    /// <summary>The combined alpha for an object.</summary>
    public static float AlphaOf(GameObject go)
    {
        Resolve(go, out var a, out _, out _);
        return a;
    }
}

/// <summary>
/// Clips the graphics below it to its rectangle, for drawing and for the pointer alike (a page scrolled out of
/// its viewport can be neither seen nor pressed).
/// </summary>
[DisallowMultiple]
public sealed class RectMask : Behaviour
{
    /// <summary>
    /// The clip rectangle in screen pixels for an object: the overlap of every enabled mask above it (itself
    /// included). False when nothing clips it.
    /// </summary>
    public static bool TryGetClip(GameObject go, out Rect clip)
    {
        clip = default;
        var any = false;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var m = t.GameObject.GetComponent<RectMask>();
            if (m is not { IsActiveAndEnabled: true }) continue;
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.ScreenRect;
            clip = any ? Rect.Intersect(clip, r) : r;
            any = true;
        }
        return any;
    }
}
