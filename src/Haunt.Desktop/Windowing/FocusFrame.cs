using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Windowing;

/// <summary>
/// Draws where the keyboard or game-controller focus is: a bright frame around the focused control, over the
/// interface, so a player without a mouse sees what Return (or A) will press.
/// </summary>
internal static class FocusFrame
{
    private static readonly Raylib_cs.Color Outer = new(255, 214, 64, 255);
    private static readonly Raylib_cs.Color Inner = new(40, 30, 10, 200);

    public static void Draw(GameWorld world)
    {
        if (world.Ui.Focused is not { IsDestroyed: false } control || control.GetComponent<RectTransform>() is not { } rect) return;
        var r = rect.ScreenRect;
        var pad = MathF.Max(3f, MathF.Min(r.width, r.height) * 0.06f);
        var frame = new Rectangle(r.x - pad, r.y - pad, r.width + 2 * pad, r.height + 2 * pad);
        Raylib.DrawRectangleLinesEx(frame, 4f, Outer);
        Raylib.DrawRectangleLinesEx(new Rectangle(frame.X + 4f, frame.Y + 4f, frame.Width - 8f, frame.Height - 8f), 1.5f, Inner);
    }
}
