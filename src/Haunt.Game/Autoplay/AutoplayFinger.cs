using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The autoplay's finger: an input source that lets the window (or nothing, headless) supply the screen
/// size and keys, and puts the primary pointer where the solution wants it. Presses and releases between two
/// frames reach the game in order, one per frame, like a real finger's.
/// </summary>
public sealed class AutoplayFinger : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly List<InputTransition> _transitions = new(4);

    public AutoplayFinger(IInputSource? inner) => _inner = inner;

    public bool Held { get; private set; }
    public Vector2 Position { get; private set; }
    public Vector2 ScreenSize { get; private set; } = new(540, 960);

    /// <summary>Once the autoplay is over the window's own pointer comes back, so a player can go on from there.</summary>
    public bool HandBack { get; set; }

    public void Press(Vector2 at)
    {
        Position = at;
        SetHeld(true);
    }

    public void MoveTo(Vector2 to) => Position = to;

    public void Release() => SetHeld(false);

    /// <summary>A tap: down and up before the next frame (the game sees the press, then the release a frame later).</summary>
    public void Click(Vector2 at)
    {
        SetHeld(false);
        Position = at;
        SetHeld(true);
        SetHeld(false);
    }

    private void SetHeld(bool held)
    {
        if (held == Held) return;
        Held = held;
        _transitions.Add(new InputTransition(InputChannel.Pointer, KeyCode.None, held, Position));
    }

    public void Poll(InputSample sample)
    {
        _inner?.Poll(sample);
        ScreenSize = sample.screenSize;
        if (HandBack)
        {
            _transitions.Clear();
            return;
        }
        // The finger replaces the window's pointer: what the mouse did there is not part of the play.
        sample.RemovePointerTransitions();
        for (var i = 0; i < _transitions.Count; i++) sample.AddTransition(_transitions[i]);
        _transitions.Clear();
        sample.pointerHeld = Held;
        sample.pointerPosition = Position;
        sample.extraTouchCount = 0;
    }
}
