using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The layout sizes of the panels that are laid out for both ways of holding the phone.</summary>
public static class ReferenceResolution
{
    public static readonly Vector2 Portrait = new(720, 1280);
    public static readonly Vector2 Landscape = new(1280, 720);

    /// <summary>Portrait when the screen is narrower than it is tall; a square screen counts as landscape.</summary>
    public static Vector2 For(Vector2 screen) => screen.X < screen.Y ? Portrait : Landscape;

    /// <summary>Lays the canvas out for the screen as it is now.</summary>
    public static void Apply(CanvasScaler? scaler, Vector2 screen)
    {
        if (scaler != null) scaler.referenceResolution = For(screen);
    }
}
