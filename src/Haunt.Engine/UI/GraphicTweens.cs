namespace Haunt.Engine;

/// <summary>Colour and fade tweens of images and labels; the graphic is the tween's target, so killing its tweens stops them.</summary>
public static class GraphicTweens
{
    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        graphic.World.Tweens.To(() => graphic.color, c => graphic.color = c, end, duration).SetTarget(graphic).SetLink(graphic.GameObject);

    /// <summary>Changes only the alpha, keeping the colour.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float end, float duration) =>
        graphic.World.Tweens.To(() => graphic.color.a, a => graphic.color = graphic.color.WithAlpha(a), end, duration).SetTarget(graphic).SetLink(graphic.GameObject);

    /// <summary>Slides a rect's anchored position.</summary>
    public static Tween TweenAnchorPos(this RectTransform rect, System.Numerics.Vector2 end, float duration) =>
        rect.World.Tweens.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, end, duration).SetTarget(rect).SetLink(rect.GameObject);

    /// <summary>Fades a group.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        group.World.Tweens.To(() => group.alpha, a => group.alpha = a, end, duration).SetTarget(group).SetLink(group.GameObject);
}
