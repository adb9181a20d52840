using System.Numerics;

namespace Haunt.Engine;

/// <summary>What happens when content is dragged past its edges.</summary>
public enum ScrollMovementType
{
    /// <summary>It may be pulled past the edge with resistance and springs back.</summary>
    Elastic,

    /// <summary>It stops at the edges.</summary>
    Clamped,

    Unrestricted,
}

/// <summary>
/// A free-scrolling view (long legal texts): the object's rectangle is the viewport, <see cref="content"/> slides
/// inside it when dragged or wheeled, keeps gliding after a swipe (<see cref="inertia"/>), and is kept from leaving
/// the viewport as <see cref="movementType"/> says. Content smaller than the viewport rests against its top-left.
/// Give the viewport an image (transparent is fine) so presses between the lines catch, and a <see cref="RectMask"/>
/// so nothing shows outside it. Runs in real time.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public bool horizontal;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes to spring back inside (elastic).</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>Fired with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public EventList<Vector2> onValueChanged = new();

    [RuntimeState] private bool _dragging;
    [RuntimeState] private Vector2 _velocity;
    [RuntimeState] private Vector2 _springVelocity;
    [RuntimeState] private Vector2 _rawPosition;
    [RuntimeState] private Vector2 _lastPosition;
    [RuntimeState] private int _dragFrame = -1;

    public bool IsDragging => _dragging;

    /// <summary>Glide speed in canvas units per second.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>
    /// Where the view is: x 0 at the left end, 1 at the right; y 1 at the top, 0 at the bottom. 0 (or 1 for y)
    /// when the content fits the viewport. Setting it moves the content there.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (content == null) return new Vector2(0, 1);
            Bounds(out var view, out var c);
            var spareX = c.width - view.width;
            var spareY = c.height - view.height;
            var x = spareX > 0f ? MathX.Clamp01((view.xMin - c.xMin) / spareX) : 0f;
            var y = spareY > 0f ? MathX.Clamp01((view.yMin - c.yMin) / spareY) : 1f;
            return new Vector2(x, y);
        }
        set
        {
            if (content == null) return;
            Bounds(out var view, out var c);
            var spareX = MathF.Max(c.width - view.width, 0f);
            var spareY = MathF.Max(c.height - view.height, 0f);
            var wantedMinX = view.xMin - MathX.Clamp01(value.X) * spareX;
            var wantedMinY = view.yMin - MathX.Clamp01(value.Y) * spareY;
            var move = new Vector2(horizontal ? wantedMinX - c.xMin : 0f, vertical ? wantedMinY - c.yMin : 0f);
            content.anchoredPosition += move;
            _velocity = Vector2.Zero;
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _rawPosition = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null) return;
        var delta = ToCanvas(e.Delta);
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        _rawPosition += delta;
        content.anchoredPosition = _rawPosition;
        var over = Overstretch();
        if (over != Vector2.Zero)
        {
            if (movementType == ScrollMovementType.Clamped) content.anchoredPosition += over;
            else if (movementType == ScrollMovementType.Elastic)
            {
                Bounds(out var view, out _);
                content.anchoredPosition += over + Rubber(-over, view.Size);
            }
        }
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f) _velocity = Vector2.Lerp(_velocity, delta / dt, MathX.Clamp01(dt * 10f));
        _dragFrame = Time.FrameCount;
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    protected override void LateUpdate()
    {
        if (content == null) return;
        var dt = Time.UnscaledDeltaTime;
        var input = World.Input;
        // A finger held still on the view loses its swipe speed, so letting go then does not glide.
        if (_dragging && _dragFrame != Time.FrameCount)
        {
            _velocity = Vector2.Lerp(_velocity, Vector2.Zero, MathX.Clamp01(dt * 10f));
            if (_velocity.LengthSquared() < 25f) _velocity = Vector2.Zero;
        }
        if (!_dragging && input.Scroll != Vector2.Zero && (GetComponent<RectTransform>()?.ContainsScreenPoint(input.PointerPosition) ?? false))
        {
            // Wheel away from the user shows what is above: the content moves down.
            var step = new Vector2(horizontal ? input.Scroll.X : 0f, vertical ? -input.Scroll.Y : 0f) * scrollSensitivity;
            content.anchoredPosition += step;
            _velocity = Vector2.Zero;
            if (movementType != ScrollMovementType.Unrestricted) content.anchoredPosition += Overstretch();
        }
        else if (!_dragging && dt > 0f)
        {
            var over = Overstretch();
            var p = content.anchoredPosition;
            if (movementType == ScrollMovementType.Elastic && over != Vector2.Zero)
            {
                var target = p + over;
                p.X = MathX.SmoothDamp(p.X, target.X, ref _springVelocity.X, elasticity, dt);
                p.Y = MathX.SmoothDamp(p.Y, target.Y, ref _springVelocity.Y, elasticity, dt);
                if (Vector2.Distance(p, target) < 0.01f) p = target;
                _velocity = Vector2.Zero;
            }
            else if (inertia && _velocity != Vector2.Zero)
            {
                _velocity *= MathF.Pow(decelerationRate, dt);
                if (_velocity.Length() < 1f) _velocity = Vector2.Zero;
                p += _velocity * dt;
            }
            else _velocity = Vector2.Zero;
            content.anchoredPosition = p;
            if (movementType == ScrollMovementType.Clamped) content.anchoredPosition += Overstretch();
        }
        var now = content.anchoredPosition;
        if (now != _lastPosition)
        {
            _lastPosition = now;
            onValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>The move that would bring the content back inside the viewport (zero when it is inside).</summary>
    private Vector2 Overstretch()
    {
        if (content == null || movementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        Bounds(out var view, out var c);
        var o = Vector2.Zero;
        if (horizontal)
        {
            if (c.width <= view.width) o.X = view.xMin - c.xMin;
            else if (c.xMin > view.xMin) o.X = view.xMin - c.xMin;
            else if (c.xMax < view.xMax) o.X = view.xMax - c.xMax;
        }
        if (vertical)
        {
            if (c.height <= view.height) o.Y = view.yMax - c.yMax;
            else if (c.yMax < view.yMax) o.Y = view.yMax - c.yMax;
            else if (c.yMin > view.yMin) o.Y = view.yMin - c.yMin;
        }
        return o;
    }

    private static Vector2 Rubber(Vector2 overStretch, Vector2 viewSize) => new(Rubber(overStretch.X, viewSize.X), Rubber(overStretch.Y, viewSize.Y));

    // Pulling further past the edge moves the content less and less, never more than the viewport's size.
    private static float Rubber(float over, float view) =>
        view <= 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / view + 1f)) * view * MathF.Sign(over);

    private void Bounds(out Rect view, out Rect contentRect)
    {
        var vp = GetComponent<RectTransform>();
        view = vp?.CanvasRect ?? default;
        contentRect = content?.CanvasRect ?? default;
    }

    private Vector2 ToCanvas(Vector2 screenDelta)
    {
        var canvas = RectTransform.FindCanvas(Transform);
        var s = canvas?.ScaleFactor ?? 1f;
        return new Vector2(screenDelta.X / s, -screenDelta.Y / s);
    }
}
