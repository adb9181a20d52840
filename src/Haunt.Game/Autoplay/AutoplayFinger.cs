using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The autoplay's finger: an input source that lets the window (or nothing, headless) supply the screen
/// size and keys, and puts the primary pointer where the solution wants it.
/// </summary>
public sealed class AutoplayFinger : IInputSource
{
    private readonly IInputSource? _inner;

    public AutoplayFinger(IInputSource? inner) => _inner = inner;

    public bool Held { get; private set; }
    public Vector2 Position { get; private set; }
    public Vector2 ScreenSize { get; private set; } = new(540, 960);

    /// <summary>A tap (press and release) waiting to land in the next frame.</summary>
    private bool _clickQueued;

    public void Press(Vector2 at)
    {
        Position = at;
        Held = true;
    }

    public void MoveTo(Vector2 to) => Position = to;

    public void Release() => Held = false;

    public void Click(Vector2 at)
    {
        Position = at;
        Held = false;
        _clickQueued = true;
    }

    public void Poll(InputSample sample)
    {
        _inner?.Poll(sample);
        ScreenSize = sample.screenSize;
        sample.pointerHeld = Held;
        sample.pointerClicked = _clickQueued;
        sample.pointerPosition = Position;
        sample.extraTouchCount = 0;
        _clickQueued = false;
    }
}
