namespace Haunt.Engine;

/// <summary>
/// The buttons of a game controller the game reads, named by their place on an Xbox-style pad (A is the bottom face
/// button: cross on a PlayStation pad). A set of them as flags, so a frame's buttons are copied without allocating.
/// </summary>
[Flags]
public enum GamepadButtons
{
    None = 0,

    /// <summary>Bottom face button: possess, or press the focused button.</summary>
    A = 1 << 0,

    /// <summary>Right face button: back (it reads as Escape).</summary>
    B = 1 << 1,

    X = 1 << 2,
    Y = 1 << 3,
    DpadUp = 1 << 4,
    DpadDown = 1 << 5,
    DpadLeft = 1 << 6,
    DpadRight = 1 << 7,

    /// <summary>The right middle button: back too, as pause menus expect of it.</summary>
    Start = 1 << 8,

    /// <summary>The left middle button (Back, Select, View).</summary>
    Select = 1 << 9,

    LeftBumper = 1 << 10,
    RightBumper = 1 << 11,
}
