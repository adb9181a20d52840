namespace Haunt.Desktop.Windowing;

/// <summary>
/// Turns the window's focus and minimised state, read once a frame, into the application going to the
/// background and coming back. Focus counts only once the window has had it: a window that never got focus (a
/// virtual screen with no window manager) is not "away".
/// </summary>
internal sealed class WindowAttention
{
    private bool _everFocused;
    private bool _away;

    /// <summary>True while the player's attention is elsewhere.</summary>
    public bool Away => _away;

    /// <summary>Null when nothing changed; true when the window just went away, false when it just came back.</summary>
    public bool? Update(bool focused, bool minimised)
    {
        if (focused) _everFocused = true;
        var away = minimised || (_everFocused && !focused);
        if (away == _away) return null;
        _away = away;
        return away;
    }
}
