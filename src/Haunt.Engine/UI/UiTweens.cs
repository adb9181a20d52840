using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Tweens of user-interface values: anchored position, size, colour, alpha and fill. Each one targets the
/// component it animates, so it stops quietly when that component is destroyed and
/// <see cref="TweenManager.Kill(object, bool)"/> with the component kills it. Making one allocates its two accessors;
/// running it allocates nothing.
/// </summary>
public static class UiTweens
{
    /// <summary>Moves a rectangle's <see cref="RectTransform.anchoredPosition"/>.</summary>
    public static Tween AnchorPos(this TweenManager tweens, RectTransform rt, Vector2 to, float duration) =>
        tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, to, duration).SetTarget(rt);

    /// <summary>Moves only the horizontal anchored position; the vertical one stays free for other code.</summary>
    public static Tween AnchorPosX(this TweenManager tweens, RectTransform rt, float to, float duration) =>
        tweens.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = new Vector2(v, rt.anchoredPosition.Y), to, duration).SetTarget(rt);

    /// <summary>Moves only the vertical anchored position (a panel sliding up from below the screen).</summary>
    public static Tween AnchorPosY(this TweenManager tweens, RectTransform rt, float to, float duration) =>
        tweens.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v), to, duration).SetTarget(rt);

    public static Tween SizeDelta(this TweenManager tweens, RectTransform rt, Vector2 to, float duration) =>
        tweens.To(() => rt.sizeDelta, v => rt.sizeDelta = v, to, duration).SetTarget(rt);

    /// <summary>Tweens a graphic's colour (alpha included).</summary>
    public static Tween Color(this TweenManager tweens, Graphic g, Color to, float duration) =>
        tweens.To(() => g.color, v => g.color = v, to, duration).SetTarget(g);

    /// <summary>Tweens a graphic's alpha only (a fade image, a label fading in).</summary>
    public static Tween Fade(this TweenManager tweens, Graphic g, float to, float duration) =>
        tweens.To(() => g.color.a, v => g.color.a = v, to, duration).SetTarget(g);

    /// <summary>Fades a whole group.</summary>
    public static Tween Fade(this TweenManager tweens, CanvasGroup group, float to, float duration) =>
        tweens.To(() => group.alpha, v => group.alpha = v, to, duration).SetTarget(group);

    /// <summary>Tweens a filled image's <see cref="Image.fillAmount"/> (bars and timers).</summary>
    public static Tween FillAmount(this TweenManager tweens, Image image, float to, float duration) =>
        tweens.To(() => image.fillAmount, v => image.fillAmount = v, to, duration).SetTarget(image);
}
