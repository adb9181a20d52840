namespace Haunt.Desktop.Windowing;

/// <summary>
/// Fits a window asked for larger than the screen: the same shape (portrait stays portrait), scaled down to the
/// largest size that fits inside <see cref="ScreenShare"/> of the screen, leaving room for the title bar and
/// the desktop's panels. A window that fits is left as it is.
/// </summary>
internal static class WindowFit
{
    /// <summary>The share of the screen's width and height a fitted window may take.</summary>
    public const float ScreenShare = 0.95f;

    public static (int width, int height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (width, height); // no screen known: nothing to fit to
        var room = Math.Min(screenWidth * ScreenShare / width, screenHeight * ScreenShare / height);
        if (room >= 1f) return (width, height);
        var min = LaunchCommandLine.MinWindowSide;
        return (Math.Max(min, (int)(width * room)), Math.Max(min, (int)(height * room)));
    }
}
