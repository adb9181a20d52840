using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Types a text into a label letter by letter (a title being written out); a new typing replaces the last.</summary>
public static class TextTyping
{
    public static Tween Type(Text label, string text, float duration)
    {
        var world = label.World;
        world.Tweens.Kill(label);
        if (duration <= 0f || text.Length == 0)
        {
            label.text = text;
            return default;
        }
        label.text = "";
        var shown = 0;
        return world.Tweens.Value(0f, text.Length, duration, v =>
        {
            var n = Math.Clamp((int)MathF.Ceiling(v), 0, text.Length);
            if (n == shown) return;
            shown = n;
            label.text = text[..n];
        }).SetEase(Ease.Linear).SetTarget(label);
    }
}
