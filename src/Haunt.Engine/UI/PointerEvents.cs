using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// The press being routed, handed to every pointer callback. Positions are screen pixels (top-left origin).
/// One object lives for the whole run and is reused for each press: copy what you need, keep no reference.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous callback of this press.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose handler took the press, or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The deepest raycast target the press landed on.</summary>
    public GameObject? PressedTarget { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A release over the pressed object will click it (false once a drag has taken the press).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Unscaled time of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Unscaled time of this callback.</summary>
    public float Time { get; internal set; }

    /// <summary>Drag velocity in screen pixels per second, smoothed over the last frames.</summary>
    public Vector2 Velocity { get; internal set; }

    internal void Reset(int pointerId, Vector2 at, float time)
    {
        PointerId = pointerId;
        Position = at;
        PressPosition = at;
        Delta = Vector2.Zero;
        PointerPress = null;
        PointerDrag = null;
        PressedTarget = null;
        Dragging = false;
        EligibleForClick = true;
        PressTime = time;
        Time = time;
        Velocity = Vector2.Zero;
    }
}

/// <summary>Receives the press that lands on its object or one of its children. Callbacks must not destroy the router's world.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>Receives the end of a press it took with <see cref="IPointerDownHandler"/>, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>A press and release on the same object, without a drag taking it over in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>The pointer moved past the drag threshold after a press on this object or one of its children.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

/// <summary>Each frame the pointer moves during a drag; implementing it is what makes an object draggable.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

/// <summary>
/// Gets the presses that land on no user interface: the game's own pointer (the joystick). Registered with
/// <see cref="UiHitRouter.AddGameHandler"/>. Called at the start of the frame, after input is read, before any
/// update, so everything that runs in the frame sees the result.
/// </summary>
public interface IGamePointerHandler
{
    /// <summary>A press landed on no user interface.</summary>
    void OnGamePointerDown(PointerEventData e);

    /// <summary>A press this handler got moved (called only on frames with movement).</summary>
    void OnGamePointerDrag(PointerEventData e);

    /// <summary>A press this handler got ended; always called once for every down.</summary>
    void OnGamePointerUp(PointerEventData e);

    /// <summary>Every frame after the pointer is routed (keyboard alternatives read the keys here).</summary>
    void OnInputFrame(InputState input);
}
